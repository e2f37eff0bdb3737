/*
 * Checks hinge and hitch joints by pushing real bodies about in a PhysicsScene and comparing where
 * they end up with figures worked out by hand. Each test builds its bodies, sets up the joint
 * before the first step, then runs frames of 0.02 s, often with a callback that applies a force
 * anew in each frame. Door supplies the hinged body for the three door tests, and BreakLog records
 * the break message the engine sends to the joint's object.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// Counts the calls as well as keeping the last force, so a message sent twice for one break is
    /// caught.
    /// </summary>
    private sealed class BreakLog : Behaviour
    {
        public int Calls;
        public float Force;

        protected internal override void OnJointBreak(float breakForce)
        {
            Calls++;
            Force = breakForce;
        }
    }

    /// <summary>A 10 kg door, 1 m wide and 2 m tall, hinged at its left edge (x = 0) about the vertical.</summary>
    private static (RigidBody Door, HingeJoint Hinge) Door(PhysicsScene t)
    {
        var door = t.BoxBody(new Vector3(0.5f, 1.2f, 0f), new Vector3(1f, 2f, 0.1f), mass: 10f, name: "Door");
        var hinge = door.SceneObject.AddComponent<HingeJoint>();
        // In the door's own space: from its centre at x = 0.5 this puts the hinge line at x = 0,
        // at height 1.2. No connected body is set, so the door hangs from the world.
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.Axis = Vector3.UnitY;
        hinge.UseLimits = true;
        hinge.MinAngle = -30f;
        hinge.MaxAngle = 60f;
        return (door, hinge);
    }

    [Theory]
    [InlineData(-1f, 60f)] // a push on the free edge toward -Z turns the door positively about +Y
    [InlineData(1f, -30f)]
    public void A_hinged_door_pushed_open_stops_at_its_limit(float pushZ, float limit)
    {
        using var t = new PhysicsScene();
        var (door, hinge) = Door(t);
        // The force is turned with the door in each frame, so it stays square to the door. It acts
        // 1 m from the hinge, a steady torque of 40 N m for 3 s, enough to reach the limit and
        // stay pressed against it.
        t.Host.RunFrames(150, _ =>
        {
            var edge = door.Transform.TransformPoint(new Vector3(0.5f, 0f, 0f));
            door.AddForceAtPosition(door.Transform.TransformDirection(new Vector3(0f, 0f, pushZ * 40f)), edge);
        });
        Assert.Equal(limit, hinge.Angle, 2f);
        // The yaw is read from the body as a check apart from the joint's own Angle. An angle
        // above 180 is wrapped, so 330 becomes -30 and can be compared with the lower limit.
        var yaw = Euler.FromQuaternion(door.Rotation).Y;
        if (yaw > 180f) yaw -= 360f;
        Assert.Equal(limit, yaw, 2f);
        // The hinge edge stayed on the axis, at its height.
        var hingeEdge = door.Transform.TransformPoint(new Vector3(-0.5f, 0f, 0f));
        Assert.True(Vector3.Distance(hingeEdge, new Vector3(0f, 1.2f, 0f)) < 0.01f, $"hinge moved to {hingeEdge}");
    }

    [Fact]
    public void A_hinge_breaks_above_its_break_force_removes_itself_and_tells_its_object()
    {
        using var t = new PhysicsScene();
        var (door, hinge) = Door(t);
        hinge.BreakForce = 2000f;
        var log = door.SceneObject.AddComponent<BreakLog>();

        // Pulling the door off its hinge with 1000 N is held.
        t.Host.RunFrames(20, _ => door.AddForce(new Vector3(1000f, 0f, 0f)));
        Assert.Equal(0, log.Calls);
        Assert.True(door.Position.X < 0.52f);

        // The push goes on for all five frames, past the break, yet only one message may arrive.
        t.Host.RunFrames(5, _ => door.AddForce(new Vector3(5000f, 0f, 0f)));
        Assert.Equal(1, log.Calls);
        Assert.True(log.Force > 2000f, $"reported {log.Force}");
        Assert.True(hinge.IsBroken);
        // The variable still refers to the object, which is why IsBroken could be read above; it
        // equals null because the component's own == treats a destroyed one so.
        Assert.True(hinge == null, "the broken joint destroys itself");
        Assert.Null(door.GetComponent<HingeJoint>());
        float x = door.Position.X;
        t.Steps(10);
        // 5000 N on 10 kg adds 10 m/s in one step, so half a metre in the next 0.2 s is an easy
        // mark unless something still holds the door.
        Assert.True(door.Position.X > x + 0.5f, "the door flies off once free");
        Assert.Equal(1, log.Calls);
    }

    [Fact]
    public void A_hinge_spring_pulls_toward_its_target_angle()
    {
        using var t = new PhysicsScene();
        var (door, hinge) = Door(t);
        hinge.UseSpring = true;
        hinge.Spring = 200f;
        hinge.Damper = 40f;
        // 40 lies inside the limits of -30 and 60, so they do not interfere. Gravity has no
        // turning effect about a vertical axis, so the spring should settle on the target itself.
        hinge.TargetAngle = 40f;
        t.Steps(250);
        Assert.Equal(40f, hinge.Angle, 1.5f);
    }

    [Fact]
    public void Joined_bodies_do_not_collide_with_each_other()
    {
        using var t = new PhysicsScene();
        var a = t.BoxBody(new Vector3(0f, 5f, 0f), Vector3.One, name: "A");
        a.UseGravity = false;
        var b = t.BoxBody(new Vector3(0.6f, 5f, 0f), Vector3.One, name: "B"); // overlapping A by 0.4 m
        b.UseGravity = false;
        var hinge = b.SceneObject.AddComponent<HingeJoint>();
        hinge.ConnectedBody = a;
        hinge.Axis = Vector3.UnitZ;
        t.Steps(20);
        // Unit boxes that collided would be driven toward 1 m between centres. With gravity off
        // and no other force, the gap must stay as it was made.
        Assert.Equal(0.6f, b.Position.X - a.Position.X, 1e-3f); // not pushed apart
    }

    [Fact]
    public void A_limited_hitch_gives_up_to_its_limit_and_then_a_stiff_spring_holds()
    {
        using var t = new PhysicsScene();
        var trailer = t.BoxBody(new Vector3(0f, 5f, -3f), new Vector3(2f, 1f, 4f), mass: 300f, name: "Trailer");
        trailer.UseGravity = false;
        var hitch = trailer.SceneObject.AddComponent<HitchJoint>(); // joined to the world at (0, 5, -0.5)
        hitch.Anchor = new Vector3(0f, 0f, 2.5f);
        hitch.ZMotion = JointMotion.Limited;
        hitch.LinearLimit = 0.2f;
        hitch.LinearLimitSpring = 100000f;
        // Critical damping for 300 kg on this spring is about 10,950, so 8000 lets the swing die
        // out well within the 4 s of pulling.
        hitch.LinearLimitDamper = 8000f;
        hitch.AngularXMotion = hitch.AngularYMotion = hitch.AngularZMotion = JointMotion.Locked;
        // Pull the trailer back with 2000 N: 0.2 m of play, then 2000 / 100000 = 2 cm of spring.
        t.Host.RunFrames(200, _ => trailer.AddForce(new Vector3(0f, 0f, -2000f)));
        // The 2 cm of spring stretch comes on top of the 0.2 m of play: -3.22. The other two axes
        // must not give.
        Assert.Equal(-3f - 0.2f - 0.02f, trailer.Position.Z, 0.01f);
        Assert.Equal(0f, trailer.Position.X, 1e-3f);
        Assert.Equal(5f, trailer.Position.Y, 1e-3f);
    }

    [Fact]
    public void A_locked_hitch_drags_its_trailer_behind_a_kinematic_car_and_limits_its_yaw()
    {
        using var t = new PhysicsScene();
        t.Ground();
        var car = t.BoxBody(new Vector3(0f, 0.6f, 0f), new Vector3(2f, 1f, 4f), mass: 1000f, name: "Car");
        car.IsKinematic = true;
        var trailer = t.BoxBody(new Vector3(0f, 0.6f, -5f), new Vector3(2f, 1f, 4f), mass: 300f, name: "Trailer");
        var hitch = trailer.SceneObject.AddComponent<HitchJoint>();
        hitch.ConnectedBody = car;
        hitch.Anchor = new Vector3(0f, 0f, 2.5f); // half a metre ahead of the trailer, half a metre behind the car
        hitch.AngularXMotion = JointMotion.Free;
        hitch.AngularYMotion = JointMotion.Limited;
        hitch.AngularYLimit = 20f;
        hitch.AngularZMotion = JointMotion.Limited;
        hitch.AngularZLimit = 5f;

        var start = car.Position;
        // The frame index starts at 0, so i + 1 asks for the place at the end of the step; the
        // last call, i = 99, asks for 10 m.
        t.Host.RunFrames(100, i => car.MovePosition(start + new Vector3(0f, 0f, 5f * PhysicsScene.Step * (i + 1))));
        Assert.Equal(10f, car.Position.Z, 0.02f); // 5 m/s for 2 s
        // The car's rear hitch point and the trailer's anchor both start at z = -2.5, so any
        // distance between them now is stretch in the joint.
        var hitchOnCar = car.Transform.TransformPoint(new Vector3(0f, 0f, -2.5f));
        var hitchOnTrailer = trailer.Transform.TransformPoint(hitch.Anchor);
        Assert.True(Vector3.Distance(hitchOnCar, hitchOnTrailer) < 0.05f, $"hitch apart by {Vector3.Distance(hitchOnCar, hitchOnTrailer)}");
        Assert.InRange(trailer.Velocity.Z, 4.5f, 5.5f);

        // Shove the trailer sideways: it swings only as far as the yaw limit allows.
        t.Host.RunFrames(50, _ => trailer.AddForceAtPosition(new Vector3(20000f, 0f, 0f), trailer.Transform.TransformPoint(new Vector3(0f, 0f, -2f))));
        // The angle between the two bodies' right axes, seen from above.
        var carRight = car.Transform.Right;
        var trailerRight = trailer.Transform.Right;
        // The cross product's Y gives the sine and the dot product the cosine, so Atan2 yields a
        // signed angle. Above 10 shows that the trailer did swing; below 22 allows 2 degrees over
        // the limit.
        float yaw = MathF.Atan2(Vector3.Cross(carRight, trailerRight).Y, Vector3.Dot(carRight, trailerRight)) * 180f / MathF.PI;
        Assert.True(MathF.Abs(yaw) is > 10f and < 22f, $"yaw {yaw}, trailer {Euler.FromQuaternion(trailer.Rotation)}, car {Euler.FromQuaternion(car.Rotation)}");
    }
}
