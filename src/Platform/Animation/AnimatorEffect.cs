using System.Numerics;

namespace Platform;

public enum AnimatorEffectKind
{
    /// <summary>Moves <see cref="AnimatorEffect.Transform"/> to <see cref="AnimatorEffect.Position"/> (local).</summary>
    LocalPosition,
    /// <summary>Turns <see cref="AnimatorEffect.Transform"/> to <see cref="AnimatorEffect.Rotation"/> (local).</summary>
    LocalRotation,
    /// <summary>Tints <see cref="AnimatorEffect.Renderer"/> with <see cref="AnimatorEffect.Color"/>.</summary>
    RendererColor,
    /// <summary>Makes <see cref="AnimatorEffect.Renderer"/> glow with <see cref="AnimatorEffect.Color"/>.</summary>
    RendererEmission,
    /// <summary>Switches <see cref="AnimatorEffect.Light"/> on or off (<see cref="AnimatorEffect.Enabled"/>) at once.</summary>
    LightEnabled,
    /// <summary>Sets <see cref="AnimatorEffect.Light"/>'s intensity to <see cref="AnimatorEffect.Value"/>.</summary>
    LightIntensity,
}

/// <summary>
/// What a state does to one target while it is entered: the value is reached over
/// <see cref="BlendTime"/> seconds from wherever the target was (0: at once).
/// </summary>
[Serializable]
public sealed class AnimatorEffect
{
    public AnimatorEffectKind Kind;
    public Transform? Transform;
    public MeshRenderer? Renderer;
    public Light? Light;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Color Color = Color.Black;
    public float Value;
    public bool Enabled;
    public float BlendTime;

    // Where the target was when the state was entered.
    [NonSerialized] internal Vector3 FromPosition;
    [NonSerialized] internal Quaternion FromRotation;
    [NonSerialized] internal Color FromColor;
    [NonSerialized] internal float FromValue;
}
