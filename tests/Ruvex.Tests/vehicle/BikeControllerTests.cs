/*
 * Tests the motorcycle controller at two levels. Crash detection, lean measurement and the centre
 * of mass shift are called directly with chosen numbers, while the other tests put a bike and a
 * scripted driver into a physics scene, set inputs or velocities, step, and read the state back.
 * Inputs stay in force until changed, so the order of input, steps and assertions matters. A
 * negative lean means leaning right, and a positive yaw rate means turning right.
 */
using System.Numerics;
using Platform;

namespace Ruvex.Tests.Vehicle;

public class BikeControllerTests
{
    [Theory]
    // A change of the local velocity within one step against 100 (m/s)²: 12 m/s is a crash, 9 m/s is not.
    [InlineData(12f, 0f, true, false, true)]
    [InlineData(9f, 0f, true, false, false)]
    // Rolling back faster than 4 m/s: a crash on the ground, none in the air.
    [InlineData(0f, -4.5f, true, true, true)]
    [InlineData(0f, -4.5f, false, true, false)]
    [InlineData(0f, -3.5f, true, true, false)]
    public void A_crash_is_a_hard_change_of_velocity_or_rolling_back_fast_on_the_ground(float change, float forward, bool grounded, bool steady, bool crash)
    {
        var config = new BikeConfig { MaxSqrGForceForCrash = 100f, MaxReverseSpeedForCrash = 4f };
        var now = new Vector3(0f, 0f, forward);
        // With steady set, both velocities are equal and only the rolling-back rule can fire.
        // Otherwise the squared change decides: 12 m/s gives 144, above 100, and 9 m/s gives 81,
        // below it.
        var before = steady ? now : now + new Vector3(0f, 0f, change);
        Assert.Equal(crash, BikeController.IsCrash(before, now, grounded, config));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(20f, 0f, 0f, 20f)]     // rolled about the forward axis: right side up, a lean to the left
    [InlineData(-35f, 0f, 0f, -35f)]   // right side down: leaning right
    [InlineData(-25f, 30f, 0f, -25f)]  // pitching does not count
    [InlineData(15f, 0f, 70f, 15f)]    // nor does the heading
    [InlineData(180f, 0f, 0f, 0f)]     // upside down the heading is mirrored, so the roof reads level
    public void The_lean_is_the_roll_of_the_right_axis_against_the_horizontal(float roll, float pitch, float heading, float lean)
    {
        // Euler angles apply Z (roll), then X (pitch), then Y (heading).
        var q = Euler.ToQuaternion(pitch, heading, roll);
        // The bike's forward, up and right axes are the rotated Z, Y and X unit vectors. A roll of
        // 20 degrees lifts the right axis by 20 degrees above the horizontal, which reads as +20.
        var measured = BikeController.MeasureLean(Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitX, q));
        Assert.Equal(lean, measured, 0.01f);
    }

    [Fact]
    public void It_stands_upright_on_its_own_and_leans_right_into_a_right_turn()
    {
        using var s = new KitScene();
        s.Ground(400f);
        var (bike, driver) = TestBike.Parked(s);
        // Nudged over, it rights itself.
        bike.RB.AngularVelocity = bike.Transform.Forward * 1.5f;
        float worst = 0f;
        for (int i = 0; i < 250; i++)
        {
            s.Steps(1);
            // The first 51 steps are left out as time to recover from the nudge; after that the
            // largest lean either way counts, so a slow wobble fails as well as a steady tilt.
            if (i > 50) worst = MathF.Max(worst, MathF.Abs(bike.LeanAngle));
        }
        Assert.True(worst < 1f, $"lean {worst:0.00} degrees at rest");

        driver.Acceleration = 0.5f;
        Assert.True(s.RunUntil(() => bike.CurrentSpeed > 8f, 500), $"speed {bike.CurrentSpeed:0.0} m/s");
        // The throttle is eased once the bike is above 8 m/s, so that the turn is judged at a
        // moderate pull rather than under hard acceleration.
        driver.Acceleration = 0.15f;
        driver.Horizontal = 0.3f;
        s.Steps(150);
        Assert.True(bike.LeanAngle < -4f, $"lean {bike.LeanAngle:0.0}, target {bike.TargetLeanAngle:0.0}");
        // The lean must also track the controller's own target within 3 degrees, not just have the
        // right sign.
        Assert.InRange(bike.LeanAngle - bike.TargetLeanAngle, -3f, 3f);
        Assert.True(bike.RB.AngularVelocity.Y > 0.1f, $"yaw rate {bike.RB.AngularVelocity.Y:0.00}: it turns right");
    }

    [Fact]
    public void Full_reverse_reaches_the_target_speed_backwards_at_5_m_s_per_second()
    {
        using var s = new KitScene();
        s.Ground();
        var (bike, driver) = TestBike.Parked(s, b => b.Bike.TargetReverseSpeed = 2f);
        driver.BrakeReverse = 1f;
        Assert.True(s.RunUntil(() => bike.CurrentGear == -1, 10));
        // The clock starts only once reverse is engaged, so the gear change does not count. At 5
        // m/s per second, 1.95 m/s takes 0.39 s, inside the range checked below.
        float start = Time.GameTime;
        Assert.True(s.RunUntil(() => TestBike.ForwardSpeed(bike) < -1.95f, 100), $"speed {TestBike.ForwardSpeed(bike):0.00}");
        Assert.InRange(Time.GameTime - start, 0.34f, 0.48f);
        // Another 50 steps show that the speed holds at the target instead of growing, and that
        // reversing under power is not taken for a crash.
        s.Steps(50);
        Assert.InRange(TestBike.ForwardSpeed(bike), -2.05f, -1.9f);
        Assert.False(bike.InCrash);
    }

    [Fact]
    public void Rolling_back_fast_crashes_it_and_the_rider_is_ignored_until_a_reset_stands_it_up()
    {
        using var s = new KitScene();
        s.Ground();
        var (bike, driver) = TestBike.Parked(s);
        int crashes = 0;
        // Counting the calls shows that the crash is announced once, not again on each step the
        // bike lies there.
        bike.OnCrashAction += () => crashes++;
        using var log = Log.Capture();
        bike.RB.Velocity = bike.Transform.Forward * -5f;
        s.Steps(2);
        Assert.True(bike.InCrash);
        Assert.Equal(1, crashes);
        Assert.True(bike.BlockControl);
        // The message gives the speed in km/h, 5 m/s × 3.6 = 18, and the signed forward speed in
        // m/s.
        Assert.Contains(log.Entries, e => e.Message == "[TestBike] crashed at 18 km/h (velocity changed by 5.0 m/s in a step, forward speed -5.0 m/s)");
        Assert.Equal(bike.COM!.LocalPosition, bike.RB.CenterOfMass);

        driver.Acceleration = 1f;
        driver.Pitch = 1f;
        // Taken before the steps with full pitch input, to show that a crashed bike no longer
        // shifts its centre of mass for the rider.
        var com = bike.RB.CenterOfMass;
        s.Steps(150);
        Assert.Equal(0f, bike.CurrentAcceleration);
        Assert.True(TestBike.ForwardSpeed(bike) < 0f, $"forward speed {TestBike.ForwardSpeed(bike):0.0} m/s with the throttle held");
        Assert.Equal(com, bike.RB.CenterOfMass);
        Assert.Equal(1, crashes);

        // The inputs are let go before the reset, so the landing is judged without throttle or
        // pitch.
        driver.Acceleration = 0f;
        driver.Pitch = 0f;
        bike.ResetVehicle();
        Assert.False(bike.InCrash);
        Assert.False(bike.BlockControl);
        // Crash detection compares velocities from one step to the next, so no velocity from
        // before the reset may be left over.
        Assert.Equal(Vector3.Zero, bike.PrevVelocity);
        Assert.True(MathF.Abs(BikeController.MeasureLean(bike.Transform.Forward, bike.Transform.Up, bike.Transform.Right)) < 0.01f);
        // It drops 2 m onto its wheels and stays up without a crash.
        s.Steps(150);
        Assert.False(bike.InCrash);
        Assert.True(MathF.Abs(bike.LeanAngle) < 1f, $"lean {bike.LeanAngle:0.0}");
        // The throttle works again after the reset, which shows that control came back and not
        // just the upright pose.
        driver.Acceleration = 1f;
        s.Steps(50);
        Assert.True(bike.CurrentAcceleration > 0.9f);
        Assert.True(TestBike.ForwardSpeed(bike) > 2f, $"speed {TestBike.ForwardSpeed(bike):0.0} m/s after the reset");
    }

    [Fact]
    public void Rolling_back_fast_in_the_air_is_no_crash()
    {
        using var s = new KitScene();
        s.Ground();
        // Starting 6 m up leaves the bike airborne for the whole test: the 11 steps last about 0.2
        // s, in which it falls only a fraction of a metre.
        var bike = TestBike.Create(new Vector3(0f, 6f, 0f), Quaternion.Identity);
        bike.CarControl = new TestDriver();
        s.Steps(1);
        // The crash test above falls at 5 m/s backwards on the ground, so at 6 m/s only the
        // missing ground contact keeps this one from being a crash.
        bike.RB.Velocity = bike.Transform.Forward * -6f;
        s.Steps(10);
        Assert.False(bike.VehicleIsGrounded);
        Assert.False(bike.InCrash);
    }

    [Theory]
    // Wheels level: the whole shift; the front lower by the full height difference (or more): none; half way: half.
    [InlineData(1f, 0f, 0.3f)]
    [InlineData(1f, -1f, 0f)]
    [InlineData(1f, -2f, 0f)]
    [InlineData(1f, -0.5f, 0.15f)]
    [InlineData(1f, 0.5f, 0.3f)]
    [InlineData(-1f, 0f, -0.3f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(-1f, 0.5f, -0.15f)]
    [InlineData(0f, 0f, 0f)]
    public void The_pitch_input_shifts_the_centre_of_mass_less_the_more_the_bike_already_points_that_way(float pitch, float heightShare, float comZ)
    {
        using var s = new KitScene();
        var bike = TestBike.Create(Vector3.Zero, Quaternion.Identity);
        var com = bike.ShiftedCom(pitch, heightShare);
        // The rows fit a shift of pitch × 0.3 × (1 + heightShare), with heightShare negated for a
        // backward pitch and the bracket held between 0 and 1. Pitch 1 with share -0.5 gives 0.3 ×
        // 0.5 = 0.15; share 0.5 would give 1.5 and is held at 1, so 0.3. The height stays at 0.55
        // throughout.
        Assert.Equal(comZ, com.Z, 1e-5f);
        Assert.Equal(0.55f, com.Y, 1e-5f);
    }

    [Fact]
    public void On_the_ground_the_pitch_input_moves_the_body_s_centre_of_mass_and_in_the_air_it_turns_the_bike()
    {
        using var s = new KitScene();
        s.Ground();
        var (bike, driver) = TestBike.Parked(s);
        driver.Pitch = 1f;
        s.Steps(2);
        Assert.Equal(0.3f, bike.RB.CenterOfMass.Z, 0.01f);
        driver.Pitch = -1f;
        s.Steps(2);
        Assert.Equal(-0.3f, bike.RB.CenterOfMass.Z, 0.01f);

        // The bike is lifted clear of the ground between steps, and two steps pass before the
        // readings so that the grounded state is up to date.
        bike.RB.Position += new Vector3(0f, 8f, 0f);
        driver.Pitch = 1f;
        s.Steps(2);
        Assert.False(bike.VehicleIsGrounded);
        // The spin is projected on the bike's right axis, where a positive rate tips the nose
        // down. Only the difference over ten steps is tested, so any spin left from the ground
        // does not matter.
        float before = Vector3.Dot(bike.RB.AngularVelocity, bike.Transform.Right);
        float noseBefore = bike.Transform.Forward.Y;
        s.Steps(10);
        float after = Vector3.Dot(bike.RB.AngularVelocity, bike.Transform.Right);
        // 0.05 rad/s more each step: leaning forward tips the nose down.
        Assert.Equal(0.5f, after - before, 0.03f);
        Assert.True(bike.Transform.Forward.Y < noseBefore - 0.01f, $"forward {bike.Transform.Forward}, before {noseBefore}");

        // Steering with the front wheel off the ground turns it about the vertical.
        driver.Pitch = 0f;
        driver.Horizontal = 1f;
        float yaw = bike.RB.AngularVelocity.Y;
        s.Steps(10);
        // Ten steps at full steering add 0.3 rad/s, or 0.03 rad/s a step.
        Assert.Equal(0.3f, bike.RB.AngularVelocity.Y - yaw, 0.03f);
    }

    [Fact]
    public void The_handlebar_follows_the_steering_and_the_swing_arm_gets_its_own_pivot()
    {
        using var s = new KitScene();
        s.Ground();
        var camera = new SceneObject("Camera");
        // The full name is needed because the tests have a Ruvex.Tests.Camera namespace, which a
        // plain Camera would resolve to here.
        camera.AddComponent<Platform.Camera>();
        camera.Transform.Position = new Vector3(0f, 1.5f, -8f);
        var (bike, driver) = TestBike.Parked(s);
        var pivot = bike.RearForkParent!;
        Assert.Equal("RearFork_Parent", pivot.Name);
        // The pivot is put in between: the fork becomes its child, so turning the pivot swings the
        // arm about that point.
        Assert.Same(pivot, bike.RearFork!.Parent);
        Assert.Equal(new Vector3(0f, 0.45f, -0.1f), pivot.LocalPosition);
        // The arm swings down from the top of the travel and carries the wheel's view to the wheel.
        var rearView = bike.RearWheel.WheelView!;
        Assert.True(Vector3.Distance(rearView.Position, bike.RearWheel.Position) < 0.01f, $"view {rearView.Position}, wheel {bike.RearWheel.Position}");

        driver.Horizontal = 1f;
        s.Steps(30);
        Assert.True(bike.CurrentSteerAngle > 20f);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, bike.CurrentSteerAngle * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.9999 allows an error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(bike.Handlebar!.LocalRotation, expected)) > 0.9999f);
        // The fork hangs at its place less the suspension's extension.
        var p = bike.FrontWheel.Transform.InverseTransformPoint(bike.FrontWheel.Position);
        Assert.True(Vector3.Distance(p + bike.FrontForkAwakePosition, bike.FrontFork!.LocalPosition) < 0.01f);
        Assert.True(p.Y < -0.03f, $"the front wheel {p.Y:0.000} m below the top of its travel");
    }
}
