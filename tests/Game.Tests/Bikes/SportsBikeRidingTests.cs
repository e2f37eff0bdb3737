using System.Numerics;
using Game.CarReport;
using Game.Data;
using Game.Data.Bikes;
using Game.Tests.Support;
using Platform;
using Ruvex;
using Xunit.Abstractions;

namespace Game.Tests.Bikes;

/// <summary>The sports bike ridden headless at 50 Hz by a scripted rider: balance, lean, crash and reset, in numbers.</summary>
[Collection(EngineCollection.Name)]
public class SportsBikeRidingTests
{
    private readonly ITestOutputHelper _output;

    public SportsBikeRidingTests(ITestOutputHelper output) => _output = output;

    private static (TestTrack Track, BikeController Bike) Place(Vector3 at, float heading = 0f)
    {
        var track = new TestTrack(Grounds.Asphalt());
        var bike = (BikeController)track.Place(SportsBike.Name, at, heading);
        return (track, bike);
    }

    [Fact]
    public void It_stands_upright_on_its_own_for_20_s_at_rest()
    {
        var (track, bike) = Place(Vector3.Zero);
        using var _ = track;
        var start = bike.RB.Position;
        float worst = 0f;
        for (int i = 0; i < 1000; i++)
        {
            track.Step();
            worst = MathF.Max(worst, MathF.Abs(bike.LeanAngle));
        }
        Assert.False(bike.InCrash);
        Assert.True(worst < 0.5f, $"leaned up to {worst:0.00} degrees");
        Assert.True(Vector3.Distance(bike.RB.Position, start) < 0.05f, $"moved {Vector3.Distance(bike.RB.Position, start):0.000} m");
        Assert.All(bike.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void At_30_kmh_without_steering_it_holds_a_straight_line_upright_for_20_s()
    {
        var (track, bike) = Place(Vector3.Zero);
        using var _ = track;
        var d = track.Driver;
        d.Acceleration = 0.6f;
        while (track.Kmh < 30f && track.Time < 20f) track.Step();
        float heading = bike.Transform.EulerAngles.Y;
        float x0 = bike.RB.Position.X;
        float worst = 0f, slowest = float.MaxValue, fastest = 0f;
        for (int i = 0; i < 1000; i++)
        {
            // Only the throttle, holding 30 km/h; the steering stays at 0.
            d.Acceleration = Math.Clamp(0.15f + 0.1f * (30f - track.Kmh), 0f, 1f);
            track.Step();
            worst = MathF.Max(worst, MathF.Abs(bike.LeanAngle));
            slowest = MathF.Min(slowest, track.Kmh);
            fastest = MathF.Max(fastest, track.Kmh);
        }
        Assert.False(bike.InCrash);
        Assert.True(worst < 0.5f, $"leaned up to {worst:0.00} degrees");
        Assert.InRange(slowest, 27f, 31f);
        Assert.InRange(fastest, 29f, 33f);
        Assert.InRange(Wrap(bike.Transform.EulerAngles.Y - heading), -1f, 1f);
        Assert.InRange(bike.RB.Position.X - x0, -0.5f, 0.5f);
        Assert.True(bike.RB.Position.Z > 150f, $"at {bike.RB.Position}");
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.6f, 0.8f)]
    [InlineData(1f, 0f)]
    [InlineData(1.3f, 0f)]
    public void Leant_over_the_rear_tyre_keeps_only_the_grip_the_turn_leaves(float sideways, float left)
    {
        Assert.Equal(left, BikeController.GripLeft(sideways, 1f), 3);
        // A grippier tyre leaves more for the same turn.
        Assert.True(BikeController.GripLeft(sideways, 1.2f) >= BikeController.GripLeft(sideways, 1f));
    }

    [Fact]
    public void On_a_40_m_circle_at_40_kmh_it_leans_in_by_the_lean_curve_s_angle()
    {
        const float radius = 40f, kmh = 40f;
        var (track, bike) = Place(new Vector3(radius, 0f, 0f));
        using var _ = track;
        var d = track.Driver;
        float lean = 0f, target = 0f, yawRate = 0f, off = 0f;
        int samples = 0;
        while (track.Time < 30f)
        {
            d.Horizontal = SteerOnCircle(bike, track.Position2D, radius);
            d.Acceleration = Math.Clamp(0.2f + 0.15f * (kmh - track.Kmh), 0f, 1f);
            track.Step();
            if (track.Time > 20f)
            {
                lean += bike.LeanAngle;
                target += bike.TargetLeanAngle;
                yawRate += bike.RB.AngularVelocity.Y;
                off = MathF.Max(off, MathF.Abs(track.Position2D.Length() - radius));
                samples++;
            }
        }
        lean /= samples;
        target /= samples;
        yawRate /= samples;
        float physical = SportsBike.PhysicalLean(kmh / 3.6f, radius);
        string figures = $"lean {lean:0.0}, curve {target:0.0}, physical {physical:0.0} degrees; {track.Kmh:0.0} km/h, {off:0.00} m off the circle, yaw {yawRate:0.000} rad/s";
        _output.WriteLine(figures);
        Assert.False(bike.InCrash, figures);
        Assert.True(off < 1.5f, figures);
        // Turning left: a positive lean.
        Assert.True(lean > 10f, figures);
        Assert.InRange(lean - target, -3f, 3f);
        // The curve is made from the physics of a leaning bike: it asks for about the lean the turn needs.
        Assert.InRange(target - physical, -3f, 3f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0f, 0.15f)]
    [InlineData(0f, 0.4f)]
    public void Nudged_at_175_kmh_it_runs_on_straight_on_or_off_the_throttle_and_under_the_brakes(float throttle, float brake)
    {
        var (track, bike) = Place(Vector3.Zero);
        using var _ = track;
        var d = track.Driver;
        d.Acceleration = 1f;
        while (track.Kmh < 175f && track.Time < 40f) track.Step();
        d.Acceleration = throttle;
        d.BrakeReverse = brake;
        // A tenth of a second of a twentieth of the stick: the nose swings a little off the bike's motion.
        d.Horizontal = -0.05f;
        track.Run(0.2f);
        d.Horizontal = 0f;
        float worst = 0f;
        for (int i = 0; i < 150 && track.Kmh > 20f; i++)
        {
            track.Step();
            worst = MathF.Max(worst, MathF.Abs(bike.VelocityAngle));
        }
        string figures = $"slide up to {worst:0.0} degrees, now {bike.VelocityAngle:0.0}, {track.Kmh:0} km/h, lean {bike.LeanAngle:0.0}";
        _output.WriteLine(figures);
        Assert.False(bike.InCrash, figures);
        Assert.True(worst < 3f && MathF.Abs(bike.VelocityAngle) < 1f, figures);
    }

    [Fact]
    public void Ridden_into_a_wall_it_crashes_ignores_the_rider_until_reset_and_the_reset_stands_it_up()
    {
        var (track, bike) = Place(Vector3.Zero);
        using var _ = track;
        // 34 m of run-up: about 85 km/h at the wall.
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1.5f, 34f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 3f, 1f);
        int crashes = 0;
        bike.OnCrashAction += () => crashes++;
        using var log = Log.Capture();
        var d = track.Driver;
        d.Acceleration = 1f;
        float impactKmh = 0f;
        while (!bike.InCrash && track.Time < 15f)
        {
            impactKmh = track.Kmh;
            track.Step();
        }
        Assert.True(bike.InCrash, $"no crash; at {bike.RB.Position}, {track.Kmh:0} km/h");
        Assert.Equal(1, crashes);
        Assert.True(impactKmh > 70f, $"hit the wall at {impactKmh:0} km/h");
        _output.WriteLine($"hit the wall at {impactKmh:0} km/h");
        var line = Assert.Single(log.Entries, e => e.Message.Contains("] crashed at "));
        Assert.Matches(@"^\[SportsBike[^\]]*\] crashed at \d+ km/h \(velocity changed by \d+\.\d m/s in a step, forward speed -?\d+\.\d m/s\)$", line.Message);
        _output.WriteLine(line.Message);

        // Throttle, steering and pitch held: nothing reaches the bike.
        d.Horizontal = 1f;
        d.Pitch = 1f;
        track.Run(3f);
        Assert.True(bike.InCrash);
        Assert.Equal(0f, bike.CurrentAcceleration);
        Assert.Equal(0f, bike.CurrentSteerAngle, 0.01f);
        Assert.Equal(bike.COM!.LocalPosition, bike.RB.CenterOfMass);
        Assert.True(bike.RB.Position.Z < 34f, $"at {bike.RB.Position}");

        d.Release();
        float heading = bike.Transform.EulerAngles.Y;
        bike.ResetVehicle();
        Assert.False(bike.InCrash);
        Assert.True(MathF.Abs(Wrap(bike.Transform.EulerAngles.Y - heading)) < 0.1f, $"heading {bike.Transform.EulerAngles.Y:0.0}, before the reset {heading:0.0}");
        Assert.True(bike.Transform.Up.Y > 0.9999f, $"up {bike.Transform.Up}");
        track.Run(3f);
        Assert.False(bike.InCrash);
        Assert.True(MathF.Abs(bike.LeanAngle) < 1f, $"lean {bike.LeanAngle:0.0} after the reset");
        Assert.True(bike.Transform.Up.Y > 0.99f, $"up {bike.Transform.Up}");
        Assert.All(bike.Wheels, w => Assert.True(w.IsGrounded));
        // And it rides again: backing away from the wall at walking pace.
        d.BrakeReverse = 1f;
        track.Run(2f);
        Assert.Equal(-1, bike.CurrentGear);
        float back = Vector3.Dot(bike.RB.Velocity, bike.Transform.Forward);
        Assert.True(back > -1.6f && back < -1.35f, $"backing at {back:0.00} m/s, at {bike.RB.Position}, lean {bike.LeanAngle:0.0}");
        Assert.False(bike.InCrash);
    }

