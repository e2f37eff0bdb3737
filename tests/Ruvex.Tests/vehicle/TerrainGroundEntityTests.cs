/*
 * Checks how a terrain entity turns a world position into a ground config by way of baked alphamap
 * layers. The Terrain helper paints a zeroed weight array, fills the layer table, bakes the
 * dominant layer of each cell with CacheDominantTextures and instantiates the entity. Each test
 * then asks GetGroundConfig about chosen points. The terrain's origin is at x 100, z 200, so a
 * point's cell comes from its offset to that corner.
 */
using System.Numerics;
using Platform;
using Ruvex.Tests.Foundation;

namespace Ruvex.Tests.Vehicle;

public class TerrainGroundEntityTests
{
    /// <summary>
    /// The alphamap argument is the number of cells along one side and size the side in metres, so
    /// a cell is size / alphamap wide: 1 m for (512, 512f), 10 m for (4, 40f). Paint writes weights
    /// as [z, x, layer], and cells it leaves alone keep zero weights.
    /// </summary>
    private static TerrainGroundEntity Terrain(int alphamap, float size, Action<float[,,]> paint, params (byte Layer, string Caption)[] table)
    {
        var so = SceneObject.CreateDetached("Terrain");
        so.Transform.Position = new Vector3(100f, 0f, 200f);
        var data = new TerrainData(resolution: 9, size: new Vector3(size, 10f, size), alphamapResolution: alphamap, layerCount: 3);
        var weights = new float[alphamap, alphamap, 3];
        paint(weights);
        data.Alphamaps = weights;
        so.AddComponent<TerrainCollider>().Data = data;
        var entity = so.AddComponent<TerrainGroundEntity>();
        entity.DefaultConfig.Caption = "TerrainDefault";
        foreach (var (layer, caption) in table)
            entity.GroundConfigs.Add(new TerrainGroundConfig { TextureIndex = layer, GroundConfig = new GroundConfig { Caption = caption } });
        entity.CacheDominantTextures();
        return EngineObject.Instantiate(entity);
    }

    [Fact]
    public void A_point_reads_the_dominant_layer_of_its_baked_cell()
    {
        using var engine = TestEngine.Create();
        using var cap = Log.Capture();
        var t = Terrain(512, 512f, w =>
        {
            w[7, 3, 1] = 0.9f; // cell column 3, row 7 (alphamap [z, x])
            w[7, 3, 0] = 0.1f;
        }, (0, "Grass"), (1, "Sand"));

        Assert.True(cap.Contains(LogLevel.Info, "Dominant textures cached"));
        // The baked array runs column first, x * width + z, the transpose of the alphamap's [z,
        // x]; swapping the two would read 7 * 512 + 3 instead.
        Assert.Equal(1, t.DominateTextures[3 * 512 + 7]);
        Assert.Equal(1543, 3 * 512 + 7);
        Assert.Equal("Sand", t.GetGroundConfig(new Vector3(100f + 3.5f, 0f, 200f + 7.5f)).Caption);
        Assert.Equal("Grass", t.GetGroundConfig(new Vector3(100f + 10.5f, 0f, 200f + 7.5f)).Caption); // all-zero cell: layer 0
    }

    [Fact]
    public void Equal_weights_keep_the_lower_layer_and_unmapped_layers_use_the_terrain_default()
    {
        using var engine = TestEngine.Create();
        var t = Terrain(4, 40f, w =>
        {
            w[0, 0, 1] = 0.5f;
            w[0, 0, 2] = 0.5f;
            w[1, 1, 2] = 1f;
        }, (1, "Sand"));
        // Offset (5, 5) falls in cell (0, 0), where layers 1 and 2 tie at 0.5 and layer 1 wins.
        Assert.Equal("Sand", t.GetGroundConfig(new Vector3(105f, 0f, 205f)).Caption);
        // Offset (15, 15) falls in cell (1, 1), whose layer 2 has no entry in the table.
        Assert.Equal("TerrainDefault", t.GetGroundConfig(new Vector3(115f, 0f, 215f)).Caption);
    }

    [Theory]
    [InlineData(140f, 240f)]   // the far corner: column and row equal the alphamap width
    [InlineData(500f, 500f)]   // well off the terrain
    [InlineData(50f, 150f)]    // before the origin
    public void Points_beyond_the_grid_read_the_nearest_edge_cell_without_failing(float x, float z)
    {
        using var engine = TestEngine.Create();
        var t = Terrain(4, 40f, w =>
        {
            // With layer 1 in every cell, whichever edge cell is read gives Sand. The far corner
            // works out as 40 / 10 = 4, one past the last index 3.
            for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++) w[i, j, 1] = 1f;
        }, (1, "Sand"));
        Assert.Equal("Sand", t.GetGroundConfig(new Vector3(x, 0f, z)).Caption);
    }

    [Fact]
    public void A_layer_listed_twice_logs_once_and_keeps_the_first()
    {
        using var engine = TestEngine.Create();
        using var cap = Log.Capture();
        var t = Terrain(4, 40f, w => w[0, 0, 2] = 1f, (2, "First"), (2, "Second"));
        Assert.Single(cap.Entries, e => e.Level == LogLevel.Error && e.Message == "[TerrainGroundDetection.GroundConfigs] The value [2] is already in the dictionary");
        Assert.Equal("First", t.GetGroundConfig(new Vector3(101f, 0f, 201f)).Caption);
    }
}
