/*
 * Checks how a vehicle's wheels behave in a stepped physics scene: grip, driver inputs, ground
 * contact, tyre heat, damage and removal. Most tests start from a car that has settled on the
 * ground, change one input, advance the scene and then read the wheels and their colliders.
 * Physics results appear only after Steps, while the torque, steering and damage setters are
 * checked straight after the call. Wheels are picked by index: 0 is a steered front wheel without
 * drive, 2 a driven rear wheel with handbrake.
 */
using System.Numerics;
using Platform;

namespace Ruvex.Tests.Vehicle;

public class WheelTests
{
    /// <summary>
    /// Grip is full up to a normalized slip of 1, falls in a straight line to 0.3 at 2 and stays
    /// there. Halfway, at 1.5, it is (1 + 0.3) / 2 = 0.65.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.65f)]
    [InlineData(2f, 0.3f)]
    [InlineData(5f, 0.3f)]
    public void Sideways_grip_falls_while_the_tyre_spins_or_locks(float forwardSlipNormalized, float share) =>
        Assert.Equal(share, Wheel.SidewaysGripFactor(forwardSlipNormalized), 5);

    /// <summary>
    /// Lets the car drop and settle for 100 steps, which is 2 s at 50 steps per second, so that
    /// tests begin from rest. The caller owns the scene and must dispose it, hence the "using var _
    /// = s" in each test.
    /// </summary>
    private static (KitScene Scene, VehicleController Car) Parked()
    {
        var s = new KitScene();
        s.Ground();
        var car = KitScene.Car(new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        s.Steps(100);
        return (s, car);
    }

    [Fact]
    public void A_parked_car_stands_on_all_wheels_on_the_default_ground_with_the_suspension_part_way_in()
    {
        var (s, car) = Parked();
        using var _ = s;
        Assert.True(car.VehicleIsGrounded);
        foreach (var w in car.Wheels)
        {
            Assert.True(w.IsGrounded);
            Assert.Equal("Default", w.CurrentGroundConfig!.Caption);
            Assert.Equal(1f, w.GroundStiffness);
            Assert.InRange(w.SuspensionPos, 0.3f, 0.7f); // about 8 cm of 20 cm travel
            Assert.True(w.CurrentForwardSlip < 0.05f);
        }
    }

    [Fact]
    public void Drivers_set_torque_brake_handbrake_and_steering_only_where_the_wheel_takes_them()
    {
        var (s, car) = Parked();
        using var _ = s;
        var front = car.Wheels[0];
        var rear = car.Wheels[2];

        front.SetMotorTorque(500f);
        rear.SetMotorTorque(500f);
        Assert.Equal(0f, front.WheelCollider.MotorTorque); // not a drive wheel
        Assert.Equal(500f, rear.WheelCollider.MotorTorque);
        // The force flag bypasses the drive wheel check, so even this front wheel passes the
        // torque on to its collider.
        front.SetMotorTorque(200f, forceSetTroque: true);
        Assert.Equal(200f, front.WheelCollider.MotorTorque);

        // The input is a share of the full brake torque of 3000, so 0.5 gives 1500. This reads the
        // requested value; the collider's own torque follows during later steps.
        front.SetBrakeTorque(0.5f);
        Assert.Equal(1500f, front.CurrentBrakeTorque);
        front.SetHandBrake(true); // a front wheel is no handbrake wheel: the request is cleared
        Assert.Equal(0f, front.CurrentBrakeTorque);
        rear.SetHandBrake(true);
        Assert.Equal(3000f, rear.CurrentBrakeTorque);

        front.SetSteerAngle(20f);
        rear.SetSteerAngle(20f);
        Assert.Equal(20f, front.WheelCollider.SteerAngle);
        Assert.Equal(0f, rear.WheelCollider.SteerAngle);
        // SteerPercent scales the angle at the next SetSteerAngle call, so -1 turns 20 into -20.
        front.SteerPercent = -1f;
        front.SetSteerAngle(20f);
        Assert.Equal(-20f, front.WheelCollider.SteerAngle);
    }

    [Fact]
    public void The_brake_rises_gradually_and_lets_go_at_once()
    {
        var (s, car) = Parked();
        using var _ = s;
        var w = car.Wheels[0];
        w.SetBrakeTorque(1f);
        s.Steps(1);
        Assert.Equal(3000f * 0.04f, w.WheelCollider.BrakeTorque, 1); // 2 per second at 50 steps per second
        s.Steps(1);
        // Each step closes 4% of the remaining gap: 120 after the first, then 120 + 0.04 * 2880 =
        // 235.2 after the second.
        Assert.Equal(3000f * (1f - 0.96f * 0.96f), w.WheelCollider.BrakeTorque, 1);
        w.SetBrakeTorque(0f);
        s.Steps(1);
        Assert.Equal(0f, w.WheelCollider.BrakeTorque);
    }

    [Fact]
    public void A_wheel_in_the_air_reads_no_slip_no_travel_and_the_default_ground()
    {
        var (s, car) = Parked();
        using var _ = s;
        var road = new SceneObject("Road");
        // The box is 1 high and centred at -0.5, so its top lies at height 0.
        road.Transform.Position = new Vector3(0f, -0.5f, 40f);
        road.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var entity = road.AddComponent<ObjectGroundEntity>();
        entity.GroundConfig.Caption = "Asphalt";
        entity.GroundConfig.WheelStiffness = 1.3f;

        car.RB.Position = new Vector3(0f, 0.5f, 40f);
        s.Steps(30);
        // Seeing "Asphalt" first proves that the later "Default" is a real reset and not just the
        // starting value.
        Assert.All(car.Wheels, w => Assert.Equal("Asphalt", w.CurrentGroundConfig!.Caption));
        Assert.All(car.Wheels, w => Assert.Equal(1.3f, w.GroundStiffness));

        car.RB.Position = new Vector3(0f, 30f, 0f);
        // Two steps are only 0.04 s, so the car is still far above the ground when the wheels are
        // read.
        s.Steps(2);
        foreach (var w in car.Wheels)
        {
            Assert.False(w.IsGrounded);
            Assert.Equal(0f, w.CurrentForwardSlip);
            Assert.Equal(0f, w.SlipNormalized);
            Assert.Equal(0f, w.SuspensionPos);
            Assert.Equal(0f, w.SuspensionPosDiff);
            Assert.Equal("Default", w.CurrentGroundConfig!.Caption);
        }
        Assert.False(car.VehicleIsGrounded);
    }

    [Fact]
    public void A_spinning_tyre_heats_up_at_a_tenth_per_second()
    {
        var (s, car) = Parked();
        using var _ = s;
        // Brakes build up gradually, so they get 2 s to come close to full torque. The front
        // wheels then stay braked and hold the car while the released rear wheels spin.
        foreach (var w in car.Wheels) w.SetBrakeTorque(1f);
        s.Steps(100);
        foreach (var w in car.Wheels)
        {
            if (!w.DriveWheel) continue;
            w.SetBrakeTorque(0f);
            w.SetMotorTorque(3000f);
        }
        s.Steps(150); // 3 s
        var rear = car.Wheels[2];
        Assert.True(rear.HasForwardSlip);
        // At 0.1 per second, 3 s can give at most 0.3; the lower bound allows about 0.2 s of delay
        // before heating starts.
        Assert.InRange(rear.WheelTemperature, 0.28f, 0.3001f); // heating starts once the smoothed slip passes the asymptote
        Assert.Equal(0f, car.Wheels[0].WheelTemperature);
    }

    [Fact]
    public void Damage_wobbles_the_view_and_death_drops_the_wheel_off_as_a_free_body()
    {
        var (s, car) = Parked();
        using var _ = s;
        var w = car.Wheels[1];
        var rim = w.ViewChilds[0];
        w.SetDamage(w.InitHealth / 2f);
        // The two hits add up to all but 0.001 of the initial health, so the wheel is barely alive
        // and its wobble is close to the full 5 degrees.
        w.SetDamage(w.InitHealth / 2f - 0.001f);
        // Turning the forward axis by the rim's rotation and taking the angle between X and Z
        // gives the rotation about the vertical axis.
        var tilt = Vector3.Transform(Vector3.UnitZ, rim.LocalRotation);
        float degrees = MathF.Atan2(tilt.X, tilt.Z) * 180f / MathF.PI;
        Assert.InRange(degrees, 4.99f, 5.01f);

        // This exceeds the 0.001 health left. The checks below run without a step in between, so
        // the detaching has to happen inside the call.
        w.SetDamage(1f);
        Assert.True(w.IsDead);
        Assert.False(w.IsGrounded);
        Assert.False(w.Enabled);
        Assert.False(w.WheelCollider.Enabled);
        Assert.Null(w.WheelView!.Parent);
        var body = w.WheelView.SceneObject.GetComponent<RigidBody>();
        Assert.NotNull(body);
        Assert.True(w.WheelView.SceneObject.GetComponent<SphereCollider>()!.Enabled);
        float y0 = w.WheelView.Position.Y;
        s.Steps(30);
        Assert.True(car.VehicleIsGrounded); // the other three still carry it
        // The freed wheel may fall or rest but must not be thrown upwards; 1 cm is left as
        // tolerance.
        Assert.True(w.WheelView.Position.Y < y0 + 0.01f);
    }

    [Fact]
    public void A_wheel_outside_a_vehicle_logs_and_removes_itself()
    {
        using var s = new KitScene();
        using var cap = Log.Capture();
        var so = new SceneObject("Loose");
        so.AddComponent<WheelCollider>();
        var wheel = so.AddComponent<Wheel>();
        s.Steps(1);
        Assert.True(cap.Contains(LogLevel.Error, "[Wheel] Parents without CarController"));
        // The local variable still holds its reference, so this depends on == treating a removed
        // component as null. Assert.Null would look at the reference alone.
        Assert.True(wheel == null);
    }

    [Fact]
    public void A_wheel_without_travel_reads_its_suspension_as_zero()
    {
        using var s = new KitScene();
        s.Ground();
        // The travel is set to zero before the wheels are created. SuspensionPos is a share of the
        // travel, so a plain division by zero would not give the 0 expected here.
        var car = KitScene.Car(new Vector3(0f, 0.4f, 0f), Quaternion.Identity, beforeCreation: root =>
        {
            foreach (var wc in root.GetComponentsInChildren<WheelCollider>(includeInactive: true)) wc.SuspensionDistance = 0f;
        });
        s.Steps(20);
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.SuspensionPos));
    }
}
