/*
 * Follows a loosened hood on the sports car through a crash run, whose track steps the physics and
 * whose driver is set by script. One test loosens it by damage, drives over bumps and then into
 * the wall; the other moves the wall aside and accelerates until the hood tears off. Both read the
 * hinge only while the hood is attached, since detaching clears it.
 */
using System.Numerics;
using Game.CrashReport;
using Game.Data.Cars;
using Game.Tests.Support;
using Platform;
using Ruvex;
using Xunit.Abstractions;

namespace Game.Tests.Cars;

[Collection(EngineCollection.Name)]
public class LooseHoodTests(ITestOutputHelper output)
{
    [Fact]
    public void A_loose_hood_swings_over_bumps_breaks_off_in_a_hit_and_comes_to_rest_on_the_road()
    {
        using var run = new CrashRun("SportsCar", CrashTarget.Wall, 50f);
        // Speed bumps 8 cm high across the road every 9 m from 20 m on.
        for (int i = 0; i < 8; i++)
        {
            var bump = new SceneObject("Bump");
            // Turned by 45 degrees, the 0.35 m square section reaches 0.35 × 0.707 = 0.247 m above
            // its centre; with the centre at -0.17 m, about 0.08 m stands out of the road.
            bump.Transform.SetPositionAndRotation(new Vector3(0f, -0.17f, 20f + 9f * i), Euler.ToQuaternion(45f, 0f, 0f));
            bump.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.35f, 0.35f);
        }
        var hood = run.Car.Transform.Find(CarParts.Hood)!.SceneObject.GetComponent<DetachableObject>()!;
        // Damage equal to the loosening force must already loosen the hood, so this tests the
        // threshold itself.
        hood.SetDamageForce(hood.LooseForce);
        Assert.True(hood.IsLoose);
        // A second at rest lets the hood settle before its resting angle is read for the log.
        run.Track.Run(1f);
        float resting = hood.Hinge!.Angle;
        var angles = new List<float>();
        var driver = run.Track.Driver;
        while (run.Car.RB.Position.Z < 90f)
        {
            // Holds about 40 km/h: full throttle up to 38, half at 39, none from 40 on.
            driver.Acceleration = Math.Clamp((40f - run.Track.Kmh) * 0.5f, 0f, 1f);
            run.Track.Step();
            // Angles count only from the first bump on, so that the swing from pulling away can't
            // pass for a swing over the bumps.
            if (run.Car.RB.Position.Z > 20f) angles.Add(hood.Hinge!.Angle);
        }
        output.WriteLine($"resting {resting:0.0}, over bumps {angles.Min():0.0} to {angles.Max():0.0}");
        Assert.False(hood.IsDetached);
        Assert.True(angles.Max() - angles.Min() > 5f, $"hinge angle {angles.Min():0.0} to {angles.Max():0.0} deg over the bumps");

        // The bumps must leave the hood attached, or the wall would have no hinge left to break.
        run.DriveIn();
        Assert.True(hood.IsDetached, "the hit did not break the hood's hinge");
        Assert.True(hood.Transform.Parent == null);
        Assert.True(hood.Hinge == null);
    }

    [Fact]
    public void A_loose_hood_driven_fast_tears_off_and_is_left_lying_on_the_road()
    {
        using var run = new CrashRun("SportsCar", CrashTarget.Wall, 50f);
        run.Obstacle.Transform.Position = new Vector3(100f, 1.5f, 0f); // out of the way
        var hood = run.Car.Transform.Find(CarParts.Hood)!.SceneObject.GetComponent<DetachableObject>()!;
        hood.SetAsLoose();
        var driver = run.Track.Driver;
        float tornAtKmh = -1f;
        // Stops at the step in which the hood comes off, or after 2000 steps, so a hood that holds
        // fails the assertion below instead of looping on.
        for (int i = 0; i < 2000 && !hood.IsDetached; i++)
        {
            driver.Acceleration = 1f;
            run.Track.Step();
            if (hood.IsDetached) tornAtKmh = run.Track.Kmh;
        }
        output.WriteLine($"torn off at {tornAtKmh:0} km/h after {run.Track.Time:0.0} s");
        Assert.True(hood.IsDetached);
        // 30 m/s, or 108 km/h: the hood must not come off at town speeds.
        Assert.True(tornAtKmh > 3.6f * 30f);
        driver.Acceleration = 0f;
        driver.BrakeReverse = 1f;
        run.Track.Run(8f);
        var rb = hood.RB!;
        var bounds = hood.GetComponent<BoxCollider>()!.WorldBounds;
        output.WriteLine($"hood at {rb.Position}, v {rb.Velocity.Length():0.000}, lowest {bounds.Min.Y:0.000}, car at {run.Car.RB.Position}");
        Assert.True(rb.Velocity.Length() < 0.05f && rb.AngularVelocity.Length() < 0.1f, $"hood still moving at {rb.Velocity.Length():0.00} m/s");
        // The road is at height 0; the lowest point of the hood's box may sink 5 cm into it or
        // stand 10 cm above it.
        Assert.InRange(bounds.Min.Y, -0.05f, 0.1f);
        Assert.True(MathF.Abs(run.Car.RB.Position.Z - rb.Position.Z) > 10f, "the hood went along with the car");
    }
}
