/*
 * Exercises the particle system from emission to death: rates, bursts, direct Emit calls, motion,
 * curves over life, simulation space, sub-emitters, child control, seeding and copying. MakeSystem
 * returns a system with its own emission and motion silenced, and each test switches on just the
 * feature it measures. The headless host then advances a fixed number of frames at 60 a second, so
 * the expected counts and positions follow from simple sums. Settings are made before the first
 * frame runs, since the simulation reads them as it steps.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// No rate, no speed and no spread, so particles come only from what a test adds and stay where
    /// they were born. The 100 second lifetime outlasts the runs here, which makes ParticleCount
    /// the total emitted unless a test shortens it.
    /// </summary>
    private static ParticleSystem MakeSystem(string name = "Smoke", SceneObject? parent = null)
    {
        var ps = new SceneObject(name, parent).AddComponent<ParticleSystem>();
        ps.RateOverTime = 0f;
        ps.StartLifetime = 100f;
        ps.StartSpeed = 0f;
        ps.SpreadAngle = 0f;
        return ps;
    }

    [Fact]
    public void Rate_over_time_emits_by_the_second()
    {
        using var t = new TestScene();
        var ps = MakeSystem();
        ps.RateOverTime = 50f;
        t.Host.RunFrames(120);
        // 120 frames are 2 seconds, and 2 x 50 = 100; one either way allows for rounding in the
        // carried fraction.
        Assert.InRange(ps.ParticleCount, 99, 101);
    }

    [Fact]
    public void Rate_over_distance_emits_along_the_way_moved()
    {
        using var t = new TestScene();
        var ps = MakeSystem();
        ps.RateOverDistance = 2f;
        t.Host.RunFrames(1);
        Assert.Equal(0, ps.ParticleCount); // standing still emits nothing
        // The emitter covers 10 m in 60 steps of 1/6 m. At 2 per metre that makes 20 particles,
        // one about every third frame, so the unused fraction must carry over between frames.
        t.Host.RunFrames(60, f => ps.Transform.Position = new Vector3((f + 1) * (10f / 60f), 0f, 0f));
        Assert.InRange(ps.ParticleCount, 19, 21);
        // spread evenly over the 10 m, not bunched where the emitter stood at each frame
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var p in ps.Particles)
        {
            minX = MathF.Min(minX, p.Position.X);
            maxX = MathF.Max(maxX, p.Position.X);
        }
        // One particle falls due every 0.5 m, so the first must lie near the start and the last in
        // the final half metre.
        Assert.InRange(minX, 0f, 1f);
        Assert.InRange(maxX, 9.5f, 10f);
    }

    [Fact]
    public void A_burst_in_a_frame_the_emitter_did_not_move_still_takes_its_speed_from_the_last_move()
    {
        // A body moved by 50 Hz physics steps stands still in some 60 Hz frames; a burst in one of
        // them must still leave at the body's speed, and an emitter that stopped is at rest.
        using var t = new TestScene();
        var ps = MakeSystem("Shards");
        ps.InheritVelocity = 1f;
        ps.Looping = false;
        ps.Duration = 1f;
        // The third frame runs from 0.033 s to 0.05 s, so 0.04 s falls inside it, the frame in
        // which the emitter does not move.
        ps.Bursts.Add(new ParticleBurst(0.04f, 10));
        ps.Play();
        float x = 0f;
        // Moves 0.5 m in the first two frames (30 m/s), then stands still in the frame of the burst.
        t.Host.RunFrames(3, f => { if (f < 2) ps.Transform.Position = new Vector3(x += 0.5f, 0f, 0f); });
        Assert.Equal(10, ps.ParticleCount);
        // 0.5 m a frame at 60 frames a second is 30 m/s, passed on in full by an InheritVelocity
        // of 1.
        foreach (var p in ps.Particles) Assert.InRange(p.Velocity.X, 29f, 31f);

        var still = MakeSystem("Still");
        still.InheritVelocity = 1f;
        still.RateOverTime = 60f;
        // One jump of 1 m in a frame, followed by twelve frames at rest, longer than the
        // remembered speed may last.
        t.Host.RunFrames(1, _ => still.Transform.Position = new Vector3(0f, 0f, 1f));
        t.Host.RunFrames(12);
        float last = 0f;
        // Keeps the last particle in the list, which was emitted well after the stop and so must
        // have no inherited speed at all.
        foreach (var p in still.Particles) last = p.Velocity.Z;
        Assert.Equal(0f, last);
    }

    /// <summary>
    /// With a one-second cycle the burst is due at 0.5 s, and when looping also at 1.5 s and 2.5 s.
    /// At 2.6 s that gives 3 x 30 = 90 when looping and 30 when not.
    /// </summary>
    [Theory]
    [InlineData(false, 0.4f, 0)]
    [InlineData(false, 0.6f, 30)]
    [InlineData(false, 2.6f, 30)]  // one cycle only
    [InlineData(true, 1.6f, 60)]   // the next cycle bursts again
    [InlineData(true, 2.6f, 90)]
    public void Bursts_fire_at_their_time_in_each_cycle(bool looping, float seconds, int expected)
    {
        using var t = new TestScene();
        var ps = MakeSystem("Sparks");
        ps.Looping = looping;
        ps.Duration = 1f;
        ps.Bursts.Add(new ParticleBurst(0.5f, 30));
        // Rounded before the cast, because a product that lands just under a whole number would
        // otherwise lose a frame.
        t.Host.RunFrames((int)MathF.Round(seconds * 60f));
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Emit_with_overrides_takes_the_values_given_in_world_space()
    {
        using var t = new TestScene();
        var ps = MakeSystem("Hits");
        ps.Space = SimulationSpace.Local;
        // The emitter is both moved and turned, so world values stored unconverted in local space
        // would show up as wrong.
        ps.Transform.SetPositionAndRotation(new Vector3(5f, 1f, 0f), Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f));
        ps.StartSize = 0.3f;
        var o = new EmitOverrides
        {
            Position = new Vector3(1f, 2f, 3f),
            Velocity = new Vector3(0f, 4f, 0f),
            StartSize = 0.9f,
            Lifetime = 0.25f,
            Color = Color.Red,
        };
        ps.Emit(o, 3);
        ps.Emit(1); // the start settings for the rest
        Assert.Equal(4, ps.ParticleCount);
        // Particles are held in simulation space, here the emitter's own, so they are taken back
        // to world space before comparing.
        var toWorld = ps.SimulationToWorld;
        var p = ps.Particles[0];
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), Vector3.Transform(p.Position, toWorld)) < 1e-4f);
        // TransformNormal leaves out the translation, as a velocity has a direction but no place.
        Assert.True(Vector3.Distance(new Vector3(0f, 4f, 0f), Vector3.TransformNormal(p.Velocity, toWorld)) < 1e-4f);
        Assert.Equal(0.9f, p.Size);
        Assert.Equal(0.25f, p.Lifetime);
        Assert.Equal(Color.Red, p.Color);
        // Indices 0 to 2 came from the call with overrides and 3 from the plain one. It shows that
        // the overrides do not stick to the system.
        var plain = ps.Particles[3];
        Assert.Equal(0.3f, plain.Size);
        Assert.Equal(100f, plain.Lifetime);
        Assert.True(Vector3.Distance(ps.Transform.Position, Vector3.Transform(plain.Position, toWorld)) < 1e-4f);
    }

    [Fact]
    public void Lifetime_ends_particles_and_a_finished_one_shot_stops()
    {
        using var t = new TestScene();
        var ps = MakeSystem();
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.StartLifetime = 0.5f;
        ps.Emit(10);
        // The 0.1 s of emission is over but the particles have 0.05 s left to live: the system no
        // longer emits, yet still counts as playing.
        t.Host.RunFrames(27); // 0.45 s
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        // The checks at 0.45 s and 0.55 s stay clear of 0.5 s itself, where rounding could decide
        // the result.
        t.Host.RunFrames(6);  // 0.55 s
        Assert.Equal(0, ps.ParticleCount);
        // One more frame is allowed for the system to notice that it is empty and stop.
        t.Host.RunFrames(1);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Gravity_and_drag_move_particles_by_the_numbers()
    {
        using var t = new TestScene();
        var falling = MakeSystem("Falling");
        falling.GravityScale = 1f;
        var dragged = MakeSystem("Dragged");
        dragged.Drag = 2f;
        dragged.StartSpeed = 10f;
        dragged.Direction = Vector3.UnitX;
        falling.Emit(1);
        dragged.Emit(1);
        // 60 frames make t = 1 s, which drops t out of the formulas below.
        t.Host.RunFrames(60);

        var f = falling.Particles[0];
        // Half of 9.81 is a fall of 4.905 m. Moving by only the old or only the new speed each
        // frame would be about 0.08 m off, well outside the tolerance, so the step must account
        // for the change of speed within a frame.
        Assert.Equal(-0.5f * 9.81f, f.Position.Y, 0.01f);
        Assert.Equal(-9.81f, f.Velocity.Y, 0.01f);

        var d = dragged.Particles[0];
        // Drag is an exponential decay: after 1 s at drag 2 the speed is 10 x e^-2, about 1.35,
        // and the distance is its integral, about 4.32 m.
        Assert.Equal(10f * MathF.Exp(-2f), d.Velocity.X, 0.01f);
        Assert.Equal(10f * (1f - MathF.Exp(-2f)) / 2f, d.Position.X, 0.03f);
    }

    [Fact]
    public void The_cap_holds_for_rate_bursts_and_emit()
    {
        using var t = new TestScene();
        var ps = MakeSystem();
        ps.MaxParticles = 50;
        ps.RateOverTime = 1000f;
        ps.Bursts.Add(new ParticleBurst(0f, 500));
        t.Host.RunFrames(60);
        // The burst alone asks for 500 at time 0 and the rate for 1000 more over the second.
        // Nothing dies in that time, so the count stays at the cap.
        Assert.Equal(50, ps.ParticleCount);
        ps.Emit(100);
        Assert.Equal(50, ps.ParticleCount);
    }

    [Fact]
    public void Size_and_colour_over_life_scale_the_start_values()
    {
        using var t = new TestScene();
        var ps = MakeSystem();
        ps.StartLifetime = 1f;
        ps.StartSize = 2f;
        // Equal ends leave no random range, so the start colour is known.
        ps.StartColorMin = ps.StartColorMax = new Color(1f, 0.5f, 0.5f, 1f);
        ps.SizeOverLife = Curve.Linear(0f, 1f, 1f, 3f);
        ps.ColorOverLife = ColorGradient.Between(Color.White, new Color(1f, 1f, 1f, 0f));
        ps.Emit(1);
        t.Host.RunFrames(30);
        var p = ps.Particles[0];
        // After 30 frames the particle is at half its life. The size factor is halfway from 1 to
        // 3, so 2 x 2 = 4; alpha is halfway from 1 to 0.
        Assert.Equal(4f, p.Size, 0.05f);
        Assert.Equal(0.5f, p.Color.A, 0.02f);
        // The gradient's green is 1 throughout, so the start value of 0.5 must come through
        // unchanged: the colours are multiplied, not replaced.
        Assert.Equal(0.5f, p.Color.G, 1e-4f);
    }

    [Fact]
    public void World_particles_stay_behind_a_moving_emitter_and_local_ones_go_with_it()
    {
        using var t = new TestScene();
        var world = MakeSystem("World");
        var local = MakeSystem("Local");
        local.Space = SimulationSpace.Local;
        world.Emit(1);
        local.Emit(1);
        // A frame runs at the old place first, so the later move happens to particles that already
        // exist.
        t.Host.RunFrames(1);
        world.Transform.Position = new Vector3(5f, 0f, 0f);
        local.Transform.Position = new Vector3(5f, 0f, 0f);
        t.Host.RunFrames(1);
        // Both positions go through SimulationToWorld, so the same world X is compared for either
        // space.
        Assert.Equal(0f, Vector3.Transform(world.Particles[0].Position, world.SimulationToWorld).X, 1e-4f);
        Assert.Equal(5f, Vector3.Transform(local.Particles[0].Position, local.SimulationToWorld).X, 1e-4f);
        Assert.Equal(5f, local.WorldBounds.Center.X, 1e-3f);
    }

    [Fact]
    public void Death_sub_emitters_fire_where_each_parent_particle_dies()
    {
        using var t = new TestScene();
        var sparks = MakeSystem("Sparks");
        sparks.StartLifetime = 0.2f;
        sparks.StartSpeed = 5f;
        sparks.Direction = Vector3.UnitX;
        var embers = MakeSystem("Embers", sparks.SceneObject);
        // The embers do not play by themselves and must still accept the particles their parent's
        // deaths send them.
        embers.PlayOnEnable = false;
        sparks.SubEmitters.Add(new SubEmitter { System = embers, Trigger = SubEmitterTrigger.Death, Count = 3 });
        sparks.Emit(4);
        // 0.1 s in, no spark has reached its 0.2 s life, so the embers must still be empty.
        t.Host.RunFrames(6);
        Assert.Equal(0, embers.ParticleCount);
        t.Host.RunFrames(10);
        Assert.Equal(0, sparks.ParticleCount);
        // Four dying sparks with a count of 3 each give 12. The embers have no speed of their own,
        // so their positions record where the sparks died.
        Assert.Equal(12, embers.ParticleCount);
        foreach (var p in embers.Particles) Assert.InRange(p.Position.X, 0.9f, 1.1f); // 5 m/s for 0.2 s
    }

    [Fact]
    public void Play_stop_and_clear_reach_the_child_systems()
    {
        using var t = new TestScene();
        var parent = MakeSystem("Exhaust");
        var child = MakeSystem("Exhaust glow", parent.SceneObject);
        parent.RateOverTime = child.RateOverTime = 60f;
        t.Host.RunFrames(30);
        Assert.True(parent.IsEmitting && child.IsEmitting);
        parent.Stop();
        // Taken right after the stop; with 100 second lifetimes, any later change would mean that
        // the child still emits.
        int left = child.ParticleCount;
        t.Host.RunFrames(30);
        Assert.False(child.IsEmitting);
        Assert.Equal(left, child.ParticleCount); // they live on
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
        // Only the parent restarts. The child was stopped and cleared through the parent, so it
        // has to stay stopped and empty.
        parent.Play(withChildren: false);
        t.Host.RunFrames(30);
        Assert.True(parent.IsEmitting);
        Assert.False(child.IsEmitting);
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void The_same_seed_draws_the_same_particles()
    {
        using var t = new TestScene();
        var a = MakeSystem("A");
        var b = MakeSystem("B");
        foreach (var s in new[] { a, b })
        {
            // The seed is set before any frame runs, so both systems make the same draws in the
            // same order.
            s.Seed = 42;
            s.StartSpeed = new FloatRange(1f, 5f);
            s.SpreadAngle = 60f;
            s.StartSize = new FloatRange(0.1f, 1f);
            s.RateOverTime = 30f;
        }
        t.Host.RunFrames(60);
        Assert.Equal(a.ParticleCount, b.ParticleCount);
        for (int i = 0; i < a.ParticleCount; i++)
        {
            // Compared exactly, with no tolerance: the same draws through the same arithmetic give
            // the same bits.
            Assert.Equal(a.Particles[i].Velocity, b.Particles[i].Velocity);
            Assert.Equal(a.Particles[i].Size, b.Particles[i].Size);
        }
        float spread = 0f;
        foreach (var p in a.Particles) spread = MathF.Max(spread, MathF.Abs(p.Velocity.X));
        // Two systems that both ignored the spread would also match each other, so this shows that
        // random directions were really drawn.
        Assert.True(spread > 0.5f, "the cone spreads the directions");
    }

    [Fact]
    public void A_copied_object_gets_its_own_systems_wired_to_its_own_children()
    {
        using var t = new TestScene();
        var sparks = MakeSystem("Sparks");
        sparks.Bursts.Add(new ParticleBurst(0f, 5));
        var embers = MakeSystem("Embers", sparks.SceneObject);
        sparks.SubEmitters.Add(new SubEmitter { System = embers, Count = 2 });
        // Lets the original fire its burst at time 0, so that it holds five live particles when it
        // is copied.
        t.Host.RunFrames(1);

        var copy = EngineObject.Instantiate(sparks.SceneObject).GetComponent<ParticleSystem>()!;
        var copyEmbers = copy.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<ParticleSystem>()!;
        // The sub-emitter reference must be moved to the copied child; otherwise the copy would
        // feed the original's embers.
        Assert.Same(copyEmbers, copy.SubEmitters[0].System);
        Assert.NotSame(sparks.Bursts, copy.Bursts);
        t.Host.RunFrames(1);
        // Five and not ten: the copy fires its own burst and does not take over the original's
        // live particles.
        Assert.Equal(5, copy.ParticleCount);
        copy.Clear();
        Assert.Equal(5, sparks.ParticleCount);
    }
}
