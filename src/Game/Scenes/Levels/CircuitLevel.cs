using System.Numerics;
using Game.Data;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// The first driving level: a 3.8 km asphalt circuit over rolling grass, with sand and gravel,
/// a jump in the infield, barriers, stands, a paddock and props to knock over. Cars start on the
/// grid at the beginning of the start-finish straight (objects tagged "Respawn", pole first).
/// </summary>
public static class CircuitLevel
{
    public const string Name = "Circuit";

    public const string RespawnTag = "Respawn";

    /// <summary>The camera drawn until a player's camera takes over: high over the paddock, looking up the start-finish straight.</summary>
    public const string OverviewCamera = "Overview camera";

    /// <summary>The loop as the level check, the line-following driver and the lap counter see it.</summary>
    public static readonly LevelRoad Road = new(Name, Build, CircuitLayout.Path, CircuitLayout.RoadHeight, CircuitLayout.HalfWidth, CircuitLayout.StartLine, CircuitGround.Bounds);

    /// <summary>
    /// Start slot <paramref name="index"/> of the grid (wraps round for any integer): a point
    /// <see cref="CircuitLayout.StartHeight"/> over the asphalt, turned so +Z points along the road.
    /// Slot 0 is the pole, 68 m into the start-finish straight; the same poses stand in the scene as the "Respawn" objects.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) StartPose(int index) => CircuitLayout.StartPose(index);

    public static void Build()
    {
        foreach (var _ in BuildSteps()) { }
    }

    /// <summary>The build in its natural steps, each yielding the share done: terrain, road, scenery, start positions, views.</summary>
    public static IEnumerable<float> BuildSteps()
    {
        // The road's meshes are numbers only: they are made beside the terrain.
        var roadMeshes = Task.Run(CircuitRoad.Meshes);
        Sun();
        var detection = new SceneObject("GroundDetection").AddComponent<GroundDetection>();
        detection.DefaultGroundConfig = Grounds.Grass();
        var built = new Built<SceneObject>();
        foreach (float done in CircuitGround.BuildSteps(built)) yield return 0.4f * done;
        var terrain = built.Value!;
        var data = terrain.GetComponent<TerrainCollider>()!.Data!;
        var corner = terrain.Transform.Position;
        foreach (var _ in LevelSteps.Await(roadMeshes)) yield return 0.45f;
        CircuitRoad.Build(roadMeshes.Result);
        yield return 0.55f;
        foreach (float done in CircuitScenery.BuildSteps((x, z) => data.GetSurfaceHeight(x - corner.X, z - corner.Z)))
            yield return 0.55f + 0.35f * done;
        StartPositions();
        CircuitViews.Build();
        yield return 1f;
    }

    private static void Sun()
    {
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        var setting = DaylightSetting.Of(DaylightSetting.Current);
        light.Kind = LightKind.Directional;
        light.Color = setting.SunColor;
        light.Intensity = setting.SunIntensity;
        light.AmbientIntensity = setting.Ambient;
        light.Shadows = true;
        sun.Transform.EulerAngles = setting.SunAngles;
        if (setting.Sky is Color sky) sun.AddComponent<SkyTint>().Sky = sky;
    }

    private static void StartPositions()
    {
        var grid = new SceneObject("Start grid");
        for (int i = 0; i < CircuitLayout.StartCount; i++)
        {
            var (position, rotation) = CircuitLayout.StartPose(i);
            var slot = new SceneObject($"Start {i + 1}", grid) { Tag = RespawnTag };
            slot.Transform.SetPositionAndRotation(position, rotation);
        }
    }
}
