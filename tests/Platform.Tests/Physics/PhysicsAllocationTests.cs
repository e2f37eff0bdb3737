/*
 * Checks that physics steps allocate no managed memory once warm, with contacts, trigger callbacks
 * and scene queries all going on. The test fills a scene, runs 300 frames to warm up, then
 * compares the thread's allocation counter before and after 200 more. Prober makes the queries and
 * ContactCounter receives the callbacks, both from inside the steps being measured. The closing
 * checks show that this work really took place.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Physics;

using Physics = Platform.Physics;

public class PhysicsAllocationTests
{
    /// <summary>Ten scene queries every physics step, the way wheel probes and AI sensors would run.</summary>
    private sealed class Prober : Behaviour
    {
        public RigidBody? Own;
        public int Hits;
        /// <summary>
        /// Made once and refilled in each step, so the queries need no new arrays.
        /// </summary>
        private readonly RaycastHit[] _all = new RaycastHit[8];
        private readonly Collider[] _near = new Collider[8];

        protected internal override void OnFixedStep()
        {
            var p = Transform.Position;
            // Six rays 0.7 m apart, from 2 m on one side of the body to 1.5 m on the other; the
            // four queries after them make ten.
            for (int i = 0; i < 6; i++)
                if (Physics.Raycast(p + new Vector3(i * 0.7f - 2f, 2f, 0.3f), -Vector3.UnitY, out var hit, 5f, -1, false, Own)) Hits++;
            Hits += Physics.RaycastAll(p + new Vector3(0f, 3f, 0f), -Vector3.UnitY, _all, 10f);
            if (Physics.SphereCast(p + new Vector3(1f, 2f, 0f), 0.3f, -Vector3.UnitY, out _, 5f)) Hits++;
            if (Physics.SphereCast(p + new Vector3(-1f, 2f, 0f), 0.3f, -Vector3.UnitY, out _, 5f, -1, false, Own)) Hits++;
            Hits += Physics.OverlapSphere(p, 1.5f, _near);
        }
    }

    private sealed class ContactCounter : Behaviour
    {
        public int Count;
        protected internal override void OnContactStay(Contact contact) => Count += contact.PointCount;
        protected internal override void OnTriggerStay(Collider other) => Count++;
    }

    [Fact]
    public void Physics_steps_allocate_nothing_with_twenty_resting_bodies_and_ten_queries_a_step()
    {
        using var t = new PhysicsScene();
        t.Ground(top: 0f, size: 60f);
        t.StaticMesh(PhysicsScene.GridMesh(10, 2f, new Vector3(-30f, 0.001f, 10f)));
        var zone = new SceneObject("Zone");
        var trigger = zone.AddComponent<BoxCollider>();
        // Reaches from y = -1 to 1, so the resting bodies lie within it and keep its trigger
        // callback busy.
        trigger.Size = new Vector3(60f, 2f, 60f);
        trigger.IsTrigger = true;
        var counter = zone.AddComponent<ContactCounter>();
        RigidBody? first = null;
        for (int i = 0; i < 20; i++)
        {
            var body = i % 2 == 0
                ? t.BoxBody(new Vector3(-20f + 2f * i, 0.5f, i < 10 ? 0f : 14f), Vector3.One, name: "Box" + i)
                : t.SphereBody(new Vector3(-20f + 2f * i, 0.5f, i < 10 ? 0f : 14f), 0.5f, name: "Ball" + i);
            body.SceneObject.AddComponent<ContactCounter>();
            first ??= body;
        }
        var prober = first!.SceneObject.AddComponent<Prober>();
        prober.Own = first;
        var pushed = t.BoxBody(new Vector3(0f, 0.5f, -10f), Vector3.One, name: "Pushed"); // one body kept awake
        int frame = 0;
        // Created once, before measuring, because the lambda captures variables and building it
        // allocates. The frame counter runs on across both runs, so the force swings on without a
        // jump.
        Action<int> push = _ => pushed.AddForce(new Vector3(MathF.Sin(frame++ * 0.1f) * 20f, 0f, 0f));

        t.Host.RunFrames(300, push);
        int hitsBefore = prober.Hits;
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.RunFrames(200, push);
        // Taken before the checks, whose message strings allocate.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // More than eight hits a step on average, counted over the measured frames alone.
        Assert.True(prober.Hits - hitsBefore > 200 * 8, $"queries found {prober.Hits - hitsBefore}");
        Assert.True(counter.Count > 0);
        Assert.False(pushed.IsSleeping);
    }
}
