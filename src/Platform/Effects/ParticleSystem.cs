using System.Numerics;

namespace Platform;

/// <summary>
/// Emits and moves particles: by time (<see cref="RateOverTime"/>), by distance the emitter travels
/// (<see cref="RateOverDistance"/>), in <see cref="Bursts"/> over its cycle, or on request
/// (<see cref="Emit(int)"/>). Start values are drawn from ranges with the system's own seeded
/// random source; gravity, drag, size and colour over life act on each particle. The engine steps
/// every enabled system once per frame (<see cref="FrameStage.Effects"/>, after the frame hooks);
/// the window draws each one as camera-facing quads in one draw call. The pool holds
/// <see cref="MaxParticles"/> particles and is made once, so a warm system allocates nothing.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    /// <summary>Starts playing when enabled.</summary>
    public bool PlayOnEnable = true;

    /// <summary>The cycle repeats; otherwise emission ends after one <see cref="Duration"/>.</summary>
    public bool Looping = true;

    /// <summary>Seconds of one cycle (bursts are timed within it).</summary>
    public float Duration = 5f;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime = 10f;

    /// <summary>Particles per metre the emitter moves while emitting, spread along the way it went.</summary>
    public float RateOverDistance;

    public List<ParticleBurst> Bursts = new();

    public FloatRange StartLifetime = new(1f, 2f);
    public FloatRange StartSpeed = new(1f, 2f);
    public FloatRange StartSize = new(0.2f, 0.4f);

    /// <summary>Start colours are blended between these two by a random share.</summary>
    public Color StartColorMin = Color.White;
    public Color StartColorMax = Color.White;

    /// <summary>Direction particles leave in, in the emitter's local space.</summary>
    public Vector3 Direction = Vector3.UnitY;

    /// <summary>Half-angle in degrees of the cone around <see cref="Direction"/> (180: every way).</summary>
    public float SpreadAngle = 25f;

    /// <summary>Particles start anywhere in a ball of this radius around the emitter.</summary>
    public float ShapeRadius;

    /// <summary>Times the physics world's gravity (0: none, 1: falls like a stone).</summary>
    public float GravityScale;

    /// <summary>Speed lost per second as a rate: velocity shrinks by e^(-Drag·t).</summary>
    public float Drag;

    /// <summary>Share of the emitter's own velocity a new particle takes.</summary>
    public float InheritVelocity;

    /// <summary>Size over life as a factor of the start size, over 0 to 1 of the lifetime; null: constant.</summary>
    public Curve? SizeOverLife;

    /// <summary>Colour over life, times the start colour, over 0 to 1 of the lifetime; null: constant.</summary>
    public ColorGradient? ColorOverLife;

    public SimulationSpace Space = SimulationSpace.World;

    /// <summary>The cap: emission beyond it is dropped. Changing it remakes the pool (and clears it).</summary>
    public int MaxParticles = 1000;

    public EffectBlend Blend = EffectBlend.Alpha;

    /// <summary>Seconds of velocity a quad stretches along (sparks as streaks); 0: round quads.</summary>
    public float StretchBySpeed;

    /// <summary>Seed of the system's random source; the same seed draws the same particles.</summary>
    public ulong Seed = 1;

    public List<SubEmitter> SubEmitters = new();

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private RandomSource? _random;
    private bool _playing;
    private float _cycleTime;
    private float _timeCarry, _distanceCarry;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    private Vector3 _emitterVelocity;
    private float _sinceMove;
    private Bounds _bounds;

    private static readonly List<ParticleSystem> s_family = new();

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles, in no particular order; valid until the next step or emission.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Played and not stopped (a finished one-shot system stops by itself once its particles are gone).</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing and still within its emission: a stopped or finished system only lets its particles die.</summary>
    public bool IsEmitting => _playing && (Looping || _cycleTime < Duration);

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>World bounds of the live particles (with their size) after the last step.</summary>
    public Bounds WorldBounds => _bounds;

    /// <summary>The matrix that takes particle positions to the world: the emitter's for a local system.</summary>
    public Matrix4x4 SimulationToWorld => Space == SimulationSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity;

    private RandomSource Random => _random ??= new RandomSource(Seed);

    /// <summary>Starts emitting from the beginning of the cycle; with <paramref name="withChildren"/>, also the systems on child objects.</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren) { PlaySelf(); return; }
        foreach (var s in Family()) s.PlaySelf();
        s_family.Clear();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (!withChildren) { StopSelf(clear); return; }
        foreach (var s in Family()) s.StopSelf(clear);
        s_family.Clear();
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren) { _count = 0; return; }
        foreach (var s in Family()) s._count = 0;
        s_family.Clear();
    }

    /// <summary>Emits <paramref name="count"/> particles now with the start settings (up to the cap), playing or not.</summary>
    public void Emit(int count)
    {
        var none = default(EmitOverrides);
        Emit(none, count);
    }

    /// <summary>Emits <paramref name="count"/> particles now with <paramref name="overrides"/> in place of the start settings it sets.</summary>
    public void Emit(in EmitOverrides overrides, int count)
    {
        EnsurePool();
        var toWorld = SimulationToWorld;
        Matrix4x4.Invert(toWorld, out var toSim);
        var origin = Space == SimulationSpace.Local ? Vector3.Zero : Transform.Position;
        for (int i = 0; i < count; i++)
        {
            if (!Spawn(origin, default, out int index)) return;
            ref var p = ref _particles[index];
            if (overrides.HasPosition) p.Position = Vector3.Transform(overrides.Position, toSim);
            if (overrides.HasVelocity) p.Velocity = Vector3.TransformNormal(overrides.Velocity, toSim);
            if (overrides.HasStartSize) p.StartSize = p.Size = overrides.StartSize;
            if (overrides.HasLifetime) p.Lifetime = overrides.Lifetime;
            if (overrides.HasColor) p.StartColor = p.Color = overrides.Color;
            Born(index);
        }
    }

    private List<ParticleSystem> Family()
    {
        s_family.Clear();
        GetComponentsInChildren(s_family, includeInactive: true);
        return s_family;
    }

    private void PlaySelf()
    {
        EnsurePool();
        _playing = true;
        _cycleTime = 0f;
        _timeCarry = _distanceCarry = 0f;
        _hasLastPosition = false;
    }

    private void StopSelf(bool clear)
    {
        _playing = false;
        if (clear) _count = 0;
    }

    private void EnsurePool()
    {
        int cap = Math.Max(MaxParticles, 0);
        if (_particles.Length == cap) return;
        _particles = new Particle[cap];
        _count = 0;
    }

    protected internal override void OnEnable()
    {
        SceneObject.Engine!.Effects.Systems.Add(this);
        if (PlayOnEnable) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        SceneObject.Engine!.Effects.Systems.Remove(this);
    }
}
