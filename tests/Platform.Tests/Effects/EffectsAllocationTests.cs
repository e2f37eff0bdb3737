/*
 * Checks that particle systems and trails, once warmed up, run without allocating managed memory.
 * Four moving cars each carry distance-based smoke, burst sparks with an ember sub-emitter, and a
 * ground-aligned skid trail. The test first runs frames to let everything grow to its working
 * size, then reads the thread's allocation counter before and after a longer run with extra Emit
 * calls.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Effects;

public class EffectsAllocationTests
{
    /// <summary>
    /// Drives the car round a circle of radius 20 at one radian a second, which is 20 units a
    /// second. This steady motion feeds the smoke's RateOverDistance and lays trail points.
    /// </summary>
    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// An offset in radians, set from the car's index so that the cars do not sit on top of one
        /// another.
        /// </summary>
        public float Phase;
        private float _t;

        protected internal override void OnFrame()
        {
            _t += Time.DeltaTime;
            Transform.Position = new Vector3(MathF.Cos(_t + Phase) * 20f, 0f, MathF.Sin(_t + Phase) * 20f);
        }
    }

    [Fact]
    public void Warm_effects_allocate_nothing_per_frame()
    {
        using var t = new TestScene();
        for (int i = 0; i < 4; i++)
        {
            var car = new SceneObject("Car " + i);
            car.AddComponent<Driver>().Phase = i;
            var smoke = new SceneObject("Smoke", car).AddComponent<ParticleSystem>();
            smoke.RateOverDistance = 3f;
            smoke.SizeOverLife = Curve.Linear(0f, 1f, 1f, 4f);
            smoke.ColorOverLife = ColorGradient.Between(Color.White, Color.Clear);
            var sparks = new SceneObject("Sparks", car).AddComponent<ParticleSystem>();
            // With no rate, sparks come only from the burst and from the Emit calls in hit.
            sparks.RateOverTime = 0f;
            sparks.Duration = 0.5f;
            sparks.Bursts.Add(new ParticleBurst(0.1f, 20));
            sparks.GravityScale = 1f;
            sparks.Drag = 0.5f;
            var embers = new SceneObject("Embers", sparks.SceneObject).AddComponent<ParticleSystem>();
            embers.RateOverTime = 0f;
            sparks.SubEmitters.Add(new SubEmitter { System = embers, Count = 2, InheritColor = true });
            var skid = new SceneObject("Skid", car).AddComponent<TrailRenderer>();
            skid.AlignToGround = true;
            skid.Time = 2f;
        }
        // Five seconds of warm-up, longer than the two-second trail, so that first-use costs and
        // growing buffers fall before the measurement.
        t.Host.RunFrames(300);

        // Systems are listed in the order they were added: index 0 is the first car's smoke and
        // index 1 its sparks.
        var sparksOfCar0 = t.Engine.Effects.ParticleSystems[1];
        // Created before the first counter reading, because the delegate and the variable it
        // captures are themselves allocations.
        Action<int> hit = f =>
        {
            // Fires at frames 0, 100 and so on to 500, six times in the 600 frames.
            if (f % 100 == 0) sparksOfCar0.Emit(new EmitOverrides { Velocity = Vector3.UnitY, Color = Color.Red }, 5);
        };
        // Counts only this thread, so tests running on other threads cannot disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.RunFrames(600, hit);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // Guards against an empty pass: zero bytes would mean little if no particles were alive.
        Assert.True(t.Engine.Effects.ParticleSystems[0].ParticleCount > 0);
    }
}
