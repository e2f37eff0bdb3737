using System.Numerics;
using Game.Data;
using Game.Modelling;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// The Hills' terrain, 2 x 2 km: rolling hills, flattened along the road, with a dry river bed the
/// track fords. Paint layers: 0 grass, 1 dirt, 2 gravel, 3 sand, 4 rock. One paint rule feeds both
/// the drawn colours and the ground types the wheels feel, the unmade track's included.
/// </summary>
public static class HillsGround
{
    public const float Size = 2000f, HalfSize = Size * 0.5f;
    public const int Resolution = 251; // 8 m between heights
    public const int AlphamapResolution = 512;
    public const int GrassLayer = 0, DirtLayer = 1, GravelLayer = 2, SandLayer = 3, RockLayer = 4, Layers = 5;
    public const int ChunkCells = 25;
    public const float CoarseFrom = 250f;

    /// <summary>The asphalt sits this far over the ground under it; the track is the ground itself.</summary>
    public const float BelowRoad = 0.06f;

    private const float FlatBand = 9f, BlendBand = 45f;

    private static readonly Vector2 Origin = new(-HalfSize);

    private static readonly Color[] Colors =
    {
        new(0.34f, 0.52f, 0.23f), new(0.45f, 0.35f, 0.24f), new(0.56f, 0.54f, 0.5f), new(0.8f, 0.72f, 0.52f), new(0.5f, 0.49f, 0.47f),
    };

    private static readonly string[] Names = { "Grass", "Dirt", "Gravel", "Sand", "Rock" };

    /// <summary>The ford's middle and the river bed's direction across the road there.</summary>
    private static readonly (Vector2 Point, Vector2 Across) River = RiverLine();

    private static (Vector2, Vector2) RiverLine()
    {
        HillsLayout.Path.PoseAt((HillsLayout.FordFrom + HillsLayout.FordTo) * 0.5f, out var p, out float heading);
        return (p, TrackPath.Right(heading));
    }

    /// <summary>Metres from the river bed's middle line.</summary>
    private static float RiverDistance(float x, float z)
    {
        var d = new Vector2(x, z) - River.Point;
        var along = River.Across;
        return MathF.Abs(d.X * along.Y - d.Y * along.X);
    }

    /// <summary>The ground's own shape before the road flattens it.</summary>
    public static float NaturalHeight(float x, float z)
    {
        float hills = 22f * MathF.Sin(x / 97f + 1f) * MathF.Cos(z / 83f) + 10f * MathF.Sin((x - 2f * z) / 57f) + 4f * MathF.Sin((3f * x + z) / 31f);
        float bed = 2.5f * (1f - SmoothStep(10f, 30f, RiverDistance(x, z)));
        return HillsLayout.RoadHeight(x, z) + hills * 0.6f - bed;
    }

    /// <summary>The terrain as numbers and meshes, before it has an object: what a worker thread can make.</summary>
    public sealed class Shape(TerrainData data, Vector3 corner, IReadOnlyList<TerrainChunk> chunks)
    {
        public TerrainData Data { get; } = data;

        /// <summary>Where the height field's corner stands (its lowest point at height zero).</summary>
        public Vector3 Corner { get; } = corner;

        public IReadOnlyList<TerrainChunk> Chunks { get; } = chunks;

        /// <summary>The ground's height under a world point.</summary>
        public float HeightAt(float x, float z) => Data.GetSurfaceHeight(x - Corner.X, z - Corner.Z) + Corner.Y;
    }

    /// <summary>Heights, paint and the drawn chunks: numbers only, no scene objects.</summary>
    public static Shape Make()
    {
        var cell = new Vector2(Size / (Resolution - 1));
        var alphamaps = Task.Run(Alphamaps);
        var near = new RoadProximity(HillsLayout.Path, HillsLayout.RoadHeight, Origin, cell, Resolution, Resolution, BlendBand);
        var heights = new float[Resolution, Resolution];
        var weights = new float[Resolution, Resolution, Layers];
        Parallel.For(0, Resolution, z =>
        {
            Span<float> w = stackalloc float[Layers];
            for (int x = 0; x < Resolution; x++)
            {
                float wx = Origin.X + x * cell.X, wz = Origin.Y + z * cell.Y;
                float h = NaturalHeight(wx, wz);
                bool reach = near.Nearest(x, z, out float d, out _, out float along, out float roadY);
                if (reach) h = Lerp(roadY - (along < HillsLayout.AsphaltEnd ? BelowRoad : 0f), h, SmoothStep(FlatBand, BlendBand, d));
                heights[z, x] = h;
                Paint(wx, wz, reach, d, along, w);
                for (int l = 0; l < Layers; l++) weights[z, x, l] = w[l];
            }
        });
        float lowest = float.PositiveInfinity, highest = float.NegativeInfinity;
        foreach (float h in heights)
        {
            lowest = MathF.Min(lowest, h);
            highest = MathF.Max(highest, h);
        }
        // The height field starts at zero: the terrain object is lowered to the lowest point.
        for (int z = 0; z < Resolution; z++)
            for (int x = 0; x < Resolution; x++) heights[z, x] -= lowest;

        var data = new TerrainData("Hills terrain") { Size = new Vector3(Size, highest - lowest + 1f, Size), Heights = heights };
        var look = new TerrainBuilder(heights, new Vector2(Size), Vector2.Zero);
        for (int l = 0; l < Layers; l++) look.AddLayer(Names[l], Colors[l]);
        look.SetWeights(weights);
        var chunks = look.BuildChunksWithCoarse(ChunkCells, 5, "Terrain");
        data.Alphamaps = alphamaps.Result;
        return new Shape(data, new Vector3(Origin.X, lowest, Origin.Y), chunks);
    }

