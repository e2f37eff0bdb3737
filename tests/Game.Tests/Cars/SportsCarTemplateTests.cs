/*
 * Checks the sports car template at two stages: as built, detached from any scene, and after two
 * seconds of physics on a test track. The tests on the detached car inspect its parts, materials,
 * meshes, measurements and wheel set-up, which need no simulation. The last test places the car on
 * asphalt and checks that the suspension comes to rest where the model expects it. Parts are found
 * by the names in CarParts, so renaming a part there or in the template shows up here.
 */
using System.Numerics;
using Game.CarReport;
using Game.Data;
using Game.Data.Cars;
using Game.Tests.Support;
using Platform;
using Ruvex;
using static Game.Tests.Modelling.MeshChecks;

namespace Game.Tests.Cars;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others that join the same collection.
/// </summary>
[Collection(EngineCollection.Name)]
public class SportsCarTemplateTests
{
    /// <summary>
    /// A missing part fails with its name in the message instead of a bare null reference.
    /// </summary>
    private static SceneObject Part(CarController car, string name) =>
        car.Transform.Find(name)?.SceneObject ?? throw new Xunit.Sdk.XunitException($"no part '{name}'");

    [Fact]
    public void The_template_is_a_detached_car_with_every_named_part_on_its_own_renderer()
    {
        var car = SportsCar.CreateTemplate();
        Assert.False(car.SceneObject.IsLive);
        Assert.Equal(SportsCar.Name, car.VehicleName);

        // The body's material is the reference for the loop below: panels must share that very
        // instance, not just its colour, so a change to the one material reaches them all. Glass
        // must not share it, or it would be repainted with the body.
        var paint = Part(car, CarParts.Body).GetComponent<MeshRenderer>()!.Material!;
        foreach (var panel in CarParts.PaintedPanels)
        {
            var r = Part(car, panel).GetComponent<MeshRenderer>()!;
            Assert.Same(paint, r.Material);
            AssertWellFormed(r.Mesh!);
        }
        foreach (var pane in CarParts.Glass)
        {
            var r = Part(car, pane).GetComponent<MeshRenderer>()!;
            Assert.NotSame(paint, r.Material);
            Assert.True(r.Material!.MainColor.R < 0.15f && r.Material.MainColor.B < 0.15f, $"{pane} is not dark glass");
            AssertWellFormed(r.Mesh!);
        }
        foreach (var lamp in new[] { CarParts.HeadlightLeft, CarParts.HeadlightRight, CarParts.TaillightLeft, CarParts.TaillightRight })
            Assert.True(Part(car, lamp).GetComponent<MeshRenderer>()!.Material!.EmissionColor.R > 0.4f, $"{lamp} does not glow");
        // With red above 0.4 from the loop and green below 0.1 here, the glow cannot be white or
        // amber.
        Assert.True(Part(car, CarParts.TaillightLeft).GetComponent<MeshRenderer>()!.Material!.EmissionColor.G < 0.1f, "tail lamps glow red");

        // Mirrors ride on the doors and the tailpipes on the rear bumper, so they go with them.
        Assert.NotNull(Part(car, CarParts.DoorLeft).Transform.Find(CarParts.MirrorLeft));
        Assert.NotNull(Part(car, CarParts.DoorRight).Transform.Find(CarParts.MirrorRight));
        Assert.NotNull(Part(car, CarParts.BumperRear).Transform.Find(CarParts.Exhaust));

        Assert.Same(Part(car, CarParts.CenterOfMass).Transform, car.COM);
        Assert.Same(Part(car, CarParts.FirstPersonCameraAnchor).Transform, car.FirstPersonCameraPos);
        Assert.Same(Part(car, CarParts.SteeringWheel).Transform, car.SteerWheel);
        Assert.True(car.FirstPersonCameraPos!.LocalPosition.X < 0f, "the driver sits on the left");
    }

    [Fact]
    public void Tailpipes_are_dark_open_tubes_and_the_mirrors_throw_no_shadow_on_the_doors()
    {
        var car = SportsCar.CreateTemplate();
        var exhaust = Part(car, CarParts.BumperRear).Transform.Find(CarParts.Exhaust)!;
        var tube = exhaust.SceneObject.GetComponent<MeshRenderer>()!;
        var inside = exhaust.Find(CarParts.ExhaustInside)!.SceneObject.GetComponent<MeshRenderer>()!;
        // Bright tips read as lamps from behind: dark metal round a black inside.
        Assert.True(tube.Material!.MainColor.R < 0.3f && tube.Material.EmissionColor.R == 0f, $"tailpipe metal {tube.Material.MainColor}");
        Assert.True(inside.Material!.MainColor.R < 0.05f, $"tailpipe inside {inside.Material.MainColor}");
        AssertWellFormed(tube.Mesh!);
        // The plug sits back inside the tube, so the tube's rim shows round it.
        Assert.True(inside.Mesh!.Bounds.Min.Z > tube.Mesh!.Bounds.Min.Z + 0.01f);
        Assert.True(inside.Mesh.Bounds.Max.X < tube.Mesh.Bounds.Max.X);

        foreach (var (door, mirror) in new[] { (CarParts.DoorLeft, CarParts.MirrorLeft), (CarParts.DoorRight, CarParts.MirrorRight) })
            Assert.False(Part(car, door).Transform.Find(mirror)!.SceneObject.GetComponent<MeshRenderer>()!.CastShadows, $"{mirror} casts a shadow");
    }

