using System.Numerics;
using Game.Data;
using Game.Modelling;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// The Circuit's terrain: gently rolling grass that lies flat along the road and on a few pads
/// (paddock, jump, grandstands), rising into hills toward the edges. Paint layers: 0 grass, 1 sand
/// (hollows, steep banks, the jump's landing zone), 2 gravel (run-off traps on the outside of the
/// slow corners). One paint rule feeds both the drawn colours and the ground types wheels feel.
/// </summary>
public static class CircuitGround
{
    public const float Size = 1760f;
    public const int Resolution = 221; // 8 m between heights
    public const int AlphamapResolution = 512;
    public const int GrassLayer = 0, SandLayer = 1, GravelLayer = 2;

    /// <summary>World (x, z) of the terrain's lower-left corner.</summary>
    public static readonly Vector2 Origin = new(-630f, -820f);

    /// <summary>The terrain's rectangle, with a floor well below its lowest hollow (about 5 m under the road's lowest point).</summary>
    public static readonly LevelBounds Bounds = new(Origin, Origin + new Vector2(Size), -20f);

    /// <summary>Squares of ground drawn as one piece: 16 cells, 128 m a side.</summary>
    public const int ChunkCells = 16;

    /// <summary>A square's coarse copy keeps every second height point (16 m apart).</summary>
    public const int CoarseStep = 2;

    /// <summary>Metres from the camera to a square's middle beyond which its coarse copy is drawn.</summary>
    public const float CoarseFrom = 200f;

    /// <summary>Sits this far under the road surface beside the road, so the road's skirts meet it.</summary>
    public const float BelowRoad = 0.06f;

    // Flat within this distance of the centre line, back to the natural ground by the second.
    private const float FlatBand = 16f, BlendBand = 70f;

    /// <summary>A level rectangle of ground (x, z from Min to Max) at a height; the ground blends back over 30 m around it.</summary>
    public readonly record struct Pad(string Name, Vector2 Min, Vector2 Max, float Height);

    public static readonly Pad Paddock = new("Paddock", new Vector2(12f, -260f), new Vector2(110f, 170f), -BelowRoad);
    public static readonly Pad JumpField = new("Jump field", new Vector2(180f, -420f), new Vector2(270f, -85f), 1.5f);
    public static readonly Pad Stands = new("Stands", new Vector2(-70f, -120f), new Vector2(-12f, 260f), -BelowRoad);
    public static readonly Pad[] Pads = { Paddock, JumpField, Stands };

    /// <summary>Sand beyond the jump's landing ramp, for long flights.</summary>
    public static readonly Vector2 LandingMin = new(196f, -218f), LandingMax = new(254f, -120f);

    /// <summary>Corners with a gravel trap on their outside.</summary>
    private static readonly string[] GravelCorners = { "Turn 1", "Turn 3", "Hairpin", "Turn 6" };

    private static readonly Color GrassColor = new(0.31f, 0.5f, 0.22f);
    private static readonly Color MeadowColor = new(0.45f, 0.56f, 0.26f);
    private static readonly Color SandColor = new(0.82f, 0.74f, 0.54f);
    private static readonly Color GravelColor = new(0.58f, 0.56f, 0.52f);

    /// <summary>The terrain object: collider, ground entity with its layers baked, and the drawn chunks as children.</summary>
    public static SceneObject Build()
    {
        var built = new Built<SceneObject>();
        foreach (var _ in BuildSteps(built)) { }
        return built.Value!;
    }

