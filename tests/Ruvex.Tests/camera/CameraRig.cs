using System.Numerics;
using Platform;
using Ruvex.Tests.Vehicle;
using Preset = Ruvex.CameraController.CameraPreset;

namespace Ruvex.Tests.Camera;

/// <summary>A camera rig like the game's (root, yaw, pitch, view, shake, camera) with presets chosen by the test.</summary>
internal static class CameraRig
{
    public const int ObstacleLayer = 8;

    /// <summary>A chase view whose marker pose is <paramref name="position"/> looking slightly down, for every vehicle size.</summary>
    public static Preset Chase(Vector3 position, bool rotate = true, string name = "Chase") => new()
    {
        PresetName = name,
        EnableRotation = rotate,
        EnableShake = false,
        SpeedFOVOffset = 30f,
        MinCameraLocalPosition = Marker(position),
    };

    public static Preset FirstPerson() => new()
    {
        PresetName = "FirstPerson",
        IsFirstPerson = true,
        EnableRotation = true,
        EnableShake = false,
    };

    // Markers are made loose and put under the rig in Create; Init reads and removes them.
    private static readonly List<SceneObject> PendingMarkers = new();

    private static Transform Marker(Vector3 position)
    {
        var marker = SceneObject.CreateDetached("Marker");
        marker.Transform.SetLocalPose(position, Quaternion.Identity);
        PendingMarkers.Add(marker);
        return marker.Transform;
    }

    public static CameraController Create(CarController? car, params Preset[] presets) => Create(car, null, presets);

    public static CameraController Create(CarController? car, Action<CameraController>? configure, params Preset[] presets)
    {
        var root = SceneObject.CreateDetached("CameraRig");
        var yaw = new SceneObject("HorizontalRotation", root);
        var pitch = new SceneObject("VerticalRotation", yaw);
        var view = new SceneObject("CameraView", pitch);
        var shake = new SceneObject("CameraShake", view);
        var eye = new SceneObject("Camera", shake);
        var camera = eye.AddComponent<Platform.Camera>();
        foreach (var m in PendingMarkers) m.Transform.SetParent(root.Transform, keepWorldPose: false);
        PendingMarkers.Clear();

        var controller = root.AddComponent<CameraController>();
        controller.HorizontalRotation = yaw.Transform;
        controller.VerticalRotation = pitch.Transform;
        controller.CameraViewTransform = view.Transform;
        controller.CameraShakeTransform = shake.Transform;
        controller.MainCamera = camera;
        controller.ObstacleMask = LayerMask.Of(ObstacleLayer);
        controller.CameraPresets.AddRange(presets);
        configure?.Invoke(controller);
        var live = EngineObject.Instantiate(controller);
        if (car != null) live.Initialize(car);
        return live;
    }

    /// <summary>A car with a test driver, on the ground or, with <paramref name="floating"/>, hovering with gravity off.</summary>
    public static (CarController Car, TestDriver Driver) Car(KitScene scene, bool floating = false, Quaternion? rotation = null, Action<SceneObject>? beforeCreation = null)
    {
        if (floating) PhysicsWorld.Of(scene.Engine).Gravity = Vector3.Zero;
        else scene.Ground();
        var car = TestCar.Create(new Vector3(0f, floating ? 5f : 0.5f, 0f), rotation ?? Quaternion.Identity,
            c => c.Gearbox.AutomaticGearBox = false, beforeCreation);
        var driver = new TestDriver();
        car.CarControl = driver;
        return (car, driver);
    }

    /// <summary>The camera's world position.</summary>
    public static Vector3 Eye(CameraController c) => c.MainCamera!.Transform.Position;
}
