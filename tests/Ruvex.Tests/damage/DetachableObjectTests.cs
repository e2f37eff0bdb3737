/*
 * Follows a hinged panel from fixed, to hanging loose on its hinge, to fully detached from the
 * car. Panel builds the part on a template before creation, and the tests then look it up on the
 * created body and drive it by force, speed, displacement or a collision. Loosening gives the
 * panel its own RigidBody and Hinge, so checks on those come after it. The timed tests count
 * frames of 0.02 s, so a different step length would upset their numbers.
 */
using System.Numerics;
using Platform;
using Ruvex.Tests.Vehicle;

namespace Ruvex.Tests.Damage;

public class DetachableObjectTests
{
    /// <summary>
    /// LooseForce is 1. Added up, 0.4 + 0.7 = 1.1 loosens the part; taken singly, neither hit
    /// reaches 1 and it holds. The last row shows that a single hit of exactly 1 is enough.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0.4f }, false)]
    [InlineData(true, new[] { 0.4f, 0.7f }, true)]
    [InlineData(false, new[] { 0.4f, 0.7f }, false)]
    [InlineData(false, new[] { 0.4f, 1f }, true)]
    public void Forces_loosen_a_part_added_up_or_only_in_one_big_hit(bool add, float[] forces, bool loose)
    {
        using var scene = new KitScene();
        var c = DamageBody.Create(scene, new Vector3(0f, 5f, 0f), root =>
        {
            var part = Panel(root);
            part.UseLoseHealth = add;
        });
        // Create instantiates a copy of the template, so the panel must be fetched from the
        // result; the one configured in the callback is not the one in the scene.
        var panel = c.GetComponentInChildren<DetachableObject>()!;
        foreach (float f in forces) panel.SetDamageForce(f);
        Assert.Equal(loose, panel.IsLoose);
        Assert.Equal(loose, panel.GetComponent<RigidBody>() != null);
    }

    [Fact]
    public void A_part_without_loose_force_hangs_on_its_hinge_from_the_start_and_kills_what_is_mounted_on_it()
    {
        using var scene = new KitScene();
        var c = DamageBody.Create(scene, new Vector3(0f, 5f, 0f), root =>
        {
            var part = Panel(root);
            // Zero loose force makes the part loose at creation, without any hit.
            part.LooseForce = 0f;
            var glass = new SceneObject("Glass", part.SceneObject);
            glass.AddComponent<MeshRenderer>().Mesh = DamageBody.Shell(Vector3.Zero, Vector3.One * 0.3f);
            glass.AddComponent<GlassDO>();
        });
        var panel = c.GetComponentInChildren<DetachableObject>()!;
        var glass = panel.GetComponentInChildren<GlassDO>()!;
        var body = c.GetComponent<RigidBody>()!;

        Assert.True(panel.IsLoose);
        Assert.NotNull(panel.Hinge);
        Assert.Same(body, panel.Hinge!.ConnectedBody);
        // The panel's 10 kg now belong to its own body, so the car gives them up and the total
        // stays 1000 kg.
        Assert.Equal(1000f - 10f, body.Mass);
        // Panel turned this collider off for the attached state; loosening has to turn it on.
        Assert.True(panel.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(glass.IsDead);
        Assert.False(glass.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(panel.ChildsIsDestroyed);
    }

    [Fact]
    public void A_loose_part_hangs_and_swings_on_its_hinge_then_breaks_off_when_pulled_away_from_it()
    {
        using var scene = new KitScene();
        var c = DamageBody.Create(scene, new Vector3(0f, 5f, 0f), root => Panel(root));
        var body = c.GetComponent<RigidBody>()!;
        // Holds the car still, so the angles measured come from the panel's swing and not from a
        // falling body.
        body.IsKinematic = true;
        var panel = c.GetComponentInChildren<DetachableObject>()!;
        panel.SetAsLoose();
        var angles = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            scene.Steps(1);
            angles.Add(panel.Hinge!.Angle);
        }
        // Hung from its top edge along X, the panel swings down under its own weight and stays on.
        Assert.False(panel.IsDetached);
        Assert.True(angles.Max() - angles.Min() > 20f, $"hinge angles {angles.Min():0} to {angles.Max():0}");
        var anchor = panel.Transform.TransformPoint(panel.Hinge!.Anchor);
        // The hinge anchor, taken to world space, must stay within 5 cm of where the joint started
        // on the car; swinging may turn the panel but not carry it off.
        Assert.True(Vector3.Distance(anchor, c.Transform.TransformPoint(panel.OnStartJointPos)) < 0.05f);

        // The part is torn 1 m away from the car in one step (held there): the hinge counts as pulled apart.
        panel.RB!.IsKinematic = true;
        panel.RB.Position += new Vector3(0f, 0f, 1f);
        scene.Steps(1);
        Assert.True(panel.IsDetached);
        Assert.Null(panel.Transform.Parent);
        Assert.False(panel.Enabled);
        Assert.True(panel.Hinge == null);
        panel.RB.IsKinematic = false;
        scene.Steps(120);
        // The panel's origin is its hinge point and started at 5 + 1.6 = 6.6 m, so a height below
        // 3 m cannot come from swinging.
        Assert.True(panel.Transform.Position.Y < 3f, "a part that came off falls freely");
    }

    [Fact]
    public void A_lid_tears_off_after_its_time_above_the_speed_and_a_slower_frame_starts_the_count_again()
    {
        using var scene = new KitScene();
        var car = KitScene.Car(new Vector3(0f, 20f, 0f), Quaternion.Identity, withWheels: false, beforeCreation: root =>
        {
            root.AddComponent<VehicleDamageController>();
            var part = Panel(root);
            part.Joints[0].UseDetachSpeed = true;
            part.Joints[0].maxDetachSpeed = 20f;
            part.Joints[0].DetachTime = 2f;
            part.Joints[0].springForceMaxSpeed = 50f;
            part.Joints[0].springTargetPositionMaxSpeed = 30f;
            part.LooseForce = 0f;
        });
        var rb = car.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        var panel = car.GetComponentInChildren<DetachableObject>()!;
        void Drive(float speed, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Set again before each step, so that hinge and contact forces cannot let the
                // speed drift across the 20 m/s limit.
                rb.Velocity = new Vector3(0f, 0f, speed);
                scene.Steps(1);
            }
        }
        Drive(25f, 90); // 1.8 s above 20 m/s
        Assert.False(panel.IsDetached);
        // At 25 m/s, above the detach speed, the spring has its full target angle of 30 and full
        // strength of 50.
        Assert.Equal(30f, panel.Hinge!.TargetAngle);
        Assert.Equal(50f, panel.Hinge.Spring, 3);
        // One frame below 20 m/s clears the 1.8 s gathered so far. Without that reset the next 90
        // frames would bring the count to 3.6 s and tear the lid off; instead it needs 105 frames,
        // 2.1 s, to pass the 2 s limit.
        Drive(19f, 1);
        Assert.Equal(0f, panel.DetachTimer);
        Drive(25f, 90);
        Assert.False(panel.IsDetached);
        Drive(25f, 15);
        Assert.True(panel.IsDetached);
    }

