using Game.Tests.Support;

namespace Game.Tests;

/// <summary>The UI demo drawn in a real window (1280x720, two thirds of its 1920x1080 layout), read back from its screenshot.</summary>
public class UiDemoWindowTests
{
    private readonly record struct Box(int Count, int Left, int Top, int Right, int Bottom)
    {
        public double CentreX => (Left + Right) / 2.0;
        public int Area => (Right - Left + 1) * (Bottom - Top + 1);
    }

    /// <summary>The pixels matching a colour test inside a region (rows from the top) and their bounding box.</summary>
    private static Box Find(Png png, Func<(byte R, byte G, byte B), bool> match, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        int n = 0, left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = y0; y < Math.Min(y1, png.Height); y++)
            for (int x = x0; x < Math.Min(x1, png.Width); x++)
            {
                if (!match(png[x, y])) continue;
                n++;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        return new Box(n, left, top, right, bottom);
    }

    private static bool Red((byte R, byte G, byte B) p) => p.R >= 250 && p.G <= 5 && p.B <= 5;
    private static bool Magenta((byte R, byte G, byte B) p) => p.R >= 250 && p.G <= 5 && p.B >= 250;
    private static bool Yellow((byte R, byte G, byte B) p) => p.R >= 245 && p.G is >= 200 and <= 230 && p.B <= 10;
    private static bool Bright((byte R, byte G, byte B) p) => Math.Min(p.R, Math.Min(p.G, p.B)) > 200;

    [Fact]
    public void The_ui_demo_draws_its_widgets_where_their_anchors_put_them_with_readable_text_and_no_garbage()
    {
        using var home = new TempFolder();
        var shot = Path.Combine(home.Path, "uidemo.png");
        var r = GameProcess.Run(home.Path, window: true, "--scene", "UiDemo", "--screenshot", shot, "--frames", "60");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        var png = Png.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // 96-unit squares 24 units in from their corners: 64 pixels, 16 in.
        var red = Find(png, Red);
        Assert.Equal(new Box(64 * 64, 1200, 16, 1263, 79), red);
        var magenta = Find(png, Magenta);
        Assert.Equal(new Box(64 * 64, 16, 640, 79, 703), magenta);

        // The badge's canvas was made first but sorts higher: it covers the panel's corner.
        var badge = Find(png, Yellow);
        Assert.InRange(badge.Left, 886, 888);
        Assert.InRange(badge.Right, 978, 980);
        Assert.InRange(badge.Top, 146, 148);
        Assert.InRange(badge.Bottom, 185, 187);
        Assert.True(badge.Count > badge.Area * 0.7, $"badge: {badge}");

        // The title: white letters, centred at the top of the panel, letters and gaps rather than a block.
        var title = Find(png, Bright, 430, 150, 850, 216); // clear of the turned ribbon and the badge
        Assert.True(title.Count > 400, $"title pixels: {title}");
        Assert.InRange(title.CentreX, 632, 648);
        Assert.InRange(title.Top, 153, 175);
        Assert.InRange((double)title.Count / title.Area, 0.15, 0.7);
        // Small text over two lines on the left, under the subtitle.
        var body = Find(png, Bright, 320, 255, 640, 300);
        Assert.True(body.Count > 150, $"body text pixels: {body}");
        Assert.InRange(body.Left, 330, 340);
        Assert.True(body.Bottom - body.Top > 20, $"two lines expected: {body}");

        var allocations = r.Output.Split('\n').FirstOrDefault(l => l.StartsWith("UI demo: ", StringComparison.Ordinal))?.Trim();
        Assert.Equal("UI demo: 0 bytes allocated in 30 frames", allocations);
    }
}
