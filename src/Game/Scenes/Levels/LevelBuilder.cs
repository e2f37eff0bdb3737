using System.Numerics;
using Game.Data;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// What every level's build steps make the same way: the sun and sky with the ground detection, the
/// start grid tagged "Respawn", the fixed cameras, static props batched under the level's one material,
/// and loose props on bodies that sleep until touched. A level differs only in its light, its
/// material and how far its cameras see.
/// </summary>
public sealed class LevelBuilder
{
    private readonly float _farClip;
    private PropsAsleep? _asleep;

    /// <param name="material">The material every static and loose prop of the level shares.</param>
    /// <param name="light">The level's sun and sky; its sky (else <paramref name="daySky"/>) clears the fixed cameras.</param>
    /// <param name="farClip">How far the fixed cameras see, in metres.</param>
    public LevelBuilder(Material material, DaylightSetting light, Color daySky, float farClip)
    {
        Material = material;
        Light = light;
        Sky = light.Sky ?? daySky;
        _farClip = farClip;
    }

    public Material Material { get; }

    public DaylightSetting Light { get; }

    public Color Sky { get; }

    /// <summary>The sun of <see cref="Light"/> with its shadows, the sky given to every camera, and the ground detection with its ground where nothing says otherwise.</summary>
    public void Sun(GroundConfig defaultGround)
    {
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Platform.Light>();
        light.Kind = LightKind.Directional;
        light.Color = Light.SunColor;
        light.Intensity = Light.SunIntensity;
        light.AmbientIntensity = Light.Ambient;
        light.Shadows = true;
        sun.Transform.EulerAngles = Light.SunAngles;
        if (Light.Sky is Color sky) sun.AddComponent<SkyTint>().Sky = sky;
        new SceneObject("GroundDetection").AddComponent<GroundDetection>().DefaultGroundConfig = defaultGround;
    }

    /// <summary>The start slots, pole first, as "Start 1" ... under "Start grid", each tagged "Respawn".</summary>
    public static void StartGrid(int count, Func<int, (Vector3 Position, Quaternion Rotation)> pose)
    {
        var grid = new SceneObject("Start grid");
        for (int i = 0; i < count; i++)
        {
            var (position, rotation) = pose(i);
            var slot = new SceneObject($"Start {i + 1}", grid) { Tag = CircuitLevel.RespawnTag };
            slot.Transform.SetPositionAndRotation(position, rotation);
        }
    }

    /// <summary>A fixed camera looking from <paramref name="position"/> at <paramref name="target"/>; only the main one is switched on.</summary>
    public void View(string name, Vector3 position, Vector3 target, float fieldOfView, bool main = false)
    {
        var so = new SceneObject(name);
        var cam = so.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.ClearColor = Sky;
        cam.FarClip = _farClip;
        // High views need little near detail; a deeper near plane keeps the far ground's depth sharp.
        cam.NearClip = Math.Clamp(position.Y / 40f, 0.3f, 3f);
        so.Transform.Position = position;
        so.Transform.LookAt(target, Vector3.UnitY);
        if (main) so.Tag = Camera.MainCameraTag;
        else cam.Enabled = false;
    }

    /// <summary>A static drawn object under the level's material, batched with the rest of the level.</summary>
    public SceneObject Static(SceneObject parent, string name, Mesh mesh, Vector3 position, float yaw, bool shadows = true) =>
        Place(parent, name, mesh, position, yaw, Material, shadows);

    /// <summary>A static drawn object under <paramref name="material"/>.</summary>
    public static SceneObject Place(SceneObject parent, string name, Mesh mesh, Vector3 position, float yaw, Material material, bool shadows = true)
    {
        var so = new SceneObject(name, parent);
        so.Transform.SetPositionAndRotation(position, Euler.ToQuaternion(0f, yaw, 0f));
        var r = so.AddComponent<MeshRenderer>();
        r.Static = true;
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = shadows;
        return so;
    }

    /// <summary>A box collider on the object, or on a child of it when it has one already.</summary>
    public static void AddBox(SceneObject so, Vector3 size, Vector3 centre)
    {
        var holder = so.GetComponent<BoxCollider>() == null ? so : new SceneObject("Collider", so);
        var box = holder.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
    }

    /// <summary>A prop on a rigid body of <paramref name="mass"/>, its box the given size standing on y = 0, asleep until something touches it.</summary>
    public SceneObject Loose(SceneObject parent, string name, Mesh mesh, Vector3 position, float yaw, Vector3 size, float mass, bool asleepNow = true)
    {
        var so = new SceneObject(name, parent);
        so.Transform.SetPositionAndRotation(position, Euler.ToQuaternion(0f, yaw, 0f));
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Material;
        AddBox(so, size, new Vector3(0f, size.Y * 0.5f, 0f));
        var body = so.AddComponent<RigidBody>();
        body.Mass = mass;
        body.ContinuousCollision = true;
        if (asleepNow) Asleep(body);
        return so;
    }

    /// <summary>Hands a finished prop (every drawn part on it) to the level's one sleeper.</summary>
    public void Asleep(RigidBody body)
    {
        if (_asleep == null) _asleep = new SceneObject("Props asleep").AddComponent<PropsAsleep>();
        _asleep.Add(body);
    }
}
