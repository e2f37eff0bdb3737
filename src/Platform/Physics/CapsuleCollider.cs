/*
 * Describes a capsule by centre, radius, full height and axis, and turns these into a physics
 * shape on request. Setters that really change a value mark the collider for rebuilding, so the
 * shape follows later. Scale enters only when the shape is made; the local box stays unscaled.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>
/// A capsule around <see cref="Center"/> along the object's X, Y or Z axis (<see cref="Direction"/> 0, 1, 2).
/// <see cref="Height"/> is the full length including both caps.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Serialized] private Vector3 _center;
    [Serialized] private float _radius = 0.5f;
    [Serialized] private float _height = 2f;
    [Serialized] private int _direction = 1;

    public Vector3 Center
    {
        get => _center;
        set => Change(ref _center, value);
    }

    public float Radius
    {
        get => _radius;
        set => Change(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => Change(ref _height, value);
    }

    /// <summary>The axis the capsule lies along: 0 = X, 1 = Y (default), 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            // Checked before anything is stored, so a rejected value leaves the old axis and shape
            // in place.
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "the direction is 0 (X), 1 (Y) or 2 (Z)");
            if (_direction == value) return;
            _direction = value;
            MarkChanged();
        }
    }

    internal override Bounds LocalBounds
    {
        get
        {
            float d = 2f * MathF.Abs(_radius);
            // A height below the diameter counts as the diameter, which matches the sphere the
            // shape then becomes.
            float h = MathF.Max(MathF.Abs(_height), d);
            var size = _direction switch { 0 => new Vector3(h, d, d), 2 => new Vector3(d, d, h), _ => new Vector3(d, h, d) };
            return new Bounds(_center, size);
        }
    }

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        // The centre keeps the sign of the scale, so a mirrored object mirrors the offset too.
        center = _center * scale;
        var a = JitterMath.AbsScale(scale);
        float along, across;
        switch (_direction)
        {
            case 0:
                along = a.X; across = MathF.Max(a.Y, a.Z);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f); // the shape's Y onto X
                break;
            case 2:
                along = a.Z; across = MathF.Max(a.X, a.Y);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); // the shape's Y onto Z
                break;
            default:
                // The cross-section must stay round, so uneven scale uses the larger of the two
                // side axes: scale (1, 2, 3) gives along 2, across 3.
                along = a.Y; across = MathF.Max(a.X, a.Z);
                rotation = Quaternion.Identity;
                break;
        }
        float r = MathF.Max(MathF.Abs(_radius) * across, MinimumSize);
        // The shape takes the length between the caps, so both radii come off: radius 0.5 and
        // height 2 at that scale give r 1.5 and length 4 - 3 = 1.
        float length = MathF.Max(MathF.Abs(_height) * along - 2f * r, 0f);
        return new CapsuleShape(r, length);
    }
}
