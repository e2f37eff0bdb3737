/*
 * Holds a running scene to zero managed allocation: forty behaviours with per-frame, per-step and
 * routine work first warm up, and then the thread's allocation counter is read on both sides of
 * 600 further frames.
 */
using System.Collections;
using Platform;

namespace Platform.Tests.Core;

public class AllocationTests
{
    private sealed class Busy : Behaviour
    {
        public float Sum;
        protected internal override void OnStart() => StartRoutine(Loop());
        protected internal override void OnFixedStep() => Sum += Time.DeltaTime;
        protected internal override void OnFrame() => Sum += Transform.Position.X;
        protected internal override void OnAfterFrame() => Transform.LocalPosition += System.Numerics.Vector3.UnitX * 0.001f;

        private IEnumerator Loop()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void Frames_allocate_nothing_in_steady_state()
    {
        using var t = new TestScene();
        for (int i = 0; i < 20; i++)
        {
            var so = new SceneObject("B" + i);
            so.AddComponent<Busy>();
            new SceneObject("Child", so).AddComponent<Busy>();
        }
        // The Loop iterators are allocated in OnStart, so these frames must run before the first
        // counter reading or that one-time cost would count.
        t.Host.RunFrames(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.RunFrames(600);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
