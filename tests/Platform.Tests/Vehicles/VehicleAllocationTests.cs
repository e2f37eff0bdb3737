/*
 * Measures that stepping ten driven cars on a mesh road allocates no managed memory after a
 * warm-up. The cars start evenly spaced on a circle with a fixed steering angle, and a delegate
 * run with each frame switches the rear torque by speed. After the measured run, the speeds and
 * ground contacts are checked, so a zero from cars that stalled or left the road would not pass.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Physics;

namespace Platform.Tests.Vehicles;

public class VehicleAllocationTests
{
    [Fact]
    public void Ten_vehicles_circling_on_a_mesh_road_allocate_nothing_per_step()
    {
        const int Count = 10;
        const float Radius = 25f;
        const float SpeedCap = 8f;
        using var s = new PhysicsScene();
        s.Ground(size: 120f);
        var road = s.StaticMesh(PhysicsScene.GridMesh(20, 4f, new Vector3(-40f, 0.02f, -40f)));
        // The wheelbase over the turning radius gives the angle: atan(2.7 / 25) is about 6.2
        // degrees.
        float steer = MathF.Atan(2f * TestVehicle.HalfBase / Radius) * 180f / MathF.PI;
        var cars = new TestVehicle[Count];
        for (int i = 0; i < Count; i++)
        {
            // Heading clockwise round the origin with the right side toward it, so steering right circles it.
            float angle = 2f * MathF.PI * i / Count;
            var position = new Vector3(Radius * MathF.Cos(angle), 0.5f, Radius * MathF.Sin(angle));
            // For i = 0 the car stands at x = 25 turned by half a circle, so it faces -Z with its
            // right side toward the origin.
            cars[i] = new TestVehicle(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI - angle));
            cars[i].Wheels[0].SteerAngle = cars[i].Wheels[1].SteerAngle = steer;
        }
        // The wheels are set directly: the vehicle's helpers walk them through LINQ, which allocates.
        Action<int> drive = _ =>
        {
            foreach (var car in cars)
            {
                float torque = car.ForwardSpeed < SpeedCap ? 400f : 0f;
                car.Wheels[2].MotorTorque = torque;
                car.Wheels[3].MotorTorque = torque;
            }
        };

        s.Host.RunFrames(150, drive);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Host.RunFrames(250, drive);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        foreach (var car in cars)
        {
            Assert.InRange(car.ForwardSpeed, 0.5f * SpeedCap, 1.2f * SpeedCap);
            foreach (var w in car.Wheels)
            {
                Assert.True(w.GetGroundHit(out var hit), $"{w.Name} is off the ground");
                Assert.Same(road, hit.Collider);
            }
        }
    }
}
