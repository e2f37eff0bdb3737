/*
 * Checks rigid body motion against results worked out by hand: falling, forces, impulses, torque,
 * drag, spin limits, and where the mass sits. Each test sets up a body in a fresh PhysicsScene,
 * applies something, steps and compares. A step is 0.02 s, so 50 steps make one second. Gravity
 * and drag are switched off where they would blur the expected number.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Physics;

using Physics = Platform.Physics;

public class DynamicsTests
{
    [Fact]
    public void A_box_dropped_from_5_m_lands_on_time_then_rests_on_the_ground_and_sleeps()
    {
        using var t = new PhysicsScene();
        t.Ground();
        var box = t.BoxBody(new Vector3(0f, 5.5f, 0f), Vector3.One);

        // -1 means not landed yet. It ends the loop at the first step within 2 cm of the ground,
        // and if the box never lands it fails the range check below.
        int landed = -1;
        for (int step = 1; step <= 100 && landed < 0; step++)
        {
            t.Steps(1);
            if (box.Position.Y - 0.5f <= 0.02f) landed = step;
        }
        // sqrt(10 / 9.81) = 1.01 s, or 50.5 steps, so landing at step 50 or 51 passes.
        float expectedSteps = MathF.Sqrt(2f * 5f / 9.81f) / PhysicsScene.Step;
        Assert.InRange(landed, expectedSteps - 1f, expectedSteps + 1f);

        t.Steps(250);
        // Both the body's position and the scene object's transform must settle, since the step
        // has to carry its result over to the transform.
        Assert.InRange(box.Position.Y - 0.5f, -0.02f, 0.02f);
        Assert.InRange(box.Transform.Position.Y - 0.5f, -0.02f, 0.02f);
        // The dot product is the cosine of half the angle between the rotations, so 0.9999 allows
        // a tilt of about 1.6 degrees.
        Assert.True(Quaternion.Dot(box.Rotation, Quaternion.Identity) > 0.9999f, $"tipped over: {box.Rotation}");
        Assert.True(box.IsSleeping, "a resting box goes to sleep");
    }

    [Theory]
    [InlineData(ForceMode.Force, 10f, 5f)]          // 10 N for 1 s on 2 kg
    [InlineData(ForceMode.Acceleration, 10f, 10f)]  // 10 m/s² for 1 s, whatever the mass
    public void A_force_held_for_one_second_gives_the_velocity_it_should(ForceMode mode, float amount, float expected)
    {
        using var t = new PhysicsScene();
        var body = t.BoxBody(Vector3.Zero, Vector3.One, mass: 2f);
        body.UseGravity = false;
        body.Drag = 0f;
        // A force lasts for one step only, so holding it means adding it again in each of the 50
        // frames.
        t.Host.RunFrames(50, _ => body.AddForce(new Vector3(amount, 0f, 0f), mode));
        // The 2 % margin equals one step out of 50, so a force that starts or stops a step off
        // still passes.
        Assert.Equal(expected, body.Velocity.X, expected * 0.02f);
        Assert.Equal(0f, body.Velocity.Y, 1e-4f);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 10f, 5f)]        // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 3f, 3f)]  // set directly
    public void An_impulse_changes_the_velocity_at_once_in_the_next_step(ForceMode mode, float amount, float expected)
    {
        using var t = new PhysicsScene();
        var body = t.BoxBody(Vector3.Zero, Vector3.One, mass: 2f);
        body.UseGravity = false;
        body.AddForce(new Vector3(0f, 0f, amount), mode);
        Assert.Equal(0f, body.Velocity.Z); // forces wait for the step
        t.Steps(1);
        Assert.Equal(expected, body.Velocity.Z, 1e-4f);
        t.Steps(10);
        Assert.Equal(expected, body.Velocity.Z, 1e-4f); // applied once
    }

    [Fact]
    public void A_push_above_the_centre_of_mass_spins_the_body_the_right_way()
    {
        using var t = new PhysicsScene();
        var body = t.BoxBody(Vector3.Zero, Vector3.One, mass: 1f);
        body.UseGravity = false;
        body.AngularDrag = 0f;
        // +X impulse at the top face: torque r x F = (0, 0.5, 0) x (1, 0, 0) = (0, 0, -0.5); a unit cube of 1 kg has I = 1/6.
        body.AddForceAtPosition(new Vector3(1f, 0f, 0f), new Vector3(0f, 0.5f, 0f), ForceMode.Impulse);
        t.Steps(1);
        Assert.Equal(1f, body.Velocity.X, 1e-4f);
        // -0.5 / (1/6) = -3 rad/s. That spin adds 3 · 0.5 = 1.5 m/s at the top face, giving 2.5
        // m/s there in the check below.
        Assert.Equal(-3f, body.AngularVelocity.Z, 1e-3f);
        Assert.Equal(0f, body.AngularVelocity.X, 1e-5f);
        // The top of the box moves faster than its centre.
        Assert.Equal(1f + 3f * 0.5f, body.GetPointVelocity(body.WorldCenterOfMass + new Vector3(0f, 0.5f, 0f)).X, 1e-3f);
    }

    [Fact]
    public void Relative_forces_and_torques_follow_the_body_axes()
    {
        using var t = new PhysicsScene();
        var body = t.BoxBody(Vector3.Zero, Vector3.One, mass: 1f);
        body.UseGravity = false;
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // forward (+Z) now points at +X
        // The push is along local +Z, so it has to come out as world +X, with nothing left on Z.
        body.AddRelativeForce(Vector3.UnitZ, ForceMode.VelocityChange);
        body.AddRelativeTorque(Vector3.UnitX, ForceMode.VelocityChange); // local +X is world -Z
        t.Steps(1);
        Assert.Equal(1f, body.Velocity.X, 1e-4f);
        Assert.Equal(0f, body.Velocity.Z, 1e-4f);
        Assert.Equal(-1f, body.AngularVelocity.Z, 1e-3f);
    }

    [Fact]
    public void Gravity_can_be_changed_and_switched_off_per_body()
    {
        using var t = new PhysicsScene();
        Physics.Gravity = new Vector3(0f, 0f, -5f);
        var falling = t.BoxBody(Vector3.Zero, Vector3.One, name: "Falling");
        falling.AngularDrag = 0f;
        var floating = t.BoxBody(new Vector3(5f, 0f, 0f), Vector3.One, name: "Floating");
        floating.UseGravity = false;
        t.Steps(50);
        // One second at 5 m/s² along -Z. Y must stay exactly 0, which shows that the usual
        // downward pull was replaced and not added to.
        Assert.Equal(-5f, falling.Velocity.Z, 1e-4f);
        Assert.Equal(0f, falling.Velocity.Y);
        Assert.Equal(Vector3.Zero, floating.Velocity);
        Assert.Equal(new Vector3(0f, 0f, -5f), Physics.Gravity);
    }

    [Fact]
    public void Drag_slows_the_body_by_one_over_one_plus_drag_times_the_step()
    {
        using var t = new PhysicsScene();
        var body = t.BoxBody(Vector3.Zero, Vector3.One);
        body.UseGravity = false;
        body.Drag = 0.5f;
        body.Velocity = new Vector3(10f, 0f, 0f);
        t.Steps(50);
        // Each step multiplies the speed by 1 / 1.01, so 50 steps leave 10 · 0.608 = 6.08 m/s. A
        // smooth exponential decay would give 6.065, which the 0.01 tolerance rejects.
        Assert.Equal(10f * MathF.Pow(1f / (1f + 0.5f * PhysicsScene.Step), 50), body.Velocity.X, 1e-2f);
    }

    [Fact]
    public void Spin_is_capped_at_the_maximum_angular_velocity()
    {
        using var t = new PhysicsScene();
        var body = t.BoxBody(Vector3.Zero, Vector3.One);
        body.UseGravity = false;
        body.MaxAngularVelocity = 7f;
        body.AngularVelocity = new Vector3(0f, 100f, 0f);
        t.Steps(1);
        // The limit applies to the length of the spin vector and is read after a step.
        Assert.Equal(7f, body.AngularVelocity.Length(), 1e-2f);
    }

    [Theory]
    [InlineData(0f, 0)]     // centred over the support: stays level
    [InlineData(0.6f, -1)]  // weight beyond the +X edge: the +X end goes down (negative turn about Z)
    [InlineData(-0.6f, 1)]
    public void The_centre_of_mass_decides_where_a_plank_balances(float offset, int tip)
    {
        using var t = new PhysicsScene();
        var support = new SceneObject("Support");
        support.Transform.Position = new Vector3(0f, 0.5f, 0f);
        // The support reaches from x = -0.3 to 0.3 with its top at y = 1, exactly where the
        // plank's underside starts. An offset of 0.6 therefore lies 0.3 m beyond the edge.
        support.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 1f);
        var plank = t.BoxBody(new Vector3(0f, 1.1f, 0f), new Vector3(3f, 0.2f, 0.5f), mass: 5f);
        // With offset 0 nothing is set, so that case covers the centre worked out from the
        // collider.
        if (offset != 0f) plank.CenterOfMass = new Vector3(offset, 0f, 0f);
        // Position is the object's origin and must not shift when the centre of mass does; only
        // WorldCenterOfMass follows the offset.
        Assert.Equal(new Vector3(0f, 1.1f, 0f), plank.Position);
        Assert.Equal(new Vector3(offset, 1.1f, 0f), plank.WorldCenterOfMass);

        t.Steps(60);
        float turn = Euler.FromQuaternion(plank.Rotation).Z;
        // Brings the angle into -180 to 180 so its sign gives the direction of the turn: 340
        // becomes -20.
        if (turn > 180f) turn -= 360f;
        if (tip == 0) Assert.InRange(turn, -1f, 1f);
        else Assert.True(tip * turn > 10f, $"tipped {turn} degrees");
    }

    [Fact]
    public void Moving_a_set_centre_of_mass_on_a_live_body_acts_as_setting_it_there_and_allocates_nothing()
    {
        using var t = new PhysicsScene();
        // Two identical supports 3 m apart in Z, so the planks cannot touch each other and can be
        // compared.
        foreach (float z in new[] { 0f, 3f })
        {
            var support = new SceneObject("Support");
            support.Transform.Position = new Vector3(0f, 0.5f, z);
            support.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 1f);
        }
        var moved = t.BoxBody(new Vector3(0f, 1.1f, 0f), new Vector3(3f, 0.2f, 0.5f), mass: 5f, name: "Moved");
        var direct = t.BoxBody(new Vector3(0f, 1.1f, 3f), new Vector3(3f, 0.2f, 0.5f), mass: 5f, name: "Direct");
        moved.CenterOfMass = new Vector3(-0.3f, 0f, 0f);
        direct.CenterOfMass = new Vector3(0.6f, 0f, 0f);
        // Puts both planks through a step first, so the changes below act on a body already being
        // simulated.
        t.Steps(1);
        var at = moved.Position;
        Assert.Equal(-0.3f, (moved.WorldCenterOfMass - at).X, 1e-4f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Two changes in a row with no step between: only the second may count in the end.
        moved.CenterOfMass = new Vector3(0.2f, 0f, 0f);
        moved.CenterOfMass = new Vector3(0.6f, 0f, 0f);
        // Taken before the assertion, so that anything the assertion allocates is not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The body stays where it was; only its weight moved.
        Assert.Equal(at, moved.Position);
        Assert.Equal(0.6f, (moved.WorldCenterOfMass - at).X, 1e-4f);

        t.Steps(60);
        float turnMoved = Euler.Wrap180(Euler.FromQuaternion(moved.Rotation).Z);
        float turnDirect = Euler.Wrap180(Euler.FromQuaternion(direct.Rotation).Z);
        // Checked before the comparison, since two planks that both stayed level would also agree
        // with each other.
        Assert.True(turnMoved < -10f, $"tipped {turnMoved} degrees");
        Assert.Equal(turnDirect, turnMoved, 1f);
        Assert.Equal(direct.Position.Y, moved.Position.Y, 0.02f);
    }

    [Fact]
    public void The_centre_of_mass_and_inertia_follow_the_colliders_until_set()
    {
        using var t = new PhysicsScene();
        var so = new SceneObject("Dumbbell");
        var rb = so.AddComponent<RigidBody>();
        rb.Mass = 2f;
        rb.UseGravity = false;
        var left = new SceneObject("Left", so);
        left.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        left.AddComponent<BoxCollider>();
        var right = new SceneObject("Right", so);
        right.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        right.AddComponent<BoxCollider>();

        // The 2 kg are shared equally by two cubes of the same size, so the centre is midway: (-1
        // + 3) / 2 = 1.
        Assert.Equal(new Vector3(1f, 0f, 0f), rb.CenterOfMass);
        // Each 1 kg cube: 1/6 about its own centre, plus 1 kg · 2² about the shared centre, for the Y and Z axes.
        var i = rb.InertiaTensor;
        // Both cubes lie on the X axis, so their distance from the centre adds nothing here, while
        // Y gains 2 · 1 · 2² = 8.
        Assert.Equal(2f / 6f, i.X, 1e-3f);
        Assert.Equal(2f / 6f + 8f, i.Y, 1e-3f);

        rb.AngularDrag = 0f;
        rb.InertiaTensor = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector3(1f, 2f, 3f), rb.InertiaTensor);
        rb.AddTorque(new Vector3(0f, 4f, 0f), ForceMode.Impulse);
        t.Steps(1);
        // An impulse of 4 on the Y inertia of 2 gives 2 rad/s; the inertia worked out from the
        // cubes, 8.33, would give about 0.48.
        Assert.Equal(2f, rb.AngularVelocity.Y, 1e-3f);

        // A collider added at run time moves the centre of mass.
        var middle = new SceneObject("Middle", so);
        middle.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        middle.AddComponent<BoxCollider>();
        // (-1 + 3 + 10) / 3 = 4. Setting the inertia by hand does not stop the centre from
        // following the colliders.
        Assert.Equal(new Vector3(4f, 0f, 0f), rb.CenterOfMass);
    }
}
