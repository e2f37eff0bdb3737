using System.Numerics;
using Game.Data;
using Game.Modelling;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// The third driving level: open hills painted with grass, dirt, gravel, sand and rock, and a road
/// from a start to a finish, asphalt over the crests and a jump, then an unmade track of gravel, a
/// sandy ford and dirt. Trees and rocks stand about. Cars start on the first straight (tagged "Respawn").
/// </summary>
public static class HillsLevel
{
    public const string Name = "Hills";

    public const string OverviewCamera = "Overview camera";

    public static readonly LevelBounds Bounds = new(new Vector2(-HillsGround.HalfSize), new Vector2(HillsGround.HalfSize), -80f);

    /// <summary>The road from start to finish as the level check, the line-following driver and the bounds watcher see it (not a loop).</summary>
    public static readonly LevelRoad Road = new(Name, Build, HillsLayout.Path, HillsLayout.RoadHeight, HillsLayout.HalfWidth, HillsLayout.StartLine, Bounds, Loop: false,
        TopSpeed: DriverTopSpeed, SpeedLimits: new[] { new RoadSpeedLimit(HillsLayout.JumpAt, JumpSpeed) });

    /// <summary>A line-following driver's speed at the foot of the jump (m/s): the jump lands the car on its wheels, and on the road, from it.</summary>
    public const float JumpSpeed = 30f;

    /// <summary>
    /// A line-following driver's top speed here (m/s, 130 km/h): it reads the grip under its wheels, and
    /// from much faster it reaches the gravel hairpin past the asphalt's end braking for asphalt.
    /// </summary>
    public const float DriverTopSpeed = 36f;

    public const string SignText = "HILLS";

    public static void Build()
    {
        foreach (var _ in BuildSteps()) { }
    }

    /// <summary>
    /// The build in steps, each yielding the share done: the terrain, the road's meshes and the scenery
    /// are numbers made on worker threads (the scenery once the terrain's heights are known) while the
    /// frames go on; each is placed in the scene when it is ready, then the props, start positions and views.
    /// </summary>
    public static IEnumerable<float> BuildSteps()
    {
        var shape = Task.Run(HillsGround.Make);
        var roadMeshes = Task.Run(HillsRoad.Meshes);
        var scenery = shape.ContinueWith(static t => HillsScenery.Make(t.Result), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        var level = Builder();
        level.Sun(Grounds.Grass());
        foreach (var _ in LevelSteps.Await(shape)) yield return 0.05f;
        HillsGround.Place(shape.Result);
        yield return 0.3f;
        foreach (var _ in LevelSteps.Await(roadMeshes)) yield return 0.3f;
        HillsRoad.Build(roadMeshes.Result);
        yield return 0.45f;
        foreach (var _ in LevelSteps.Await(scenery)) yield return 0.45f;
        HillsScenery.Build(scenery.Result);
        yield return 0.8f;
        HillsProps.Build();
        yield return 0.9f;
        LevelBuilder.StartGrid(HillsLayout.StartCount, HillsLayout.StartPose);
        Views(level);
        yield return 1f;
    }

    /// <summary>
    /// Its own sun, lower and from the west, long shadows over the crests. The road, the scenery and
    /// the start props each keep a material of their own step.
    /// </summary>
    private static LevelBuilder Builder()
    {
        var setting = DaylightSetting.Of(DaylightSetting.Current);
        var daySky = new Color(0.5f, 0.66f, 0.86f);
        var light = setting with
        {
            SunAngles = DaylightSetting.Current == TimeOfDay.Dusk ? new Vector3(6f, 80f, 0f) : new Vector3(32f, 70f, 0f),
            Sky = setting.Sky ?? daySky,
        };
        return new LevelBuilder(new Material("Hills", Color.White), light, daySky, farClip: 3000f);
    }

    private static void Views(LevelBuilder level)
    {
        level.View(OverviewCamera, new Vector3(-950f, 170f, -960f), new Vector3(-300f, 0f, -300f), 55f, main: true);
        var jump = HillsLayout.SurfacePoint(HillsLayout.JumpAt, 0f, out float heading);
        var side = TrackPath.Right(heading);
        level.View("Jump camera", jump + new Vector3(side.X, 0f, side.Y) * 14f + Vector3.UnitY * 4f, jump + Vector3.UnitY * 1.5f, 60f);
        var ford = HillsLayout.SurfacePoint((HillsLayout.FordFrom + HillsLayout.FordTo) * 0.5f, 0f, out heading);
        side = TrackPath.Right(heading);
        level.View("Ford camera", ford + new Vector3(side.X, 0f, side.Y) * 22f + Vector3.UnitY * 8f, ford, 60f);
    }
}

/// <summary>The Hills' asphalt: the road swept from the start to where the track begins, with white edge lines and gravel shoulders, one chunk a collider with the asphalt ground.</summary>
public static class HillsRoad
{
    private static readonly Color Asphalt = new(0.22f, 0.22f, 0.23f);
    private static readonly Color Line = new(0.92f, 0.92f, 0.9f);
    private static readonly Color Shoulder = new(0.56f, 0.54f, 0.5f);

