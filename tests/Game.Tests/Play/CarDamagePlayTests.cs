/*
 * Damages the player's car directly through its components on a headless Circuit, with no
 * collision needed. One test kills a wheel in two hits and reads the panel icon, the wheel's state
 * and the height of the chassis corners. The other dents and loosens a car, presses F2 and
 * inspects the replacement. Simulation advances only inside RunSeconds and Tap, so the checks see
 * the state left by the last frame run.
 */
using System.Numerics;
using Game.Data.Cars;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests.Play;

/// <summary>Damage on the Circuit: what the player sees of it and what a fresh car brings back.</summary>
[Collection(EngineCollection.Name)]
public class CarDamagePlayTests
{
    [Fact]
    public void A_wheel_hit_until_it_dies_falls_off_stops_carrying_the_car_and_shows_dead_on_the_panel()
    {
        using var d = new CircuitDrive();
        d.RunSeconds(1f);
        var car = d.Car;
        var wheel = car.Wheels[0]; // front left
        var icon = d.Panel.WheelImages[0];
        var view = wheel.WheelView!;
        float leftBefore = car.Transform.TransformPoint(new Vector3(-0.8f, 0f, 1.3f)).Y;

        // Sixty percent of Health hurts the wheel without killing it, so the icon must match
        // neither end colour.
        wheel.SetDamage(wheel.Health * 0.6f);
        Assert.NotEqual(d.Panel.FullHPPartColor, icon.Color);
        Assert.NotEqual(d.Panel.DeadPartColor, icon.Color);
        // Damage equal to Health is enough to kill, whatever the first hit left.
        wheel.SetDamage(wheel.Health);
        d.RunSeconds(2f);

        Assert.True(wheel.IsDead);
        Assert.False(wheel.IsGrounded);
        Assert.Equal(d.Panel.DeadPartColor, icon.Color);
        Assert.True(d.Panel.DeadPartColor.R > 0.5f && d.Panel.DeadPartColor.G < 0.1f, "a dead wheel shows red");
        Assert.Null(view.Parent);
        Assert.NotNull(view.SceneObject.GetComponent<RigidBody>());
        // Without the wheel the front left corner drops toward the road.
        float leftAfter = car.Transform.TransformPoint(new Vector3(-0.8f, 0f, 1.3f)).Y;
        float rightAfter = car.Transform.TransformPoint(new Vector3(0.8f, 0f, 1.3f)).Y;
        // The corner must drop over 0.1 m and also end more than 0.05 m below the right one, so a
        // car that sinks evenly does not pass.
        Assert.True(leftAfter < leftBefore - 0.1f && leftAfter < rightAfter - 0.05f, $"front left corner from {leftBefore:0.00} to {leftAfter:0.00} m (right {rightAfter:0.00})");
    }

    [Fact]
    public void A_fresh_car_after_F2_is_whole_again()
    {
        using var d = new CircuitDrive();
        d.RunSeconds(1f);
        var old = d.Car;
        var damage = old.GetComponent<VehicleDamageController>()!;
        Assert.Equal(6, damage.DetachableObjects.Length);
        Assert.NotNull(old.EngineDamageableObject);
        damage.SetDamage(new DamageData
        {
            DamagePoint = old.Transform.TransformPoint(new Vector3(0f, 0.5f, 2.1f)),
            DamageForce = old.Transform.TransformDirection(new Vector3(0f, 0f, -40f)),
            SurfaceNormal = old.Transform.TransformDirection(-Vector3.UnitZ),
            MassFactor = 1f,
        });
        damage.FinalizeDamage();
        foreach (var part in damage.DetachableObjects) part.SetAsLoose();
        old.Wheels[1].Kill();
        d.RunSeconds(0.5f);
        // Proves the old car really is dented; without it the zero dent on the fresh car would
        // show nothing.
        Assert.True(damage.DeepestDent() > 0.02f);

        d.Tap(Key.F2);
        d.RunSeconds(1f);

        // d.Car asks the controller again and now returns the replacement, while old and damage
        // still refer to the former car.
        var car = d.Car;
        Assert.NotSame(old, car);
        var fresh = car.GetComponent<VehicleDamageController>()!;
        Assert.Equal(0f, fresh.DeepestDent());
        Assert.Equal(6, fresh.DetachableObjects.Length);
        Assert.All(fresh.DetachableObjects, p => Assert.False(p.IsLoose));
        Assert.All(fresh.DetachableObjects, p => Assert.Same(car.Transform, p.Transform.Parent));
        Assert.All(car.Wheels, w => Assert.Equal(1f, w.HealthPercent));
        Assert.Equal(1f, car.EngineHealth);
        Assert.Equal(d.Panel.FullHPPartColor, d.Panel.WheelImages[1].Color);
    }
}
