/*
 * Tests the wheel collider's suspension, tyre friction and ground contact by driving a TestVehicle
 * in a headless physics scene. A test lays its ground, places the car slightly above it and steps
 * until the suspension has settled, then sets speed, torque, brake or steering and samples the car
 * after each step. Expected values come from simple mechanics with tolerances around them, and
 * many tests print the measured numbers before asserting. Fifty steps make one second, which is
 * how step counts relate to the times in the messages.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Physics;

namespace Platform.Tests.Vehicles;

public class WheelColliderTests
{
    private const float G = 9.81f;
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public WheelColliderTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    [Fact]
    public void Standing_on_flat_ground_it_settles_at_the_spring_compression_and_stays_put_without_jitter()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var car = new TestVehicle(new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        s.Steps(150);
        var settled = car.Body.Position;

        // The extremes start reversed, so the first sample sets both.
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 350; i++)
        {
            s.Steps(1);
            car.Wheels[0].GetWorldPose(out var p, out _);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }

        // Static load over stiffness: 1200 * 9.81 / 4 / 35000 is about 0.084 m, so the accepted
        // range is roughly 0.071 to 0.097 m. The mass of the wheels is left out.
        float expected = TestVehicle.Mass * G / 4f / TestVehicle.Spring;
        _out.WriteLine($"compression {string.Join(", ", car.Wheels.Select(w => w.SuspensionCompression.ToString("0.0000")))} (spring alone: {expected:0.0000}); drift {Vector3.Distance(settled, car.Body.Position):0.00000} m; pose range {maxY - minY:0.000000} m");
        foreach (var w in car.Wheels)
        {
            Assert.True(w.IsGrounded);
            Assert.InRange(w.SuspensionCompression, expected * 0.85f, expected * 1.15f);
        }
        Assert.True(Vector3.Distance(settled, car.Body.Position) < 0.01f, $"moved {Vector3.Distance(settled, car.Body.Position):0.0000} m after settling");
        Assert.True(maxY - minY < 0.001f, $"wheel pose moved {maxY - minY:0.00000} m while parked");
    }

    [Fact]
    public void At_speed_the_wheel_pose_moves_with_the_body_and_its_local_pose_is_the_suspension_alone()
    {
        using var s = new PhysicsScene();
        s.Ground(size: 400f);
        var car = new TestVehicle(new Vector3(0f, 0.5f, -150f), Quaternion.Identity);
        s.Steps(100);
        // At 50 m/s the car covers 1 m per step, so a pose lagging a single step behind the body
        // would miss the millimetre tolerances below by far.
        car.Body.Velocity = new Vector3(0f, 0f, 50f);
        s.Steps(3);

        foreach (var w in car.Wheels)
        {
            // The suspension slides the wheel straight down the wheel object's axis from the top of its travel.
            w.GetWorldPose(out var world, out var worldRotation);
            w.GetLocalPose(out var local, out var localRotation);
            var inBody = car.Body.Transform.InverseTransformPoint(world);
            // Adding the two offsets works because the wheel objects are direct, unrotated
            // children of the body's object.
            var top = w.Transform.LocalPosition + w.Center;
            Assert.True(MathF.Abs(inBody.X - top.X) < 1e-3f && MathF.Abs(inBody.Z - top.Z) < 1e-3f, $"{w.Name} at {inBody} in the body, its axis at {top}");
            Assert.InRange(top.Y - inBody.Y, 0f, w.SuspensionDistance + 1e-3f);
            Assert.True(Vector3.Distance(w.Transform.TransformPoint(local), world) < 1e-4f, $"{w.Name}: local pose {local} is not the world pose {world}");
            // A quaternion and its negative describe the same rotation, so only the magnitude of
            // the dot product counts.
            Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(w.Transform.Rotation * localRotation), worldRotation)) > 0.99999f);
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(4f)]
    public void Dropped_onto_its_wheels_it_lands_without_being_thrown_back_up_and_settles(float dropHeight)
    {
        using var s = new PhysicsScene();
        s.Ground();
        // A second car set down at normal height, 6 m to the side, supplies the resting height to
        // compare with.
        var rest = new TestVehicle(new Vector3(-6f, 0.5f, 0f), Quaternion.Identity);
        var car = new TestVehicle(new Vector3(0f, 0.5f + dropHeight, 0f), Quaternion.Identity);
        s.Steps(20);

        float landed = float.NaN, highest = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            s.Steps(1);
            float y = car.Body.Position.Y;
            // NaN means not landed yet. Heights count only from the first sampled step with all
            // four wheels down, otherwise the fall itself would pass for a rebound.
            if (float.IsNaN(landed) && car.Wheels.All(w => w.IsGrounded)) landed = y;
            if (!float.IsNaN(landed)) highest = MathF.Max(highest, y);
        }
        float restY = rest.Body.Position.Y;
        _out.WriteLine($"drop {dropHeight} m: rebound to {highest - restY:0.000} m above rest, end {car.Body.Position.Y - restY:0.0000} m");
        // A stiff undamped bump stop would return the landing: about half the drop.
        Assert.True(highest - restY < 0.15f, $"thrown {highest - restY:0.00} m above its resting height");
        Assert.InRange(car.Body.Position.Y - restY, -0.005f, 0.005f);
    }

    /// <summary>
    /// The box is 1 m thick and centred 0.5 m down, so its top face passes through the origin at
    /// any angle. Cars given the same pitch meet it with all wheels together.
    /// </summary>
    private static void SlopeGround(PhysicsScene s, float degrees)
    {
        var so = new SceneObject("Slope");
        so.Transform.Rotation = Euler.ToQuaternion(-degrees, 0f, 0f); // rises toward +Z
        var box = so.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -0.5f, 0f);
        box.Size = new Vector3(40f, 1f, 200f);
    }

    [Fact]
    public void Braked_on_a_ten_degree_slope_it_holds_and_released_it_rolls_down()
    {
        using var s = new PhysicsScene();
        SlopeGround(s, 10f);
        var rotation = Euler.ToQuaternion(-10f, 0f, 0f);
        var car = new TestVehicle(new Vector3(0f, 0.5f, 0f), rotation);
        car.Brake(3000f);
        s.Steps(100);
        var held = car.Body.Position;
        s.Steps(500);
        float creep = Vector3.Distance(held, car.Body.Position);
        _out.WriteLine($"creep over 10 s braked: {creep:0.00000} m");
        Assert.True(creep < 0.05f, $"crept {creep:0.000} m in 10 s");

        car.Brake(0f);
        s.Steps(250);
        // Downhill is toward -Z, so the difference is positive when the car rolls down.
        float rolled = held.Z - car.Body.Position.Z;
        _out.WriteLine($"rolled down in 5 s released: {rolled:0.00} m");
        // Sliding without friction for 5 s would cover about 21 m; 1 m is enough to show that the
        // brakes let go.
        Assert.True(rolled > 1f, $"rolled only {rolled:0.00} m down in 5 s");
    }

    [Fact]
    public void A_wheel_switched_off_and_on_again_still_shares_its_car_with_the_other_wheels_when_other_cars_came_in_between()
    {
        // Braked on a slope each wheel holds its share of the car: a wheel counted apart from its
        // car's others would take the whole car and move it. The same run with and without a second
        // car (whose wheels were added after the first car's) must end at the very same spot.
        Vector3 Run(bool withSecondCar)
        {
            using var s = new PhysicsScene();
            SlopeGround(s, 10f);
            var rotation = Euler.ToQuaternion(-10f, 0f, 0f);
            var car = new TestVehicle(new Vector3(-8f, 0.5f, 0f), rotation);
            car.Brake(3000f);
            // At 16 m away it cannot touch the first car; it can only influence it through the way
            // wheels are grouped.
            if (withSecondCar) new TestVehicle(new Vector3(8f, 0.5f, 0f), rotation).Brake(3000f);
            s.Steps(50);
            // The wheel stays off for one whole step, so the simulation runs without it before it
            // comes back.
            car.Wheels[2].Enabled = false;
            s.Steps(1);
            car.Wheels[2].Enabled = true;
            s.Steps(300);
            Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
            return car.Body.Position;
        }

        var alone = Run(withSecondCar: false);
        var beside = Run(withSecondCar: true);
        // Compared exactly, without a tolerance: even a tiny difference means the second car had
        // an influence.
        Assert.Equal(alone, beside);
    }

    [Fact]
    public void Full_torque_spins_the_driven_wheels_past_the_extremum_slip_and_the_car_accelerates()
    {
        using var s = new PhysicsScene();
        s.Ground(size: 400f);
        var car = new TestVehicle(new Vector3(0f, 0.5f, -150f), Quaternion.Identity);
        s.Steps(50);
        // 2500 Nm on a 0.34 m wheel asks for about 7350 N at the road, roughly 2.5 times the
        // weight resting on each wheel, so the tyres are pushed well past their grip.
        car.Drive(2500f);
        float maxSlip = 0f;
        for (int i = 0; i < 100; i++)
        {
            s.Steps(1);
            // Slip is read only from wheels that touch the ground, and the peak is kept because it
            // may fall again as the car gains speed.
            foreach (var w in car.Rear)
                if (w.GetGroundHit(out var hit)) maxSlip = MathF.Max(maxSlip, hit.ForwardSlip);
        }
        _out.WriteLine($"peak forward slip {maxSlip:0.00}; speed after 2 s {car.ForwardSpeed:0.00} m/s");
        Assert.True(maxSlip > car.Wheels[2].ForwardFriction.ExtremumSlip, $"peak forward slip {maxSlip:0.00}");
        Assert.True(car.Rear.All(w => w.Rpm > 0f));
        Assert.True(car.ForwardSpeed > 5f, $"speed after 2 s: {car.ForwardSpeed:0.0} m/s");
    }

    [Fact]
    public void Locked_wheels_stop_the_car_in_the_distance_the_asymptote_grip_allows()
    {
        using var s = new PhysicsScene();
        s.Ground(size: 400f);
        var car = new TestVehicle(new Vector3(0f, 0.5f, -150f), Quaternion.Identity);
        s.Steps(50);
        car.Launch(20f);
        // One step with the wheels rolling freely comes before the start point is taken and the
        // brakes go on.
        s.Steps(1);
        var start = car.Body.Position;
        car.Brake(10000f);
        int steps = 0;
        bool locked = false;
        // The step limit ends the loop after 20 s if the car never stops; the distance check then
        // judges the result.
        while (car.Body.Velocity.Length() > 0.05f && steps < 1000)
        {
            s.Steps(1);
            steps++;
            // The wheels must have stopped turning within 0.2 s, since the prediction below holds
            // for sliding tyres only.
            if (steps == 10) locked = car.Wheels.All(w => MathF.Abs(w.Rpm) < 1f);
        }
        float distance = Vector3.Distance(start, car.Body.Position);
        // Stopping distance v^2 / (2 * mu * g): with a mu of 1 it would be 400 / 19.62, about 20.4
        // m.
        float expected = 20f * 20f / (2f * car.Wheels[0].ForwardFriction.AsymptoteValue * G);
        _out.WriteLine($"stop from 20 m/s: {distance:0.00} m (asymptote grip predicts {expected:0.00} m)");
        Assert.True(locked, "the wheels did not lock");
        Assert.InRange(distance, expected * 0.85f, expected * 1.15f);
    }

    [Fact]
    public void Cornering_at_the_limit_gives_the_lateral_grip_of_the_sideways_extremum()
    {
        using var s = new PhysicsScene();
        s.Ground(size: 600f);
        var car = new TestVehicle(new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        s.Steps(50);
        const float speed = 15f;
        car.Launch(speed);
        float best = 0f;
        var window = new Queue<float>();
        float sum = 0f;
        for (int i = 0; i < 1000; i++)
        {
            // The angle grows by 0.03 degrees a step, slowly enough for the car to stay close to
            // steady cornering at each angle.
            car.Steer(MathF.Min(30f, i * 0.03f)); // a slow sweep to 30 degrees over 20 s
            // Holds the speed while cornering drags on the car: 600 Nm per m/s missing, so the
            // upper limit is reached at 2.5 m/s too slow.
            car.Drive(Math.Clamp((speed - car.Body.Velocity.Length()) * 600f, -500f, 1500f));
            s.Steps(1);
            // In steady cornering, yaw rate times speed is the lateral acceleration.
            float lateral = MathF.Abs(car.Body.AngularVelocity.Y) * car.Body.Velocity.Length();
            window.Enqueue(lateral);
            sum += lateral;
            // Keeps a running sum over the last 50 samples, one second: the 51st sample pushes out
            // the first. Only full windows count for the best value, so a short spike cannot pass
            // for steady grip.
            if (window.Count > 50) sum -= window.Dequeue();
            if (window.Count == 50) best = MathF.Max(best, sum / 50f);
        }
        float expected = car.Wheels[0].SidewaysFriction.ExtremumValue * G;
        _out.WriteLine($"steady lateral acceleration {best:0.00} m/s^2 = {best / G:0.000} g (extremum predicts {expected:0.00})");
        Assert.InRange(best, expected * 0.85f, expected * 1.15f);
    }

    [Fact]
    public void At_sixty_metres_a_second_on_a_bumpy_mesh_road_nothing_explodes_or_falls_through()
    {
        using var s = new PhysicsScene();
        var road = PhysicsScene.GridMesh(40, 2f, new Vector3(-40f, 0f, -20f));
        // stretch along Z to 1 km and add small bumps
        var rnd = new RandomSource(7);
        // The vertices are edited in place before the mesh becomes a collider. Z from -20..60
        // becomes -250..750, which leaves room for the 300 m driven in 5 s, and the fixed seed
        // repeats the same bumps in each run.
        for (int i = 0; i < road.Vertices.Length; i++)
        {
            var v = road.Vertices[i];
            road.Vertices[i] = new Vector3(v.X, rnd.Range(-0.03f, 0.03f), v.Z * 12.5f);
        }
        s.StaticMesh(road);
        var car = new TestVehicle(new Vector3(0f, 0.55f, 0f), Quaternion.Identity);
        s.Steps(25);
        car.Launch(60f);
        float maxSpeed = 0f;
        for (int i = 0; i < 250; i++)
        {
            s.Steps(1);
            var p = car.Body.Position;
            // One NaN or infinite coordinate makes the sum non-finite, so a single test covers all
            // three.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z), "position is not finite");
            // The lowest bump is at -0.03, so -0.2 is clearly below the road.
            Assert.True(p.Y > -0.2f, $"fell through the road at step {i}: y = {p.Y:0.00}");
            maxSpeed = MathF.Max(maxSpeed, car.Body.Velocity.Length());
        }
        _out.WriteLine($"max speed on the bumpy road {maxSpeed:0.00} m/s; up.y {car.Body.Transform.Up.Y:0.000}");
        Assert.True(maxSpeed < 61f, $"gained energy: {maxSpeed:0.0} m/s");
        Assert.True(car.Body.Transform.Up.Y > 0.95f, "it did not stay upright");
        // One wheel may be in the air over a bump at the moment the run ends.
        Assert.True(car.Wheels.Count(w => w.IsGrounded) >= 3);
    }

    [Fact]
    public void Rolling_along_a_mesh_seam_never_loses_the_ground()
    {
        using var s = new PhysicsScene();
        // Wheels at x = +-0.8 run exactly along grid lines of a 0.8 m grid.
        s.StaticMesh(PhysicsScene.GridMesh(100, 0.8f, new Vector3(-40f, 0f, -40f)));
        var car = new TestVehicle(new Vector3(0f, 0.5f, -30f), Quaternion.Identity);
        s.Steps(50);
        // Four seconds at 10 m/s lead from z = -30 to about 10, well inside the mesh, which ends
        // at 40.
        car.Launch(10f);
        int lost = 0;
        for (int i = 0; i < 200; i++)
        {
            s.Steps(1);
            // Adds up wheels over steps, so one wheel losing contact for one step is enough to
            // fail.
            lost += car.Wheels.Count(w => !w.IsGrounded);
        }
        Assert.Equal(0, lost);
    }

    [Theory]
    [InlineData(0f)]    // flat: the wheels at x = +-0.8 run exactly along grid lines of the 0.8 m grid
    [InlineData(0.3f)]  // rolling: 0.3 m swells every 12 m, every wheel crossing cell edges and diagonals
    public void Driving_over_a_terrain_grid_never_loses_the_ground_and_rides_at_its_height(float swell)
    {
        using var s = new PhysicsScene();
        var so = new SceneObject("Terrain");
        so.Transform.Position = new Vector3(-40f, 0f, -40f);
        var data = new TerrainData(101, new Vector3(80f, 2f, 80f));
        var h = new float[101, 101];
        // Rows are indexed by z and samples lie 0.8 m apart, so the height changes along the
        // driving direction only and is level across the car.
        for (int z = 0; z < 101; z++) for (int x = 0; x < 101; x++) h[z, x] = swell * (0.5f + 0.5f * MathF.Sin(z * 0.8f * MathF.Tau / 12f));
        data.Heights = h;
        so.AddComponent<TerrainCollider>().Data = data;
        var car = new TestVehicle(new Vector3(0f, 0.5f + swell, -30f), Quaternion.Identity);
        s.Steps(50);
        // The terrain's corner is at -40, so adding 40 turns world coordinates into terrain ones.
        // The settled height above the surface is the reference for the ride.
        float rest = car.Body.Position.Y - data.GetHeight(40f, car.Body.Position.Z + 40f);
        car.Launch(10f);
        int lost = 0;
        float worst = 0f;
        for (int i = 0; i < 200; i++)
        {
            s.Steps(1);
            lost += car.Wheels.Count(w => !w.IsGrounded);
            var p = car.Body.Position;
            worst = MathF.Max(worst, MathF.Abs(p.Y - data.GetHeight(p.X + 40f, p.Z + 40f) - rest));
        }
        _out.WriteLine($"swell {swell}: ride height off by at most {worst:0.000} m; z {car.Body.Position.Z:0.0}");
        Assert.Equal(0, lost);
        // Rules out a car that kept its ground contact merely by standing still.
        Assert.True(car.Body.Position.Z > 0f, $"did not drive on: z = {car.Body.Position.Z:0.0}");
        // The allowance grows with the swell, as the body cannot follow each crest exactly: 0.05 m
        // on the flat, 0.14 m for 0.3.
        Assert.True(worst < 0.05f + swell * 0.3f, $"ride height off by {worst:0.000} m");
    }

    [Theory]
    [InlineData(10f, 13)]
    [InlineData(50f, 8)]
    public void The_sub_step_setting_picks_the_integration_steps_by_speed(float speed, int expected)
    {
        using var s = new PhysicsScene();
        s.Ground(size: 2000f);
        var car = new TestVehicle(new Vector3(0f, 0.5f, -900f), Quaternion.Identity);
        // The first argument is the speed threshold: 10 m/s lies below 40 and uses 13 sub-steps,
        // 50 m/s lies above and uses 8.
        foreach (var w in car.Wheels) w.ConfigureVehicleSubsteps(40f, 13, 8);
        s.Steps(25);
        car.Launch(speed);
        s.Steps(2);
        Assert.All(car.Wheels, w => Assert.Equal(expected, w.SubstepsInUse));
    }
}
