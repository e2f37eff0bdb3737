/*
 * Checks how rigid bodies and colliders react when code changes them between steps: moved,
 * disabled, destroyed, put to sleep, driven as kinematic, or copied. Each test builds a
 * PhysicsScene, lets it run for some steps, makes the change, and runs on to see the result. Most
 * expected heights follow from box sizes: a box 1 high resting on ground at 0 has its centre at
 * 0.5. Checks made before the next step cover effects that must be visible at once.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Physics;

using Physics = Platform.Physics;

public class BodyLifecycleTests
{
    [Fact]
    public void A_static_collider_moved_by_code_is_where_bodies_meet_it()
    {
        using var t = new PhysicsScene();
        var platform = t.Ground(top: 0f, size: 2f, name: "Platform");
        var box = t.BoxBody(new Vector3(6f, 3f, 0f), Vector3.One);
        // A few steps run first, so the platform has already been simulated at its old place
        // before it moves.
        t.Steps(5);
        platform.Transform.Position = new Vector3(6f, -0.5f, 0f);
        t.Steps(100);
        // The box can only come to rest at 0.5 if the platform is met at its new place, because at
        // the old one it was 2 wide and not under x = 6.
        Assert.InRange(box.Position.Y, 0.48f, 0.52f);
        Assert.Equal(6f, box.Position.X, 0.01f);
    }

    [Fact]
    public void Moving_a_body_transform_by_code_teleports_it()
    {
        using var t = new PhysicsScene();
        t.Ground();
        var box = t.BoxBody(new Vector3(0f, 0.5f, 0f), Vector3.One);
        t.Steps(100);
        // The box has to be asleep first, so that the test also proves that a teleport wakes it.
        Assert.True(box.IsSleeping);

        box.Transform.Position = new Vector3(10f, 3f, 0f);
        Assert.Equal(new Vector3(10f, 3f, 0f), box.Position);
        // The drawn position jumps as well, before any step. Blending from the old place would
        // show the box sweeping across the scene.
        Assert.Equal(new Vector3(10f, 3f, 0f), box.InterpolatedPosition);
        t.Steps(1);
        Assert.False(box.IsSleeping);
        // One step of falling covers only millimetres, so a height between 2.9 and 3 means it
        // started from the new place without leftover speed.
        Assert.True(box.Position.Y < 3f && box.Position.Y > 2.9f, $"fell from the new place: {box.Position}");
        t.Steps(100);
        Assert.Equal(10f, box.Position.X, 0.01f);
        Assert.InRange(box.Position.Y, 0.48f, 0.52f);
    }

    [Fact]
    public void Disabling_the_ground_drops_what_rests_on_it_and_a_removed_body_leaves_static_colliders()
    {
        using var t = new PhysicsScene();
        var ground = t.Ground();
        var shelf = t.BoxBody(new Vector3(0f, 3f, 0f), new Vector3(4f, 0.2f, 4f), name: "Shelf");
        // Without gravity the shelf floats at 3 while it still has a body, and so is in a known
        // place when the body is removed.
        shelf.UseGravity = false;
        // At z = 5 the box is clear of the shelf, which reaches only to z = 2, so nothing but the
        // ground holds it up.
        var box = t.BoxBody(new Vector3(0f, 0.5f, 5f), Vector3.One);
        t.Steps(20);

        // Only the body component is destroyed; the object and its collider live on.
        EngineObject.DestroyImmediate(shelf); // its collider stays, now as static geometry
        Assert.Null(shelf.SceneObject.GetComponent<BoxCollider>()!.AttachedBody);
        var cup = t.BoxBody(new Vector3(0f, 4f, 0f), new Vector3(0.3f, 0.3f, 0.3f), name: "Cup");
        ground.Enabled = false;
        t.Steps(100);
        Assert.True(box.Position.Y < -5f, $"box at {box.Position.Y}");
        // The shelf is 0.2 thick, so its top is at 3.1, and the cup's half height of 0.15 puts its
        // centre at 3.25.
        Assert.InRange(cup.Position.Y, 3.1f + 0.15f - 0.02f, 3.1f + 0.15f + 0.02f);
        Assert.Equal(3f, shelf.Transform.Position.Y, 1e-5f);
    }

    [Fact]
    public void Sleeping_bodies_wake_when_pushed_and_can_be_put_to_sleep()
    {
        using var t = new PhysicsScene();
        t.Ground();
        var box = t.BoxBody(new Vector3(0f, 0.5f, 0f), Vector3.One);
        t.Steps(100);
        Assert.True(box.IsSleeping);
        // VelocityChange sets the speed regardless of mass, so the box gets 3 along Z. The check
        // allows for friction taking some of it during the step.
        box.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        t.Steps(1);
        Assert.False(box.IsSleeping);
        Assert.True(box.Velocity.Z > 2f);
        // Sleep is called while the box still slides, so it must stop a moving body and hold
        // through the next step.
        box.Sleep();
        t.Steps(1);
        Assert.True(box.IsSleeping);
        box.WakeUp();
        t.Steps(1);
        Assert.False(box.IsSleeping);
    }

    [Fact]
    public void A_kinematic_paddle_moved_by_move_position_pushes_a_box_at_its_own_speed()
    {
        using var t = new PhysicsScene();
        var ground = t.Ground();
        // Ground and box both get zero friction, so the paddle alone decides the box's speed.
        ground.Material = new PhysicsMaterial("Ice", 0f, 0f);
        var paddle = t.BoxBody(new Vector3(-2f, 0.5f, 0f), new Vector3(0.2f, 1f, 2f), name: "Paddle");
        paddle.IsKinematic = true;
        var box = t.BoxBody(new Vector3(0f, 0.5f, 0f), Vector3.One);
        box.SceneObject.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial("Ice", 0f, 0f);
        var start = paddle.Position;
        // The frame index starts at 0, so i + 1 makes the first target one step ahead. Each step
        // moves 2 * 0.02 = 0.04, and 75 of them give the 3 checked below.
        t.Host.RunFrames(75, i => paddle.MovePosition(start + new Vector3(2f * PhysicsScene.Step * (i + 1), 0f, 0f)));
        Assert.Equal(start.X + 3f, paddle.Position.X, 1e-3f);
        Assert.Equal(2f, box.Velocity.X, 0.1f);
        // In contact the centres are 0.5 + 0.1 = 0.6 apart, so 0.55 allows a slight overlap but
        // not a paddle passing into the box.
        Assert.True(box.Position.X > paddle.Position.X + 0.55f);

        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        paddle.MoveRotation(turned);
        t.Steps(1);
        Assert.True(Quaternion.Dot(turned, paddle.Rotation) > 0.99999f, $"turned to {paddle.Rotation}");
        // Turning alone must leave the paddle where the last MovePosition put it.
        Assert.Equal(start.X + 3f, paddle.Position.X, 1e-3f);
    }

    [Fact]
    public void The_drawn_pose_lies_between_the_last_two_steps_by_how_far_the_clock_is_into_the_next()
    {
        using var t = new PhysicsScene();
        // Frames are now shorter than the 0.02 physics step, so Steps(7) runs seven frames but
        // only five physics steps.
        t.Host.FrameSeconds = 1f / 60f;
        var body = t.BoxBody(Vector3.Zero, Vector3.One);
        body.UseGravity = false;
        body.Velocity = new Vector3(3f, 0f, 0f);
        var child = new SceneObject("Wheel", body.SceneObject);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        t.Steps(7); // 7/60 s: five steps taken, 1/60 s left over
        // The fraction of a step left over: 1/60 / 0.02 is about 0.83. The drawn position
        // therefore trails the last step by 3 * 0.02 * 0.17, about 0.01.
        float alpha = (7f / 60f - 5f * PhysicsScene.Step) / PhysicsScene.Step;
        var last = body.Transform.Position.X;
        var drawn = body.InterpolatedPosition.X;
        Assert.Equal(last - 3f * PhysicsScene.Step * (1f - alpha), drawn, 1e-3f);
        // The child has no body of its own, so its drawn pose is its local offset applied to the
        // parent body's blended pose. Otherwise a wheel would jitter against its car.
        PhysicsWorld.GetRenderPose(child.Transform, out var wheel, out _);
        Assert.Equal(new Vector3(drawn, 0f, 1f), wheel);

        // With interpolation off, the body and its children are drawn at their plain transform
        // positions.
        body.Interpolate = false;
        Assert.Equal(last, body.InterpolatedPosition.X);
        PhysicsWorld.GetRenderPose(child.Transform, out wheel, out _);
        Assert.Equal(child.Transform.Position, wheel);
    }

    [Fact]
    public void A_copied_object_keeps_its_physics_settings_and_simulates_on_its_own()
    {
        using var t = new PhysicsScene();
        // The template stays detached, and only its instantiated copies are simulated.
        var template = SceneObject.CreateDetached("Crate");
        var collider = template.AddComponent<BoxCollider>();
        collider.Size = new Vector3(2f, 1f, 1f);
        collider.Center = new Vector3(0f, 0.5f, 0f);
        collider.Material = new PhysicsMaterial("Rubber", 0.9f, 0.5f);
        var rb = template.AddComponent<RigidBody>();
        rb.Mass = 30f;
        rb.Drag = 0.25f;
        rb.UseGravity = false;
        rb.CenterOfMass = new Vector3(0f, 0.1f, 0f);
        rb.MaxAngularVelocity = 12f;
        var hinge = template.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitZ;
        hinge.UseLimits = true;
        hinge.MaxAngle = 33f;
        hinge.BreakForce = 1234f;

        var a = EngineObject.Instantiate(template, new Vector3(-5f, 2f, 0f), Quaternion.Identity);
        var b = EngineObject.Instantiate(template, new Vector3(5f, 2f, 0f), Quaternion.Identity);
        var copy = b.GetComponent<RigidBody>()!;
        Assert.Equal(30f, copy.Mass);
        Assert.Equal(0.25f, copy.Drag);
        Assert.False(copy.UseGravity);
        Assert.Equal(new Vector3(0f, 0.1f, 0f), copy.CenterOfMass);
        Assert.Equal(12f, copy.MaxAngularVelocity);
        var box = b.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(2f, 1f, 1f), box.Size);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), box.Center);
        // The material is shared between copies, not duplicated, so editing it on one affects the
        // others.
        Assert.Same(collider.Material, box.Material);
        var joint = b.GetComponent<HingeJoint>()!;
        Assert.Equal((Vector3.UnitZ, true, 33f, 1234f), (joint.Axis, joint.UseLimits, joint.MaxAngle, joint.BreakForce));

        // Each copy swings on its own hinge, up to its own limit.
        a.GetComponent<RigidBody>()!.AngularVelocity = new Vector3(0f, 0f, 3f);
        t.Steps(15);
        // At 3 radians per second, 15 steps of 0.02 would turn it 0.9 radians, about 52 degrees.
        // Stopping near 33 shows that the copied limit works.
        Assert.InRange(a.GetComponent<HingeJoint>()!.Angle, 30f, 35f);
        Assert.Equal(0f, joint.Angle, 1e-3f);
        Assert.Equal(Quaternion.Identity, b.Transform.Rotation);
        // The copied box is 2 wide around x = 5, so a ray at 5.9 passes just inside its edge at 6.
        // Its centre is 0.5 above the object's 2, which puts the top at 3.
        Assert.True(Physics.Raycast(new Vector3(5.9f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(box, hit.Collider);
        Assert.Equal(3f, hit.Point.Y, 1e-3f);
    }
}
