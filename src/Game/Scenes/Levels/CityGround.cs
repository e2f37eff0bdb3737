using System.Numerics;
using Game.Data;
using Game.Modelling;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// The City's terrain: flat asphalt under the streets out to the city's edge, then grass rising into
/// low hills that close the view. Paint layers: 0 asphalt, 1 grass; one rule feeds both the drawn
/// colours and the ground types the wheels feel.
/// </summary>
public static class CityGround
{
    public const float Size = 1200f, HalfSize = Size * 0.5f;
    public const int Resolution = 121; // 10 m between heights
    public const int AlphamapResolution = 240;
    public const int AsphaltLayer = 0, GrassLayer = 1;

    /// <summary>Squares of ground drawn as one piece: 12 cells, 120 m a side; drawn coarse beyond <see cref="CoarseFrom"/>.</summary>
    public const int ChunkCells = 12;
    public const float CoarseFrom = 250f;

    private static readonly Color AsphaltColor = new(0.23f, 0.23f, 0.24f);
    private static readonly Color GrassColor = new(0.33f, 0.5f, 0.24f);

    /// <summary>Height of the ground at (x, z): zero in the city, hills beyond its edge.</summary>
    public static float Height(float x, float z)
    {
        float ox = MathF.Max(MathF.Abs(x) - CityLayout.CityEdge - 25f, 0f), oz = MathF.Max(MathF.Abs(z) - CityLayout.CityEdge - 25f, 0f);
        float outside = MathF.Sqrt(ox * ox + oz * oz);
        return 28f * SmoothStep(0f, 140f, outside) * (0.7f + 0.3f * MathF.Sin(x / 90f + 1.1f) * MathF.Cos(z / 70f));
    }

    /// <summary>Share of grass at (x, z): none on the city's asphalt, all beyond a few metres past its edge.</summary>
    public static float Grass(float x, float z) =>
        SmoothStep(CityLayout.CityEdge, CityLayout.CityEdge + 6f, MathF.Max(MathF.Abs(x), MathF.Abs(z)));

    public static SceneObject Build()
    {
        var origin = new Vector2(-HalfSize);
        float cell = Size / (Resolution - 1);
        var heights = new float[Resolution, Resolution];
        var weights = new float[Resolution, Resolution, 2];
        for (int z = 0; z < Resolution; z++)
            for (int x = 0; x < Resolution; x++)
            {
                float wx = origin.X + x * cell, wz = origin.Y + z * cell;
                heights[z, x] = Height(wx, wz);
                float g = Grass(wx, wz);
                weights[z, x, GrassLayer] = g;
                weights[z, x, AsphaltLayer] = 1f - g;
            }
        float highest = 0f;
        foreach (float h in heights) highest = MathF.Max(highest, h);

        var so = new SceneObject("Terrain");
        so.Transform.Position = new Vector3(origin.X, 0f, origin.Y);
        var data = new TerrainData("City terrain") { Size = new Vector3(Size, highest + 1f, Size), Heights = heights };
        so.AddComponent<TerrainCollider>().Data = data;
        var ground = so.AddComponent<TerrainGroundEntity>();
        ground.DefaultConfig = Grounds.Asphalt();
        ground.GroundConfigs.Add(new TerrainGroundConfig { Caption = Grounds.AsphaltCaption, TextureIndex = AsphaltLayer, GroundConfig = Grounds.Asphalt() });
        ground.GroundConfigs.Add(new TerrainGroundConfig { Caption = Grounds.GrassCaption, TextureIndex = GrassLayer, GroundConfig = Grounds.Grass() });

        var look = new TerrainBuilder(heights, new Vector2(Size), Vector2.Zero);
        look.AddLayer("Asphalt", AsphaltColor);
        look.AddLayer("Grass", GrassColor);
        look.SetWeights(weights);
        var material = new Material("City terrain", Color.White);
        foreach (var piece in look.BuildChunksWithCoarse(ChunkCells, 2, "Terrain"))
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

        int n = AlphamapResolution;
        float a = Size / n;
        var maps = new float[n, n, 2];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float g = Grass(origin.X + (x + 0.5f) * a, origin.Y + (z + 0.5f) * a);
                maps[z, x, GrassLayer] = g;
                maps[z, x, AsphaltLayer] = 1f - g;
            }
        data.Alphamaps = maps;
        ground.CacheDominantTextures();
        return so;
    }

    private static float SmoothStep(float edge0, float edge1, float v)
    {
        float t = Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