    /// <summary>
    /// The terrain in steps for a load spread over frames (each yields the share done; the object is in
    /// <paramref name="built"/> at the end). The pure number work runs on worker threads; a step that
    /// waits for one gives the frame back meanwhile.
    /// </summary>
    public static IEnumerable<float> BuildSteps(Built<SceneObject> built)
    {
        // The paint the wheels feel is the longest piece of work and needs nothing built here: it runs beside the rest.
        var alphamaps = Task.Run(Alphamaps);
        var cell = new Vector2(Size / (Resolution - 1));
        var heights = new float[Resolution, Resolution];
        RoadProximity? found = null;
        // Numbers only, so on workers: the frame is given back while they run.
        var heightWork = Task.Run(() =>
        {
            var near = found = new RoadProximity(CircuitLayout.Path, CircuitLayout.RoadHeight, Origin, cell, Resolution, Resolution, BlendBand);
            Parallel.For(0, Resolution, z =>
            {
                for (int x = 0; x < Resolution; x++)
                {
                    float wx = Origin.X + x * cell.X, wz = Origin.Y + z * cell.Y;
                    float h = PaddedHeight(wx, wz);
                    if (near.Nearest(x, z, out float d, out _, out _, out float roadY))
                        h = Lerp(roadY - BelowRoad, h, SmoothStep(FlatBand, BlendBand, d));
                    heights[z, x] = h;
                }
            });
        });
        foreach (var _ in LevelSteps.Await(heightWork)) yield return 0.1f;
        var near = found!;
        float highest = 0f;
        foreach (float h in heights) highest = MathF.Max(highest, h);
        yield return 0.25f;

        var so = new SceneObject("Terrain");
        so.Transform.Position = new Vector3(Origin.X, 0f, Origin.Y);
        var data = new TerrainData("Circuit terrain") { Size = new Vector3(Size, highest + 1f, Size) };
        data.Heights = heights;
        so.AddComponent<TerrainCollider>().Data = data;
        var ground = so.AddComponent<TerrainGroundEntity>();
        ground.DefaultConfig = Grounds.Grass();
        ground.GroundConfigs.Add(new TerrainGroundConfig { Caption = Grounds.GrassCaption, TextureIndex = GrassLayer, GroundConfig = Grounds.Grass() });
        ground.GroundConfigs.Add(new TerrainGroundConfig { Caption = Grounds.SandCaption, TextureIndex = SandLayer, GroundConfig = Grounds.Sand() });
        ground.GroundConfigs.Add(new TerrainGroundConfig { Caption = Grounds.GravelCaption, TextureIndex = GravelLayer, GroundConfig = Grounds.Gravel() });

        // The drawn surface uses the same heights, painted per height point with the same rule. Its
        // 8 m points would smear the gravel traps' edges, so those are drawn as sharp overlays instead.
        var look = new TerrainBuilder(heights, new Vector2(Size), Vector2.Zero);
        look.AddLayer("Grass", GrassColor);
        look.AddLayer("Sand", SandColor);
        // Drawn only: patches of paler meadow break up the grass (the wheels feel grass on both).
        look.AddLayer("Meadow", MeadowColor);
        var weights = new float[Resolution, Resolution, 3];
        var weightWork = Task.Run(() => Parallel.For(0, Resolution, z =>
        {
            Span<float> w = stackalloc float[3];
            for (int x = 0; x < Resolution; x++)
            {
                Paint(Origin.X + x * cell.X, Origin.Y + z * cell.Y, near.Nearest(x, z, out float d, out float lateral, out float along, out _), d, lateral, along, w);
                float grass = w[GrassLayer] + w[GravelLayer];
                float meadow = Meadow(Origin.X + x * cell.X, Origin.Y + z * cell.Y);
                weights[z, x, GrassLayer] = grass * (1f - meadow);
                weights[z, x, 2] = grass * meadow;
                weights[z, x, SandLayer] = w[SandLayer];
            }
        }));
        foreach (var _ in LevelSteps.Await(weightWork)) yield return 0.35f;
        look.SetWeights(weights);
        yield return 0.45f;
        var chunks = Task.Run(() => look.BuildChunksWithCoarse(ChunkCells, CoarseStep, "Terrain"));
        foreach (var _ in LevelSteps.Await(chunks)) yield return 0.5f;
        var material = new Material("Terrain", Color.White);
        foreach (var piece in chunks.Result)
        {
            var chunk = new SceneObject(piece.Full.Name, so);
            chunk.Transform.Position = piece.Origin + so.Transform.Position;
            var r = chunk.AddComponent<MeshRenderer>();
            // Drawn one by one rather than merged with the static scenery, so each square can switch to its coarse copy.
            r.Mesh = piece.Full;
            r.LodMesh = piece.Coarse;
            r.LodDistance = CoarseFrom;
            r.Material = material;
            // The rolling ground's shadows on itself are lost in its shading; leaving it out of the
            // shadow map keeps the map's triangles for the cars and the props.
            r.CastShadows = false;
        }
        yield return 0.8f;
        GravelOverlays(so, look);
        foreach (var _ in LevelSteps.Await(alphamaps)) yield return 0.9f;
        data.Alphamaps = alphamaps.Result;
        ground.CacheDominantTextures();
        built.Value = so;
        yield return 1f;
    }