    [Fact]
    public void The_body_has_light_sports_car_proportions_and_mass()
    {
        var car = SportsCar.CreateTemplate();
        var bounds = default(Bounds);
        // The first box is taken as it is. Growing a default Bounds instead would pull the origin
        // into the result and could hide a car that is off its place.
        bool first = true;
        foreach (var r in car.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // Mirrors are left out, so the width checked below is that of the body.
            if (r.SceneObject.Name is CarParts.MirrorLeft or CarParts.MirrorRight) continue;
            var b = r.WorldBounds;
            if (first) bounds = b;
            else bounds.Encapsulate(b);
            first = false;
        }
        Assert.InRange(bounds.Size.Z, 4.1f, 4.3f);
        Assert.InRange(bounds.Size.X, 1.75f, 1.85f);
        Assert.InRange(bounds.Max.Y, 1.2f, 1.3f);
        // The lowest point lies within a centimetre of zero, so the template's origin is at ground
        // level and placing the car at height 0 puts its tyres on the road.
        Assert.InRange(bounds.Min.Y, -0.01f, 0.01f);
        Assert.InRange(car.SceneObject.GetComponent<RigidBody>()!.Mass, 1150f, 1300f);
    }

    [Fact]
    public void Four_wheels_with_physics_wheels_drive_at_the_rear_steer_at_the_front_and_pair_for_anti_roll()
    {
        var car = SportsCar.CreateTemplate();
        // The sequences are compared in order, so the wheels must be listed as in CarParts.Wheels,
        // not just all be present.
        Assert.Equal(CarParts.Wheels, car.Wheels.Select(w => w.SceneObject.Name));
        foreach (var w in car.Wheels)
        {
            // The sign of local Z decides what is expected: wheels ahead of the origin steer,
            // those behind it take the drive and the handbrake.
            bool front = w.Transform.LocalPosition.Z > 0f;
            Assert.NotNull(w.SceneObject.GetComponent<WheelCollider>());
            Assert.Equal(front, w.IsSteeringWheel);
            Assert.Equal(!front, w.DriveWheel);
            Assert.Equal(!front, w.HandBrakeWheel);
            Assert.True(w.MaxBrakeTorque > 0f);
            Assert.NotNull(w.AntiRollWheel);
            // The partner sits at the mirrored X, to three decimals: a wheel at -0.7 needs one at
            // 0.7. A wheel paired with itself would fail.
            Assert.Equal(-w.Transform.LocalPosition.X, w.AntiRollWheel!.Transform.LocalPosition.X, 3);
            var view = w.WheelView!;
            Assert.Same(w.Transform, view.Parent);
            foreach (var part in new[] { CarParts.Tyre, CarParts.Rim, CarParts.BrakeDisc })
                Assert.NotNull(view.Find(part));
            Assert.NotNull(w.WheelHub!.Find(CarParts.Calliper));
            // The rim faces outward: the left wheels' parts are turned half round.
            var outward = Vector3.Transform(Vector3.UnitX, view.Find(CarParts.Rim)!.LocalRotation);
            // On a left wheel X is negative, so the sign is -1 and the rim's turned axis must
            // point to about -1: the product is 1. A rim left unturned there gives -1 and fails.
            Assert.True(outward.X * MathF.Sign(w.Transform.LocalPosition.X) > 0.99f, $"{w.SceneObject.Name} rim faces {outward}");
        }
    }

    [Fact]
    public void Placed_on_asphalt_it_settles_level_on_all_four_wheels_with_the_visual_wheels_on_the_ground()
    {
        using var track = new TestTrack(Grounds.Asphalt());
        var car = track.Place(SportsCar.Name, Vector3.Zero);
        // The suspension needs time to take the weight and stop moving before position and speed
        // mean anything.
        track.Run(2f);
        Assert.True(car.Wheels.All(w => w.IsGrounded));
        Assert.True(car.CurrentSpeed < 0.05f, $"creeping at {car.CurrentSpeed} m/s");
        // The model was built for the rest compression: the body sits where it was designed.
        Assert.InRange(car.Transform.Position.Y, -0.03f, 0.03f);
        var up = car.Transform.Up;
        // An up vector with Y above 0.999 leans by less than about 2.6 degrees in any direction.
        Assert.True(up.Y > 0.999f, $"leaning: up {up}");
        Assert.InRange(car.Size, 4.1f, 4.3f);
        foreach (var w in car.Wheels)
        {
            // Hub height less the radius is the lowest point of the tyre, which should be at the
            // ground's height of 0.
            float bottom = w.WheelView!.Position.Y - w.WheelCollider.Radius;
            Assert.InRange(bottom, -0.03f, 0.03f);
        }
    }
}
