/*
 * Checks small components that attach to a body or a transform: downforce, centre of mass and two
 * kinds of aiming. Each test sets the component's fields first and then runs a step, because the
 * effect appears during stepping and not on assignment. Downforce and centre of mass depend on
 * another component; when it is missing they log an error and remove themselves.
 */
using System.Numerics;
using Platform;

namespace Ruvex.Tests.Vehicle;

public class ChassisComponentTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 500f)]
    [InlineData(150f, 1000f)]
    public void Aerodynamic_force_grows_with_speed_up_to_its_maximum(float speed, float downforce)
    {
        using var s = new KitScene();
        var car = KitScene.Car(new Vector3(0f, 50f, 0f), Quaternion.Identity, withWheels: false, beforeCreation: root =>
        {
            var wing = new SceneObject("Wing", root);
            wing.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f); // at the centre of mass: no turning
            wing.AddComponent<AerodynamicForce>();
        });
        // With gravity off and no wheels, the downforce is what changes the vertical speed, so it
        // can be worked out from that change.
        car.RB.UseGravity = false;
        car.RB.Velocity = new Vector3(0f, 0f, speed);
        s.Steps(1); // the vehicle measures its speed
        // Taken after the first step, because the force depends on the speed measured there.
        float before = car.RB.Velocity.Y;
        s.Steps(1);
        // Force is mass times change of speed over time: 500 N on 1200 kg for 0.02 s changes the
        // speed by only 0.0083 m/s.
        float force = (car.RB.Velocity.Y - before) / 0.02f * 1200f;
        Assert.Equal(-downforce, force, 5f);
        Assert.Same(car, car.GetComponentInChildren<AerodynamicForce>()!.Vehicle);
    }

    [Fact]
    public void Aerodynamic_force_without_a_vehicle_logs_and_removes_itself()
    {
        using var s = new KitScene();
        using var log = Log.Capture();
        var lone = new SceneObject("Lone").AddComponent<AerodynamicForce>();
        s.Steps(2);
        Assert.True(log.Contains(LogLevel.Error, "VehicleController not found"));
        // The variable still holds its reference, so Assert.Null would fail; the == operator is
        // what reports a removed component as null.
        Assert.True(lone == null);
    }

    [Fact]
    public void SetCOMRB_sets_the_centre_of_mass_or_logs_and_removes_itself()
    {
        using var s = new KitScene();
        using var log = Log.Capture();
        var withBody = new SceneObject("Crate");
        withBody.AddComponent<BoxCollider>();
        var body = withBody.AddComponent<RigidBody>();
        var set = withBody.AddComponent<SetCOMRB>();
        // Set before the first step, which is when the value reaches the body.
        set.ComPos = new Vector3(0.1f, -0.3f, 0.2f);
        var without = new SceneObject("Sign").AddComponent<SetCOMRB>();
        s.Steps(1);
        Assert.Equal(new Vector3(0.1f, -0.3f, 0.2f), body.CenterOfMass);
        Assert.True(log.Contains(LogLevel.Error, "[Sign.SetCOMRB] Without Rigidbody"));
        Assert.True(without == null);
        Assert.True(set != null);
    }

    [Fact]
    public void LookAtTransform_aims_in_the_parents_space_then_turns_by_its_offset()
    {
        using var s = new KitScene();
        var parent = new SceneObject("Parent");
        parent.Transform.Rotation = Euler.ToQuaternion(0f, 90f, 0f); // parent forward is world +X
        var aimer = new SceneObject("Aimer", parent);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        var look = aimer.AddComponent<LookAtTransform>();
        look.TargetTransform = target.Transform;
        s.Steps(1);
        // Using the world direction as a local rotation would add the parent's 90 degrees a second
        // time and end at -Z instead of +X.
        Assert.True(Vector3.Distance(Vector3.UnitX, aimer.Transform.Forward) < 1e-4f, $"{aimer.Transform.Forward}");

        look.RotationOffset = new Vector3(0f, 90f, 0f);
        s.Steps(1);
        // 90 degrees to the right of the target direction (+X) is -Z.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, aimer.Transform.Forward) < 1e-4f, $"{aimer.Transform.Forward}");

        look.TargetTransform = null;
        s.Steps(1); // no target: it keeps its rotation
        Assert.True(Vector3.Distance(-Vector3.UnitZ, aimer.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void LookAtComponent_aims_forward_at_its_target_with_the_chosen_up()
    {
        using var s = new KitScene();
        var aimer = new SceneObject("Aimer");
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, -5f);
        var look = aimer.AddComponent<LookAtComponent>();
        look.LookAtTransform = target.Transform;
        // Forward alone leaves the roll open; choosing right as up has to turn the aimer's up axis
        // to +X.
        look.UpWorld = Direction.right;
        s.Steps(1);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, aimer.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, aimer.Transform.Up) < 1e-4f, $"{aimer.Transform.Up}");
    }
}
