/*
 * Answers ray casts, all-hit ray casts, sphere casts and overlap tests against the dynamic tree of
 * the physics world. A query starts with BeginQuery, which checks the input, calls Flush and
 * stores the unit direction, reach, mask and ignored body in fields; the filter methods read these
 * while the tree is walked, and EndQuery lets go of the references. Triangles and height fields
 * are tested inside the ray pre-filters, which record hits in fields and return false, so the tree
 * resolves only the remaining shapes and Raycast merges the two results. Because this state is
 * shared, a query must finish before the next one begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using SphereSupport = Jitter2.Collision.SupportPrimitives.Sphere;

namespace Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>The layer a layer mask of -1 leaves out ("IgnoreRaycast"); name it in a mask to hit it.</summary>
    public const int IgnoreRaycastLayer = 2;

    // Query state read by the cached filter delegates (queries are single-threaded and never nest).
    private int _queryMask;
    private bool _queryTriggers;
    private RigidBody? _queryIgnore;
    private Vector3 _queryOrigin, _queryDirection;
    /// <summary>
    /// Full reach of the query. AllPre tests against this fixed value, whereas RayPre uses
    /// _triangleDistance, which shrinks with each nearer hit.
    /// </summary>
    private float _queryMax;
    private bool _triangleHit;
    /// <summary>
    /// Starts at the ray's reach and becomes the distance of the nearest triangle or height field
    /// hit so far; it means a hit only while _triangleHit is true.
    /// </summary>
    private float _triangleDistance;
    private Vector3 _triangleNormal;
    private Collider? _triangleCollider;
    private int _triangleIndex;
    /// <summary>
    /// Scratch for RaycastAll, sorted by distance; only the first _allCount entries count, and the
    /// buffer can be longer than the caller's span.
    /// </summary>
    private RaycastHit[] _allHits = new RaycastHit[16];
    private int _allCount, _allCapacity;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    // Height fields of the world: sphere casts sweep them here (they have no support map for the tree's sweep).
    private readonly List<HeightField> _fields = new();
    // Made with the world, so that no query (the first one in a step included) allocates.
    private readonly DynamicTree.RayCastFilterPre _rayPre, _allPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        /// <summary>
        /// The sink is a struct passed by ref, but the proxies land in this shared list, so the
        /// caller reads them there after the query.
        /// </summary>
        public List<IDynamicTreeProxy> List;

        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    /// <summary>The nearest collider along the ray (see <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int, bool)"/>).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers, null);

    /// <summary>The nearest collider along the ray that does not belong to <paramref name="ignoreBody"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers, RigidBody? ignoreBody)
    {
        hit = default;
        // The default would be 0, which is a valid triangle index, so "no triangle" has to be set
        // explicitly, also for a miss.
        hit.TriangleIndex = -1;
        if (!BeginQuery(origin, direction, maxDistance, layerMask, hitTriggers, ignoreBody)) return false;
        _triangleHit = false;
        // Must be set before the tree walk, since RayPre passes it to the triangle tests as their
        // reach.
        _triangleDistance = maxDistance;
        _triangleCollider = null;
        var tree = _world!.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        // RayPre fills the triangle fields as a side effect of this call, so a false result here
        // only means that no other kind of shape was hit.
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), _queryDirection.ToJ(), _rayPre, _rayPost, out proxy, out normal, out lambda)
            : tree.RayCast(origin.ToJ(), _queryDirection.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        bool result = true;
        // The tree does not know about triangle hits and may report a shape behind one, so the
        // distances are compared: a box at 5 loses to a triangle at 4.2, while at equal distance
        // the box wins.
        if (found && proxy is IColliderShape shape && (!_triangleHit || lambda <= _triangleDistance))
            hit = MakeHit(shape.Owner, origin + _queryDirection * lambda, normal.ToNumerics(), lambda, -1);
        else if (_triangleHit)
            hit = MakeHit(_triangleCollider!, origin + _queryDirection * _triangleDistance, _triangleNormal, _triangleDistance, _triangleIndex);
        else result = false;
        // Only after the hit is built, because this clears _triangleCollider.
        EndQuery();
        return result;
    }

    /// <summary>
    /// Every collider along the ray, nearest first, one hit per collider, as many as fit in
    /// <paramref name="results"/>; returns the count. Allocates nothing.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance, int layerMask = -1, bool hitTriggers = false)
    {
        if (results.Length == 0 || !BeginQuery(origin, direction, maxDistance, layerMask, hitTriggers, null)) return 0;
        // Grows at least twofold: with 16 entries, a span of 20 gives 32 and a span of 50 gives
        // 50. A smaller span reuses the buffer.
        if (_allHits.Length < results.Length) _allHits = new RaycastHit[Math.Max(results.Length, _allHits.Length * 2)];
        _allCount = 0;
        // The limit is the caller's span, not the buffer length, so InsertHit never keeps more
        // than can be copied out.
        _allCapacity = results.Length;
        var tree = _world!.DynamicTree;
        // AllPre collects the hits itself and returns false for each proxy, so the tree has no
        // result of its own and its outputs are discarded.
        if (float.IsPositiveInfinity(maxDistance)) tree.RayCast(origin.ToJ(), _queryDirection.ToJ(), _allPre, null, out _, out _, out _);
        else tree.RayCast(origin.ToJ(), _queryDirection.ToJ(), maxDistance, _allPre, null, out _, out _, out _);
        int n = _allCount;
        _allHits.AsSpan(0, n).CopyTo(results);
        // Cleared after the copy so that the buffer does not keep colliders and bodies alive
        // between queries.
        Array.Clear(_allHits, 0, n);
        EndQuery();
        return n;
    }

    /// <summary>
    /// Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/>; the first collider it
    /// would touch. Colliders the sphere already overlaps at the start are not reported.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = -1, bool hitTriggers = false) =>
        SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, hitTriggers, null);

    /// <summary>A sphere cast that passes through the colliders of <paramref name="ignoreBody"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers, RigidBody? ignoreBody)
    {
        hit = default;
        hit.TriangleIndex = -1;
        // Written as a negated comparison so that a NaN radius is refused along with zero and
        // negative ones.
        if (!(radius > 0f) || !BeginQuery(origin, direction, maxDistance, layerMask, hitTriggers, ignoreBody)) return false;
        var tree = _world!.DynamicTree;
        var start = origin.ToJ();
        var dir = _queryDirection.ToJ();
        IDynamicTreeProxy? proxy;
        JVector pointB, normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, start, dir, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda)
            : tree.SweepCastSphere(radius, start, dir, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        if (found && proxy is IColliderShape shape)
        {
            // The sweep's normal points into the surface that was hit (SweepPost relies on the
            // same sign), so it is flipped to face the sphere.
            var n = -normal.ToNumerics();
            float length = n.Length();
            // A zero normal cannot be normalised; the reverse of the sweep direction stands in, so
            // the hit still has a unit normal.
            hit = MakeHit(shape.Owner, pointB.ToNumerics(), length > 0f ? n / length : -_queryDirection, lambda,
                proxy is ColliderTriangle triangle ? triangle.SourceTriangle : -1);
        }
        else found = false;
        for (int i = 0; i < _fields.Count; i++)
        {
            var field = _fields[i];
            // SweepPre turns height fields away before its own Accept call, so the mask, trigger
            // and ignored body rules are applied here.
            if (!Accept(field.Owner)) continue;
            // Each field is swept only as far as the best hit so far. With a shape hit at 6 and a
            // reach of 10, the first field gets 6, and a field hit at 4 leaves 4 for the next.
            float reach = found ? hit.Distance : maxDistance;
            if (!field.SphereCast(origin, radius, _queryDirection, reach, out float d, out var p, out var n, out int index)) continue;
            hit = MakeHit(field.Owner, p, n, d, index);
            found = true;
        }
        EndQuery();
        return found;
    }

    /// <summary>Colliders overlapping the sphere (each once), as many as fit in <paramref name="results"/>; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = -1, bool hitTriggers = false)
    {
        // Unlike the sphere cast, a radius of zero is allowed here and tests a point; negative and
        // NaN radii give no results.
        if (results.Length == 0 || !(radius >= 0f)) return 0;
        // An overlap has no direction: UnitY only passes the length check, and the radius goes in
        // as the reach for the same reason. What matters is the filter state and the Flush.
        if (!BeginQuery(center, Vector3.UnitY, radius, layerMask, hitTriggers, null)) return 0;
        var bounds = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        // The support shape keeps a tiny positive size even for radius zero, while the bounds use
        // the radius as given.
        var count = GatherOverlaps(new SphereSupport(MathF.Max(radius, 1e-6f)), JQuaternion.Identity, center, bounds, results);
        EndQuery();
        return count;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the accepted colliders (each once) whose shapes touch
    /// <paramref name="shape"/>, placed at <paramref name="center"/> and turned by <paramref name="orientation"/>
    /// within <paramref name="bounds"/>; height fields are tested triangle by triangle under the bounds.
    /// </summary>
    private int GatherOverlaps<T>(in T shape, JQuaternion orientation, Vector3 center, JBoundingBox bounds, Span<Collider> results) where T : ISupportMappable
    {
        _candidates.Clear();
        var sink = new ProxySink { List = _candidates };
        // Collects by bounding box only, so the candidates still need the filter and an exact test
        // below.
        _world!.DynamicTree.Query(ref sink, bounds);
        var position = center.ToJ();
        int count = 0;
        for (int i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            if (_candidates[i] is HeightField field)
            {
                if (Accept(field.Owner) && field.Overlaps(shape, orientation, center, bounds)) results[count++] = field.Owner;
                continue;
            }
            if (_candidates[i] is not RigidBodyShape candidate || candidate is not IColliderShape owned || !Accept(owned.Owner)) continue;
            var owner = owned.Owner;
            // A collider can own many shapes, such as the triangles of a mesh. Looking through the
            // results already written comes first, as it spares the distance test for colliders
            // already reported.
            bool seen = false;
            for (int k = 0; k < count; k++)
                if (ReferenceEquals(results[k], owner)) { seen = true; break; }
            if (seen) continue;
            // Skipped only when the test succeeds with a positive gap; a failed test or a distance
            // of zero counts as touching.
            if (candidate.Distance(in shape, in orientation, in position, out _, out _, out _, out float distance) && distance > 0f) continue;
            results[count++] = owner;
        }
        _candidates.Clear();
        return count;
    }

    // ----- filters -----

    private bool BeginQuery(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, RigidBody? ignoreBody)
    {
        // The negated comparison also refuses a NaN distance; zero and infinity pass.
        if (_world is null || !(maxDistance >= 0f)) return false;
        float length = direction.Length();
        // One sum checks three components: a NaN or infinite one makes it non-finite, and opposite
        // infinities add up to NaN. Nothing has been stored yet, so a refused query needs no
        // EndQuery.
        if (!(length > 1e-12f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        Flush();
        _queryOrigin = origin;
        // With a unit direction the ray parameter is a distance: (0, 0, 2) becomes (0, 0, 1), and
        // a reach of 10 stays 10 units rather than 20.
        _queryDirection = direction / length;
        _queryMax = maxDistance;
        // Bit n stands for layer n. The default clears bit 2 only; another mask is taken as given,
        // so 4 hits just layer 2.
        _queryMask = layerMask == -1 ? ~(1 << IgnoreRaycastLayer) : layerMask;
        _queryTriggers = hitTriggers;
        _queryIgnore = ignoreBody;
        return true;
    }

    /// <summary>
    /// Releases the references held in fields. Call it only once the result no longer needs
    /// _triangleCollider.
    /// </summary>
    private void EndQuery()
    {
        _queryIgnore = null;
        _triangleCollider = null;
    }

    private bool Accept(Collider c)
    {
        if (!c.IsRegistered || (c.IsTrigger && !_queryTriggers)) return false;
        if ((_queryMask & (1 << c.SceneObject.Layer)) == 0) return false;
        // Compares the owning body, so each collider of an ignored body is passed through, while
        // one without an owner is still hit.
        return _queryIgnore is null || !ReferenceEquals(c.Owner, _queryIgnore);
    }

    /// <summary>
    /// True hands the proxy to the tree's own ray test. Triangles and height fields are settled
    /// here and return false, so they never shorten the tree's walk.
    /// </summary>
    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape || !Accept(shape.Owner)) return false;
        if (proxy is HeightField field)
        {
            // The first hit is taken even at exactly the full reach, where a strict comparison
            // would lose it; later ones must be strictly nearer, so the earlier one keeps a tie.
            if (field.Raycast(_queryOrigin, _queryDirection, _triangleDistance, out float d, out var dn, out int index)
                && (!_triangleHit || d < _triangleDistance))
            {
                _triangleHit = true;
                _triangleDistance = d;
                _triangleNormal = dn;
                _triangleCollider = field.Owner;
                _triangleIndex = index;
            }
            return false;
        }
        if (proxy is not ColliderTriangle triangle) return true;
        // Triangles are tested here, edge-tolerant; Jitter2's own test misses rays along shared edges.
        triangle.GetWorldVertices(out var a, out var b, out var c);
        if (TriangleRay.Intersect(a.ToNumerics(), b.ToNumerics(), c.ToNumerics(), _queryOrigin, _queryDirection, _triangleDistance, out float t, out var n)
            && (!_triangleHit || t < _triangleDistance))
        {
            _triangleHit = true;
            _triangleDistance = t;
            _triangleNormal = n;
            _triangleCollider = triangle.Owner;
            _triangleIndex = triangle.SourceTriangle;
        }
        return false;
    }

    // A ray starting inside a shape reports no normal; such shapes are not hits.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;

    /// <summary>
    /// Unlike RayPre it never returns true: an accepted hit would let the tree narrow its search,
    /// and farther colliders would be lost.
    /// </summary>
    private bool AllPre(IDynamicTreeProxy proxy)
    {
        if (proxy is HeightField field)
        {
            if (Accept(field.Owner) && field.Raycast(_queryOrigin, _queryDirection, _queryMax, out float d, out var dn, out int index))
                InsertHit(MakeHit(field.Owner, _queryOrigin + _queryDirection * d, dn, d, index));
            return false;
        }
        if (proxy is not RigidBodyShape shape || proxy is not IColliderShape owned || !Accept(owned.Owner)) return false;
        if (proxy is ColliderTriangle triangle)
        {
            triangle.GetWorldVertices(out var a, out var b, out var c);
            if (TriangleRay.Intersect(a.ToNumerics(), b.ToNumerics(), c.ToNumerics(), _queryOrigin, _queryDirection, _queryMax, out float t, out var n))
                InsertHit(MakeHit(owned.Owner, _queryOrigin + _queryDirection * t, n, t, triangle.SourceTriangle));
            return false;
        }
        var origin = _queryOrigin.ToJ();
        var direction = _queryDirection.ToJ();
        // The shape's own ray test takes no reach, so the limit is checked here, along with the
        // rule that a zero normal means the ray started inside.
        if (shape.RayCast(origin, direction, out var normal, out float lambda) && lambda <= _queryMax && normal.LengthSquared() > 0f)
            InsertHit(MakeHit(owned.Owner, _queryOrigin + _queryDirection * lambda, normal.ToNumerics(), lambda, -1));
        return false;
    }

    /// <summary>Keeps the nearest hit per collider, sorted, at most the caller's capacity.</summary>
    private void InsertHit(in RaycastHit hit)
    {
        for (int i = 0; i < _allCount; i++)
        {
            if (!ReferenceEquals(_allHits[i].Collider, hit.Collider)) continue;
            // The collider's kept hit is at least as near, so the new one adds nothing.
            if (_allHits[i].Distance <= hit.Distance) return;
            // Closes the gap left by the farther hit; the new one is then placed like any other.
            // With 4 entries and i = 1, two entries move down.
            Array.Copy(_allHits, i + 1, _allHits, i, _allCount - i - 1);
            _allCount--;
            break;
        }
        // Searches from the far end and stops at an equal distance, so hits at the same distance
        // stay in order of arrival.
        int at = _allCount;
        while (at > 0 && _allHits[at - 1].Distance > hit.Distance) at--;
        if (at >= _allCapacity) return;
        // When full, the farthest entry is overwritten: with capacity 3, three hits and at = 1,
        // last is 2, entry 1 moves to 2 and the old entry 2 drops out.
        int last = Math.Min(_allCount, _allCapacity - 1);
        if (last > at) Array.Copy(_allHits, at, _allHits, at + 1, last - at);
        _allHits[at] = hit;
        _allCount = Math.Min(_allCount + 1, _allCapacity);
    }

    /// <summary>
    /// Height fields are kept from the tree's sweep because SphereCast goes through them
    /// afterwards.
    /// </summary>
    private bool SweepPre(IDynamicTreeProxy proxy) => proxy is IColliderShape shape && proxy is not HeightField && Accept(shape.Owner);

    private static bool SweepPost(DynamicTree.SweepCastResult result)
    {
        if (!(result.Lambda > 0f)) return false; // already overlapping at the start
        if (result.Entity is not ColliderTriangle triangle) return true;
        // One-sided like the ray: the sweep must come from the front face.
        triangle.GetWorldVertices(out var a, out var b, out var c);
        // The winding of the corners decides the front. The cross product is not normalised, since
        // only the sign of the dot product is used.
        var face = JVector.Cross(b - a, c - a);
        return JVector.Dot(face, result.Normal) < 0f;
    }

    private static RaycastHit MakeHit(Collider collider, Vector3 point, Vector3 normal, float distance, int triangle) => new()
    {
        Point = point,
        Normal = normal,
        Distance = distance,
        Collider = collider,
        Body = collider.Owner,
        TriangleIndex = triangle,
    };
}
