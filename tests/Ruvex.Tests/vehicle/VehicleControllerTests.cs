/*
 * Covers the behaviour shared by all vehicles: measured size, choice of base view, speed and
 * direction of travel, reset, collision events and the missing-body case. Most tests build a car
 * with KitScene.Car, set its body's velocity or let it fall, step the scene and read the values
 * the controller worked out. Cars that only need a known velocity hang 50 m up without wheels, and
 * mostly without gravity, so nothing else disturbs it.
 */
using System.Numerics;
using Platform;
using Ruvex.GameBalance;

namespace Ruvex.Tests.Vehicle;

public class VehicleControllerTests
{
    [Fact]
    public void The_vehicle_is_measured_along_its_own_axes_even_when_turned_and_keeps_its_rotation()
    {
        using var s = new KitScene();
        // Turned by 37 degrees, a box along the world axes would be 4.2 * cos 37 + 1.8 * sin 37,
        // about 4.44 m long, so a size of 4.2 shows that the vehicle's own axes are used.
        var turned = Euler.ToQuaternion(0f, 37f, 0f);
        var car = KitScene.Car(new Vector3(0f, 1f, 0f), turned);
        Assert.Equal(4.2f, car.Size, 3);
        Assert.Equal(new Vector3(0.9f, 0.3f, 2.1f), car.Bounds.Extents);
        // The centre is in the vehicle's space: y is 0.4 although the car is placed at y 1.
        Assert.True(Vector3.Distance(new Vector3(0f, 0.4f, 0f), car.Bounds.Center) < 1e-4f);
        Assert.True(Quaternion.Dot(turned, car.Transform.Rotation) > 0.99999f);
        Assert.Single(car.BaseViews);
        Assert.Equal(new Vector3(0f, 0.1f, 0f), car.RB.CenterOfMass);
    }

    [Fact]
    public void With_equal_renderers_the_first_becomes_the_base_view_and_a_set_list_is_kept()
    {
        using var s = new KitScene();
        var car = KitScene.Car(Vector3.UnitY, Quaternion.Identity, beforeCreation: root =>
        {
            var second = new SceneObject("Second", root);
            // Same dimensions as the body's mesh, so size alone cannot decide between the two.
            second.AddComponent<MeshRenderer>().Mesh = KitScene.BoxMesh(new Vector3(1.8f, 0.6f, 4.2f));
        });
        Assert.Equal("BodyView", car.BaseViews[0].Name);

        MeshRenderer? chosen = null;
        var other = KitScene.Car(Vector3.UnitY, Quaternion.Identity, beforeCreation: root =>
        {
            var small = new SceneObject("Small", root).AddComponent<MeshRenderer>();
            small.Mesh = KitScene.BoxMesh(Vector3.One);
            chosen = small;
            // Much smaller than the body, so a choice by size would replace it; a list set before
            // creation has to survive.
            root.GetComponent<VehicleController>()!.BaseViews = new[] { small };
        });
        Assert.Equal("Small", other.BaseViews.Single().Name);
    }

