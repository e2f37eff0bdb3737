using System.Numerics;

namespace Platform;

/// <summary>
/// Values that replace a system's start settings for one <see cref="ParticleSystem.Emit(in EmitOverrides, int)"/>.
/// Only the values set are used. Position and velocity are in world space (converted for a local
/// system), so a caller can emit at a contact point without knowing the system's space.
/// </summary>
public struct EmitOverrides
{
    private Vector3 _position, _velocity;
    private float _startSize, _lifetime;
    private Color _color;

    public bool HasPosition { readonly get; private set; }
    public bool HasVelocity { readonly get; private set; }
    public bool HasStartSize { readonly get; private set; }
    public bool HasLifetime { readonly get; private set; }
    public bool HasColor { readonly get; private set; }

    public Vector3 Position
    {
        readonly get => _position;
        set { _position = value; HasPosition = true; }
    }

    public Vector3 Velocity
    {
        readonly get => _velocity;
        set { _velocity = value; HasVelocity = true; }
    }

    public float StartSize
    {
        readonly get => _startSize;
        set { _startSize = value; HasStartSize = true; }
    }

    public float Lifetime
    {
        readonly get => _lifetime;
        set { _lifetime = value; HasLifetime = true; }
    }

    public Color Color
    {
        readonly get => _color;
        set { _color = value; HasColor = true; }
    }
}
