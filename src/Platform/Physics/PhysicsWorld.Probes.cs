using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>Slack (m) around a probe's segment when picking the shapes to test exactly: only ever more candidates, never fewer.</summary>
    internal const float ProbePadding = 1e-3f;

    // Shapes that a batch of probes may hit: gathered by one tree query, filtered for the batch's body and triggers.
    // Sized up front: a car beside barriers, kerbs and road pieces meets dozens of shapes, and growing
    // these lists mid-drive would allocate in the physics step.
    private const int ProbeListCapacity = 256;
    private ProbeCandidate[] _probeCandidates = new ProbeCandidate[ProbeListCapacity];
    private int _probeCandidateCount;
    private readonly List<Jitter2.Collision.IDynamicTreeProxy> _probeProxies = new(ProbeListCapacity);

    /// <summary>What every probe of a batch asks of a shape, read once for the batch: its collider, layer, box and, for a triangle, its corners.</summary>
    private struct ProbeCandidate
    {
        public RigidBodyShape Shape;
        public Collider Owner;
        public int LayerBit;
        public JBoundingBox Bounds;
        public ColliderTriangle? Triangle;
        public Vector3 A, B, C;
    }
    private readonly List<HeightField> _probeFields = new(8);
    private RigidBody? _probeIgnore;

    /// <summary>
    /// Starts a batch of short rays cast near one body (a vehicle's wheel probes): one tree query over
    /// <paramref name="bounds"/>, which must hold every ray of the batch, instead of one tree walk per ray.
    /// Each <see cref="Probe"/> then finds what <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, bool, RigidBody?)"/>
    /// would, without triggers and passing through <paramref name="ignoreBody"/>. Valid until the world changes.
    /// </summary>
    internal void BeginProbes(Bounds bounds, RigidBody? ignoreBody)
    {
        _probeCandidateCount = 0;
        _probeFields.Clear();
        _probeIgnore = ignoreBody;
        if (_world is null) return;
        Flush();
        var box = new JBoundingBox(bounds.Min.ToJ(), bounds.Max.ToJ());
        var sink = new ProxySink { List = _probeProxies };
        _world.DynamicTree.Query(ref sink, box);
        for (int i = 0; i < _probeProxies.Count; i++)
        {
            if (_probeProxies[i] is HeightField field)
            {
                if (field.Owner.IsRegistered && !field.Owner.IsTrigger) _probeFields.Add(field);
                continue;
            }
            if (_probeProxies[i] is not RigidBodyShape shape || shape is not IColliderShape owned) continue;
            var c = owned.Owner;
            if (!c.IsRegistered || c.IsTrigger || (ignoreBody is not null && ReferenceEquals(c.Owner, ignoreBody))) continue;
            if (_probeCandidateCount == _probeCandidates.Length) Array.Resize(ref _probeCandidates, _probeCandidates.Length * 2);
            ref var candidate = ref _probeCandidates[_probeCandidateCount++];
            candidate.Shape = shape;
            candidate.Owner = c;
            candidate.LayerBit = 1 << c.SceneObject.Layer;
            candidate.Bounds = shape.WorldBoundingBox;
            candidate.Triangle = shape as ColliderTriangle;
            if (candidate.Triangle is not null)
            {
                candidate.Triangle.GetWorldVertices(out var a, out var b, out var v);
                candidate.A = a.ToNumerics();
                candidate.B = b.ToNumerics();
                candidate.C = v.ToNumerics();
            }
        }
        _probeProxies.Clear();
    }

    /// <summary>The nearest hit of one ray of the batch begun by <see cref="BeginProbes"/>; same rules as the ray cast.</summary>
    internal bool Probe(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        hit.TriangleIndex = -1;
        float length = direction.Length();
        if (_world is null || !(maxDistance >= 0f) || !(length > 1e-12f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var given = direction;
        direction /= length;
        int mask = layerMask == -1 ? ~(1 << IgnoreRaycastLayer) : layerMask;
        var end = origin + direction * maxDistance;
        var pad = new Vector3(ProbePadding);
        var segment = new JBoundingBox((Vector3.Min(origin, end) - pad).ToJ(), (Vector3.Max(origin, end) + pad).ToJ());
        var jOrigin = origin.ToJ();
        var jDirection = direction.ToJ();

        // As in the tree walk: convex shapes hit strictly inside the reach, triangles up to it, and a
        // convex hit wins a tie with a triangle. Between two shapes of a kind at exactly the same
        // distance (flush surfaces, a ray along a seam) the walk's order decides, so such rays take the walk.
        RigidBodyShape? nearestShape = null;
        float shapeDistance = maxDistance;
        Vector3 shapeNormal = default;
        bool shapeTie = false;
        Collider? nearestTriangle = null;
        int triangleIndex = -1;
        float triangleDistance = maxDistance;
        Vector3 triangleNormal = default;
        bool triangleTie = false;
        for (int i = 0; i < _probeFields.Count; i++)
        {
            var field = _probeFields[i];
            if ((mask & (1 << field.Owner.SceneObject.Layer)) == 0) continue;
            if (!field.Raycast(origin, direction, triangleDistance, out float t, out var n, out int index)) continue;
            if (nearestTriangle is null || t < triangleDistance)
            {
                nearestTriangle = field.Owner;
                triangleIndex = index;
                triangleDistance = t;
                triangleNormal = n;
                triangleTie = false;
            }
            else triangleTie = true;
        }
        for (int i = 0; i < _probeCandidateCount; i++)
        {
            ref var candidate = ref _probeCandidates[i];
            if ((mask & candidate.LayerBit) == 0) continue;
            if (JBoundingBox.Disjoint(candidate.Bounds, segment)) continue;
            var shape = candidate.Shape;
            if (candidate.Triangle is { } triangle)
            {
                if (!TriangleRay.Intersect(candidate.A, candidate.B, candidate.C, origin, direction, triangleDistance, out float t, out var n)) continue;
                if (nearestTriangle is null || t < triangleDistance)
                {
                    nearestTriangle = triangle.Owner;
                    triangleIndex = triangle.SourceTriangle;
                    triangleDistance = t;
                    triangleNormal = n;
                    triangleTie = false;
                }
                else triangleTie = true;
                continue;
            }
            // A ray starting inside a shape reports no normal; such shapes are not hits.
            if (!shape.RayCast(jOrigin, jDirection, out var normal, out float lambda) || !(normal.LengthSquared() > 0f)) continue;
            if (lambda < shapeDistance)
            {
                nearestShape = shape;
                shapeDistance = lambda;
                shapeNormal = normal.ToNumerics();
                shapeTie = false;
            }
            else if (nearestShape is not null && lambda == shapeDistance) shapeTie = true;
        }

        bool shapeWins = nearestShape is not null && (nearestTriangle is null || shapeDistance <= triangleDistance);
        if (shapeWins ? shapeTie : triangleTie) return Raycast(origin, given, out hit, maxDistance, layerMask, false, _probeIgnore);
        if (shapeWins)
            hit = MakeHit(((IColliderShape)nearestShape!).Owner, origin + direction * shapeDistance, shapeNormal, shapeDistance, -1);
        else if (nearestTriangle is not null)
            hit = MakeHit(nearestTriangle, origin + direction * triangleDistance, triangleNormal, triangleDistance, triangleIndex);
        else return false;
        return true;
    }
}