    /// <summary>
    /// The cases sit on both sides of the limits: 0.9 m/s counts as standing whatever the angle,
    /// and at 5 m/s the sign turns between 89.9 and 90 degrees.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0f, 0)]
    [InlineData(0.9f, 120f, 0)]
    [InlineData(5f, 90f, -1)]
    [InlineData(5f, 89.9f, 1)]
    [InlineData(5f, -30f, 1)]
    [InlineData(5f, 180f, -1)]
    public void Direction_of_travel_follows_speed_and_drift_angle(float speed, float angle, int direction)
    {
        using var s = new KitScene();
        var car = KitScene.Car(new Vector3(0f, 50f, 0f), Quaternion.Identity, withWheels: false);
        car.RB.UseGravity = false;
        car.RB.Velocity = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0f, angle, 0f)) * speed;
        s.Steps(1);
        Assert.Equal(speed, car.CurrentSpeed, 3);
        // Straight backwards is reported as -180, not 180.
        Assert.Equal(angle == 180f ? -180f : angle, car.VelocityAngle, 2);
        Assert.Equal(direction, car.VehicleDirection);
        Assert.False(car.VehicleIsGrounded); // no wheels: never grounded
    }

    [Fact]
    public void A_pure_vertical_fall_has_no_drift_angle()
    {
        using var s = new KitScene();
        var car = KitScene.Car(new Vector3(0f, 50f, 0f), Quaternion.Identity, withWheels: false);
        // Twenty steps are 0.4 s of falling, about 3.9 m/s. With no horizontal part there is no
        // direction to measure, and the angle must be exactly zero.
        s.Steps(20);
        Assert.True(car.CurrentSpeed > 3f);
        Assert.Equal(0f, car.VelocityAngle);
    }

    /// <summary>
    /// Both rows start from 10 m/s: times 3.6 for kilometres, times 2.2369363 for miles.
    /// </summary>
    [Theory]
    [InlineData(MeasurementSystem.KM, 36f)]
    [InlineData(MeasurementSystem.Mile, 22.369363f)]
    public void Speed_is_shown_in_the_chosen_unit(MeasurementSystem units, float shown)
    {
        using var s = new KitScene(units);
        var car = KitScene.Car(new Vector3(0f, 50f, 0f), Quaternion.Identity, withWheels: false);
        car.RB.UseGravity = false;
        car.RB.Velocity = new Vector3(0f, 0f, 10f);
        s.Steps(1);
        Assert.Equal(shown, car.SpeedInHour, 3);
    }

    [Fact]
    public void A_reset_puts_a_car_on_its_roof_upright_two_metres_higher_facing_the_same_way_at_rest()
    {
        using var s = new KitScene();
        s.Ground();
        var car = KitScene.Car(new Vector3(3f, 1.5f, 4f), Euler.ToQuaternion(0f, 70f, 180f));
        // Two seconds to come to rest on the roof, so height and heading are taken from a settled
        // car.
        s.Steps(100);
        var before = car.RB.Position;
        float heading = car.Transform.EulerAngles.Y;
        int heard = 0;
        car.ResetVehicleAction += () => heard++;

        car.ResetVehicle();

        // No step runs between the reset and these checks, so everything must have taken effect
        // within the call.
        Assert.Equal(1, heard);
        Assert.Equal(Vector3.Zero, car.RB.Velocity);
        Assert.Equal(Vector3.Zero, car.RB.AngularVelocity);
        Assert.Equal(before.Y + 2f, car.RB.Position.Y, 3);
        Assert.True(car.Transform.Up.Y > 0.9999f);
        Assert.Equal(heading, car.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Contacts_of_the_body_are_raised_as_collision_events()
    {
        using var s = new KitScene();
        s.Ground();
        var car = KitScene.Car(new Vector3(0f, 3f, 0f), Quaternion.Identity, withWheels: false);
        int begun = 0, stayed = 0;
        car.CollisionAction += (v, c) =>
        {
            Assert.Same(car, v);
            Assert.Equal("Ground", c.SceneObject.Name);
            begun++;
        };
        car.CollisionStayAction += (_, _) => stayed++;
        s.Steps(100);
        // Lasting contact must not count as a new collision: one begin, then stay events for the
        // rest of the two seconds.
        Assert.Equal(1, begun);
        Assert.True(stayed > 10);
    }

    [Fact]
    public void A_vehicle_without_a_body_says_so_and_switches_off()
    {
        using var s = new KitScene();
        using var cap = Log.Capture();
        var so = new SceneObject("Cart");
        var v = so.AddComponent<VehicleController>();
        Assert.True(cap.Contains(LogLevel.Error, "[Cart] VehicleController without RigidBody: the vehicle is switched off"));
        Assert.False(v.Enabled);
        // Steps on to show that a switched-off vehicle without a body does not throw.
        s.Steps(2);
    }
}
