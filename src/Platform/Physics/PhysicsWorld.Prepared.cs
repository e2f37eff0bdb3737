using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

/// <summary>
/// Static geometry made ahead: while a scene is built in the background, the colliders of its still
/// objects get their bodies and shapes in a Jitter2 world of their own, a few milliseconds a frame.
/// When the scene goes live and nothing of the old one kept a physics object, that world becomes the
/// scene's, and each collider takes its body instead of making it in the first step. A collider
/// moved or changed since, or one whose object is not live by then, is made the ordinary way.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly struct Prepared(JBody body, RigidBodyShape[] shapes, Vector3 position, Quaternion rotation, Vector3 scale, int changes)
    {
        public readonly JBody Body = body;
        public readonly RigidBodyShape[] Shapes = shapes;
        public readonly Vector3 Position = position;
        public readonly Quaternion Rotation = rotation;
        public readonly Vector3 Scale = scale;
        public readonly int Changes = changes;
    }

    private World? _nextWorld;
    private object? _preparedFor;
    private readonly List<Collider> _toPrepare = new();
    private int _prepareCursor;
    private readonly Dictionary<Collider, Prepared> _prepared = new(ReferenceEqualityComparer.Instance);

    // A collider's body under way: its shapes go into the world's tree a slice at a time (a road of
    // 28,000 triangles takes 150 ms or more to file), each slice a piece of a frame's budget.
    private Collider? _attaching;
    private JBody? _attachBody;
    private RigidBodyShape[] _attachShapes = [];
    private int _attached;
    private Vector3 _attachPosition, _attachScale;
    private Quaternion _attachRotation;
    private int _attachChanges;

    private const int ShapesASlice = 2048;

    /// <summary>Colliders whose static bodies wait for their scene (tests).</summary>
    internal int PreparedCount => _prepared.Count;

    /// <summary>Colliders that took a body made ahead (tests).</summary>
    internal int ClaimedCount { get; private set; }

    /// <summary>
    /// Makes the static bodies of the staged <paramref name="roots"/> of the load <paramref name="owner"/>
    /// until <paramref name="budgetMs"/> of wall time is spent (one piece of work at least when <paramref name="atLeastOne"/>);
    /// true once every one is made (<paramref name="done"/> of <paramref name="total"/> so far). Another load's
    /// roots are left to the ordinary way while one is under way.
    /// </summary>
    internal bool PrepareStatics(object owner, List<SceneObject> roots, double budgetMs, bool atLeastOne, out int done, out int total)
    {
        done = total = 0;
        if (_preparedFor is null)
        {
            _preparedFor = owner;
            _prepareCursor = 0;
            _toPrepare.Clear();
            _colliderScratch.Clear();
            foreach (var root in roots)
            {
                if (root.IsDestroyed) continue;
                root.GetComponentsInChildren(_colliderScratch);
            }
            foreach (var c in _colliderScratch)
                if (c.Enabled && !c.IsRegistered && c is not TerrainCollider && Collider.FindBody(c.Transform, registeredOnly: false) is null)
                    _toPrepare.Add(c);
            _colliderScratch.Clear();
        }
        else if (!ReferenceEquals(_preparedFor, owner)) return true;

        long start = Stopwatch.GetTimestamp();
        // Work done this frame already (the build's last steps, when it may not do one piece more).
        bool worked = !atLeastOne;
        while (atLeastOne || Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs)
        {
            atLeastOne = false;
            if (_attaching is not null) AttachSome();
            else if (_prepareCursor < _toPrepare.Count)
            {
                // A big mesh's shapes are made in one piece (tens of milliseconds): it starts a frame of its own.
                if (worked && TriangleCount(_toPrepare[_prepareCursor]) > ShapesASlice) break;
                Begin(_toPrepare[_prepareCursor++]);
            }
            else break;
            worked = true;
        }
        done = _prepareCursor;
        total = _toPrepare.Count;
        return _attaching is null && _prepareCursor >= _toPrepare.Count;
    }

    private static int TriangleCount(Collider c) =>
        c is MeshCollider { Convex: false } mc && mc.Mesh != null ? mc.Mesh.Triangles.Length / 3 : 0;

    private void Begin(Collider c)
    {
        if (c.IsDestroyed || c.IsRegistered) return;
        var t = c.Transform;
        _attachScale = t.LossyScale;
        _attachPosition = t.Position;
        _attachRotation = t.Rotation;
        _attachChanges = c.Changes;
        _shapeScratch.Clear();
        CreateShapes(c, Vector3.Zero, Quaternion.Identity, _attachScale, Vector3.Zero, _shapeScratch);
        if (_shapeScratch.Count == 0) return;
        var world = _nextWorld ??= CreateWorld();
        _attachBody = NewStaticBody(world, c, _attachPosition, _attachRotation);
        _attachShapes = _shapeScratch.ToArray();
        _shapeScratch.Clear();
        _attached = 0;
        _attaching = c;
    }

    private void AttachSome()
    {
        var jb = _attachBody!;
        int end = Math.Min(_attachShapes.Length, _attached + ShapesASlice);
        for (; _attached < end; _attached++) jb.AddShape(_attachShapes[_attached], MassInertiaUpdateMode.Preserve);
        if (_attached < _attachShapes.Length) return;
        SleepStatic(jb);
        _prepared[_attaching!] = new Prepared(jb, _attachShapes, _attachPosition, _attachRotation, _attachScale, _attachChanges);
        _attaching = null;
        _attachBody = null;
        _attachShapes = [];
    }

    /// <summary>
    /// The scene of <paramref name="owner"/> goes live, after the old one is gone: the world made ahead
    /// becomes the scene's when no physics object of the old one is left, else it is dropped.
    /// </summary>
    internal void TakePrepared(object owner)
    {
        if (!ReferenceEquals(_preparedFor, owner)) return;
        if (_world is null && _nextWorld is not null && _attaching is null)
        {
            _preparedFor = null;
            _toPrepare.Clear();
            _world = _nextWorld;
            _nextWorld = null;
            return;
        }
        DropPrepared(owner);
    }

    /// <summary>Forgets what was made ahead for <paramref name="owner"/> (its load failed, or the world could not be taken).</summary>
    internal void DropPrepared(object owner)
    {
        if (!ReferenceEquals(_preparedFor, owner)) return;
        _preparedFor = null;
        _toPrepare.Clear();
        _prepared.Clear();
        _attaching = null;
        _attachBody = null;
        _attachShapes = [];
        if (_nextWorld is null) return;
        _nextWorld.PostSubStep -= _onPostSubStep;
        _nextWorld.Dispose();
        _nextWorld = null;
    }

    /// <summary>Gives <paramref name="c"/> the body made for it ahead when it still fits; false to make one now.</summary>
    private bool TryClaimPrepared(Collider c, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (_prepared.Count == 0 || !_prepared.Remove(c, out var ready)) return false;
        var jb = ready.Body;
        if (!ReferenceEquals(jb.World, _world) || ready.Position != position || ready.Rotation != rotation || ready.Scale != scale
            || ready.Changes != c.Changes || c.SourceChanged)
        {
            if (ReferenceEquals(jb.World, _world)) _world!.Remove(jb);
            return false;
        }
        ApplyMaterial(jb, c);
        foreach (var shape in ready.Shapes)
        {
            c.Shapes.Add(shape);
            if (shape.ShapeId < c.FirstShapeId) c.FirstShapeId = shape.ShapeId;
            if (shape.ShapeId > c.LastShapeId) c.LastShapeId = shape.ShapeId;
        }
        c.StaticBody = jb;
        ClaimedCount++;
        return true;
    }

    /// <summary>Bodies made ahead that no live collider took (its object stayed inactive, or was destroyed): out of the world.</summary>
    private void DropUnclaimed()
    {
        foreach (var ready in _prepared.Values)
            if (ReferenceEquals(ready.Body.World, _world)) _world!.Remove(ready.Body);
        _prepared.Clear();
    }
}
