using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

/// <summary>
/// Collision geometry of an object. With a <see cref="RigidBody"/> on the object or an ancestor it is
/// part of that body's shape; without one it is static geometry (moving its object by code moves it).
/// Each collider uses its object's layer. Changing a setting rebuilds the shape before the next step
/// or query.
/// </summary>
public abstract class Collider : Behaviour
{
    [Serialized] private bool _isTrigger;
    [Serialized] private PhysicsMaterial? _material;

    // ----- runtime state (kept by the physics world) -----
    internal PhysicsWorld? World;
    internal int Id;
    internal bool QueuedDirty;

    /// <summary>A setting other than the source data changed since the collider was last placed: its shape must be made anew.</summary>
    internal bool SettingsChanged;
    internal RigidBody? Owner;
    internal JBody? StaticBody;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal ulong FirstShapeId = ulong.MaxValue, LastShapeId;
    /// <summary>The collider's slot in the world's state table, or -1 when not registered.</summary>
    internal int Handle = -1;
    internal bool WarnedUnsupported;
    /// <summary>Settings changes so far, registered or not (a shape made ahead checks it is still current).</summary>
    internal int Changes;

    /// <summary>The poses the world last saw; only while registered.</summary>
    internal ref ColliderState State => ref World!.ColliderStates[Handle];

    internal bool IsRegistered => World is not null;

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Leave) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => Change(ref _isTrigger, value);
    }

    /// <summary>Friction and bounciness; null uses friction 0.6 and no bounce.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            MarkChanged();
        }
    }

    internal PhysicsMaterial EffectiveMaterial => _material != null ? _material! : PhysicsMaterial.Default;

    /// <summary>The body this collider belongs to (on its object or the nearest ancestor), or null when static.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            if (World is null) return FindBody(Transform, registeredOnly: false);
            World.Flush();
            return Owner;
        }
    }

    /// <summary>The world-space box around the collider.</summary>
    public Bounds WorldBounds
    {
        get
        {
            World?.Flush();
            bool any = false;
            Bounds result = default;
            foreach (var shape in Shapes)
            {
                if (shape is not ColliderShape || shape.RigidBody is null) continue;
                var body = shape.RigidBody;
                var q = body.Orientation;
                var p = body.Position;
                shape.CalculateBoundingBox(q, p, out JBoundingBox box);
                var b = box.ToBounds();
                if (any) result.Encapsulate(b);
                else result = b;
                any = true;
            }
            return any ? result : LocalBounds.Transformed(Transform.LocalToWorld);
        }
    }

    /// <summary>The collider's extent in its object's own (unscaled) frame.</summary>
    internal abstract Bounds LocalBounds { get; }

    /// <summary>The source data (mesh, terrain) changed since the shape was built.</summary>
    internal virtual bool SourceChanged => false;

    /// <summary>Convex colliders give one shape; mesh and terrain colliders give triangles.</summary>
    internal virtual bool MakesTriangles => false;

    /// <summary>
    /// The convex shape in the collider object's frame with <paramref name="scale"/> applied: the shape,
    /// its centre and its rotation in that frame. Null when the settings make no valid shape.
    /// </summary>
    internal virtual RigidBodyShape? CreateConvexShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        center = Vector3.Zero;
        rotation = Quaternion.Identity;
        return null;
    }

    /// <summary>Adds the triangles, placed by <paramref name="placement"/> (collider frame to body frame, scale included).</summary>
    internal virtual void CreateTriangles(in Matrix4x4 placement, List<RigidBodyShape> into)
    {
    }

    /// <summary>Settings changed: rebuild before the next step or query.</summary>
    /// <summary>Sets a shape setting and rebuilds the body's shape only when the value really changed.</summary>
    protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkChanged();
    }

    protected void MarkChanged()
    {
        Changes++;
        SettingsChanged = true;
        if (World is not null) World.MarkColliderDirty(this);
    }

    /// <summary>Only the source data (a mesh's vertices) changed: a built shape may be refilled in place.</summary>
    protected void MarkSourceChanged()
    {
        Changes++;
        if (World is not null) World.MarkColliderDirty(this);
    }

    internal static RigidBody? FindBody(Transform start, bool registeredOnly)
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb is not null && (!registeredOnly || rb.IsRegistered)) return rb;
        }
        return null;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        var engine = SceneObject.Engine;
        if (engine is not null) PhysicsWorld.Of(engine).AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveCollider(this);
        base.OnDisable();
    }

    protected internal override void OnDestroyed()
    {
        World?.RemoveCollider(this);
        base.OnDestroyed();
    }

    /// <summary>A small positive size so degenerate settings still make a valid shape.</summary>
    internal const float MinimumSize = 1e-4f;
}
