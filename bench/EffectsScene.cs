/*
 * Loads the particle and trail systems with a fixed, repeatable set of emitters. Build gives each
 * car a Circling behaviour, smoke, exhaust, sparks and embers, and adds trails to the first
 * SkidCars cars. Circling then moves the car every frame, which is what feeds the distance-based
 * smoke and lengthens the trails, and it also triggers the extra puffs through the Sparks
 * reference that Build hands it.
 */
using System.Numerics;
using Platform;

namespace Bench;

/// <summary>
/// Ten cars' worth of effects, simulated every frame: each car circles with tyre smoke by distance,
/// exhaust by time, a spark fountain bursting twice a second (with embers where sparks die), a
/// collision puff emitted with overrides now and then, and (on the first two cars) four skid
/// trails each, eight in all. What particles and trails cost in a busy race, drawing aside.
/// </summary>
public static class EffectsScene
{
    public const int Cars = 10;
    public const int SkidCars = 2;

    public static void Build()
    {
        for (int c = 0; c < Cars; c++)
        {
            var car = new SceneObject($"Car {c}");
            var driver = car.AddComponent<Circling>();
            // Radians: ten cars stand 36 degrees apart, about 25 units along a circle of radius
            // 40.
            driver.Phase = c * (2f * MathF.PI / Cars);

            var smoke = new SceneObject("Smoke", car).AddComponent<ParticleSystem>();
            smoke.RateOverTime = 0f;
            smoke.RateOverDistance = 3f;
            smoke.StartLifetime = new FloatRange(1.5f, 2.5f);
            smoke.StartSpeed = new FloatRange(0.3f, 0.8f);
            smoke.SpreadAngle = 60f;
            smoke.SizeOverLife = Curve.Linear(0f, 1f, 1f, 4f);
            smoke.ColorOverLife = ColorGradient.Between(Color.White, Color.Clear);
            smoke.Drag = 1f;
            smoke.MaxParticles = 400;
            // Three seeds per car with no overlap, 1 to 3 for the first and 28 to 30 for the last,
            // so these systems differ from one another yet repeat from run to run.
            smoke.Seed = (ulong)(c * 3 + 1);

            var exhaust = new SceneObject("Exhaust", car).AddComponent<ParticleSystem>();
            exhaust.RateOverTime = 40f;
            exhaust.Direction = -Vector3.UnitZ;
            exhaust.StartLifetime = new FloatRange(0.4f, 0.7f);
            exhaust.SizeOverLife = Curve.Linear(0f, 1f, 1f, 3f);
            exhaust.InheritVelocity = 0.5f;
            exhaust.MaxParticles = 100;
            exhaust.Seed = (ulong)(c * 3 + 2);

            var sparks = new SceneObject("Sparks", car).AddComponent<ParticleSystem>();
            sparks.RateOverTime = 0f;
            sparks.Duration = 0.5f;
            // With 30 sparks every 0.5 s and lives of at most 0.8 s, two bursts can overlap, so
            // about 60 are alive at once, well under the limit of 200.
            sparks.Bursts.Add(new ParticleBurst(0f, 30));
            sparks.StartLifetime = new FloatRange(0.4f, 0.8f);
            sparks.StartSpeed = new FloatRange(4f, 8f);
            sparks.GravityScale = 1f;
            sparks.Drag = 0.4f;
            sparks.Blend = EffectBlend.Additive;
            sparks.MaxParticles = 200;
            sparks.Seed = (ulong)(c * 3 + 3);
            var embers = new SceneObject("Embers", sparks.SceneObject).AddComponent<ParticleSystem>();
            // No rate of its own: embers come only through the sub-emitter link below.
            embers.RateOverTime = 0f;
            embers.MaxParticles = 200;
            sparks.SubEmitters.Add(new SubEmitter { System = embers, Count = 1, InheritColor = true });
            driver.Sparks = sparks;

            // Ends the pass for the cars without trails, so an effect meant for every car must be
            // set up above this line.
            if (c >= SkidCars) continue;
            for (int w = 0; w < 4; w++)
            {
                var skid = new SceneObject($"Skid {w}", car).AddComponent<TrailRenderer>();
                // Even w is one side and odd the other, with the first two in front. The -0.4
                // cancels the car's height of 0.4, which puts the trails at y = 0.
                skid.Transform.LocalPosition = new Vector3(w % 2 == 0 ? -0.8f : 0.8f, -0.4f, w < 2 ? 1.3f : -1.3f);
                skid.AlignToGround = true;
                skid.Time = 8f;
                skid.MinVertexDistance = 0.15f;
                // A car covers about 0.4 a frame, more than the vertex distance of 0.15, so a
                // trail can gain a point each frame: 8 s at 60 frames a second is 480, which still
                // fits.
                skid.Capacity = 512;
            }
        }
    }

    private sealed class Circling : Behaviour
    {
        public float Phase;
        public ParticleSystem? Sparks;
        private int _frame;

        protected override void OnFrame()
        {
            _frame++;
            // Counted in frames and not in seconds, so the path is the same at any frame rate; a
            // lap takes about 628 frames.
            float a = Phase + _frame * 0.01f;
            Transform.Position = new Vector3(MathF.Cos(a) * 40f, 0.4f, MathF.Sin(a) * 40f);
            // Turning by -a points the car's +Z along the circle, in its direction of travel.
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            // The phase shifts each car's turn: the offsets are 0, 6, 12 and so on, all different
            // modulo 45, so no two cars puff in the same frame. The first car does so at frame 45,
            // the second at 39.
            if ((_frame + (int)(Phase * 10)) % 45 == 0)
                Sparks!.Emit(new EmitOverrides { Position = Transform.Position, Velocity = Vector3.UnitY * 3f, StartSize = 0.3f, Color = Color.Yellow }, 10);
        }
    }
}