    /// <summary>The ground's own shape before the road flattens it: rolling, rising into hills away from the track.</summary>
    public static float NaturalHeight(float x, float z)
    {
        float rolling = 2.6f * MathF.Sin(x / 91f + 0.7f) * MathF.Cos(z / 77f)
                      + 1.6f * MathF.Sin((x - 1.7f * z) / 61f)
                      + 0.6f * MathF.Sin((2.3f * x + z) / 29f);
        // Distance outside the track's box: hills ring the circuit.
        float ox = MathF.Max(MathF.Max(-60f - x, x - 560f), 0f);
        float oz = MathF.Max(MathF.Max(-680f - z, z - 800f), 0f);
        float outside = MathF.Sqrt(ox * ox + oz * oz);
        float hills = 60f * SmoothStep(0f, 480f, outside) * (0.75f + 0.25f * MathF.Sin(x / 130f + z / 170f));
        return CircuitLayout.RoadHeight(x, z) + rolling + hills;
    }

    /// <summary>Share of paler meadow in the drawn grass at (x, z), in [0, 0.8].</summary>
    private static float Meadow(float x, float z)
    {
        float n = MathF.Sin(x / 53f + 1.3f) * MathF.Cos(z / 41f) + 0.6f * MathF.Sin((x + z) / 23f) * MathF.Cos((x - z) / 31f);
        return 0.8f * SmoothStep(0.1f, 1.1f, n);
    }

    /// <summary>Natural height levelled onto the pads.</summary>
    public static float PaddedHeight(float x, float z)
    {
        float h = NaturalHeight(x, z);
        foreach (var pad in Pads)
        {
            float dx = MathF.Max(MathF.Max(pad.Min.X - x, x - pad.Max.X), 0f);
            float dz = MathF.Max(MathF.Max(pad.Min.Y - z, z - pad.Max.Y), 0f);
            h = Lerp(pad.Height, h, SmoothStep(0f, 30f, MathF.Sqrt(dx * dx + dz * dz)));
        }
        return h;
    }

    private static float[,,] Alphamaps()
    {
        int n = AlphamapResolution;
        var cell = new Vector2(Size / n);
        // Cell centres, so a cell's paint is what lies in its middle.
        var near = new RoadProximity(CircuitLayout.Path, CircuitLayout.RoadHeight, Origin + cell * 0.5f, cell, n, n, 48f);
        var maps = new float[n, n, 3];
        // Rows on worker threads: each point's paint depends on nothing but the layout.
        Parallel.For(0, n, z =>
        {
            Span<float> w = stackalloc float[3];
            for (int x = 0; x < n; x++)
            {
                bool reach = near.Nearest(x, z, out float d, out float lateral, out float along, out _);
                Paint(Origin.X + (x + 0.5f) * cell.X, Origin.Y + (z + 0.5f) * cell.Y, reach, d, lateral, along, w);
                for (int l = 0; l < 3; l++) maps[z, x, l] = w[l];
            }
        });
        return maps;
    }

    /// <summary>Paint weights (grass, sand, gravel) at a ground point, given its nearest point on the race line when in reach.</summary>
    private static void Paint(float x, float z, bool nearRoad, float distance, float lateral, float along, Span<float> w)
    {
        float gravel = 0f, sand = 0f;
        if (nearRoad) gravel = GravelTrap(distance, lateral, along);

        // Sand in the hollows of the rolling ground and on steep banks, away from the verges.
        float natural = PaddedHeight(x, z);
        float rise = natural - CircuitLayout.RoadHeight(x, z);
        float hollow = SmoothStep(-2.4f, -3.4f, rise);
        float dx = PaddedHeight(x + 2f, z) - PaddedHeight(x - 2f, z), dz = PaddedHeight(x, z + 2f) - PaddedHeight(x, z - 2f);
        float steep = SmoothStep(0.2f, 0.35f, MathF.Sqrt(dx * dx + dz * dz) / 4f);
        sand = MathF.Max(hollow, steep);
        if (nearRoad) sand *= SmoothStep(FlatBand, FlatBand + 20f, distance);

        float lx = MathF.Max(MathF.Max(LandingMin.X - x, x - LandingMax.X), 0f);
        float lz = MathF.Max(MathF.Max(LandingMin.Y - z, z - LandingMax.Y), 0f);
        sand = MathF.Max(sand, 1f - SmoothStep(0f, 4f, MathF.Sqrt(lx * lx + lz * lz)));

        w[GravelLayer] = gravel;
        w[SandLayer] = sand * (1f - gravel);
        w[GrassLayer] = MathF.Max(0f, 1f - gravel - w[SandLayer]);
    }