    /// <summary>The terrain's object: its collider with the ground types of its paint, and its drawn chunks.</summary>
    public static SceneObject Place(Shape shape)
    {
        var so = new SceneObject("Terrain");
        so.Transform.Position = shape.Corner;
        so.AddComponent<TerrainCollider>().Data = shape.Data;
        var ground = so.AddComponent<TerrainGroundEntity>();
        ground.DefaultConfig = Grounds.Grass();
        ground.GroundConfigs.Add(new TerrainGroundConfig { Caption = Grounds.GrassCaption, TextureIndex = GrassLayer, GroundConfig = Grounds.Grass() });
        ground.GroundConfigs.Add(new TerrainGroundConfig { Caption = Grounds.DirtCaption, TextureIndex = DirtLayer, GroundConfig = Grounds.Dirt() });
        ground.GroundConfigs.Add(new TerrainGroundConfig { Caption = Grounds.GravelCaption, TextureIndex = GravelLayer, GroundConfig = Grounds.Gravel() });
        ground.GroundConfigs.Add(new TerrainGroundConfig { Caption = Grounds.SandCaption, TextureIndex = SandLayer, GroundConfig = Grounds.Sand() });
        ground.GroundConfigs.Add(new TerrainGroundConfig { Caption = Grounds.RockCaption, TextureIndex = RockLayer, GroundConfig = Grounds.Rock() });

        var material = new Material("Hills terrain", Color.White);
        foreach (var piece in shape.Chunks)
        {
            var chunk = new SceneObject(piece.Full.Name, so);
            chunk.Transform.Position = piece.Origin + so.Transform.Position;
            var r = chunk.AddComponent<MeshRenderer>();
            r.Mesh = piece.Full;
            r.LodMesh = piece.Coarse;
            r.LodDistance = CoarseFrom;
            r.Material = material;
            r.CastShadows = false;
        }
        ground.CacheDominantTextures();
        return so;
    }

    private static float[,,] Alphamaps()
    {
        int n = AlphamapResolution;
        var cell = new Vector2(Size / n);
        var near = new RoadProximity(HillsLayout.Path, HillsLayout.RoadHeight, Origin + cell * 0.5f, cell, n, n, 30f);
        var maps = new float[n, n, Layers];
        Parallel.For(0, n, z =>
        {
            Span<float> w = stackalloc float[Layers];
            for (int x = 0; x < n; x++)
            {
                bool reach = near.Nearest(x, z, out float d, out _, out float along, out _);
                Paint(Origin.X + (x + 0.5f) * cell.X, Origin.Y + (z + 0.5f) * cell.Y, reach, d, along, w);
                for (int l = 0; l < Layers; l++) maps[z, x, l] = w[l];
            }
        });
        return maps;
    }

    /// <summary>
    /// Paint at a ground point: the track's own ground along the unmade road (gravel, the ford's sand,
    /// then dirt), gravel shoulders beside the asphalt, sand in the river bed, rock on steep or high
    /// ground, patches of dirt in the grass.
    /// </summary>
    private static void Paint(float x, float z, bool nearRoad, float distance, float along, Span<float> w)
    {
        w.Clear();
        if (nearRoad && distance < HillsLayout.HalfWidth + 1.5f)
        {
            int track = along < HillsLayout.AsphaltEnd ? GravelLayer
                : along < HillsLayout.FordFrom ? GravelLayer
                : along < HillsLayout.FordTo ? SandLayer
                : DirtLayer;
            w[track] = 1f;
            return;
        }
        if (RiverDistance(x, z) < 20f)
        {
            w[SandLayer] = 1f;
            return;
        }
        float dx = NaturalHeight(x + 2f, z) - NaturalHeight(x - 2f, z), dz = NaturalHeight(x, z + 2f) - NaturalHeight(x, z - 2f);
        float slope = MathF.Sqrt(dx * dx + dz * dz) / 4f;
        float rock = SmoothStep(0.42f, 0.55f, slope);
        float patch = MathF.Sin(x / 37f + 0.3f) * MathF.Cos(z / 29f) + 0.5f * MathF.Sin((x + z) / 17f);
        float dirt = SmoothStep(0.7f, 0.9f, patch) * (1f - rock);
        w[RockLayer] = rock;
        w[DirtLayer] = dirt;
        w[GrassLayer] = MathF.Max(0f, 1f - rock - dirt);
    }

    private static float SmoothStep(float edge0, float edge1, float v)
    {
        float t = Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
