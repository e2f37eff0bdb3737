using System.Numerics;
using Game.Data;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// Builds the City in steps (see <see cref="CityLevel.Steps"/>), sharing what one step makes with the
/// next: the materials, the blocks and the loose props to put to sleep. This part: the light, the
/// ground, the start grid and the fixed cameras.
/// </summary>
public sealed partial class CityBuild
{
    private readonly Material _city = new("City", Color.White);
    private readonly List<CityLayout.Block> _blocks = CityLayout.Blocks();
    private readonly Random _random = new(20261225);
    private readonly DaylightSetting _light = Light();
    private PropsAsleep? _asleep;

    /// <summary>The City's own sun and sky: a bright late morning from the south-east, or the dusk of the chosen time.</summary>
    private static DaylightSetting Light() => DaylightSetting.Current == TimeOfDay.Dusk
        ? DaylightSetting.Dusk with { SunAngles = new Vector3(5f, 290f, 0f), Ambient = 0.3f, Sky = new Color(0.17f, 0.15f, 0.25f) }
        : DaylightSetting.Day with { SunAngles = new Vector3(50f, 325f, 0f), Sky = new Color(0.55f, 0.7f, 0.88f) };

    private bool Dusk => DaylightSetting.Current == TimeOfDay.Dusk;

    public void Ground()
    {
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Platform.Light>();
        light.Kind = LightKind.Directional;
        light.Color = _light.SunColor;
        light.Intensity = _light.SunIntensity;
        light.AmbientIntensity = _light.Ambient;
        light.Shadows = true;
        sun.Transform.EulerAngles = _light.SunAngles;
        if (_light.Sky is Color sky) sun.AddComponent<SkyTint>().Sky = sky;

        var detection = new SceneObject("GroundDetection").AddComponent<GroundDetection>();
        detection.DefaultGroundConfig = Grounds.Asphalt();
        CityGround.Build();
    }

    public void StartPositions()
    {
        var grid = new SceneObject("Start grid");
        for (int i = 0; i < CityLayout.StartCount; i++)
        {
            var (position, rotation) = CityLayout.StartPose(i);
            var slot = new SceneObject($"Start {i + 1}", grid) { Tag = CircuitLevel.RespawnTag };
            slot.Transform.SetPositionAndRotation(position, rotation);
        }
        // Empty markers where a car can wait off the loop, facing it.
        var spots = new SceneObject("Waiting spots");
        for (int i = 0; i < CityLayout.WaitingSpots.Length; i++)
        {
            var (p, heading) = CityLayout.WaitingSpots[i];
            var spot = new SceneObject($"Waiting spot {i + 1}", spots);
            spot.Transform.SetPositionAndRotation(new Vector3(p.X, CityLayout.StartHeight, p.Y), Euler.ToQuaternion(0f, heading, 0f));
        }
    }

    public void Views()
    {
        View(CityLevel.OverviewCamera, new Vector3(-330f, 210f, -420f), new Vector3(60f, 0f, 20f), 55f, main: true);
        var (pole, facing) = CityLayout.StartPose(0);
        var ahead = Vector3.Transform(Vector3.UnitZ, facing);
        View("Grid camera", pole + ahead * 14f + new Vector3(3f, 1.5f, 0f), pole + Vector3.UnitY * 0.3f, 55f);
        View("Roundabout camera", new Vector3(-30f, 22f, -40f), new Vector3(0f, 0f, 0f), 60f);
        View("Old quarter camera", new Vector3(150f, 22f, 160f), new Vector3(205f, 2f, 245f), 60f);
        View("Car park camera", new Vector3(-90f, 20f, -110f), new Vector3(-160f, 2f, -50f), 60f);
        View("Garage camera", GarageAt + new Vector3(-14f, 2.4f, 3f), GarageAt + new Vector3(-1f, 1.3f, 0f), 55f);
        View("Platform camera", (PlatformFrom + PlatformTo) * 0.5f + new Vector3(-4f, 7f, -18f), (PlatformFrom + PlatformTo) * 0.5f, 55f);
        View("Avenue camera", new Vector3(6f, 6f, -260f), new Vector3(0f, 3f, -100f), 55f);
    }

    private void View(string name, Vector3 position, Vector3 target, float fieldOfView, bool main = false)
    {
        var so = new SceneObject(name);
        var cam = so.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.ClearColor = _light.Sky ?? new Color(0.55f, 0.7f, 0.88f);
        cam.FarClip = 3000f;
        cam.NearClip = Math.Clamp(position.Y / 40f, 0.3f, 3f);
        so.Transform.Position = position;
        so.Transform.LookAt(target, Vector3.UnitY);
        if (main) so.Tag = Camera.MainCameraTag;
        else cam.Enabled = false;
    }

    // ----- helpers shared by the steps -----

    /// <summary>A static drawn object, batched with the rest of the city.</summary>
    private SceneObject Static(SceneObject parent, string name, Mesh mesh, Vector3 position, float yaw, bool shadows = true)
    {
        var so = new SceneObject(name, parent);
        so.Transform.SetPositionAndRotation(position, Euler.ToQuaternion(0f, yaw, 0f));
        var r = so.AddComponent<MeshRenderer>();
        r.Static = true;
        r.Mesh = mesh;
        r.Material = _city;
        r.CastShadows = shadows;
        return so;
    }

    /// <summary>A box collider on the object, or on a child of it when it has one already.</summary>
    private static void AddBox(SceneObject so, Vector3 size, Vector3 centre)
    {
        var holder = so.GetComponent<BoxCollider>() == null ? so : new SceneObject("Collider", so);
        var box = holder.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
    }

    /// <summary>A prop on a rigid body of <paramref name="mass"/>, its box the given size standing on y = 0, asleep until something touches it.</summary>
    private SceneObject Loose(SceneObject parent, string name, Mesh mesh, Vector3 position, float yaw, Vector3 size, float mass, bool asleepNow = true)
    {
        var so = new SceneObject(name, parent);
        so.Transform.SetPositionAndRotation(position, Euler.ToQuaternion(0f, yaw, 0f));
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = _city;
        AddBox(so, size, new Vector3(0f, size.Y * 0.5f, 0f));
        var body = so.AddComponent<RigidBody>();
        body.Mass = mass;
        body.ContinuousCollision = true;
        if (asleepNow) Asleep(body);
        return so;
    }

    /// <summary>Hands a finished prop (every drawn part on it) to the sleeper.</summary>
    private void Asleep(RigidBody body)
    {
        if (_asleep == null) _asleep = new SceneObject("Props asleep").AddComponent<PropsAsleep>();
        _asleep.Add(body);
    }

    /// <summary>True when a thing of <paramref name="radius"/> at (x, z) keeps clear of the loop's drivable outline by <paramref name="margin"/>.</summary>
    private static bool ClearOfLoop(Vector2 at, float radius, float margin = 1f) =>
        CityLayout.Path.Nearest(at, out _) >= CityLayout.HalfWidth + radius + margin;

    /// <summary>True when (x, z) lies within <paramref name="reach"/> of a roundabout's centre.</summary>
    private static bool NearRoundabout(Vector2 at, float reach)
    {
        foreach (var r in CityLayout.Roundabouts)
            if (Vector2.Distance(at, r) < reach) return true;
        return false;
    }
}