    private const float GravelInner = CircuitLayout.HalfWidth + 3f, GravelOuter = CircuitLayout.HalfWidth + 34f;

    /// <summary>
    /// The gravel traps drawn as sheets a few centimetres over the drawn ground, bounded where gravel
    /// becomes the dominant layer, so what a driver sees matches what the wheels feel.
    /// </summary>
    private static void GravelOverlays(SceneObject terrain, TerrainBuilder look)
    {
        var material = new Material("Gravel", Color.White);
        foreach (var name in GravelCorners)
        {
            var piece = CircuitLayout.Path.Pieces.First(p => p.Name == name);
            float from = piece.Start - 20f, to = piece.End + 40f;
            // Outside of the bend, from the left-most lateral to the right-most so the sheet faces up.
            float side = -MathF.Sign(piece.Radius);
            float lo = side < 0f ? -(GravelOuter - 1.5f) : GravelInner, hi = side < 0f ? -GravelInner : GravelOuter - 1.5f;
            int columns = (int)MathF.Ceiling((to - from) / 2f), rows = (int)MathF.Ceiling((hi - lo) / 2f);
            var b = new MeshBuilder($"{name} gravel");
            for (int j = 0; j <= rows; j++)
                for (int i = 0; i <= columns; i++)
                {
                    var p = CircuitLayout.SurfacePoint(from + (to - from) * i / columns, lo + (hi - lo) * j / rows, out _);
                    // A little unevenness in the stones' shade, point by point.
                    uint hash = (uint)(i * 73856093) ^ (uint)(j * 19349663);
                    hash = (hash ^ (hash >> 13)) * 1274126177u;
                    float shade = 0.9f + 0.1f * ((hash >> 8) & 0xFFFF) / 65535f;
                    b.Color = new Color(GravelColor.R * shade, GravelColor.G * shade, GravelColor.B * shade);
                    b.AddVertex(new Vector3(p.X, look.SampleHeight(p.X - Origin.X, p.Z - Origin.Y) + 0.05f, p.Z));
                }
            // Columns run along the road and rows toward its right, so the quads face up.
            int w = columns + 1;
            for (int j = 0; j < rows; j++)
                for (int i = 0; i < columns; i++)
                {
                    int a = j * w + i;
                    b.AddQuad(a, a + 1, a + 1 + w, a + w);
                }
            var overlay = new SceneObject(b.Name, terrain);
            overlay.Transform.Position = Vector3.Zero; // the sheet is built in world coordinates
            var r = overlay.AddComponent<MeshRenderer>();
            r.Static = true;
            r.Mesh = b.ToMesh();
            r.Material = material;
            r.CastShadows = false;
        }
    }

    /// <summary>Weight of gravel: a strip on the outside of the slow corners, from the braking zone to past the exit.</summary>
    private static float GravelTrap(float distance, float lateral, float along)
    {
        foreach (var name in GravelCorners)
        {
            foreach (var piece in CircuitLayout.Path.Pieces)
            {
                if (piece.Name != name) continue;
                if (along < piece.Start - 20f || along > piece.End + 40f) continue;
                // The outside of a right-hander is on the left.
                bool outside = MathF.Sign(lateral) == -MathF.Sign(piece.Radius);
                if (!outside) continue;
                return SmoothStep(GravelInner - 1.5f, GravelInner + 1.5f, distance) * (1f - SmoothStep(GravelOuter - 3f, GravelOuter, distance));
            }
        }
        return 0f;
    }

    private static float SmoothStep(float edge0, float edge1, float v)
    {
        float t = Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
