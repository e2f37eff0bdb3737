/*
 * Checks how B looks up the "Settings" asset through the current engine, holds on to it, and reads
 * GameSettings and ResourcesSettings from its fields. The cached asset is shared state that
 * outlives a test's engine, so each test creates an engine, drops the cached asset and only then
 * registers its own.
 */
using Platform;
using Ruvex.GameBalance;

namespace Ruvex.Tests.Foundation;

public class BTests
{
    // B keeps its asset for the run, so a test starts by destroying whatever an earlier test left cached.
    private static void DropCachedSettings()
    {
        // Reading the property can itself start a load, so this has to run before a test registers
        // its asset, or it would destroy that one.
        var cached = B.Settings;
        if (cached != null) EngineObject.DestroyImmediate(cached);
    }

    [Fact]
    public void LoadsOnFirstUseAndKeepsTheAssetUntilItIsDestroyed()
    {
        using var engine = TestEngine.Create();
        DropCachedSettings();
        var first = new Settings();
        int calls = 0;
        // Counts requests for "Settings" only, so a lookup under another name cannot disturb the
        // numbers.
        engine.Assets.AddProvider(name =>
        {
            if (name != "Settings") return null;
            calls++;
            return first;
        });
        // Registering a provider must not load anything; the first read of B.Settings does.
        Assert.Equal(0, calls);

        Assert.Same(first, B.Settings);
        Assert.Equal(1, calls);

        // A new asset under the same name is not looked at while the cached one is present.
        var second = new Settings();
        engine.Assets.Add("Settings", second);
        Assert.Same(first, B.Settings);
        Assert.Equal(1, calls);

        EngineObject.DestroyImmediate(first);
        // A destroyed asset counts as absent, so this read looks the name up again and finds the
        // replacement.
        Assert.Same(second, B.Settings);
    }

    [Fact]
    public void GameAndResourcesSettingsReadTheSettingsFields()
    {
        using var engine = TestEngine.Create();
        DropCachedSettings();
        var game = new GameSettings { EnumMeasurementSystem = MeasurementSystem.Mile };
        var resources = new ResourcesSettings();
        engine.Assets.Add("Settings", new Settings { GameSettings = game, ResourcesSettings = resources });

        Assert.Same(game, B.GameSettings);
        Assert.Same(resources, B.ResourcesSettings);
    }

    [Fact]
    public void WithoutTheAssetTheAccessFailsWithAClearError()
    {
        using var engine = TestEngine.Create();
        DropCachedSettings();

        Assert.Null(B.Settings);
        var e1 = Assert.Throws<InvalidOperationException>(() => B.GameSettings);
        var e2 = Assert.Throws<InvalidOperationException>(() => B.ResourcesSettings);
        foreach (var e in new[] { e1, e2 })
        {
            Assert.Contains("\"Settings\"", e.Message);
            Assert.Contains("missing", e.Message);
            Assert.Contains("shipped", e.Message);
        }
    }

    [Fact]
    public void AnUnsetFieldFailsWithAClearError()
    {
        using var engine = TestEngine.Create();
        DropCachedSettings();
        engine.Assets.Add("Settings", new Settings());

        // The asset itself is found here, so the message has to name the field that is null.
        Assert.Contains("GameSettings", Assert.Throws<InvalidOperationException>(() => B.GameSettings).Message);
        Assert.Contains("ResourcesSettings", Assert.Throws<InvalidOperationException>(() => B.ResourcesSettings).Message);
    }
}
