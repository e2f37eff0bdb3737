/*
 * Builds small scenes by hand on a bare engine to check three components: the random spawner, the
 * slow-motion button and the showcase camera. Empty supplies the engine and its headless host, and
 * each test disposes of the engine. The spawner is set up inside a registered scene by
 * SpawnerScene, which loads it, and Placed then collects what it put down. The button and the
 * camera are added straight to the engine's current scene and stepped by the host's frames.
 */
using System.Numerics;
using Game.Scenes.Menu;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Menu;

/// <summary>The props of the menu and the level: random placement, the showcase camera and the slow-motion button.</summary>
[Collection(EngineCollection.Name)]
public class ShowroomPropsTests
{
    /// <summary>
    /// The caller owns the engine and must dispose of it. No game data is registered, so the only
    /// scenes are those a test makes.
    /// </summary>
    private static (Engine, HeadlessHost) Empty()
    {
        Log.ConsoleEnabled = false;
        var engine = new Engine();
        return (engine, new HeadlessHost(engine));
    }

    // A scene with the spawner in it, loaded: the spawner places its props as the scene is created.
    private static void SpawnerScene(Engine engine, int templates, int points, int count)
    {
        // The lists and the count are filled in while the scene is being built, so that they are
        // complete when the spawner places its props.
        engine.Scenes.Register("Yard", () =>
        {
            var spawner = new SceneObject("Spawner").AddComponent<RandomSpawner>();
            // Templates are detached, outside the scene; otherwise Placed, which goes by the "Prop
            // " prefix, would count them too.
            for (int i = 0; i < templates; i++) spawner.objectsToSpawn.Add(SceneObject.CreateDetached($"Prop {i}"));
            for (int i = 0; i < points; i++)
            {
                var p = new SceneObject($"Point {i}");
                // Points stand 10 apart along X, so X alone tells two places apart.
                p.Transform.Position = new Vector3(i * 10f, 0f, 0f);
                spawner.spawnPoints.Add(p.Transform);
            }
            spawner.numberOfObjectsToSpawn = count;
            // A fixed seed gives the same choice in each run.
            spawner.random = new Random(7);
        });
        Assert.True(engine.Scenes.Load("Yard"));
    }

    private static List<Transform> Placed(Engine engine)
    {
        var all = new List<Transform>();
        engine.FindAll(all);
        return all.Where(t => t.SceneObject.Name.StartsWith("Prop ", StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// Each row is short of one thing only, nine where ten are wanted, so the message shows which
    /// shortage was found.
    /// </summary>
    [Theory]
    [InlineData(9, 12, 10, "Yeterli sayıda farklı obje yok!")]
    [InlineData(12, 9, 10, "Yeterli spawn noktası yok!")]
    public void A_spawner_short_of_props_or_places_says_so_and_places_nothing(int templates, int points, int count, string error)
    {
        var (engine, _) = Empty();
        using var _e = engine;
        // Capture starts before the load, because the error is logged during it.
        using var log = Log.Capture();
        SpawnerScene(engine, templates, points, count);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == error);
        Assert.Empty(Placed(engine));
    }

    [Fact]
    public void A_spawner_puts_different_props_on_different_places()
    {
        var (engine, host) = Empty();
        using var _e = engine;
        SpawnerScene(engine, 12, 12, 10);
        host.RunFrames(1);
        var placed = Placed(engine);
        Assert.Equal(10, placed.Count);
        // Ten different names and ten different X values: no prop and no place is used twice,
        // though twelve of each are on offer.
        Assert.Equal(10, placed.Select(t => t.SceneObject.Name).Distinct().Count());
        Assert.Equal(10, placed.Select(t => t.Position.X).Distinct().Count());
    }

    [Fact]
    public void The_slow_motion_button_goes_green_and_slow_then_back_to_red_and_normal()
    {
        var (engine, host) = Empty();
        using var _e = engine;
        var so = new SceneObject("Slow");
        so.AddComponent<UiRect>();
        var image = so.AddComponent<Image>();
        var button = so.AddComponent<Button>();
        var sc = so.AddComponent<SpeedButtonSC>();
        // Any speed but the normal one will do: the 1 found after the first frame shows that the
        // component sets the scale itself as it starts.
        Time.TimeScale = 0.7f;
        host.RunFrames(1);
        Assert.Equal((1f, SpeedButtonSC.Red), (Time.TimeScale, image.Color));
        Ruvex.MenuNavigator.Click(so);
        Assert.Equal((SpeedButtonSC.SlowMotion, SpeedButtonSC.Green), (Time.TimeScale, image.Color));
        Ruvex.MenuNavigator.Click(so);
        Assert.Equal((1f, SpeedButtonSC.Red), (Time.TimeScale, image.Color));
        Assert.True(sc.isRed);
    }

    [Fact]
    public void The_showcase_camera_glides_from_the_empty_stand_distance_to_the_car_distance()
    {
        var (engine, host) = Empty();
        using var _e = engine;
        var target = new SceneObject("Stand");
        var camera = new SceneObject("Camera").AddComponent<AutoRotateCamera>();
        camera.targetObject = target.Transform;
        // Level with the target, so the straight distance measured below is the rotation distance
        // alone.
        camera.height = 0f;
        host.RunFrames(2);
        Assert.Equal(5f, camera.startRotationDistance, 3);
        Assert.Equal(5f, Vector3.Distance(camera.Transform.Position, target.Transform.Position), 2);

        // The tag is how the camera notices a car; until now it found none and kept to 5.
        new SceneObject("Car") { Tag = AutoRotateCamera.PlayerTag };
        host.RunFrames(1);
        Assert.Equal(8f, camera.targetRotationDistance);
        // dt 1/60 s at rate 2: each frame closes 1/30 of the gap.
        float gap = 8f - camera.startRotationDistance;
        // The gap is measured after the frame that set the new target, so it does not matter how
        // far that frame already moved. A gap of 3 would shrink to 3 * 29/30 = 2.9.
        host.RunFrames(1);
        Assert.Equal(gap * (1f - 2f / 60f), 8f - camera.startRotationDistance, 3);
        // Four seconds are 240 frames, and (29/30)^240 is about 0.0003, so less than 0.001 of a
        // gap of at most 3 is left.
        host.RunSeconds(4f);
        Assert.Equal(8f, camera.startRotationDistance, 1);
    }
}
