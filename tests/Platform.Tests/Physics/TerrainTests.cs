/*
 * Checks terrain data by itself (heights, normals and layer weights) and then as a collider in a
 * running scene. The data tests need no PhysicsScene and use coordinates local to the terrain,
 * starting at its corner. The collider test puts the terrain's corner at (-10, 0, -10), so a local
 * position is the world position plus 10 in X and Z. Arrays are indexed with z before x, while the
 * methods take x before z.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Physics;

using Physics = Platform.Physics;

public class TerrainTests
{
    /// <summary>3 x 3 heights over 2 m x 2 m (1 m cells): a bump at the far corner of the first cell.</summary>
    private static TerrainData Bump()
    {
        var data = new TerrainData(3, new Vector3(2f, 4f, 2f), alphamapResolution: 2, layerCount: 3);
        var h = new float[3, 3];
        h[0, 1] = 1f; // [z, x]
        h[1, 1] = 3f;
        data.Heights = h;
        return data;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f)]      // on a grid height
    [InlineData(1f, 1f, 3f)]
    [InlineData(0.5f, 0f, 0.5f)]  // along an edge
    [InlineData(0.5f, 0.5f, 1f)]  // bilinear: ((0 + 1) / 2 + (0 + 3) / 2) / 2
    [InlineData(0.25f, 0.75f, 0.625f)] // 0.25 · (1 - 0.75) + 0.75 · 0.75
    [InlineData(-5f, -5f, 0f)]    // outside: clamps to the edge
    [InlineData(1.5f, 1.5f, 0.75f)]
    public void Heights_are_bilinear_between_the_grid_points(float x, float z, float expected)
    {
        // At (1.5, 1.5) the cell's corners are 3, 0, 0 and 0, each weighted by a quarter: 0.75.
        Assert.Equal(expected, Bump().GetHeight(x, z), 1e-5f);
    }

    [Fact]
    public void The_normal_follows_the_slope()
    {
        var data = new TerrainData(3, new Vector3(2f, 4f, 2f));
        var h = new float[3, 3];
        for (int z = 0; z < 3; z++) for (int x = 0; x < 3; x++) h[z, x] = x + 2f * z; // rises 1 per metre in X, 2 in Z
        data.Heights = h;
        // The normal is (-rise in X, 1, -rise in Z) normalized. The slope is the same everywhere,
        // so the point chosen does not matter.
        Assert.Equal(Vector3.Normalize(new Vector3(-1f, 1f, -2f)), data.GetNormal(0.7f, 1.2f));
        Assert.Equal(Vector3.UnitY, new TerrainData(3, Vector3.One).GetNormal(0.3f, 0.3f)); // flat
    }

    [Fact]
    public void Alphamap_weights_are_copied_per_cell_without_allocating()
    {
        var data = Bump();
        var maps = data.Alphamaps;
        // Written straight into the array the property returned, with no assignment back; the
        // weights read below must show it.
        maps[1, 0, 2] = 0.75f; // cell x = 0, z = 1, layer 2
        maps[1, 0, 0] = 0.25f;
        Assert.Equal(3, data.LayerCount);
        Assert.Equal(2, data.AlphamapResolution);
        Span<float> weights = stackalloc float[4];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int n = data.GetAlphamapWeights(0, 1, weights);
        data.GetAlphamapCell(0.9f, 1.1f, out int cx, out int cz);
        // Taken before the assertions, so that whatever they allocate is not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(3, n);
        Assert.Equal(new[] { 0.25f, 0f, 0.75f }, weights[..3].ToArray());
        // Two cells over 2 m are 1 m each, so (0.9, 1.1) falls in cell (0, 1).
        Assert.Equal((0, 1), (cx, cz));
        Assert.Equal(2, data.GetAlphamapWeights(5, 7, weights[..2])); // clamped cell, as many layers as fit
    }

    [Fact]
    public void A_terrain_collider_matches_the_grid_at_its_heights_and_holds_a_box_on_its_slope()
    {
        using var t = new PhysicsScene();
        var so = new SceneObject("Terrain");
        so.Transform.Position = new Vector3(-10f, 0f, -10f);
        var data = new TerrainData(21, new Vector3(20f, 5f, 20f));
        var h = new float[21, 21];
        for (int z = 0; z < 21; z++) for (int x = 0; x < 21; x++) h[z, x] = 0.1f * x; // a gentle slope up toward +X
        data.Heights = h;
        var terrain = so.AddComponent<TerrainCollider>();
        terrain.Data = data;

        for (int x = 0; x <= 20; x += 5)
        {
            Assert.True(Physics.Raycast(new Vector3(-10f + x, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
            // GetHeight takes local coordinates: world z = 0 is local z = 10. The first and last
            // rays fall on the terrain's very edges, which must still be hit.
            Assert.Equal(data.GetHeight(x, 10f), hit.Point.Y, 1e-4f);
            Assert.Same(terrain, hit.Collider);
        }
        // The ground is at y = 1 under the box's centre and 1.05 under its uphill side, so its
        // bottom at 1.1 starts just clear. At rest its centre is near y = 1.5.
        var box = t.BoxBody(new Vector3(0f, 1.6f, 0f), Vector3.One);
        t.Steps(150);
        Assert.InRange(box.Position.X, -0.2f, 0.2f); // friction holds it on a 5.7 degree slope
        Assert.InRange(box.Position.Y, 1.0f, 1.6f);
    }
}
