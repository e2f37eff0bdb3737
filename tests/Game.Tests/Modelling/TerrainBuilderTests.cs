using System.Numerics;
using Game.Modelling;
using Platform;
using static Game.Tests.Modelling.MeshChecks;

namespace Game.Tests.Modelling;

public class TerrainBuilderTests
{
    private static float Hills(float x, float z) => 2f * MathF.Sin(x * 0.11f) + MathF.Cos(z * 0.07f) + 0.01f * x * z;

    [Fact]
    public void Heights_and_mesh_points_match_the_function_at_the_grid_points()
    {
        var terrain = new TerrainBuilder(new Vector2(100f, 60f), 21, Hills);
        Assert.Equal(new Vector2(5f, 3f), terrain.CellSize);
        Assert.Equal(new Vector2(-50f, -30f), terrain.Origin);
        var mesh = terrain.BuildMeshes().Single();
        AssertWellFormed(mesh);
        Assert.Equal(21 * 21, mesh.VertexCount);
        foreach (var p in mesh.Vertices)
            Assert.Equal(Hills(p.X, p.Z), p.Y, 4);
        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0f));
        Assert.True(Vector3.Distance(new Vector3(100f, 0f, 60f), mesh.Bounds.Size with { Y = 0f }) < 1e-3f);

        // The drawn triangles face up.
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[t]], b = mesh.Vertices[mesh.Triangles[t + 1]], c = mesh.Vertices[mesh.Triangles[t + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f);
        }
    }

    [Fact]
    public void Normals_follow_the_slope()
    {
        var terrain = new TerrainBuilder(new Vector2(10f), 11, (x, z) => 0.5f * x - 0.25f * z);
        var expected = Vector3.Normalize(new Vector3(-0.5f, 1f, 0.25f));
        for (int z = 0; z < 11; z += 5)
            for (int x = 0; x < 11; x += 5)
                Assert.True(Vector3.Distance(terrain.NormalAt(x, z), expected) < 1e-5f);
        Assert.True(Vector3.Distance(terrain.SampleNormal(1.3f, -2.2f), expected) < 1e-5f);
    }

    [Fact]
    public void Sampled_heights_follow_the_drawn_triangles()
    {
        var terrain = new TerrainBuilder(new Vector2(40f), 9, Hills);
        var mesh = terrain.BuildMeshes().Single();
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[t]], b = mesh.Vertices[mesh.Triangles[t + 1]], c = mesh.Vertices[mesh.Triangles[t + 2]];
            var inside = 0.2f * a + 0.3f * b + 0.5f * c;
            Assert.Equal(inside.Y, terrain.SampleHeight(inside.X, inside.Z), 4);
        }
        // Off the edge the height holds at the border.
        Assert.Equal(terrain.Heights[0, 0], terrain.SampleHeight(-1000f, -1000f), 5);
    }

    [Fact]
    public void Colours_blend_the_paint_layers_by_their_normalised_weights()
    {
        var grass = new Color(0.2f, 0.6f, 0.2f);
        var sand = new Color(0.8f, 0.7f, 0.5f);
        var terrain = new TerrainBuilder(new float[3, 4], new Vector2(3f, 2f));
        Assert.Equal(0, terrain.AddLayer("Grass", grass));
        Assert.Equal(1, terrain.AddLayer("Sand", sand));

        var weights = new float[3, 4, 2];
        for (int z = 0; z < 3; z++)
            for (int x = 0; x < 4; x++)
            {
                weights[z, x, 0] = x;      // raw: they need not sum to 1
                weights[z, x, 1] = 3 - x;
            }
        weights[1, 1, 0] = weights[1, 1, 1] = 0f; // nothing painted: the first layer
        terrain.SetWeights(weights);

        var mesh = terrain.BuildMeshes().Single();
        for (int z = 0; z < 3; z++)
            for (int x = 0; x < 4; x++)
            {
                float g = z == 1 && x == 1 ? 1f : x / 3f;
                Assert.Equal(g, terrain.Weights[z, x, 0], 5);
                Assert.Equal(1f, terrain.Weights[z, x, 0] + terrain.Weights[z, x, 1], 5);
                var c = mesh.Colors[z * 4 + x];
                var expected = grass * g + sand * (1f - g);
                Assert.Equal(expected.R, c.R, 5);
                Assert.Equal(expected.G, c.G, 5);
                Assert.Equal(expected.B, c.B, 5);
            }

        // The ground system reads the same weights between the points.
        Span<float> w = stackalloc float[2];
        terrain.SampleWeights(terrain.Origin.X + 2.5f, terrain.Origin.Y, w);
        Assert.Equal(2.5f / 3f, w[0], 5);
        Assert.Equal(1f, w[0] + w[1], 5);
        Assert.Equal(1, terrain.DominantLayer(terrain.Origin.X, terrain.Origin.Y + 2f));
        Assert.Throws<ArgumentException>(() => terrain.SetWeights(new float[3, 4, 3]));
    }

    [Fact]
    public void A_large_terrain_comes_in_seamless_chunks_under_the_vertex_limit()
    {
        var terrain = new TerrainBuilder(new Vector2(1000f), 501, Hills);
        var chunks = terrain.BuildMeshes(chunkCells: 400);
        Assert.Equal(4, chunks.Count);
        foreach (var mesh in chunks) AssertWellFormed(mesh);
        Assert.Equal(500 * 500 * 6, chunks.Sum(m => m.Triangles.Length));

        // Neighbouring chunks share their edge points, normals included.
        var a = chunks[0];
        var b = chunks[1];
        float edge = a.Bounds.Max.X;
        var shared = a.Vertices.Select((p, i) => (p, n: a.Normals[i])).Where(v => MathF.Abs(v.p.X - edge) < 1e-3f).ToList();
        Assert.NotEmpty(shared);
        foreach (var (p, n) in shared)
        {
            int j = Array.FindIndex(b.Vertices, q => Vector3.Distance(p, q) < 1e-4f);
            Assert.True(j >= 0, $"{p} missing from the next chunk");
            Assert.True(Vector3.Distance(n, b.Normals[j]) < 1e-6f);
        }
    }
}
