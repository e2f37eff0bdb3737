/*
 * Checks how ground entities are looked up and where the default ground config comes from. Lookups
 * go through static members that use the GroundDetection in the scene and remember the answer per
 * object. Without one in the scene an entity lookup logs an error and returns null, while asking
 * for the default config creates a GroundDetection from the template in the settings.
 */
using Platform;
using Ruvex.GameBalance;
using Ruvex.Tests.Foundation;

namespace Ruvex.Tests.Vehicle;

public class GroundDetectionTests
{
    private sealed class CountingEntity : ObjectGroundEntity
    {
    }

    /// <summary>
    /// The template may be null for tests that put their own GroundDetection into the scene. The
    /// caller disposes the engine.
    /// </summary>
    private static Engine Start(GroundDetection? template)
    {
        var engine = TestEngine.Create();
        engine.Assets.Add("Settings", new Settings
        {
            GameSettings = new GameSettings(),
            ResourcesSettings = new ResourcesSettings { DefaultGroundDetection = template },
        });
        return engine;
    }

    [Fact]
    public void Entities_are_looked_up_once_per_object_including_objects_without_one()
    {
        using var engine = Start(null);
        var detection = new SceneObject("GD").AddComponent<GroundDetection>();
        var road = new SceneObject("Road");
        var entity = road.AddComponent<ObjectGroundEntity>();
        entity.GroundConfig.Caption = "Asphalt";
        var grass = new SceneObject("Grass");

        Assert.Same(entity, GroundDetection.GetGroundEntity(road));
        Assert.Null(GroundDetection.GetGroundEntity(grass));
        // Added after the first look: not seen, the cached answer stands.
        grass.AddComponent<ObjectGroundEntity>();
        Assert.Null(GroundDetection.GetGroundEntity(grass));
        // Two entries, road and grass: an object without an entity is stored as well, which is why
        // the component added later is not found.
        Assert.Equal(2, detection.GroundsDictionary.Count);
        Assert.Equal("Asphalt", entity.GetGroundConfig(default).Caption);
    }

    [Fact]
    public void Without_ground_detection_a_lookup_logs_and_the_default_comes_from_the_template()
    {
        // Detached, so the template does not count as the scene's GroundDetection and the first
        // lookup below still finds none.
        var templateRoot = SceneObject.CreateDetached("GroundDetection");
        var template = templateRoot.AddComponent<GroundDetection>();
        template.DefaultGroundConfig.Caption = "Default";
        template.DefaultGroundConfig.WheelStiffness = 1.2f;
        using var engine = Start(template);
        using var cap = Log.Capture();

        Assert.Null(GroundDetection.GetGroundEntity(new SceneObject("X")));
        Assert.True(cap.Contains(LogLevel.Error, "Scene without GroundDetection"));

        var config = GroundDetection.GetDefaultGroundConfig;
        Assert.Equal("Default", config.Caption);
        Assert.NotSame(template.DefaultGroundConfig, config); // the copy owns its own record
        Assert.True(cap.Contains(LogLevel.Info, "GroundDetection has been created"));
        Assert.Same(config, GroundDetection.GetDefaultGroundConfig);
        // The second read returned the same config, and a single instance confirms that it did not
        // create another one.
        Assert.Single(Find.All<GroundDetection>());
    }
}