    [Fact]
    public void It_sprints_and_stops_like_a_one_litre_sports_bike()
    {
        // Such bikes reach 100 km/h in about 3 s (held back by wheelies) and stop from 100 km/h in
        // under 40 m; without wheelies to ride and with traction control doing the launch, a little
        // slower off the line. Their top speed, 270 to 300 km/h, is where about 140 kW meets the air's
        // drag on a tucked rider (Cd x A near 0.32 m²) and the tyres' rolling loss.
        var run = Manoeuvres.Accelerate(SportsBike.Name, Grounds.Asphalt());
        _output.WriteLine($"0-100 km/h {run.ZeroTo100Seconds:0.00} s, top {run.TopKmh:0.0} km/h");
        Assert.InRange(run.ZeroTo100Seconds, 3f, 4.5f);
        Assert.InRange(run.TopKmh, 270f, 300f);
        Assert.Equal(0, run.Downshifts);
        Assert.Equal(6, run.GearChanges[^1].Gear);
        Assert.InRange(Manoeuvres.Brake(SportsBike.Name, Grounds.Asphalt(), abs: 1f).Metres, 30f, 42f);
    }

    /// <summary>Pure pursuit on a circle round the origin, as a share of the stick the bike allows at its speed.</summary>
    private static float SteerOnCircle(BikeController bike, Vector2 position, float radius)
    {
        float v = bike.CurrentSpeed;
        float lookAhead = MathF.Max(6f, 0.8f * v);
        // Riding from (radius, 0) toward +Z goes round anticlockwise seen from above.
        float angle = MathF.Atan2(position.Y, position.X) + lookAhead / radius;
        var aim = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius - position;
        var f = bike.Transform.Forward;
        float alpha = MathF.Atan2(f.Z * aim.X - f.X * aim.Y, f.X * aim.X + f.Z * aim.Y);
        float wheelbase = SportsBike.FrontAxleZ - SportsBike.RearAxleZ;
        float steer = MathF.Atan(2f * MathF.Sin(alpha) * wheelbase / lookAhead) * 180f / MathF.PI;
        var s = bike.Steer;
        float limit = s.SteerLimitCurve!.Evaluate(v);
        return Math.Clamp(steer / (limit * s.MaxSteerAngle), -1f, 1f);
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
