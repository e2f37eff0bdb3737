using System.Numerics;
using Platform;

namespace Platform.Tests.UI;

public class CanvasLayoutTests
{
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
    }

    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]        // the reference itself
    [InlineData(1280, 720, 0.5f, 0.666667f)]  // 16:9, smaller
    [InlineData(1024, 768, 0.5f, 0.615840f)]  // 4:3: sqrt(0.5333 * 0.7111)
    [InlineData(1024, 768, 0f, 0.533333f)]    // by width
    [InlineData(1024, 768, 1f, 0.711111f)]    // by height
    [InlineData(2560, 1080, 0.5f, 1.154701f)] // 21:9: sqrt(1.3333 * 1)
    public void Anchored_rectangles_follow_the_screen_at_the_canvas_scale(int width, int height, float match, float scale)
    {
        using var ui = new UiScene(width, height);
        ui.Canvas.MatchWidthOrHeight = match;

        // 200x100, 20 units in from the bottom-right corner.
        var corner = new SceneObject("Corner", ui.Root).AddComponent<UiRect>();
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = new Vector2(1, 0);
        corner.AnchoredPosition = new Vector2(-20, 20);
        corner.SizeDelta = new Vector2(200, 100);
        // Stretched over the canvas with a 20-unit margin, and a centred child inside it.
        var panel = new SceneObject("Panel", ui.Root).AddComponent<UiRect>();
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = new Vector2(-40, -40);
        var centre = new SceneObject("Centre", panel.SceneObject).AddComponent<UiRect>();
        centre.AnchoredPosition = new Vector2(0, 10);
        centre.SizeDelta = new Vector2(100, 50);

        ui.Engine.Ui.UpdateLayout();

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Near(new Vector2(width - 220 * scale, 20 * scale), corner.ScreenMin);
        Near(new Vector2(200 * scale, 100 * scale), corner.ScreenSize);
        Near(new Vector2(20 * scale, 20 * scale), panel.ScreenMin);
        Near(new Vector2(width - 40 * scale, height - 40 * scale), panel.ScreenSize);
        Near(new Vector2(width / 2f - 50 * scale, height / 2f + 10 * scale - 25 * scale), centre.ScreenMin);
    }

    [Fact]
    public void A_turned_rectangle_is_hit_where_it_is_drawn()
    {
        using var ui = new UiScene();
        // A needle 200 long from the screen centre, pointing right, then turned a quarter counter-clockwise.
        var needle = new SceneObject("Needle", ui.Root).AddComponent<UiRect>();
        needle.Pivot = new Vector2(0, 0.5f);
        needle.SizeDelta = new Vector2(200, 20);
        needle.SceneObject.AddComponent<Image>();
        needle.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        Assert.Equal(needle, ui.Engine.Ui.RaycastTop(new Vector2(960, 540 + 150)));
        Assert.Null(ui.Engine.Ui.RaycastTop(new Vector2(960 + 150, 540)));
        Assert.Equal(90f, needle.ScreenRotation, 3);
        Near(new Vector2(950, 540), needle.ScreenMin);
        Near(new Vector2(20, 200), needle.ScreenSize);
    }

    [Theory]
    [InlineData(0f, 10f)]   // straight ahead
    [InlineData(2f, 10f)]   // to the right
    [InlineData(0f, 20f)]   // twice as far: half the size
    [InlineData(-3f, 40f)]  // far to the left
    public void A_canvas_in_the_world_sits_where_the_camera_sees_it_and_shrinks_with_distance(float x, float z)
    {
        using var ui = new UiScene();
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        var board = WorldBoard(new Vector3(x, 0f, z));

        ui.Engine.Ui.UpdateLayout();

        // 1080 px over the view's height of 2 z tan 30 degrees at that depth.
        float pixelsPerMetre = 1080f / (2f * z * MathF.Tan(MathF.PI / 6f));
        Assert.Contains(board, ui.Engine.Ui.DrawList.ToArray());
        Near(new Vector2(960f + x * pixelsPerMetre, 540f), board.Rect!.ScreenPivot);
        // 4 m wide at 0.01 m per unit; the scale goes in steps of an eighth of an octave.
        Assert.InRange(board.Rect.ScreenSize.X / (4f * pixelsPerMetre), 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(0f, 0f, -10f)]  // behind the camera
    [InlineData(0f, 0f, 0.05f)] // nearer than its near plane
    [InlineData(0f, 0f, 200f)]  // beyond its range
    public void A_canvas_in_the_world_is_not_drawn_behind_the_camera_or_out_of_its_range(float x, float y, float z)
    {
        using var ui = new UiScene();
        new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var board = WorldBoard(new Vector3(x, y, z));
        ui.Engine.Ui.UpdateLayout();
        Assert.DoesNotContain(board, ui.Engine.Ui.DrawList.ToArray());
    }

    /// <summary>A 400 x 100 unit canvas in the world (4 x 1 m), its picture covering it.</summary>
    private static Image WorldBoard(Vector3 at)
    {
        var canvas = UiScene.NewCanvas("Board");
        canvas.InWorld = true;
        canvas.ReferenceResolution = new Vector2(400f, 100f);
        canvas.Transform.Position = at;
        var rect = new SceneObject("Face", canvas.SceneObject).AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect.SceneObject.AddComponent<Image>();
    }
}