    /// <summary>The road's chunks: numbers only, made on a worker thread while the frames go on.</summary>
    public static IReadOnlyList<Mesh> Meshes()
    {
        float w = HillsLayout.RoadWidth * 0.5f, o = HillsLayout.HalfWidth;
        var profile = new[]
        {
            new Vector2(o + 0.6f, -0.3f), new Vector2(o, 0f), new Vector2(w, 0f), new Vector2(w - 0.2f, 0f),
            new Vector2(-w + 0.2f, 0f), new Vector2(-w, 0f), new Vector2(-o, 0f), new Vector2(-o - 0.6f, -0.3f),
        };
        return Extrusion.ExtrudeAlongSpline(HillsLayout.AsphaltSpline, profile, 2.5f, name: "Hills road",
            shade: (piece, _) => piece switch { 2 or 4 => Line, 3 => Asphalt, _ => Shoulder }, litAsGround: piece => piece is 0 or 6);
    }

    public static void Build(IReadOnlyList<Mesh> meshes)
    {
        var road = new SceneObject("Road");
        var material = new Material("Hills road", Color.White);
        foreach (var mesh in meshes)
        {
            var chunk = new SceneObject(mesh.Name, road);
            var r = chunk.AddComponent<MeshRenderer>();
            r.Static = true;
            r.Mesh = mesh;
            r.Material = material;
            r.CastShadows = false;
            chunk.AddComponent<MeshCollider>().Mesh = mesh;
            chunk.AddComponent<ObjectGroundEntity>().GroundConfig = Grounds.Asphalt();
        }
    }
}

/// <summary>The Hills' scenery: the jump on the road, trees and rocks spread over the hills clear of the road, the sign at the start.</summary>
public static class HillsScenery
{
    /// <summary>Where the trees and rocks stand, and their drawn meshes: numbers only, made on a worker thread.</summary>
    public sealed class Spread
    {
        public readonly List<(bool Rock, Vector3 Foot, float Size)> Things = new();
        public Mesh?[] Meshes = [];
    }

    public static void Build(Spread spread)
    {
        var material = new Material("Hills scenery", Color.White);
        var root = new SceneObject("Scenery");
        Jump(root, material);
        Place(root, material, spread);
        var sign = HillsLayout.SurfacePoint(HillsLayout.StartLine + 10f, HillsLayout.HalfWidth + 4f, out float heading);
        var so = LevelBuilder.Place(root, "Sign", CityModels.Sign(HillsLevel.SignText, 4.6f), sign - Vector3.UnitY * 0.1f, heading - 90f, material);
        foreach (float x in new[] { -1.84f, 1.84f }) LevelBuilder.AddBox(so, new Vector3(0.15f, 3.2f, 0.15f), new Vector3(x, 1.6f, 0f));
    }