    [Fact]
    public void A_hanging_part_that_is_hit_counts_as_a_hit_on_the_car()
    {
        using var scene = new KitScene();
        var car = KitScene.Car(new Vector3(0f, 20f, 0f), Quaternion.Identity, withWheels: false, beforeCreation: root =>
        {
            var dc = root.AddComponent<VehicleDamageController>();
            dc.UseNoise = false;
            Panel(root).LooseForce = 0f;
        });
        var rb = car.GetComponent<RigidBody>()!;
        rb.IsKinematic = true;
        var panel = car.GetComponentInChildren<DetachableObject>()!;
        int carHits = 0, damage = 0;
        // Counts contacts with the ball alone, so the panel touching the car cannot satisfy the
        // test.
        car.CollisionAction += (_, contact) => { if (contact.SceneObject.Name == "Ball") carHits++; };
        car.GetComponent<VehicleDamageController>()!.OnDamageAction += _ => damage++;
        scene.Steps(30);
        var ball = new SceneObject("Ball");
        // Aims at the panel's present box centre after 30 steps of swinging. From 3 m away at 15
        // m/s the ball covers 0.3 m a step, so it arrives after about 10 of the 40 steps.
        ball.Transform.Position = panel.Transform.TransformPoint(panel.GetComponent<BoxCollider>()!.Center) + new Vector3(0f, 0f, 3f);
        ball.AddComponent<SphereCollider>().Radius = 0.2f;
        var ballBody = ball.AddComponent<RigidBody>();
        ballBody.Mass = 500f;
        ballBody.UseGravity = false;
        ballBody.Velocity = new Vector3(0f, 0f, -15f);
        scene.Steps(40);

        Assert.True(carHits > 0, "the car never heard the hit on its part");
        Assert.True(damage > 0, "the hit on the part did no damage to the car");
    }

    /// <summary>A 10 kg panel 0.6 x 0.1 x 0.8 m at the body's nose, hinged on its top rear edge about X (colliders off while attached).</summary>
    private static DetachableObject Panel(SceneObject root)
    {
        var so = new SceneObject("Panel", root);
        so.Transform.LocalPosition = new Vector3(0f, 1.6f, 1.5f);
        var box = so.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 0.1f, 0.8f);
        // The box reaches from Z 0 to 0.8, which puts the hinge at the part's origin on the rear
        // edge. On DamageBody its underside is at 1.55 m, just clear of the body's top at 1.5 m.
        box.Center = new Vector3(0f, 0f, 0.4f);
        box.Enabled = false;
        var part = so.AddComponent<DetachableObject>();
        part.Mass = 10f;
        part.LooseForce = 1f;
        part.BreakForce = float.PositiveInfinity;
        part.Joints = new[] { new PartJoint { hingeAnchor = Vector3.Zero, hingeAxis = Vector3.UnitX } };
        return part;
    }
}
