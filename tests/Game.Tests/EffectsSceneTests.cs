using System.Globalization;
using System.Text.RegularExpressions;
using Game.Tests.Support;

namespace Game.Tests;

public class EffectsSceneTests
{
    [Fact]
    public void The_effects_scene_draws_smoke_sparks_and_skid_marks_one_call_each_without_allocating()
    {
        using var home = new TempFolder();
        var shot = Path.Combine(home.Path, "effects.png");
        var r = GameProcess.Run(home.Path, window: true, "--scene", "Effects", "--screenshot", shot, "--frames", "200");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");

        var stats = Regex.Match(r.Output, @"Frame stats over \d+ frames .*?([\d.]+) draw calls.*\(worst (\d+)\)");
        Assert.True(stats.Success, "no frame stats in the log:\n" + r.Output);
        // four meshes and seven effects (smoke, exhaust, sparks, embers, two skid marks, a ribbon) of
        // hundreds of particles: a draw call per effect, never one per particle
        Assert.InRange(double.Parse(stats.Groups[1].Value, CultureInfo.InvariantCulture), 8.0, 11.0);
        Assert.Equal("0", stats.Groups[2].Value);

        var png = Png.Load(shot);
        int sparks = Count(png, (r8, g8, b8) => r8 > 200 && g8 > 90 && g8 < 230 && b8 < 150 && r8 - b8 > 90);
        int smoke = Count(png, (r8, g8, b8) => r8 > 170 && Math.Abs(r8 - g8) < 12 && Math.Abs(g8 - b8) < 12);
        // near-black and neutral: the tyre marks, not the car's dark red side or its bluish shadow
        int skids = Count(png, (r8, g8, b8) => r8 < 70 && Math.Abs(r8 - g8) < 6 && b8 - r8 >= 0 && b8 - r8 < 9);
        Assert.True(sparks > 30, $"spark pixels: {sparks}");
        Assert.True(smoke > 1500, $"smoke pixels: {smoke}");
        Assert.True(skids > 300, $"skid mark pixels: {skids}");
    }

    private static int Count(Png png, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                if (match(r, g, b)) n++;
            }
        return n;
    }
}
