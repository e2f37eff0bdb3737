/*
 * Drives the game headless through MenuRun, by clicks and keys on named widgets, and checks that
 * what is picked in the menu reaches the level. The choices travel in process-wide statics
 * (CarSelector.carIndex, LevelSecSC.gidilecekLevel) and in the engine's store under
 * RenkSecSC.ColourKey, so the tests read those as well as the scene objects. MenuRun resets the
 * statics and opens a store for the run, so it has to be created before a test looks up objects or
 * sets a static. Two tests leave the menu out: one loads the circuit directly, the other builds a
 * carousel by hand in the Boxes scene.
 */
using Game.Data;
using Game.Scenes.Levels;
using Game.Scenes.Menu;
using Game.Tests.Support;
using Platform;
using Ruvex;
using Xunit.Abstractions;

namespace Game.Tests.Menu;

/// <summary>A player's way from the menu into a level: car, paint, level, start, and the load behind its panel.</summary>
[Collection(EngineCollection.Name)]
public class MenuFlowTests(ITestOutputHelper output)
{
    [Fact]
    public void The_second_car_in_blue_chosen_in_the_menu_is_the_players_car_after_a_load_whose_bar_rises_over_several_frames()
    {
        using var run = new MenuRun(MenuScene.Name);
        var cars = GameData.DrivableCars();
        Assert.True(cars.Length >= 2, "the game has a second car to choose");
        var selector = Find.First<CarSelector>()!;
        // MenuRun has set carIndex to 0, so the stand starts with the first car of the list.
        Assert.Equal(cars[0].VehicleName, selector.currentCar!.VehicleName);

        run.Click("Next car");
        Assert.Equal(1, CarSelector.carIndex);
        // The click puts another car on the stand, so the current car is read from the selector
        // again.
        Assert.Equal(cars[1].VehicleName, selector.currentCar!.VehicleName);
        Assert.Single(Find.All<CarSelector>()); // the stand holds one car at a time
        Assert.Single(Find.All<VehicleController>());

        run.Click("Blue paint");
        // The store keeps the code as text while the car carries the parsed colour, so each is
        // compared in its own form.
        HtmlColour.TryParse("#1038A0", out var blue);
        Assert.Equal("#1038A0", run.Engine.Store!.GetString(RenkSecSC.ColourKey));
        Assert.Equal(blue, CarPaint.Of(selector.currentCar!.SceneObject));

        // At most one full turn of the level list: a carousel that never names the circuit ends
        // the loop and fails the check below instead of hanging.
        for (int i = 0; i < GameData.Levels.Count && LevelSecSC.gidilecekLevel != CircuitLevel.Name; i++) run.Click("Next level");
        Assert.Equal(CircuitLevel.Name, LevelSecSC.gidilecekLevel);

        run.Click("Start");
        // Taken while the menu is still the active scene; the reference is kept so that the bar
        // and the load can be read after the level has replaced it.
        var panel = Find.First<LoadingPanel>()!;
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        var bar = new List<float>();
        // RunUntilScene calls back before each frame it runs, so the list gets one reading per
        // frame waited and none once the level is active.
        Assert.True(run.RunUntilScene(CircuitLevel.Name, eachFrame: () => bar.Add(panel.Bar!.FillAmount)));
        Assert.True(bar.Count >= 4, $"the load took {bar.Count} frames");
        for (int i = 1; i < bar.Count; i++) Assert.True(bar[i] >= bar[i - 1], $"the bar went back at frame {i}: {string.Join(", ", bar)}");
        // A bar going 0, 0, 1, 1 would pass the rising check above; two readings strictly between
        // 0 and 0.9 show that it really moved during the load.
        Assert.True(bar.Count(b => b > 0f && b < 0.9f) >= 2, $"the bar stood still: {string.Join(", ", bar)}");
        Assert.True(panel.Current!.IsDone);
        Assert.Equal(1f, panel.Current.Progress);
        // Fails on no match and on two, so the load is reported exactly once; the matching message
        // is returned for the checks below.
        var summary = Assert.Single(run.Messages, m => m.StartsWith("Scene 'Circuit' loaded in the background over ", StringComparison.Ordinal));
        Assert.Contains("longest frame", summary);
        output.WriteLine(summary + "; bar: " + string.Join(" ", bar.Select(b => b.ToString("0.00"))));

        // The level's first frames: its start-up, and the first physics step, where the world makes its shapes.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        run.Host.RunFrames(1);
        // The watch keeps running, so the second frame's time is the total less this one. Both are
        // printed and not asserted.
        double first = watch.Elapsed.TotalMilliseconds;
        run.Host.RunFrames(1);
        output.WriteLine($"first level frames: {first:0.0} ms, {watch.Elapsed.TotalMilliseconds - first:0.0} ms");
        var player = run.PlayerCar!;
        Assert.Equal(cars[1].VehicleName, player.VehicleName);
        Assert.Equal(blue, CarPaint.Of(player.SceneObject));
        // Only the player's car is repainted; the other cars keep their own colour.
        foreach (var car in GameController.Instance!.AllCars)
            if (car != player) Assert.NotEqual(blue, CarPaint.Of(car.SceneObject));
        Assert.Equal(1f, Time.TimeScale);
        // The colour is still stored after the level has loaded, so taking it over does not use it
        // up.
        Assert.Equal("#1038A0", run.Engine.Store.GetString(RenkSecSC.ColourKey));
    }