    /// <summary>A kick ramp across the asphalt, climbing along the road: the drawn wedge over a box whose top is the slope.</summary>
    private static void Jump(SceneObject root, Material material)
    {
        var foot = HillsLayout.SurfacePoint(HillsLayout.JumpAt, 0f, out float heading);
        var ramp = LevelBuilder.Place(root, "Jump", PropModels.Ramp(HillsLayout.RoadWidth, HillsLayout.JumpLength, HillsLayout.JumpAngle), foot - Vector3.UnitY * 0.02f, heading, material);
        float a = HillsLayout.JumpAngle * MathF.PI / 180f;
        float thickness = HillsLayout.JumpLength * MathF.Tan(a);
        var along = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
        var normal = new Vector3(0f, MathF.Cos(a), -MathF.Sin(a));
        var slope = new SceneObject("Ramp slope", ramp);
        slope.Transform.SetLocalPose(along * (HillsLayout.JumpLength * 0.5f) - normal * (thickness * 0.5f), Euler.ToQuaternion(-HillsLayout.JumpAngle, 0f, 0f));
        slope.AddComponent<BoxCollider>().Size = new Vector3(HillsLayout.RoadWidth, thickness, HillsLayout.JumpLength);
        slope.AddComponent<ObjectGroundEntity>().GroundConfig = Grounds.Asphalt();
    }

    /// <summary>Trees and rocks at random spots, at least 20 m from the road; each square of 250 m drawn as one mesh.</summary>
    public static Spread Make(HillsGround.Shape ground)
    {
        var spread = new Spread();
        var random = new Random(20261226);
        const int squares = 8;
        var builders = new MeshBuilder[squares * squares];
        var leaves = new[] { new Color(0.2f, 0.4f, 0.17f), new Color(0.28f, 0.46f, 0.2f), new Color(0.16f, 0.34f, 0.16f) };
        for (int i = 0; i < 1400; i++)
        {
            float x = -HillsGround.HalfSize + 30f + (float)random.NextDouble() * (HillsGround.Size - 60f);
            float z = -HillsGround.HalfSize + 30f + (float)random.NextDouble() * (HillsGround.Size - 60f);
            bool rock = random.NextDouble() < 0.2;
            float size = rock ? 1f + (float)random.NextDouble() * 2.5f : 6f + (float)random.NextDouble() * 6f;
            if (HillsLayout.Path.Nearest(new Vector2(x, z), out _) < 20f + size) continue;
            int k = Math.Clamp((int)((x + HillsGround.HalfSize) / (HillsGround.Size / squares)), 0, squares - 1)
                + squares * Math.Clamp((int)((z + HillsGround.HalfSize) / (HillsGround.Size / squares)), 0, squares - 1);
            var b = builders[k] ??= new MeshBuilder($"Scenery {k}") { Shading = Shading.Flat };
            var foot = new Vector3(x, ground.HeightAt(x, z) - 0.15f, z);
            if (rock)
            {
                b.Color = new Color(0.5f, 0.49f, 0.47f);
                using (b.PushTransform(Matrix4x4.CreateScale(size, size * 0.6f, size * 0.8f) * Matrix4x4.CreateRotationY((float)random.NextDouble() * MathF.Tau) * Matrix4x4.CreateTranslation(foot)))
                    b.AddSphere(0.5f, 6, 4);
            }
            else
            {
                using (b.PushTransform(Matrix4x4.CreateTranslation(foot))) CityModels.Tree(b, size, leaves[random.Next(leaves.Length)]);
            }
            spread.Things.Add((rock, foot, size));
        }
        // Each square's mesh depends on its builder alone.
        var meshes = new Mesh?[builders.Length];
        Parallel.For(0, builders.Length, i => meshes[i] = builders[i]?.ToMesh());
        spread.Meshes = meshes;
        return spread;
    }

    /// <summary>A collider for each tree and rock where <see cref="Make"/> put it, and the squares' meshes.</summary>
    private static void Place(SceneObject root, Material material, Spread spread)
    {
        var trees = new SceneObject("Trees", root);
        var rocks = new SceneObject("Rocks", root);
        foreach (var (rock, foot, size) in spread.Things)
        {
            var so = new SceneObject(rock ? "Rock" : "Tree", rock ? rocks : trees);
            so.Transform.Position = foot;
            if (rock) LevelBuilder.AddBox(so, new Vector3(size * 0.7f, size * 0.5f, size * 0.6f), new Vector3(0f, size * 0.15f, 0f));
            else LevelBuilder.AddBox(so, new Vector3(0.4f, 4f, 0.4f), new Vector3(0f, 2f, 0f));
        }
        foreach (var mesh in spread.Meshes)
        {
            if (mesh == null) continue;
            var so = new SceneObject(mesh.Name, root);
            var r = so.AddComponent<MeshRenderer>();
            r.Static = true;
            r.Mesh = mesh;
            r.Material = material;
        }
    }
}
