using System.Numerics;

namespace Platform;

/// <summary>
/// One live particle. <see cref="Position"/> and <see cref="Velocity"/> are in the system's
/// simulation space (world, or the emitter's local space); <see cref="Size"/> and <see cref="Color"/>
/// are this frame's values after the over-life settings.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;
    public float Age;
    public float Lifetime;

    /// <summary>Share of the lifetime gone, 0 at birth to 1 at death.</summary>
    public readonly float LifeFraction => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>Where particles live once born: in the world (a moving emitter leaves them behind) or in the emitter's space (they move with it).</summary>
public enum SimulationSpace
{
    World,
    Local,
}

/// <summary>How effect quads blend over what is behind them.</summary>
public enum EffectBlend
{
    /// <summary>Colour over the background by alpha: smoke, dust, skid marks.</summary>
    Alpha,

    /// <summary>Colour added, times alpha: sparks, flames, glows.</summary>
    Additive,
}

/// <summary>A range that start values are drawn from, both ends included; Min == Max gives a constant.</summary>
[Serializable]
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public FloatRange(float value) : this(value, value) { }

    public readonly float Draw(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);

    public static implicit operator FloatRange(float value) => new(value);
}

/// <summary>A number of particles emitted at once when the system's cycle reaches <see cref="Time"/>.</summary>
[Serializable]
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>When a sub-emitter fires: as each particle of its parent is born, or as it dies.</summary>
public enum SubEmitterTrigger
{
    Birth,
    Death,
}

/// <summary>
/// A child system fed by its parent's particles: <see cref="Count"/> particles at the parent
/// particle's position on each <see cref="Trigger"/> (death: embers where a spark dies).
/// </summary>
[Serializable]
public sealed class SubEmitter
{
    public ParticleSystem? System;
    public SubEmitterTrigger Trigger = SubEmitterTrigger.Death;
    public int Count = 1;

    /// <summary>The child's particles take the parent particle's colour.</summary>
    public bool InheritColor;
}
