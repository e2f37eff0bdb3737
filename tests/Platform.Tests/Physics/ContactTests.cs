/*
 * Checks when contact and trigger hooks fire, on which objects, and with what data. The tests
 * attach ContactLog or TriggerLog to scene objects, run the scene, then read the counts and values
 * those behaviours stored from inside the hooks. Most counts are compared exactly, so a hook that
 * fires twice fails a test just as a missing one does. Expected speeds and impulses come from
 * simple mechanics with the 0.02 s step.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Physics;

using Physics = Platform.Physics;

public class ContactTests
{
    /// <summary>Counts contact hooks and keeps what the first begin and the last stay reported.</summary>
    private sealed class ContactLog : Behaviour
    {
        public int Begins, Stays, Ends;
        /// <summary>
        /// Steps is the log's own clock. BeginStep and EndStep are readings of it, so their
        /// difference is the number of fixed steps between the two hooks, whatever the order of
        /// OnFixedStep and the contact hooks within a step.
        /// </summary>
        public int Steps, BeginStep, EndStep;
        public Collider? This, Other, EndedWith;
        public SceneObject? OtherObject;
        public RigidBody? OtherBody;
        public int OtherLayer;
        public Vector3 BeginVelocity, BeginImpulse, BeginNormal, StayImpulse;
        public float BeginSeparation;
        public int BeginPoints;

        protected internal override void OnFixedStep() => Steps++;

        /// <summary>
        /// Overwrites the Begin fields at each begin, so they describe the first contact only while
        /// Begins is 1. The tests that read them assert that count.
        /// </summary>
        protected internal override void OnContactBegin(Contact contact)
        {
            Begins++;
            BeginStep = Steps;
            This = contact.ThisCollider;
            Other = contact.Collider;
            OtherObject = contact.SceneObject;
            OtherBody = contact.Body;
            OtherLayer = contact.Layer;
            BeginVelocity = contact.RelativeVelocity;
            BeginImpulse = contact.Impulse;
            BeginPoints = contact.PointCount;
            // Reads point 0 without a check, so a begin is expected to carry at least one contact
            // point.
            BeginNormal = contact.GetPoint(0).Normal;
            BeginSeparation = contact.GetPoint(0).Separation;
        }

        protected internal override void OnContactStay(Contact contact)
        {
            Stays++;
            StayImpulse = contact.Impulse;
        }

        protected internal override void OnContactEnd(Contact contact)
        {
            Ends++;
            EndStep = Steps;
            EndedWith = contact.Collider;
        }
    }

    /// <summary>
    /// Counterpart of ContactLog for triggers. These hooks receive just the other collider, so
    /// there is no impulse or contact point to record.
    /// </summary>
    private sealed class TriggerLog : Behaviour
    {
        public int Enters, Stays, Leaves;
        public Collider? Other;

        protected internal override void OnTriggerEnter(Collider other)
        {
            Enters++;
            Other = other;
        }

        protected internal override void OnTriggerStay(Collider other) => Stays++;

        protected internal override void OnTriggerLeave(Collider other) => Leaves++;
    }

    [Fact]
    public void A_landing_box_reports_begin_once_stay_every_later_step_and_end_when_lifted_away()
    {
        using var t = new PhysicsScene();
        var ground = t.Ground();
        // Any layer but 0 will do: OtherLayer starts at 0, so a log that was never filled in could
        // not pass the layer check.
        ground.SceneObject.Layer = 3;
        var groundLog = ground.SceneObject.AddComponent<ContactLog>();
        var box = t.BoxBody(new Vector3(0f, 1.5f, 0f), Vector3.One, mass: 2f);
        var boxLog = box.SceneObject.AddComponent<ContactLog>();

        // Stops at the first frame with a begin, which is why no stay has been counted yet.
        // Falling 1 m takes sqrt(2 / 9.81) = 0.45 s, about 23 steps, well inside the limit of 100.
        Assert.True(t.Host.RunUntil(() => boxLog.Begins > 0, 100));
        Assert.Equal(1, boxLog.Begins);
        Assert.Equal(1, groundLog.Begins);
        Assert.Equal(0, boxLog.Stays);

        // What each side saw of the other.
        Assert.Same(box.GetComponent<BoxCollider>(), boxLog.This);
        Assert.Same(ground, boxLog.Other);
        Assert.Same(ground.SceneObject, boxLog.OtherObject);
        Assert.Null(boxLog.OtherBody);
        Assert.Equal(3, boxLog.OtherLayer);
        Assert.Same(box.GetComponent<BoxCollider>(), groundLog.Other);
        Assert.Same(box, groundLog.OtherBody);

        // A fall of 1 m arrives at sqrt(2 g h) = 4.43 m/s, plus up to two steps of gravity (the contact is found a step after the
        // box first dips into the ground); the ground stops it with an upward impulse.
        Assert.InRange(boxLog.BeginVelocity.Y, -4.43f - 2f * 9.81f * PhysicsScene.Step, -4.43f);
        // Each side sees the other's motion relative to itself, so velocity and impulse are equal
        // and opposite in the two logs.
        Assert.Equal(-boxLog.BeginVelocity, groundLog.BeginVelocity);
        // Stopping 2 kg at 4.43 m/s takes 8.86 N·s, and at 4.7 m/s 9.4 N·s; the margins widen that
        // to about 7.1 to 11.3.
        Assert.InRange(boxLog.BeginImpulse.Y, 0.8f * 2f * 4.43f, 1.2f * 2f * 4.7f);
        Assert.Equal(-boxLog.BeginImpulse, groundLog.BeginImpulse);
        Assert.True(boxLog.BeginPoints >= 1);
        Assert.True(Vector3.Dot(boxLog.BeginNormal, Vector3.UnitY) > 0.99f, $"normal on the box {boxLog.BeginNormal}");
        Assert.True(Vector3.Dot(groundLog.BeginNormal, -Vector3.UnitY) > 0.99f, $"normal on the ground {groundLog.BeginNormal}");
        // Negative separation is overlap. At up to 4.8 m/s the box covers almost 0.1 m in a step,
        // so two steps of travel stay within 0.2 m.
        Assert.InRange(boxLog.BeginSeparation, -0.2f, 0.01f);

        t.Steps(10);
        Assert.Equal(10, boxLog.Stays);
        Assert.Equal(10, groundLog.Stays);
        Assert.Equal(1, boxLog.Begins);
        // Carrying 2 kg for one step takes 2 · 9.81 · 0.02 = 0.39 N·s; half to double that is
        // accepted.
        Assert.InRange(boxLog.StayImpulse.Y, 0.5f * 2f * 9.81f * PhysicsScene.Step, 2f * 2f * 9.81f * PhysicsScene.Step); // holding up the weight

        box.Position = new Vector3(0f, 5f, 0f);
        t.Steps(1);
        Assert.Equal(1, boxLog.Ends);
        Assert.Equal(1, groundLog.Ends);
        Assert.Same(ground, boxLog.EndedWith);
        // Five steps of falling cover only about 5 cm, so the box cannot land again and add a
        // second end.
        t.Steps(5);
        Assert.Equal(1, boxLog.Ends);
    }

    /// <summary>
    /// A 2 kg box flying at 15.5 m/s (56 km/h, no gravity) into a wall whose face is the plane x = 0: at
    /// <paramref name="degrees"/> from the wall's normal, off a wall of <paramref name="bounciness"/>.
    /// Both hits are over within the step that finds them, the glancing one because the box slides
    /// more than a contact point's drift allowance along the wall in a step, the bounce because the
    /// box has left: each must still report its begin, with the velocity it came in at and the push it got.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f)]
    [InlineData(0f, 1f)]
    public void A_fast_hit_over_within_its_step_reports_one_begin_with_its_impact(float degrees, float bounciness)
    {
        using var t = new PhysicsScene();
        var wall = new SceneObject("Wall");
        // The wall is 0.6 m thick, so a centre at x = 0.3 puts its near face at x = 0. It reaches
        // from z = -10 to z = 50, long enough for the glancing box to stay beside it through all
        // 40 steps.
        wall.Transform.Position = new Vector3(0.3f, 0f, 20f);
        var wallBox = wall.AddComponent<BoxCollider>();
        wallBox.Size = new Vector3(0.6f, 4f, 60f);
        wallBox.Material = new PhysicsMaterial("Wall", 0.5f, bounciness);
        const float mass = 2f, speed = 15.5f;
        // The front face starts at x = -2.5. Head on, the box needs 2.5 / 15.5 = 0.16 s, about 8
        // steps; at 60 degrees only 7.75 m/s points at the wall, so it needs about 16.
        var box = t.BoxBody(new Vector3(-3f, 0f, 0f), new Vector3(1f, 1f, 2f), mass);
        box.UseGravity = false;
        var log = box.SceneObject.AddComponent<ContactLog>();
        float angle = degrees * MathF.PI / 180f;
        var approach = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * speed;
        box.Velocity = approach;

        t.Steps(40);

        Assert.Equal(1, log.Begins);
        Assert.Same(wallBox, log.Other);
        Assert.True(Vector3.Distance(approach, log.BeginVelocity) < 0.02f * speed, $"came in at {log.BeginVelocity}, flew at {approach}");
        Assert.True(Vector3.Dot(log.BeginNormal, -Vector3.UnitX) > 0.99f, $"normal {log.BeginNormal}");
        // The wall takes the speed into it (and gives it back when it bounces); friction adds a little along it.
        float intoWall = mass * approach.X * (1f + bounciness);
        // The expected push is 2 · 7.75 = 15.5 N·s for the glancing hit and 2 · 15.5 · 2 = 62 N·s
        // for the full bounce. X is negated because the wall pushes the box towards -X.
        Assert.InRange(-log.BeginImpulse.X, 0.9f * intoWall, 1.15f * intoWall);
        Assert.True(box.Velocity.X < 0.1f, $"still flying into the wall at {box.Velocity}");
        // Only the bouncing box is sure to leave the wall. The glancing one may go on sliding
        // along it, so its ends and stays are not checked.
        if (bounciness > 0f)
        {
            // Gone by the end of the step that found it: the end follows at the next step.
            Assert.Equal(1, log.Ends);
            Assert.Equal(log.BeginStep + 1, log.EndStep);
            Assert.Equal(0, log.Stays);
        }
    }

    [Fact]
    public void Hooks_reach_the_collider_object_and_the_body_object_once_each_and_end_when_a_collider_goes()
    {
        using var t = new PhysicsScene();
        var ground = t.Ground();
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var body = car.AddComponent<RigidBody>();
        var bodyLog = car.AddComponent<ContactLog>();
        // The collider sits on a child with no body of its own and belongs to the parent's body.
        // Both objects carry a log, so the test sees that each gets the hook, and gets it once.
        var bumper = new SceneObject("Bumper", car);
        var bumperCollider = bumper.AddComponent<BoxCollider>();
        var bumperLog = bumper.AddComponent<ContactLog>();
        t.Steps(5);
        Assert.Equal(1, bodyLog.Begins);
        Assert.Equal(1, bumperLog.Begins);
        Assert.Same(bumperCollider, bodyLog.This);
        Assert.Same(body, bumperCollider.AttachedBody);

        // The body stays in the world and nothing moves; losing the collider alone has to end the
        // contact.
        bumperCollider.Enabled = false;
        t.Steps(1);
        Assert.Equal(1, bodyLog.Ends);
        Assert.Equal(1, bumperLog.Ends);
        Assert.Same(ground, bodyLog.EndedWith);
    }

    [Fact]
    public void Destroying_one_side_ends_the_contact_for_the_other()
    {
        using var t = new PhysicsScene();
        var ground = t.Ground();
        var groundLog = ground.SceneObject.AddComponent<ContactLog>();
        var box = t.BoxBody(new Vector3(0f, 0.5f, 0f), Vector3.One);
        t.Steps(3);
        Assert.Equal(1, groundLog.Begins);
        EngineObject.Destroy(box.SceneObject);
        t.Steps(2);
        Assert.Equal(1, groundLog.Ends);
        // Compares with == because a destroyed object counts as equal to null there, while
        // Assert.Null would look only at the reference.
        Assert.True(groundLog.EndedWith == null, "the other collider compares equal to null once destroyed");
    }

    [Fact]
    public void A_trigger_reports_enter_stay_and_leave_and_never_pushes()
    {
        using var t = new PhysicsScene();
        var zone = new SceneObject("Zone");
        // The zone spans y = 2 to 4. The ball's underside reaches it after falling 1.75 m, near
        // step 30, and its top is clear after 4.25 m, near step 47, so 60 steps cover the whole
        // passage.
        zone.Transform.Position = new Vector3(0f, 3f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 2f, 4f);
        box.IsTrigger = true;
        var zoneLog = zone.AddComponent<TriggerLog>();
        var ball = t.SphereBody(new Vector3(0f, 6f, 0f), 0.25f);
        ball.AngularDrag = 0f;
        var ballLog = ball.SceneObject.AddComponent<TriggerLog>();

        const int steps = 60;
        t.Steps(steps);
        Assert.Equal(1, zoneLog.Enters);
        Assert.Equal(1, zoneLog.Leaves);
        Assert.True(zoneLog.Stays >= 5, $"stays {zoneLog.Stays}");
        Assert.Same(ball.GetComponent<SphereCollider>(), zoneLog.Other);
        Assert.Equal(1, ballLog.Enters);
        Assert.Equal(1, ballLog.Leaves);
        // Both sides must count the same stays, since each step inside is reported to the zone and
        // to the ball.
        Assert.Equal(zoneLog.Stays, ballLog.Stays);
        Assert.Same(box, ballLog.Other);
        // Free fall all the way: v = g · t, as if the trigger were not there.
        Assert.Equal(-9.81f * PhysicsScene.Step * steps, ball.Velocity.Y, 1e-3f);
        Assert.Equal(0f, ball.Velocity.X, 1e-6f);
    }

    [Fact]
    public void A_body_resting_in_a_trigger_stays_inside_while_it_sleeps()
    {
        using var t = new PhysicsScene();
        t.Ground();
        var zone = new SceneObject("Zone");
        var trigger = zone.AddComponent<SphereCollider>();
        // The box lies wholly inside this 3 m sphere from the start, so it enters without having
        // to cross the edge.
        trigger.Radius = 3f;
        trigger.IsTrigger = true;
        var log = zone.AddComponent<TriggerLog>();
        var box = t.BoxBody(new Vector3(0f, 0.5f, 0f), Vector3.One);
        t.Steps(200);
        Assert.True(box.IsSleeping);
        Assert.Equal(1, log.Enters);
        Assert.Equal(0, log.Leaves);
        // Step 1 reports the enter and steps 2 to 200 a stay each, which makes 199, including the
        // steps in which the box is asleep.
        Assert.Equal(199, log.Stays);
    }

    [Fact]
    public void Ignoring_a_layer_pair_lets_a_body_fall_through_while_others_land()
    {
        using var t = new PhysicsScene();
        var ground = t.Ground();
        ground.SceneObject.Layer = 9;
        Physics.IgnoreLayerCollision(8, 9);
        // Asked with the layers swapped, because ignoring a pair has to hold in both orders.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        Assert.False(Physics.GetIgnoreLayerCollision(8, 8));
        var ghost = t.BoxBody(new Vector3(-2f, 1f, 0f), Vector3.One, name: "Ghost");
        ghost.SceneObject.Layer = 8;
        var solid = t.BoxBody(new Vector3(2f, 1f, 0f), Vector3.One, name: "Solid");
        t.Steps(60);
        // With nothing to stop it, the ghost falls about 7 m in 60 steps, far past this limit.
        Assert.True(ghost.Position.Y < -2f, $"ghost at {ghost.Position.Y}");
        Assert.InRange(solid.Position.Y, 0.48f, 0.52f);

        Physics.IgnoreLayerCollision(8, 9, false);
        Assert.False(Physics.GetIgnoreLayerCollision(8, 9));
    }
}
