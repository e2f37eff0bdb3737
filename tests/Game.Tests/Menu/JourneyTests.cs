using Game.Data;
using Game.Scenes.Menu;
using Game.Tests.Support;
using Platform;
using Ruvex;
using Xunit.Abstractions;

namespace Game.Tests.Menu;

/// <summary>
/// A player's evening: from the menu into each level in turn, a short drive, Escape, back to the menu
/// through the advertisement, and on into the next level; the menu is each time as it was at the start,
/// with nothing of the last level left (objects, bodies, sounds), and nothing goes wrong on the way.
/// </summary>
[Collection(EngineCollection.Name)]
public class JourneyTests(ITestOutputHelper output)
{
    private readonly record struct Leftovers(int Objects, int Bodies, int Voices);

    private static Leftovers Count(Engine engine) => new(engine.ObjectCount, engine.Physics.BodyCount, engine.Audio.ActiveVoices);

    /// <summary>Waits for the menu's songs, made in the background, and for its music to start.</summary>
    private static void MusicPlays(MenuRun run, string when)
    {
        var loader = Find.First<Game.Play.MusicLoader>();
        if (loader != null) Assert.True(Task.WaitAll(loader.Songs, TimeSpan.FromSeconds(60)), $"the menu's songs are not made {when}");
        Assert.True(run.Host.RunUntil(() => run.Engine.Audio.ActiveVoices > 0, 120), $"the menu plays no music {when}");
    }

    [Fact]
    public void Every_level_is_driven_from_the_menu_and_left_for_it_and_the_menu_comes_back_as_it_was()
    {
        using var run = new MenuRun(MenuScene.Name);
        // The menu settled: its car on the stand, and its music once the songs are made.
        MusicPlays(run, "at the start");
        run.Host.RunFrames(60);
        var menu = Count(run.Engine);
        output.WriteLine($"menu: {menu}");

        // Every level, then the first again: a level entered after another starts as fresh.
        var levels = GameData.Levels.Select(l => l.Scene).Append(GameData.Levels[0].Scene).ToList();
        var firstVisit = new Dictionary<string, (int Objects, int Bodies)>();
        foreach (var level in levels)
        {
            for (int i = 0; i < GameData.Levels.Count && LevelSecSC.gidilecekLevel != level; i++) run.Click("Next level");
            Assert.Equal(level, LevelSecSC.gidilecekLevel);
            run.Click("Start");
            Assert.True(run.RunUntilScene(level), $"{level} did not load");
            Assert.True(run.Host.RunUntil(() => run.PlayerCar != null, 120), $"{level} has no player's car");

            // A few seconds at full throttle (the Circuit's race holds the cars for its countdown first).
            var car = run.PlayerCar!;
            var from = car.Transform.Position;
            run.Host.Input.Hold(Key.W);
            run.Host.RunSeconds(8f);
            run.Host.Input.Release(Key.W);
            float driven = (car.Transform.Position - from).Length();
            var inLevel = Count(run.Engine);
            output.WriteLine($"{level}: drove {driven:0} m; {inLevel}");
            Assert.True(driven > 20f, $"the car drove {driven:0.0} m in {level}");
            Assert.True(inLevel.Voices > menu.Voices, $"nothing sounds in {level}");
            // A level entered again holds what it held the first time, and nothing more.
            if (firstVisit.TryGetValue(level, out var first)) Assert.Equal(first, (inLevel.Objects, inLevel.Bodies));
            else firstVisit[level] = (inLevel.Objects, inLevel.Bodies);

            run.Tap(Key.Escape);
            Assert.True(Find.First<Ruvex.Menu>()!.IsShown, $"Escape shows no menu in {level}");
            run.Click("Back to menu");
            if (AdService.Showing != null)
            {
                run.Host.RunFrames((int)(AdService.CountdownSeconds * 60f) + 2);
                run.Click("Close");
            }
            Assert.True(run.RunUntilScene(MenuScene.Name, 600), $"the menu did not come back from {level}");
            MusicPlays(run, $"after {level}");
            run.Host.RunFrames(60);

            Assert.Equal(1f, Time.TimeScale);
            Assert.True(GameController.Instance == null, $"the game controller of {level} is still there");
            Assert.Single(Find.All<VehicleController>()); // the car on the stand, and none of the level's
            Assert.Equal(menu, Count(run.Engine));
        }
        Assert.DoesNotContain(run.Capture.Entries, e => e.Level == LogLevel.Error);
    }
}