    [Fact]
    public void The_car_buttons_wrap_round_the_list_both_ways_and_the_keys_work_the_menu()
    {
        using var run = new MenuRun(MenuScene.Name);
        int count = GameData.DrivableCars().Length;
        // One step back from 0 wraps to the last index and one step on wraps to 0 again: with four
        // cars 0, 3, 0.
        run.Click("Previous car");
        Assert.Equal(count - 1, CarSelector.carIndex);
        run.Click("Next car");
        Assert.Equal(0, CarSelector.carIndex);

        // The focus starts on Start; the arrows take it across to the car's buttons.
        var nav = Find.ByName("Main")!.GetComponent<MenuNavigator>()!;
        Assert.Equal("Start", nav.Focused!.Name);
        run.Tap(Key.Left);
        Assert.NotEqual("Start", nav.Focused!.Name);
        // Left across to the car panel, up through the paint swatches to the car row, right to its next button.
        for (int i = 0; i < 12 && nav.Focused!.Name != "Next car"; i++)
        {
            // The key depends on where the focus stands, so the name is read before each tap. The
            // twelve steps bound the walk: a layout that never leads to the button fails the check
            // after the loop.
            string at = nav.Focused!.Name;
            run.Tap(at == "Previous car" ? Key.Right : at.EndsWith(" paint", StringComparison.Ordinal) ? Key.Up : Key.Left);
        }
        Assert.Equal("Next car", nav.Focused!.Name);
        run.Tap(Key.Enter);
        // The clicks above left the index at 0, so Enter moves it to 1; the modulo covers a list
        // of one car, where it wraps back to 0.
        Assert.Equal(1 % count, CarSelector.carIndex);
    }

    [Fact]
    public void A_paint_code_that_is_empty_or_no_colour_changes_nothing_and_says_why()
    {
        using var run = new MenuRun(MenuScene.Name);
        var paint = Find.First<RenkSecSC>()!;
        var before = paint.standartMateryal!.MainColor;
        // Three codes that are refused: an empty one, a word, and a hash with five digits. The
        // empty one has a message of its own; the other two share one that quotes the code.
        paint.RenkAyarla("");
        paint.RenkAyarla("kırmızı");
        paint.RenkAyarla("#12345");
        // This run's store is a new file, so the key would be there only if one of the refused
        // codes had been written.
        Assert.False(run.Engine.Store!.HasKey(RenkSecSC.ColourKey));
        Assert.Equal(before, paint.standartMateryal.MainColor);
        Assert.Contains("Renk kodu boş veya null.", run.Messages);
        Assert.Contains("Geçersiz renk kodu: kırmızı", run.Messages);
        Assert.Contains("Geçersiz renk kodu: #12345", run.Messages);
        // The three-digit form is accepted, each digit standing for two: F00 is FF0000, or 255, 0,
        // 0. The store keeps the short code as it was given.
        paint.RenkAyarla("#F00");
        Assert.Equal(Color.FromBytes(255, 0, 0, 255), paint.standartMateryal.MainColor);
        Assert.Equal("#F00", run.Engine.Store.GetString(RenkSecSC.ColourKey));
    }

    [Fact]
    public void A_level_started_directly_puts_the_first_car_on_pole_and_an_index_past_the_list_says_so_and_spawns_none()
    {
        using var run = new MenuRun(CircuitLevel.Name);
        var cars = GameData.DrivableCars();
        Assert.Equal(cars[0].VehicleName, run.PlayerCar!.VehicleName);
        Assert.Equal(cars.Length, GameController.Instance!.AllCars.Count);

        // Valid indices end at Length - 1, so this is the first one past the list. It is set after
        // MenuRun, whose constructor puts the index back to 0, and the level is loaded again to
        // take it up.
        CarSelector.carIndex = cars.Length;
        Assert.True(run.Engine.Scenes.Load(CircuitLevel.Name));
        run.Host.RunFrames(1);
        Assert.Contains($"Invalid carIndex: {cars.Length}", run.Messages);
        // The others still stand on the grid; the first of them is driven.
        Assert.Equal(cars.Length, GameController.Instance!.AllCars.Count);
    }

    [Fact]
    public void The_level_carousel_wraps_both_ways_and_names_the_level_to_go_to()
    {
        using var run = new MenuRun("Boxes");
        var carousel = new SceneObject("Carousel").AddComponent<LevelSecSC>();
        // The name of the texture shown is what ends up in gidilecekLevel, so the pictures are
        // named as levels.
        foreach (var name in new[] { "First", "Second", "Third" }) carousel.resimListesi.Add(new Texture(name, 2, 2));
        carousel.gosterilecekResim = new SceneObject("Picture").AddComponent<Image>();
        // The carousel shows its first picture once a frame has run, so its list and image have to
        // be set before this.
        run.Host.RunFrames(1);
        Assert.Equal("First", LevelSecSC.gidilecekLevel);
        carousel.OncekiResim();
        // One step back from 0 wraps to 2, the last of three; the index, the level's name and the
        // picture move together.
        Assert.Equal((2, "Third"), (carousel.mevcutIndeks, LevelSecSC.gidilecekLevel));
        Assert.Equal("Third", carousel.gosterilecekResim.Sprite!.Name);
        carousel.YeniResim();
        Assert.Equal((0, "First"), (carousel.mevcutIndeks, LevelSecSC.gidilecekLevel));

        // An empty carousel shows nothing and its buttons do nothing.
        var empty = new SceneObject("Empty").AddComponent<LevelSecSC>();
        run.Host.RunFrames(1);
        empty.YeniResim();
        empty.OncekiResim();
        // The level's name is shared by all carousels: "First" is left over from the one above,
        // which shows that the empty one did not overwrite it.
        Assert.Equal((0, "First"), (empty.mevcutIndeks, LevelSecSC.gidilecekLevel));
    }
}
