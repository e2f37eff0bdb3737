using System.Numerics;
using Platform.Desktop.Input;
using Platform.Desktop.Ui;

namespace Platform.Desktop.Tests.Ui;

/// <summary>The mouse (or, with --mobile, the finger it stands in for) hits a widget exactly on the pixels it is drawn on.</summary>
public class PointerAndDrawingTests
{
    private const int Width = 1280, Height = 720;

    [Theory]
    [InlineData(0f, 0f, 1280f, 720f)]   // the whole screen, top row included
    [InlineData(100f, 0f, 50f, 40f)]    // on the bottom edge
    [InlineData(100f, 680f, 50f, 40f)]  // on the top edge
    [InlineData(333f, 217f, 75f, 33f)]
    [InlineData(12.3f, 300.25f, 20f, 10.6f)] // edges inside pixels (a centre right on an edge is the rasteriser's call)
    public void The_pixels_the_pointer_hits_are_the_pixels_drawn(float x, float y, float w, float h)
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        engine.Device.ScreenWidth = Width;
        engine.Device.ScreenHeight = Height;
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(Width, Height);
        var rect = new SceneObject("Box", canvas.SceneObject).AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(w, h);
        new HeadlessHost(engine).RunFrames(1);

        // What the renderer sends to raylib, and the pixels GL fills: those whose centre is inside.
        var topLeft = UiRenderer.ScreenToRaylib(rect.ScreenMin + new Vector2(0f, rect.ScreenSize.Y), Height);
        var bottomRight = UiRenderer.ScreenToRaylib(rect.ScreenMin + new Vector2(rect.ScreenSize.X, 0f), Height);
        int column = (int)(topLeft.X + bottomRight.X) / 2, row = (int)(topLeft.Y + bottomRight.Y) / 2;

        for (int r = 0; r < Height; r++)
        {
            bool drawn = r + 0.5f > topLeft.Y && r + 0.5f < bottomRight.Y;
            bool hit = rect.ContainsScreenPoint(RaylibInputDevice.ToScreen(new Vector2(column, r), Height));
            Assert.True(drawn == hit, $"row {r} from the top: drawn {drawn}, hit {hit}");
        }
        for (int c = 0; c < Width; c++)
        {
            bool drawn = c + 0.5f > topLeft.X && c + 0.5f < bottomRight.X;
            bool hit = rect.ContainsScreenPoint(RaylibInputDevice.ToScreen(new Vector2(c, row), Height));
            Assert.True(drawn == hit, $"column {c}: drawn {drawn}, hit {hit}");
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0.5f, 719.5f)]    // the top-left pixel is on the top row from the bottom
    [InlineData(5f, 719f, 5.5f, 0.5f)]    // the bottom row
    [InlineData(640f, 360f, 640.5f, 359.5f)]
    public void Raylib_window_positions_turn_into_pixel_centres_from_the_bottom_left(float rx, float ry, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), RaylibInputDevice.ToScreen(new Vector2(rx, ry), Height));
    }
}
