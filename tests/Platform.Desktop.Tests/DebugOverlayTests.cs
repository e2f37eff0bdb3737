/*
 * Runs a small physics scene without a window, lets DebugOverlay turn the engine's statistics into
 * text, and takes that text apart again. The stage line is compared with what the statistics
 * themselves report as slowest, so the test holds whatever the machine's timings are. A last loop
 * rewrites the text and checks that the thread allocates nothing.
 */
using System.Numerics;
using Platform.Desktop.Rendering;

namespace Platform.Desktop.Tests;

public class DebugOverlayTests
{
    [Fact]
    public void The_overlay_lists_the_costliest_frame_stages_after_the_figures_and_rewrites_without_allocating()
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0f, 2f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<RigidBody>();
        var host = new HeadlessHost(engine);
        // The stage averages come from these frames. No frame runs afterwards, so the text and the
        // later comparison see the same figures.
        host.RunFrames(60);

        var overlay = new DebugOverlay();
        overlay.Write(engine.Stats, 59.94, 16.683, "High");
        var lines = overlay.Text.Split('\n');

        Assert.Equal(6, lines.Length);
        Assert.Equal("FPS 59.9   frame 16.68 ms", lines[0]);
        Assert.StartsWith("managed bytes last frame ", lines[4]);
        Assert.EndsWith("quality High", lines[4]);
        // "stages (us)  Physics 41.3  Visibility 2.0  ...": five stages, costliest first, each with its µs.
        var stages = lines[5].Split("  ");
        Assert.Equal("stages (us)", stages[0]);
        Assert.Equal(1 + DebugOverlay.StagesShown, stages.Length);
        var slowest = new FrameStage[DebugOverlay.StagesShown];
        engine.Stats.Stages.Slowest(slowest);
        for (int i = 0; i < slowest.Length; i++)
        {
            var parts = stages[i + 1].Split(' ');
            Assert.Equal(StageTimes.NameOf(slowest[i]), parts[0]);
            // One decimal can be off by up to 0.05 from rounding; 0.051 adds a little slack.
            Assert.Equal(engine.Stats.Stages.Average(slowest[i]), double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), 0.051);
        }
        Assert.Contains(FrameStage.Physics, slowest); // a falling crate: the physics stage is among the costliest headless

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The earlier Write has already done the first-time work. The rate climbs from 60 to 159,
        // so the text changes and gains a digit while being measured.
        for (int i = 0; i < 100; i++) overlay.Write(engine.Stats, 60.0 + i, 16.0, "High");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
