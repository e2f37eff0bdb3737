using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>A sphere around <see cref="Center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized] private Vector3 _center;
    [Serialized] private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set => Change(ref _center, value);
    }

    /// <summary>Radius in the object's frame (default 0.5 m).</summary>
    public float Radius
    {
        get => _radius;
        set => Change(ref _radius, value);
    }

    internal override Bounds LocalBounds => new(_center, new Vector3(2f * MathF.Abs(_radius)));

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        center = _center * scale;
        rotation = Quaternion.Identity;
        var a = JitterMath.AbsScale(scale);
        return new SphereShape(MathF.Max(MathF.Abs(_radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), MinimumSize));
    }
}
