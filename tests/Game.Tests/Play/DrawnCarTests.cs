using System.Numerics;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;
using Ruvex;
using Xunit.Abstractions;

namespace Game.Tests.Play;

/// <summary>
/// The player's car as it is drawn on the start-finish straight, held at a speed, in the frames that
/// fall between two physics steps (60 frames a second over 50 steps): the body where the
/// interpolation puts it, every visual wheel where the suspension holds it under that drawn body, and
/// the body steady in the camera's view.
/// </summary>
[Collection(EngineCollection.Name)]
public class DrawnCarTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    [InlineData(180f)]
    public void Drawn_wheels_stay_under_the_drawn_body_between_steps(float kmh)
    {
        using var d = new CircuitDrive();
        var car = d.Car;
        var wheels = car.Wheels;
        // Each wheel's suspension in the body's frame: the wheel centre slides along the body's up axis,
        // from the top of its travel down by the suspension distance.
        var tops = new Vector3[wheels.Length];
        for (int i = 0; i < wheels.Length; i++) tops[i] = wheels[i].Transform.LocalPosition + wheels[i].WheelCollider.Center;
        // From the first frame on: the views start where their wheels are, not where the car was made.
        for (int i = 0; i < wheels.Length; i++)
        {
            var start = wheels[i].Transform.LocalPosition + wheels[i].WheelView!.LocalPosition - tops[i];
            Assert.True(MathF.Abs(start.X) < 0.01f && MathF.Abs(start.Z) < 0.01f && start.Y < 0.01f && start.Y > -wheels[i].WheelCollider.SuspensionDistance - 0.01f,
                $"{wheels[i].Name} view starts {start} from the top of its travel");
        }
        d.RunSeconds(1f);
        var forward = PlaceOnTheStraight(d);
        float dt = d.Engine.Clock.FixedDeltaTime;

        var previous = car.Transform.Position;
        var current = previous;
        long steps = d.Engine.Clock.FixedStepCount;
        var worst = new Vector3[wheels.Length];
        var low = new float[wheels.Length];
        var high = new float[wheels.Length];
        Array.Fill(low, float.PositiveInfinity);
        Array.Fill(high, float.NegativeInfinity);
        float worstBody = 0f;
        int measured = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            HoldSpeed(d, forward, kmh);
            d.Host.RunFrames(1);
            var clock = d.Engine.Clock;
            if (clock.FixedStepCount != steps)
            {
                Assert.Equal(steps + 1, clock.FixedStepCount);
                steps = clock.FixedStepCount;
                previous = current;
                current = car.Transform.Position;
            }
            // How far the clock is into the next step: the drawn body is that far from the last pose to the next.
            float blend = (float)((clock.TimeAsDouble - clock.FixedTime) / dt);
            if (frame < 30 || blend < 0.05f || blend > 0.95f) continue;
            measured++;

            PhysicsWorld.GetRenderMatrix(car.Transform, out var bodyMatrix);
            worstBody = MathF.Max(worstBody, Vector3.Distance(bodyMatrix.Translation, Vector3.Lerp(previous, current, blend)));
            Assert.True(Matrix4x4.Invert(bodyMatrix, out var toBody));
            for (int i = 0; i < wheels.Length; i++)
            {
                PhysicsWorld.GetRenderMatrix(wheels[i].WheelView!, out var wheelMatrix);
                var offset = Vector3.Transform(wheelMatrix.Translation, toBody) - tops[i];
                worst[i] = Vector3.Max(worst[i], Vector3.Abs(offset));
                low[i] = MathF.Min(low[i], offset.Y);
                high[i] = MathF.Max(high[i], offset.Y);
            }
        }

        output.WriteLine($"{kmh} km/h: {measured} frames, body off its interpolated pose by {worstBody * 1000f:0.0} mm");
        for (int i = 0; i < wheels.Length; i++)
            output.WriteLine($"{wheels[i].Name}: off its suspension axis by up to {worst[i].X * 100f:0.00} cm sideways, {worst[i].Z * 100f:0.00} cm lengthways; centre {-high[i] * 100f:0.0} to {-low[i] * 100f:0.0} cm below the top of its travel");
        Assert.True(measured >= 50, $"{measured} frames between steps");
        Assert.True(worstBody < 0.002f, $"the body is drawn {worstBody * 1000f:0.0} mm off its interpolated pose");
        for (int i = 0; i < wheels.Length; i++)
        {
            float travel = wheels[i].WheelCollider.SuspensionDistance;
            Assert.True(worst[i].X < 0.01f && worst[i].Z < 0.01f, $"{wheels[i].Name} drawn {worst[i].X * 100f:0.0} cm sideways and {worst[i].Z * 100f:0.0} cm lengthways off its place under the body");
            Assert.InRange(low[i], -travel - 0.01f, 0.01f);
            Assert.InRange(high[i], -travel - 0.01f, 0.01f);
        }
    }

    /// <summary>
    /// At 180 km/h the drawn car moves 0.83 m a frame. A rig that followed the car's physics pose
    /// while the body is drawn interpolated would see it jump back and forth by up to a step's travel
    /// (1 m); following the drawn pose, the car glides through the view. The deliberate motions (speed
    /// shake, the offset that grows with acceleration) are switched off to see it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void At_180_kmh_the_drawn_car_moves_smoothly_through_each_camera_view(int view)
    {
        using var d = new CircuitDrive(storedView: view);
        var car = d.Car;
        foreach (var preset in d.Rig.CameraPresets)
        {
            preset.EnableShake = false;
            preset.EnableGForceOffset = false;
        }
        d.RunSeconds(1f);
        var forward = PlaceOnTheStraight(d);

        var seen = new List<Vector3>();
        float worst = 0f;
        for (int frame = 0; frame < 150; frame++)
        {
            HoldSpeed(d, forward, 180f);
            d.Host.RunFrames(1);
            var camera = d.Rig.MainCamera!.Transform;
            PhysicsWorld.GetRenderPose(car.Transform, out var drawn, out _);
            seen.Add(Vector3.Transform(drawn - camera.Position, Quaternion.Conjugate(camera.Rotation)));
            int n = seen.Count;
            // Once the rig has caught up: the change of the car's place in the view from frame to frame hardly changes.
            if (frame > 90) worst = MathF.Max(worst, (seen[n - 1] - 2f * seen[n - 2] + seen[n - 3]).Length());
        }
        output.WriteLine($"view {view}: the car's place in the view changes its frame-to-frame motion by at most {worst * 1000f:0.00} mm");
        Assert.True(worst < 0.005f, $"view {view}: the drawn car judders by {worst * 1000f:0.0} mm in the view");
    }

    /// <summary>Puts the car 150 m into the start-finish straight, facing along it; returns that direction.</summary>
    private static Vector3 PlaceOnTheStraight(CircuitDrive d)
    {
        var car = d.Car;
        var p = CircuitLayout.SurfacePoint(150f, -3f, out float heading);
        var rotation = Euler.ToQuaternion(0f, heading, 0f);
        car.RB.Position = new Vector3(p.X, car.Transform.Position.Y, p.Z);
        car.RB.Rotation = rotation;
        car.RB.AngularVelocity = Vector3.Zero;
        return Vector3.Transform(Vector3.UnitZ, rotation);
    }

    /// <summary>Held at the speed along the road before each frame; the suspension moves freely.</summary>
    private static void HoldSpeed(CircuitDrive d, Vector3 forward, float kmh)
    {
        var rb = d.Car.RB;
        rb.Velocity = forward * (kmh / 3.6f) + Vector3.UnitY * rb.Velocity.Y;
    }
}
