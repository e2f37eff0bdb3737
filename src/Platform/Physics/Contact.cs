using System.Numerics;

namespace Platform;

/// <summary>One point of a contact.</summary>
public struct ContactPoint
{
    /// <summary>World position (where the two surfaces meet).</summary>
    public Vector3 Point;

    /// <summary>Unit normal pointing from the other collider toward this one.</summary>
    public Vector3 Normal;

    /// <summary>Distance between the surfaces along the normal: negative while they overlap.</summary>
    public float Separation;
}

/// <summary>
/// A touching pair of colliders as seen from one side, handed to the contact hooks.
/// The physics world owns one instance and refills it for every call: read what you need during the
/// call and do not keep the reference (copy the values instead).
/// </summary>
public sealed class Contact
{
    private ContactPoint[] _points = new ContactPoint[4];

    internal Contact()
    {
    }

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other side's collider (compares equal to null if it was destroyed).</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject { get; private set; } = null!;

    /// <summary>The other object's layer.</summary>
    public int Layer { get; private set; }

    /// <summary>The other side's body, or null for static geometry.</summary>
    public RigidBody? Body { get; private set; }

    public int PointCount { get; private set; }

    /// <summary>The velocity of this side minus the other's at the contact, in the step just simulated.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>The total impulse the contact applied to this side during the step (N·s).</summary>
    public Vector3 Impulse { get; private set; }

    public ContactPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)PointCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"the contact has {PointCount} points");
        return _points[index];
    }

    internal void Fill(PairRecord pair, bool asA)
    {
        ThisCollider = asA ? pair.A : pair.B;
        Collider = asA ? pair.B : pair.A;
        SceneObject = asA ? pair.ObjectB : pair.ObjectA;
        Layer = asA ? pair.LayerB : pair.LayerA;
        Body = asA ? pair.BodyB : pair.BodyA;
        float sign = asA ? 1f : -1f;
        RelativeVelocity = pair.RelativeVelocity * sign;
        Impulse = pair.Impulse * sign;
        int n = pair.PointCount;
        if (_points.Length < n) _points = new ContactPoint[Math.Max(n, _points.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var p = pair.Points[i];
            p.Normal *= sign;
            _points[i] = p;
        }
        PointCount = n;
    }
}
