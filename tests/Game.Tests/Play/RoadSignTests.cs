using System.Numerics;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests.Play;

/// <summary>
/// The City's street name board and the arena's course board: words in the world over the board, read
/// from the grid, fading once the car drives through the gate short of the board, and hidden while
/// something solid stands between them and the camera.
/// </summary>
[Collection(EngineCollection.Name)]
public class RoadSignTests
{
    public static TheoryData<string> Levels() => new() { CityLevel.Name, ArenaLevel.Name };

    private static (LevelRoad Road, string Words, string Text, float Gate, float Fade) Sign(string level) => level == CityLevel.Name
        ? (CityLevel.Road, "Street name words", CityBuild.StreetSignText, CityBuild.StreetSignGate, CityBuild.StreetSignFade)
        : (ArenaLevel.Road, "Course words", ArenaBuild.CourseSignText, ArenaBuild.CourseSignGate, ArenaBuild.CourseSignFade);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_board_reads_from_the_grid_and_its_words_fade_once_the_car_drives_past(string level)
    {
        var sign = Sign(level);
        using var d = new CircuitDrive(scene: level);
        var words = Find.ByName(sign.Words)!;
        var text = words.GetComponent<Text>()!;
        Assert.Equal(sign.Text, text.Value);
        d.Host.RunSeconds(2f);
        Assert.True(words != null, "standing on the grid leaves the words");

        // Seen from the player's camera on the grid: on the screen, over the board, and large enough to read.
        d.Engine.Ui.UpdateLayout();
        Assert.True(words.GetComponent<SignSight>()!.InSight, "the words are hidden from the grid");
        Assert.Contains(text, d.Engine.Ui.DrawList.ToArray());
        var at = text.Rect!.ScreenPivot;
        Assert.True(at.X > 0f && at.X < 1280f && at.Y > 0f && at.Y < 720f, $"the words are off the screen at {at}");
        float letters = text.FontSize * text.Rect.ScreenScale.Y;
        Assert.True(letters >= 12f, $"the letters are {letters:0.0} px tall from the grid");

        Game.Play.LineFollower.TakeOver(sign.Road);
        float start = d.Engine.Clock.Time;
        bool gone = d.Host.RunUntil(() => words == null, 60 * 20);
        var cp = d.Car.Transform.Position;
        sign.Road.Path.Nearest(new Vector2(cp.X, cp.Z), out float along);
        Assert.True(gone, $"the words are still there with the car at {along:0.0} m along the road, {d.Kmh:0} km/h");
        // Gone a fade after the car reached the gate, not before it.
        Assert.InRange(d.Engine.Clock.Time - start, sign.Fade, sign.Fade + 6f);
        Assert.InRange(along, sign.Gate, sign.Gate + 60f);
    }

    [Fact]
    public void The_words_hide_while_a_wall_stands_between_them_and_the_camera_and_show_again_once_it_is_gone()
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        engine.Scenes.Register("Sign yard", () =>
        {
            new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            var level = new LevelBuilder(new Material("Yard"), DaylightSetting.Day, Color.White, farClip: 500f);
            // A board 40 m ahead of the camera, facing it.
            RoadSign.Build(level, "Yard", "Yard", 4f, new Vector3(0f, -3.6f, 40f), 180f, new Vector3(0f, 0f, 60f), 0f, 10f, 2f);
            var wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(0f, 0f, 20f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 1f);
        });
        Assert.True(engine.Scenes.Load("Sign yard"));
        var host = new HeadlessHost(engine, 1f / 60f);
        host.RunFrames(2);
        var sight = Find.ByName("Yard words")!.GetComponent<SignSight>()!;
        var canvas = sight.GetComponent<Canvas>()!;
        Assert.False(sight.InSight);
        Assert.False(canvas.Enabled);

        EngineObject.Destroy(Find.ByName("Wall")!);
        host.RunFrames(2);
        Assert.True(sight.InSight);
        Assert.True(canvas.Enabled);
        engine.Ui.UpdateLayout();
        Assert.Contains(sight.GetComponent<Text>()!, engine.Ui.DrawList.ToArray());
    }
}
