using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in its object's frame (scaled by it).</summary>
public sealed class BoxCollider : Collider
{
    [Serialized] private Vector3 _center;
    [Serialized] private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set => Change(ref _center, value);
    }

    /// <summary>Full edge lengths (default 1 m).</summary>
    public Vector3 Size
    {
        get => _size;
        set => Change(ref _size, value);
    }

    internal override Bounds LocalBounds => new(_center, JitterMath.AbsScale(_size));

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        center = _center * scale;
        rotation = Quaternion.Identity;
        var s = Vector3.Max(JitterMath.AbsScale(_size * scale), new Vector3(MinimumSize));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
