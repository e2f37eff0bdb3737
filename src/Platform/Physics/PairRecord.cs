using System.Numerics;

namespace Platform;

/// <summary>
/// Two colliders that touch (or overlap, for triggers), as the world tracks them from step to step.
/// A is the collider with the smaller id; normals point toward A, impulse and relative velocity are A's.
/// Records are pooled: one per touching pair, reused when the pair ends.
/// </summary>
internal sealed class PairRecord
{
    public long Key;
    public Collider A = null!;
    public Collider B = null!;
    public bool IsTrigger;

    /// <summary>The last step in which the pair was seen touching.</summary>
    public int Stamp;

    /// <summary>Begin (or enter) has been delivered.</summary>
    public bool Began;

    /// <summary>Kept this step only because both sides sleep (or stand still): no hooks until one wakes.</summary>
    public bool Dormant;

    public ContactPoint[] Points = new ContactPoint[4];
    public int PointCount;
    public Vector3 Impulse;
    public Vector3 RelativeVelocity;

    // What the hooks report about each side, kept from the last step it was seen (the side may be gone by the end).
    public SceneObject ObjectA = null!, ObjectB = null!;
    public RigidBody? BodyA, BodyB;
    public int LayerA, LayerB;

    public static long KeyOf(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    public void Start(Collider first, Collider second, bool trigger, long key)
    {
        Key = key;
        if (first.Id <= second.Id)
        {
            A = first;
            B = second;
        }
        else
        {
            A = second;
            B = first;
        }
        IsTrigger = trigger;
        Began = false;
        Dormant = false;
        Stamp = -1;
        PointCount = 0;
        Impulse = RelativeVelocity = Vector3.Zero;
    }

    /// <summary>First sighting in a step: clear what the previous step gathered and note each side.</summary>
    public void Touch(int stamp)
    {
        if (Stamp == stamp) return;
        Stamp = stamp;
        Dormant = false;
        PointCount = 0;
        Impulse = Vector3.Zero;
        RelativeVelocity = Vector3.Zero;
        ObjectA = A.SceneObject;
        ObjectB = B.SceneObject;
        LayerA = ObjectA.Layer;
        LayerB = ObjectB.Layer;
        BodyA = A.Owner;
        BodyB = B.Owner;
    }

    public void AddPoint(Vector3 point, Vector3 normalTowardA, float separation)
    {
        if (PointCount == Points.Length) Array.Resize(ref Points, Points.Length * 2);
        Points[PointCount++] = new ContactPoint { Point = point, Normal = normalTowardA, Separation = separation };
    }

    public void Clear()
    {
        A = B = null!;
        ObjectA = ObjectB = null!;
        BodyA = BodyB = null;
        PointCount = 0;
    }
}
