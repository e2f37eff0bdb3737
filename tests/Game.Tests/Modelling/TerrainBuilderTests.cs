/*
 * Checks TerrainBuilder against ground whose shape is known in advance: a test builds a terrain
 * from a height function or an array, then compares heights, normals, colours and mesh data with
 * values worked out here. Each test makes its own terrain, and the shared height functions are
 * pure, so the order of tests does not matter. Height functions take (x, z), but the arrays are
 * indexed [z, x], and a single mesh stores its vertices row by row along x. The later tests cover
 * chunked meshes and the coarse copies that stand in for them.
 */
using System.Numerics;
using Game.Modelling;
using Platform;
using static Game.Tests.Modelling.MeshChecks;

namespace Game.Tests.Modelling;

public class TerrainBuilderTests
{
    /// <summary>
    /// The sine and cosine each depend on one coordinate, so on their own both diagonals of a cell
    /// would have the same height at its middle. The x * z term twists the cells: in a 5 m cell the
    /// two diagonals differ by 0.01 * 25 / 2 = 0.125 m there, enough to expose a height sampled
    /// across the wrong one.
    /// </summary>
    private static float Hills(float x, float z) => 2f * MathF.Sin(x * 0.11f) + MathF.Cos(z * 0.07f) + 0.01f * x * z;

