/*
 * Guards the number, vector and mask helpers against heap allocation: one method runs them in a
 * loop, and the test compares the current thread's allocated bytes around a second, warmed-up run.
 */
using System.Numerics;
using Platform;

namespace Ruvex.Tests.Foundation;

public class AllocationTests
{
    private const int Calls = 10_000;

    private static float Run(int calls)
    {
        float sink = 0f;
        var mask = new LayerMask(0b1010);
        var v = new Vector3(1f, 2f, 3f);
        for (int i = 0; i < calls; i++)
        {
            float f = i * 0.37f - 1000f;
            sink += i.Repeat(-3, 7) + f.Repeat(0f, 360f) + (f * 1e6f).Repeat(-180f, 180f);
            sink += f.Abs() + i.Abs() + f.Clamp() + f.Clamp(-1f, 1f) + f.AbsClamp() + f.AbsClamp(0.1f, 0.9f);
            sink += f.ToInt() + (f * 0.001f).ToByte01() + ((byte)i).ToFloat01();
            v = v.SuperSmoothLerp(v.ZeroHeight(), new Vector3(f, 0f, 1f), 0.02f, 3f);
            if (mask.LayerInMask(i)) sink += 1f;
        }
        // The result depends on the helper calls, so they cannot be dropped as dead code.
        return sink + v.X;
    }

    [Fact]
    public void NumberVectorAndMaskHelpersAllocateNothing()
    {
        Run(Calls); // compile first
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sink = Run(Calls);
        // Read before the assertions, which may allocate on this thread themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Only an infinite sum fails here.
        Assert.True(float.IsFinite(sink) || float.IsNaN(sink));
    }
}
