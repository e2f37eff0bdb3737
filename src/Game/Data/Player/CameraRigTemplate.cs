using System.Numerics;
using Platform;
using Ruvex;
using Preset = Ruvex.CameraController.CameraPreset;

namespace Game.Data.Player;

/// <summary>
/// The player's camera rig: the <see cref="CameraController"/> on the rig root, then the yaw pivot,
/// the pitch pivot, the view node, the shake node and the main camera, with four views in cycling
/// order: chase, far chase, bonnet and first person (from the car's "FirstPersonCameraPos" child).
/// Chase poses are given for a 5 m car and a 40 m truck and blended by the followed vehicle's size.
/// </summary>
public static class CameraRigTemplate
{
    public const string RootName = "CameraRig";

    /// <summary>Sky colour behind the scene.</summary>
    public static readonly Color ClearColor = new(0.55f, 0.7f, 0.9f);

    /// <summary>Near plane (m): well inside the 0.1 m the rig keeps from walls, so the view never cuts into one.</summary>
    public const float NearClip = 0.05f;

    public const float FarClip = 1500f;

    /// <summary>Views of the rig, in cycling order: chase, far chase, bonnet, first person.</summary>
    public const int ViewCount = 4;

    public const int FirstPersonView = 3;

    /// <summary>Layers that block the view by default: the Default layer, where the scenery lives.</summary>
    public static readonly LayerMask DefaultObstacles = LayerMask.Of(0);

    /// <summary>Adds the rig under <paramref name="player"/> and returns its controller, for the player's list of parts.</summary>
    public static CameraController AddTo(SceneObject player) => AddTo(player, DefaultObstacles);

    /// <summary>As <see cref="AddTo(SceneObject)"/>, with <paramref name="obstacleMask"/> naming the layers that block the view.</summary>
    public static CameraController AddTo(SceneObject player, LayerMask obstacleMask)
    {
        var root = new SceneObject(RootName, player);
        var yaw = new SceneObject("HorizontalRotation", root);
        var pitch = new SceneObject("VerticalRotation", yaw);
        var view = new SceneObject("CameraView", pitch);
        var shake = new SceneObject("CameraShake", view);
        var eye = new SceneObject("MainCamera", shake) { Tag = Camera.MainCameraTag };
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = NearClip;
        camera.FarClip = FarClip;
        camera.ClearColor = ClearColor;

        var controller = root.AddComponent<CameraController>();
        controller.HorizontalRotation = yaw.Transform;
        controller.VerticalRotation = pitch.Transform;
        controller.CameraViewTransform = view.Transform;
        controller.CameraShakeTransform = shake.Transform;
        controller.MainCamera = camera;
        controller.FirstPersonAnchorName = "FirstPersonCameraPos";
        controller.ObstacleMask = obstacleMask;
        controller.SpeedWindSource = WindSource(eye);

        controller.CameraPresets.Add(Chase(root, "Chase", new Vector3(0f, 2.2f, -6.2f), 16f, new Vector3(0f, 6f, -16f), 14f));
        controller.CameraPresets.Add(Chase(root, "Far chase", new Vector3(0f, 2.8f, -8.5f), 10f, new Vector3(0f, 8f, -24f), 14f));
        controller.CameraPresets.Add(Bonnet(root));
        controller.CameraPresets.Add(FirstPerson());
        return controller;
    }

    /// <summary>The wind heard in the driver's head, from the camera: not placed in the world.</summary>
    private static AudioSource WindSource(SceneObject eye)
    {
        var source = eye.AddComponent<AudioSource>();
        source.Clip = GameSounds.Bank.Wind;
        source.Loop = true;
        source.Volume = 0f;
        source.SpatialBlend = 0f;
        return source;
    }

    private static Preset Chase(SceneObject root, string name, Vector3 nearPose, float nearPitch, Vector3 farPose, float farPitch) => new()
    {
        PresetName = name,
        MinCameraLocalPosition = Marker(root, name + " (small)", nearPose, nearPitch),
        MaxCameraLocalPosition = Marker(root, name + " (large)", farPose, farPitch),
        MinTargetVehicleSize = 5f,
        MaxTargetVehicleSize = 40f,
        // No forward lead: the camera hangs off the rig root, so a lead would pull it onto the car at speed
        // and push the car's tail down behind the panel.
        VelocityMultiplier = 0f,
        EnableGForceOffset = true,
        AccelerationGForceMultiplier = 20f,
        BrakeGForceMultiplier = 10f,
        EnableRotation = true,
        SetRotationSpeed = 5f,
        AdditionalRotationMultiplier = 0.5f,
        StandardFOV = 60f,
        BoostFOV = 75f,
        SpeedFOVOffset = 20f,
        EnableShake = true,
    };

    // Low on the bonnet, held firmly to the car: no G-force sway, quick rotation, a little shake.
    private static Preset Bonnet(SceneObject root) => new()
    {
        PresetName = "Bonnet",
        MinCameraLocalPosition = Marker(root, "Bonnet (small)", new Vector3(0f, 0.45f, 0.9f), 2f),
        MaxCameraLocalPosition = Marker(root, "Bonnet (large)", new Vector3(0f, 2.2f, 6f), 4f),
        MinTargetVehicleSize = 5f,
        MaxTargetVehicleSize = 40f,
        EnableRotation = true,
        SetRotationSpeed = 20f,
        AdditionalRotationMultiplier = 0f,
        StandardFOV = 65f,
        BoostFOV = 78f,
        SpeedFOVOffset = 15f,
        EnableShake = true,
        ShakeCameraRadius = new Vector2(0.02f, 0.02f),
    };

    private static Preset FirstPerson() => new()
    {
        PresetName = "First person",
        IsFirstPerson = true,
        LookingBackLimitAngle = 170f,
        LookingBackXOffset = 0.15f,
        EnableRotation = true,
        SetRotationSpeed = 15f,
        MinVerticalAngle = -15f,
        MaxVerticalAngle = 40f,
        StandardFOV = 65f,
        BoostFOV = 75f,
        SpeedFOVOffset = 10f,
        EnableShake = true,
        ShakeCameraRadius = new Vector2(0.015f, 0.015f),
    };

    // A marker only carries a pose: the controller reads it at creation and removes it.
    private static Transform Marker(SceneObject root, string name, Vector3 position, float pitchDegrees)
    {
        var marker = new SceneObject(name, root);
        marker.Transform.SetLocalPose(position, Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDegrees * (MathF.PI / 180f)));
        return marker.Transform;
    }
}
