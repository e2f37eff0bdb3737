/*
 * Tests two text components: one that fades a text away after a trigger event, and a counter that
 * writes the frame rate. The fade is tried in the Yard, a minimal scene where a ball crosses a
 * trigger box, and again on the keys hint of the real Circuit. Frames are stepped by a headless
 * host, so the times compared here are simulated ones and not the wall clock's.
 */
using System.Numerics;
using Game.Scenes.Levels;
using Game.Tests.Menu;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests.Hud;

/// <summary>The fading texts and the frame counter, in a small yard and in the Circuit.</summary>
[Collection(EngineCollection.Name)]
public class HudTextTests
{
    // A trigger box at the origin and a ball that can be moved through it.
    private sealed class Yard : IDisposable
    {
        /// <summary>
        /// Builds the scene and runs two frames, so that the components are running before the ball
        /// moves. The ball starts 5 m in front of the box, well outside it.
        /// </summary>
        public Yard(DisappearingText.DisappearAction action)
        {
            Log.ConsoleEnabled = false;
            Engine = new Engine();
            Host = new HeadlessHost(Engine, 0.02f);
            Text = new SceneObject("Sign").AddComponent<Text>();
            // Three different colour channels, so the fade test can tell that only alpha changes.
            Text.Color = new Color(1f, 0.5f, 0.25f, 1f);
            var gate = new SceneObject("Gate");
            var box = gate.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4f, 4f, 1f);
            Fade = gate.AddComponent<DisappearingText>();
            Fade.Text = Text;
            Fade.Action = action;
            var ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(0f, 0f, -5f);
            ball.AddComponent<SphereCollider>().Radius = 0.3f;
            Ball = ball.AddComponent<RigidBody>();
            // Without gravity the ball keeps to the Z axis and cannot drop out of the box.
            Ball.UseGravity = false;
            Host.RunFrames(2);
        }

        public Engine Engine { get; }
        public HeadlessHost Host { get; }
        public Text Text { get; }
        public DisappearingText Fade { get; }
        public RigidBody Ball { get; }

        /// <summary>Sends the ball at 10 m/s to <paramref name="z"/> and stops it there.</summary>
        public void MoveBall(float z)
        {
            float from = Ball.Position.Z;
            Ball.Velocity = new Vector3(0f, 0f, MathF.Sign(z - from) * 10f);
            // Measures the distance covered, so it works in both directions. At 10 m/s and 0.02 s
            // a frame, 5 m takes about 25 frames; the limit of 200 ends a run that never gets
            // there.
            Host.RunUntil(() => MathF.Abs(Ball.Position.Z - from) >= MathF.Abs(z - from), 200);
            Ball.Velocity = Vector3.Zero;
            // Two more frames let the trigger events of the last step arrive before the test
            // looks.
            Host.RunFrames(2);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void A_car_entering_fades_the_text_over_its_time_once_and_then_removes_it()
    {
        using var y = new Yard(DisappearingText.DisappearAction.OnTriggerEnter);
        y.MoveBall(0f);
        var fade = y.Fade.DisappearCoroutine;
        Assert.NotNull(fade);
        float started = y.Engine.Clock.Time;
        // Stops at half the fade. The 0.04 s taken off are the two frames MoveBall runs after
        // stopping the ball, and the last term absorbs rounding.
        y.Host.RunUntil(() => y.Engine.Clock.Time - started >= 1.5f - 0.04f - 1e-4f, 200);
        Assert.InRange(y.Text.Color.A, 0.45f, 0.55f);
        Assert.Equal((1f, 0.5f, 0.25f), (y.Text.Color.R, y.Text.Color.G, y.Text.Color.B));
        // Out and in again: the fade goes on as it was.
        y.MoveBall(-5f);
        y.MoveBall(0f);
        Assert.Same(fade, y.Fade.DisappearCoroutine);
        // Had the second entry restarted the fade, it would have run for only about 1.7 s here,
        // and after 1.5 s the text was still half visible.
        y.Host.RunSeconds(1.6f);
        Assert.True(y.Text == null, "the text is gone");
    }

    [Fact]
    public void On_leave_entering_does_nothing_and_leaving_starts_the_fade()
    {
        using var y = new Yard(DisappearingText.DisappearAction.OnTriggerExit);
        y.MoveBall(0f);
        y.Host.RunSeconds(1f);
        Assert.Null(y.Fade.DisappearCoroutine);
        Assert.Equal(1f, y.Text.Color.A);
        // The box ends at z = 0.5 and the ball's radius is 0.3, so it has left once past 0.8.
        y.MoveBall(5f);
        Assert.NotNull(y.Fade.DisappearCoroutine);
        y.Host.RunSeconds(3.1f);
        Assert.True(y.Text == null);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]   // slow motion: still the real frame rate
    [InlineData(0f)]     // paused behind the menu: still counting
    public void The_frame_counter_shows_the_real_frame_rate_at_any_time_scale(float timeScale)
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        var host = new HeadlessHost(engine, 1f / 60f);
        var text = new SceneObject("Fps").AddComponent<Text>();
        text.SceneObject.AddComponent<FPSCounter>();
        host.RunFrames(1);
        Time.TimeScale = timeScale;
        int updates = 0;
        string last = text.Value;
        // 180 frames of 1/60 s make 3 s of real time at each scale. The callback counts changes of
        // the shown value.
        host.RunFrames(180, _ =>
        {
            if (text.Value != last) updates++;
            last = text.Value;
        });
        Assert.Equal("60", text.Value);
        Assert.InRange(updates, 1, 10); // written about three times a second, not every frame
        // Put back because the scale is set through the static Time and not through this test's
        // engine.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void The_keys_hint_of_the_Circuit_fades_once_the_car_drives_off_its_grid_slot()
    {
        using var run = new MenuRun(CircuitLevel.Name);
        var hint = Find.ByName("Keys hint")!;
        Assert.Equal(CircuitHud.HintText, hint.GetComponent<Text>()!.Value);
        run.Host.RunSeconds(2f);
        Assert.True(hint != null, "standing on the grid leaves the hint");
        run.Host.Input.Hold(Key.W);
        // The clock starts with the key press, so the limits below cover both the drive off the
        // slot and the fade.
        float start = run.Engine.Clock.Time;
        Assert.True(run.Host.RunUntil(() => hint == null, 60 * 15), "the hint fades once the car is off the grid");
        // Gone within the first seconds of a drive off the grid.
        Assert.InRange(run.Engine.Clock.Time - start, 1.2f, 3f);
    }
}
