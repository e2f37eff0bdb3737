/*
 * Pins down the built-in quality table and the clean-up applied to a table supplied by the caller.
 * The first two tests read the default levels, one by exact values and one by comparing
 * neighbours. The third replaces the table with out-of-range values and checks the corrected
 * levels, the clamped index and the change event.
 */
using Platform;

namespace Platform.Tests.Rendering;

public class QualityTableTests
{
    [Theory]
    [InlineData(0, "Low", false, 0, 0, 250f, 2)]
    [InlineData(1, "Medium", true, 1024, 0, 400f, 4)]
    [InlineData(2, "High", true, 2048, 4, 700f, 8)]
    [InlineData(3, "Ultra", true, 4096, 4, 1000f, 8)]
    public void Each_level_sets_shadows_anti_aliasing_draw_distance_and_lights(int level, string name, bool shadows, int mapSize, int msaa, float drawDistance, int lights)
    {
        var q = new QualitySettings { Level = level };
        var c = q.Current;
        Assert.Equal(name, q.LevelName);
        Assert.Equal((name, shadows, mapSize, msaa, drawDistance, lights), (c.Name, c.Shadows, c.ShadowMapSize, c.Msaa, c.DrawDistance, c.MaxLights));
    }

    [Fact]
    public void Levels_rise_in_cost_from_low_to_ultra()
    {
        // Lights may stay level between neighbours, as High and Ultra both allow 8, while draw
        // distance and particle budget must rise strictly.
        var levels = new QualitySettings().Levels;
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].ShadowMapSize >= levels[i - 1].ShadowMapSize, $"shadow map at {i}");
            Assert.True(levels[i].DrawDistance > levels[i - 1].DrawDistance, $"draw distance at {i}");
            Assert.True(levels[i].MaxLights >= levels[i - 1].MaxLights, $"lights at {i}");
            Assert.True(levels[i].ParticleBudget > levels[i - 1].ParticleBudget, $"particles at {i}");
        }
    }

    [Fact]
    public void A_new_table_is_made_sane_and_the_level_is_clamped_to_it()
    {
        // Level 3 is valid in the default table of four, but the new table has two levels, so the
        // index must drop to 1.
        var q = new QualitySettings { Level = 3 };
        // Starts as null so that an event never raised differs from one raised with level 0.
        int? changed = null;
        q.Changed += l => changed = l;
        q.SetLevels(
            new QualityLevel("Potato", Shadows: true, ShadowMapSize: 10, ShadowDistance: 30f, Msaa: 2, DrawDistance: float.NaN, FogStart: 3f, MaxLights: 99, ParticleBudget: -5),
            new QualityLevel("Fine", Shadows: true, ShadowMapSize: 1500, ShadowDistance: 50f, Msaa: 8, DrawDistance: 500f, FogStart: 0.5f, MaxLights: 3, ParticleBudget: 10));
        Assert.Equal(1, q.Level);
        Assert.Equal(1, changed);

        var potato = q.Levels[0];
        Assert.False(potato.Shadows);          // a 10-texel map is no map
        Assert.Equal(0, potato.Msaa);          // only 4x exists
        // NaN compares false with every number, so a plain range check by comparison would let it
        // through; it has to become 1000.
        Assert.Equal(1000f, potato.DrawDistance);
        // The fog start of 3 is cut to the upper end, 1.
        Assert.Equal(1f, potato.FogStart);
        Assert.Equal(QualityLevel.LightLimit, potato.MaxLights);
        Assert.Equal(0, potato.ParticleBudget);
        Assert.Equal((2048, 4), (q.Current.ShadowMapSize, q.Current.Msaa)); // rounded up to a power of two
        Assert.Equal(new[] { "Potato", "Fine" }, q.Names);
    }
}