    [Fact]
    public void Heights_and_mesh_points_match_the_function_at_the_grid_points()
    {
        var terrain = new TerrainBuilder(new Vector2(100f, 60f), 21, Hills);
        // The count is points per side, not cells: 21 points make 20 cells, so 100 / 20 = 5 m and
        // 60 / 20 = 3 m.
        Assert.Equal(new Vector2(5f, 3f), terrain.CellSize);
        // With no origin given the terrain is centred on zero, so its low corner lies at minus
        // half the size.
        Assert.Equal(new Vector2(-50f, -30f), terrain.Origin);
        var mesh = terrain.BuildMeshes().Single();
        AssertWellFormed(mesh);
        Assert.Equal(21 * 21, mesh.VertexCount);
        foreach (var p in mesh.Vertices)
            Assert.Equal(Hills(p.X, p.Z), p.Y, 4);
        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0f));
        // Height is zeroed because only the footprint is known without working out the extremes of
        // Hills.
        Assert.True(Vector3.Distance(new Vector3(100f, 0f, 60f), mesh.Bounds.Size with { Y = 0f }) < 1e-3f);

        // The drawn triangles face up.
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[t]], b = mesh.Vertices[mesh.Triangles[t + 1]], c = mesh.Vertices[mesh.Triangles[t + 2]];
            // The Y of the cross product is positive for a corner, its neighbour along +z, then
            // the opposite corner: (0, 0, 1) x (1, 0, 1) = (0, 1, 0). Swapping two indices would
            // turn the triangle over.
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f);
        }
    }

    [Fact]
    public void Normals_follow_the_slope()
    {
        var terrain = new TerrainBuilder(new Vector2(10f), 11, (x, z) => 0.5f * x - 0.25f * z);
        // The upward normal of y = h(x, z) is (-dh/dx, 1, -dh/dz), which for these slopes gives
        // (-0.5, 1, 0.25) before normalising.
        var expected = Vector3.Normalize(new Vector3(-0.5f, 1f, 0.25f));
        // Steps of 5 visit points 0, 5 and 10, so borders and corners, which lack a neighbour on
        // one side, must give the same slope as the middle.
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
            // The weights are positive and sum to 1, so the point lies inside the triangle and its
            // Y is the exact height of that flat face. SampleHeight agrees only if it splits the
            // cell along the diagonal the mesh uses.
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
        // Three rows along z and four columns along x over 3 x 2 m give 1 m cells.
        var terrain = new TerrainBuilder(new float[3, 4], new Vector2(3f, 2f));
        // The returned index is the layer's place in the last dimension of the weights.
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
                // The raw weights x and 3 - x sum to 3, so grass gets x / 3: at x = 2 that is 2/3
                // grass and 1/3 sand. The unpainted point has a zero sum and goes wholly to layer
                // 0.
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
        // 2.5 m along the first row lies midway between grass weights 2/3 and 1, hence 2.5 / 3.
        terrain.SampleWeights(terrain.Origin.X + 2.5f, terrain.Origin.Y, w);
        Assert.Equal(2.5f / 3f, w[0], 5);
        Assert.Equal(1f, w[0] + w[1], 5);
        // The point in column 0 of the last row has raw weights 0 and 3, so sand wins.
        Assert.Equal(1, terrain.DominantLayer(terrain.Origin.X, terrain.Origin.Y + 2f));
        // The last dimension must equal the number of layers added, here two.
        Assert.Throws<ArgumentException>(() => terrain.SetWeights(new float[3, 4, 3]));
    }

    [Fact]
    public void A_large_terrain_comes_in_seamless_chunks_under_the_vertex_limit()
    {
        var terrain = new TerrainBuilder(new Vector2(1000f), 501, Hills);
        var chunks = terrain.BuildMeshes(chunkCells: 400);
        // 500 cells at no more than 400 a chunk need two chunks along each axis.
        Assert.Equal(4, chunks.Count);
        foreach (var mesh in chunks) AssertWellFormed(mesh);
        // Six indices per cell: the total shows that cells at the seams are neither dropped nor
        // drawn twice.
        Assert.Equal(500 * 500 * 6, chunks.Sum(m => m.Triangles.Length));

        // Neighbouring chunks share their edge points, normals included.
        var a = chunks[0];
        var b = chunks[1];
        // This relies on the second chunk being the first one's neighbour along +x.
        float edge = a.Bounds.Max.X;
        var shared = a.Vertices.Select((p, i) => (p, n: a.Normals[i])).Where(v => MathF.Abs(v.p.X - edge) < 1e-3f).ToList();
        Assert.NotEmpty(shared);
        foreach (var (p, n) in shared)
        {
            // Shared points have different indices in the two chunks, so they are matched by
            // position.
            int j = Array.FindIndex(b.Vertices, q => Vector3.Distance(p, q) < 1e-4f);
            Assert.True(j >= 0, $"{p} missing from the next chunk");
            // A normal taken from one chunk's triangles alone would differ here and show as a
            // crease in the lighting.
            Assert.True(Vector3.Distance(n, b.Normals[j]) < 1e-6f);
        }
    }

    // Rolling ground with a bowl and a crest, and a flat strip: the coarse copy has chords to lower.
    private static float Valley(float x, float z) =>
        6f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 0.004f * (x - 50f) * (x - 50f) + (MathF.Abs(z - 40f) < 6f ? -3f : 0f);

    [Fact]
    public void The_coarse_copy_keeps_every_second_point_and_lies_nowhere_above_the_full_surface()
    {
        var terrain = new TerrainBuilder(new Vector2(128f), 33, Valley, Vector2.Zero);
        var coarse = terrain.CoarseHeights(2);
        // Every second of 33 points, both ends included: 32 / 2 + 1 = 17.
        Assert.Equal((17, 17), (coarse.GetLength(0), coarse.GetLength(1)));
        float lowered = 0f;
        for (int z = 0; z < 33; z++)
            for (int x = 0; x < 33; x++)
            {
                // the coarse surface at the full point, cut along the same diagonal as the full cells
                int cx = Math.Min(x / 2, 15), cz = Math.Min(z / 2, 15);
                // The last point has no coarse cell of its own, so the clamp puts it in cell 15: x
                // = 32 gives fx = (32 - 30) / 2 = 1, the far edge, and cx + 1 stays inside the
                // array.
                float fx = (x - 2 * cx) / 2f, fz = (z - 2 * cz) / 2f;
                float a = coarse[cz, cx], b = coarse[cz + 1, cx], c = coarse[cz + 1, cx + 1], d = coarse[cz, cx + 1];
                // Each branch is the plane of one triangle on the a-c diagonal. At (fx, fz) = (0,
                // 1) the first gives b, at (1, 0) the second gives d, and both give c at (1, 1).
                float h = fz >= fx ? a + (c - b) * fx + (b - a) * fz : a + (d - a) * fx + (c - d) * fz;
                Assert.True(h <= terrain.Heights[z, x] + 1e-4f, $"coarse {h} over full {terrain.Heights[z, x]} at [{z}, {x}]");
                if (x % 2 == 0 && z % 2 == 0) lowered = MathF.Max(lowered, terrain.Heights[z, x] - coarse[z / 2, x / 2]);
            }
        // lowered only as far as a chord rises over the ground, not flattened
        Assert.InRange(lowered, 0.01f, 3.1f);

        // A plane needs no lowering at all.
        var plane = new TerrainBuilder(new Vector2(64f), 17, (x, z) => 0.3f * x - 0.1f * z);
        // Step 4 over 17 points keeps 16 / 4 + 1 = 5 a side. Chords of a plane lie in it, so the
        // kept heights must come back unchanged.
        var flat = plane.CoarseHeights(4);
        for (int z = 0; z < 5; z++)
            for (int x = 0; x < 5; x++)
                Assert.Equal(plane.Heights[z * 4, x * 4], flat[z, x], 4);
    }

    [Fact]
    public void Chunks_with_coarse_copies_meet_their_neighbours_and_switch_at_their_seams()
    {
        var heights = new float[25, 41]; // 40 x 24 cells of 4 m
        for (int z = 0; z < 25; z++)
            for (int x = 0; x < 41; x++)
                heights[z, x] = Valley(4f * x, 4f * z);
        var terrain = new TerrainBuilder(heights, new Vector2(160f, 96f), Vector2.Zero);
        terrain.AddLayer("Grass", Color.White);
        var chunks = terrain.BuildChunksWithCoarse(chunkCells: 16, step: 2);
        Assert.Equal(6, chunks.Count); // 3 along x (16, 16, 8 cells), 2 along z (16, 8)
        Assert.Equal(40 * 24 * 6, chunks.Sum(c => c.Full.Triangles.Length));
        // Step 2 merges 2 x 2 cells into one, so 40 x 24 cells become 20 x 12.
        Assert.Equal(20 * 12 * 6, chunks.Sum(c => c.Coarse.Triangles.Length));
        foreach (var c in chunks)
        {
            AssertWellFormed(c.Full);
            AssertWellFormed(c.Coarse);
            // the coarse copy faces up like the full one
            for (int t = 0; t < c.Coarse.Triangles.Length; t += 3)
            {
                Vector3 a = c.Coarse.Vertices[c.Coarse.Triangles[t]], b = c.Coarse.Vertices[c.Coarse.Triangles[t + 1]], d = c.Coarse.Vertices[c.Coarse.Triangles[t + 2]];
                Assert.True(Vector3.Cross(b - a, d - a).Y > 0f);
            }
        }

        // Full points are the grid's; coarse copies of neighbours share their edge points, so two coarse squares meet without a gap.
        var first = chunks[0];
        // Chunk vertices are relative to the chunk's Origin, unlike those of BuildMeshes, so it is
        // added back before comparing.
        Assert.All(first.Full.Vertices, v => Assert.Equal(Valley(v.X + first.Origin.X, v.Z + first.Origin.Z), v.Y + first.Origin.Y, 3));
        for (int i = 0; i + 1 < chunks.Count; i++)
        {
            var (a, b) = (chunks[i], chunks[i + 1]);
            // Chunks run along x row by row, so the pair at the end of a row has no common seam.
            if (MathF.Abs(a.Origin.Z - b.Origin.Z) > 1e-3f) continue; // next row
            float seam = a.Origin.X + a.Coarse.Bounds.Max.X;
            var edgeA = a.Coarse.Vertices.Select(v => v + a.Origin).Where(v => MathF.Abs(v.X - seam) < 1e-3f).ToList();
            var edgeB = b.Coarse.Vertices.Select(v => v + b.Origin).Where(v => MathF.Abs(v.X - seam) < 1e-3f).ToList();
            // Equal counts together with the search below rule out an edge point that only one
            // side has.
            Assert.Equal(edgeA.Count, edgeB.Count);
            Assert.All(edgeA, p => Assert.Contains(edgeB, q => Vector3.Distance(p, q) < 1e-3f));
            // Halfway between the two points the squares are drawn from lies on their seam, the last
            // (narrower) square included: the square nearer a camera is the one on its side.
            Assert.Equal(seam, 0.5f * (a.Origin.X + b.Origin.X), 3);
        }

        // The step must divide the chunk evenly: 2 does not divide 15, and 3 does not divide 16.
        Assert.Throws<ArgumentException>(() => terrain.BuildChunksWithCoarse(chunkCells: 15, step: 2));
        Assert.Throws<ArgumentException>(() => terrain.BuildChunksWithCoarse(chunkCells: 16, step: 3));
    }
}
