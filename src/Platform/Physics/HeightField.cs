using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

/// <summary>
/// A static terrain as one entry in Jitter2's dynamic tree instead of a shape per triangle. The
/// broad-phase filter hands every shape whose box overlaps it to <see cref="Collide"/>, which meets
/// it with the few triangles under that box; rays walk the grid cell by cell. Triangles are those of
/// the triangle path: two per cell, (a, c, b) and (b, c, d), source index 2 · (z · cells + x) + 0 or 1,
/// each with its own contact id from <see cref="FirstId"/> on, so contacts map back to the collider.
/// </summary>
internal sealed class HeightField : IDynamicTreeProxy, IRayCastable, IColliderShape
{
    /// <summary>How far beyond a shape's box triangles are still tested (m): contacts begin just before touching.</summary>
    private const float Margin = 0.05f;

    /// <summary>Normals of MPR within this cosine of the face's are taken as the face's: no bumps at inner edges.</summary>
    private const float FaceNormalCosine = 0.7f;

    /// <summary>A shape this far (m) off a triangle's plane, beyond its motion, is taken as clear of it without MPR.</summary>
    private const float ClearGap = 0.01f;

    private readonly Vector3[] _vertices; // world space, [z · n + x]
    private readonly Matrix4x4 _worldToGrid;
    private readonly int _n;
    private readonly float _cellX, _cellZ;
    private readonly bool _mirrored;

    public HeightField(TerrainCollider owner, TerrainData data, in Matrix4x4 placement, JBody body, ulong firstId)
    {
        Owner = owner;
        Body = body;
        FirstId = firstId;
        _n = data.Resolution;
        var cell = data.CellSize;
        _cellX = cell.X;
        _cellZ = cell.Y;
        _mirrored = placement.GetDeterminant() < 0f;
        var heights = data.Heights;
        _vertices = new Vector3[_n * _n];
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int z = 0; z < _n; z++)
            for (int x = 0; x < _n; x++)
            {
                var v = Vector3.Transform(new Vector3(x * _cellX, heights[z, x], z * _cellZ), placement);
                _vertices[z * _n + x] = v;
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
        // The grid frame scales X and Z into cell units, so a cell is a unit square there.
        var toCells = placement;
        toCells = Matrix4x4.CreateScale(_cellX, 1f, _cellZ) * toCells;
        if (!Matrix4x4.Invert(toCells, out _worldToGrid)) _worldToGrid = Matrix4x4.Identity;
        WorldBoundingBox = new JBoundingBox(min.ToJ(), max.ToJ());
    }

    /// <summary>Triangles of the grid: two per cell.</summary>
    public static int TriangleCount(int resolution) => resolution < 2 ? 0 : 2 * (resolution - 1) * (resolution - 1);

    public Collider Owner { get; }

    /// <summary>The static body contacts are made with (no shapes of its own).</summary>
    public JBody Body { get; }

    /// <summary>The contact id of source triangle 0; triangle k has FirstId + k.</summary>
    public ulong FirstId { get; }

    public int NodePtr { get; set; }

    int Jitter2.DataStructures.IPartitionedSetIndex.SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; }

    private int Cells => _n - 1;

    /// <summary>World corners of source triangle <paramref name="index"/>, front face up.</summary>
    public void GetTriangle(int index, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        int quad = index >> 1;
        int x = quad % Cells, z = quad / Cells;
        int i00 = z * _n + x, i10 = i00 + 1, i01 = i00 + _n, i11 = i01 + 1;
        if ((index & 1) == 0)
        {
            a = _vertices[i00];
            b = _vertices[_mirrored ? i10 : i01];
            c = _vertices[_mirrored ? i01 : i10];
        }
        else
        {
            a = _vertices[i10];
            b = _vertices[_mirrored ? i11 : i01];
            c = _vertices[_mirrored ? i01 : i11];
        }
    }

    // ----- rays -----

    /// <summary>
    /// The nearest front-face hit of a ray (unit <paramref name="direction"/>) within <paramref name="maxDistance"/>,
    /// walking the cells under the ray in order.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal, out int triangle)
    {
        distance = 0f;
        normal = default;
        triangle = -1;
        if (_n < 2) return false;
        // In the grid frame a cell is [x, x + 1] × [z, z + 1]; distances along the ray are kept.
        var o = Vector3.Transform(origin, _worldToGrid);
        var d = Vector3.TransformNormal(direction, _worldToGrid);
        float enter = 0f, exit = maxDistance;
        if (!Clip(o.X, d.X, Cells, ref enter, ref exit) || !Clip(o.Z, d.Z, Cells, ref enter, ref exit)) return false;

        float gx = o.X + d.X * enter, gz = o.Z + d.Z * enter;
        int cx = Math.Clamp((int)MathF.Floor(gx), 0, Cells - 1);
        int cz = Math.Clamp((int)MathF.Floor(gz), 0, Cells - 1);
        int stepX = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        int stepZ = d.Z > 0f ? 1 : d.Z < 0f ? -1 : 0;
        float nextX = stepX > 0 ? (cx + 1 - o.X) / d.X : stepX < 0 ? (cx - o.X) / d.X : float.PositiveInfinity;
        float nextZ = stepZ > 0 ? (cz + 1 - o.Z) / d.Z : stepZ < 0 ? (cz - o.Z) / d.Z : float.PositiveInfinity;
        float deltaX = stepX != 0 ? 1f / MathF.Abs(d.X) : float.PositiveInfinity;
        float deltaZ = stepZ != 0 ? 1f / MathF.Abs(d.Z) : float.PositiveInfinity;

        float best = maxDistance;
        bool found = false;
        // A hit near a cell's far edge may lie, within the edge tolerance, just inside the next cell
        // nearer still: one more cell is tested after the first hit.
        int extra = 1;
        for (int guard = 0; guard < 2 * _n + 2; guard++)
        {
            for (int half = 0; half < 2; half++)
            {
                int index = 2 * (cz * Cells + cx) + half;
                GetTriangle(index, out var a, out var b, out var c);
                if (!TriangleRay.Intersect(a, b, c, origin, direction, best, out float t, out var n)) continue;
                if (found && !(t < best)) continue;
                found = true;
                best = t;
                normal = n;
                triangle = index;
            }
            if (found && extra-- <= 0) break;
            float next = MathF.Min(nextX, nextZ);
            if (next > exit) break;
            if (nextX <= nextZ)
            {
                cx += stepX;
                nextX += deltaX;
            }
            else
            {
                cz += stepZ;
                nextZ += deltaZ;
            }
            if (cx < 0 || cx >= Cells || cz < 0 || cz >= Cells) break;
        }
        distance = best;
        return found;
    }

    /// <summary>Narrows [enter, exit] to where o + t · d lies in [0, size] on one axis; false when nothing is left.</summary>
    private static bool Clip(float o, float d, float size, ref float enter, ref float exit) => ClipRange(o, d, 0f, size, ref enter, ref exit);

    bool IRayCastable.RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var dir = direction.ToNumerics();
        float length = dir.Length();
        if (!(length > 0f) || !Raycast(origin.ToNumerics(), dir / length, float.PositiveInfinity, out float t, out var n, out _)) return false;
        normal = n.ToJ();
        lambda = t / length;
        return true;
    }

    /// <summary>
    /// The first front-face touch of a sphere moving from <paramref name="origin"/> along unit
    /// <paramref name="direction"/> within <paramref name="maxDistance"/>: distance, point on the ground, its normal.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out float distance, out Vector3 point, out Vector3 normal, out int triangle)
    {
        distance = maxDistance;
        point = normal = default;
        triangle = -1;
        if (_n < 2) return false;
        // Only the part of the path that can reach the grid's box matters.
        var grown = new Vector3(radius + Margin);
        float enter = 0f, exit = maxDistance;
        var lo = WorldBoundingBox.Min.ToNumerics() - grown;
        var hi = WorldBoundingBox.Max.ToNumerics() + grown;
        if (!ClipRange(origin.X, direction.X, lo.X, hi.X, ref enter, ref exit)
            || !ClipRange(origin.Y, direction.Y, lo.Y, hi.Y, ref enter, ref exit)
            || !ClipRange(origin.Z, direction.Z, lo.Z, hi.Z, ref enter, ref exit)) return false;
        var from = origin + direction * enter;
        var to = origin + direction * exit;
        var box = new JBoundingBox((Vector3.Min(from, to) - grown).ToJ(), (Vector3.Max(from, to) + grown).ToJ());
        CellRange(box, out int x0, out int x1, out int z0, out int z1);
        var sphere = new Jitter2.Collision.SupportPrimitives.Sphere(radius);
        var identity = JQuaternion.Identity;
        var start = origin.ToJ();
        var sweep = direction.ToJ();
        bool found = false;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                for (int half = 0; half < 2; half++)
                {
                    int index = 2 * (z * Cells + x) + half;
                    GetTriangle(index, out var a, out var b, out var c);
                    var support = new TriangleSupport(a.ToJ(), b.ToJ(), c.ToJ());
                    if (!NarrowPhase.Sweep(support, sphere, identity, start, sweep, out var onGround, out _, out var n, out float lambda)) continue;
                    // Already touching at the start, beyond the reach, or met from behind: not a hit.
                    if (!(lambda > 0f) || !(lambda < distance)) continue;
                    var face = Vector3.Cross(b - a, c - a);
                    if (!(Vector3.Dot(face, n.ToNumerics()) > 0f)) continue;
                    found = true;
                    distance = lambda;
                    point = onGround.ToNumerics();
                    normal = Vector3.Normalize(n.ToNumerics());
                    triangle = index;
                }
        return found;
    }

    /// <summary>Whether a ball touches or cuts any triangle of the grid.</summary>
    public bool OverlapsSphere(Vector3 center, float radius)
    {
        var reach = new Vector3(radius);
        var sphere = new Jitter2.Collision.SupportPrimitives.Sphere(MathF.Max(radius, 1e-6f));
        return Overlaps(sphere, JQuaternion.Identity, center, new JBoundingBox((center - reach).ToJ(), (center + reach).ToJ()));
    }

    /// <summary>Whether a convex shape at <paramref name="center"/>, turned by <paramref name="orientation"/> and within <paramref name="bounds"/>, touches or cuts any triangle of the grid.</summary>
    public bool Overlaps<T>(in T shape, JQuaternion orientation, Vector3 center, JBoundingBox bounds) where T : ISupportMappable
    {
        if (_n < 2) return false;
        CellRange(bounds, out int x0, out int x1, out int z0, out int z1);
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        var position = center.ToJ();
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                for (int half = 0; half < 2; half++)
                {
                    GetTriangle(2 * (z * Cells + x) + half, out var a, out var b, out var c);
                    var support = new TriangleSupport(a.ToJ(), b.ToJ(), c.ToJ());
                    if (NarrowPhase.MprEpa(support, shape, identity, orientation, zero, position, out _, out _, out _, out _, 0.1f)) return true;
                }
        return false;
    }

    private static bool ClipRange(float o, float d, float min, float max, ref float enter, ref float exit)
    {
        if (d == 0f) return o >= min && o <= max;
        float t0 = (min - o) / d, t1 = (max - o) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        exit = MathF.Min(exit, t1);
        return enter <= exit;
    }

    // ----- contacts -----

    /// <summary>The triangles whose cells lie under a world box (grown by the margin); an empty range when none do.</summary>
    private void CellRange(in JBoundingBox box, out int x0, out int x1, out int z0, out int z1)
    {
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        var lo = box.Min.ToNumerics() - new Vector3(Margin);
        var hi = box.Max.ToNumerics() + new Vector3(Margin);
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z);
            var g = Vector3.Transform(corner, _worldToGrid);
            minX = MathF.Min(minX, g.X);
            maxX = MathF.Max(maxX, g.X);
            minZ = MathF.Min(minZ, g.Z);
            maxZ = MathF.Max(maxZ, g.Z);
        }
        x0 = Math.Max(0, (int)MathF.Floor(minX));
        x1 = Math.Min(Cells - 1, (int)MathF.Floor(maxX));
        z0 = Math.Max(0, (int)MathF.Floor(minZ));
        z1 = Math.Min(Cells - 1, (int)MathF.Floor(maxZ));
    }

    /// <summary>
    /// Meets <paramref name="shape"/> with the triangles under its box: each overlapping triangle gives
    /// the pair (triangle id, shape id) a contact, or, for a trigger, an overlap. Returns whether any overlapped.
    /// </summary>
    public bool Collide(World world, RigidBodyShape shape, bool contacts, float stepTime = 0f)
    {
        var body = shape.RigidBody;
        if (body is null) return false;
        var box = shape.WorldBoundingBox;
        // A fast body with continuous collision also meets the triangles it would reach within the step:
        // its box grows along the step's motion, and a triangle it is not yet touching but would hit gets
        // a speculative contact (apart by the gap), which lets it close the gap and no more.
        var velocity = body.Velocity;
        bool sweep = contacts && body.EnableCcd && stepTime > 0f && velocity.LengthSquared() > world.CcdVelocityThreshold * world.CcdVelocityThreshold;
        if (sweep)
        {
            var move = (velocity * stepTime).ToNumerics();
            box = new JBoundingBox((box.Min.ToNumerics() + Vector3.Min(move, Vector3.Zero)).ToJ(), (box.Max.ToNumerics() + Vector3.Max(move, Vector3.Zero)).ToJ());
        }
        CellRange(box, out int x0, out int x1, out int z0, out int z1);
        var boxMin = box.Min.ToNumerics() - new Vector3(Margin);
        var boxMax = box.Max.ToNumerics() + new Vector3(Margin);
        var orientation = body.Orientation;
        var position = body.Position;
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        bool any = false;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                for (int half = 0; half < 2; half++)
                {
                    int index = 2 * (z * Cells + x) + half;
                    GetTriangle(index, out var a, out var b, out var c);
                    if (Vector3.Max(a, Vector3.Max(b, c)).Y < boxMin.Y || Vector3.Min(a, Vector3.Min(b, c)).Y > boxMax.Y) continue;
                    if (BeyondPlane(shape, orientation, position, velocity, a, b, c, sweep ? stepTime : 0f)) continue;
                    var triangle = new TriangleSupport(a.ToJ(), b.ToJ(), c.ToJ());
                    if (!NarrowPhase.MprEpa(triangle, shape, identity, orientation, zero, position,
                            out var onTriangle, out var onShape, out var normal, out float penetration, 0.1f))
                    {
                        if (sweep) Speculate(world, shape, body, triangle, a, b, c, index, stepTime);
                        continue;
                    }
                    any = true;
                    if (!contacts) return true;
                    var face = Vector3.Normalize(Vector3.Cross(b - a, c - a)).ToJ();
                    if (JVector.Dot(normal, face) > FaceNormalCosine)
                    {
                        // Pushed straight out of the face: at an inner edge MPR tilts the normal toward the
                        // neighbour, which would kick a body rolling over it.
                        float depth = JVector.Dot(triangle.A - onShape, face);
                        onTriangle = onShape + face * depth;
                        normal = face;
                    }
                    else if (JVector.Dot(normal, face) < 0f)
                    {
                        // Found beneath the face (sunk in by a hard landing): the ground is solid below its
                        // surface, so out is up through the face, from the shape's deepest point, never down.
                        var q = orientation.ToNumerics();
                        var down = Vector3.Transform(-face.ToNumerics(), Quaternion.Conjugate(q));
                        shape.SupportMap(down.ToJ(), out var deepest);
                        onShape = (Vector3.Transform(deepest.ToNumerics(), q) + position.ToNumerics()).ToJ();
                        float depth = JVector.Dot(triangle.A - onShape, face);
                        if (!(depth > 0f)) continue;
                        onTriangle = onShape + face * depth;
                        normal = face;
                    }
                    // A face under a flat side touches along an area: a few points, as Jitter2 finds for its own shapes.
                    var manifold = new CollisionManifold();
                    manifold.BuildManifold(triangle, shape, identity, orientation, zero, position, onTriangle, onShape, normal);
                    world.RegisterContact(FirstId + (ulong)index, shape.ShapeId, Body, body, normal, ref manifold);
                }
            }
        }
        return any;
    }

    /// <summary>
    /// True when the whole shape lies off the triangle's plane, on either side, farther than it moves
    /// towards it in <paramref name="sweepTime"/>: MPR would find no overlap and the sweep no hit, and
    /// both cost many support points of a car's hull where this takes one or two.
    /// </summary>
    /// <summary>
    /// Whether <paramref name="shape"/>, standing in <paramref name="box"/>, could meet any triangle under
    /// it within the step when swept: the triangles <see cref="Collide"/> looks at with its sweep.
    /// </summary>
    public bool InReach(RigidBodyShape shape, in JBoundingBox box, float stepTime)
    {
        var body = shape.RigidBody;
        if (body is null) return false;
        var velocity = body.Velocity;
        var move = (velocity * stepTime).ToNumerics();
        var swept = new JBoundingBox((box.Min.ToNumerics() + Vector3.Min(move, Vector3.Zero)).ToJ(), (box.Max.ToNumerics() + Vector3.Max(move, Vector3.Zero)).ToJ());
        CellRange(swept, out int x0, out int x1, out int z0, out int z1);
        float minY = swept.Min.Y - Margin, maxY = swept.Max.Y + Margin;
        var orientation = body.Orientation;
        var position = body.Position;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                for (int half = 0; half < 2; half++)
                {
                    GetTriangle(2 * (z * Cells + x) + half, out var a, out var b, out var c);
                    if (Vector3.Max(a, Vector3.Max(b, c)).Y < minY || Vector3.Min(a, Vector3.Min(b, c)).Y > maxY) continue;
                    if (!BeyondPlane(shape, orientation, position, velocity, a, b, c, stepTime)) return true;
                }
            }
        }
        return false;
    }

    private static bool BeyondPlane(RigidBodyShape shape, in JQuaternion orientation, in JVector position, in JVector velocity,
        Vector3 a, Vector3 b, Vector3 c, float sweepTime)
    {
        var face = Vector3.Cross(b - a, c - a);
        float length = face.Length();
        if (!(length > 1e-12f)) return false;
        var n = (face / length).ToJ();
        float plane = JVector.Dot(n, a.ToJ());
        float closing = JVector.Dot(velocity, n) * sweepTime;
        var local = JVector.ConjugatedTransform(-n, orientation);
        shape.SupportMap(local, out var lowest);
        float above = JVector.Dot(n, position + JVector.Transform(lowest, orientation)) - plane;
        if (above > ClearGap + MathF.Max(0f, -closing)) return true;
        shape.SupportMap(-local, out var highest);
        float below = plane - JVector.Dot(n, position + JVector.Transform(highest, orientation));
        return below > ClearGap + MathF.Max(0f, closing);
    }

    /// <summary>
    /// A contact for a triangle the moving shape does not touch yet but reaches within the step from its
    /// front side: the points are where the two will meet, as they stand now, so the gap between them is kept.
    /// </summary>
    private void Speculate(World world, RigidBodyShape shape, JBody body, in TriangleSupport triangle, Vector3 a, Vector3 b, Vector3 c, int index, float stepTime)
    {
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        var orientation = body.Orientation;
        var position = body.Position;
        var velocity = body.Velocity;
        if (!NarrowPhase.Sweep(triangle, shape, identity, orientation, zero, position, zero, velocity,
                out var onTriangle, out var onShape, out var normal, out float lambda)) return;
        if (!(lambda > 0f) || lambda > stepTime) return;
        var face = Vector3.Cross(b - a, c - a);
        // Only a shape coming down onto the face, not one passing under it from behind.
        if (!(Vector3.Dot(face, normal.ToNumerics()) > 0f) || !(JVector.Dot(velocity, normal) < 0f)) return;
        world.RegisterContact(FirstId + (ulong)index, shape.ShapeId, Body, body, onTriangle, onShape, normal);
    }

    /// <summary>One triangle in world space as Jitter2's collision routines see a convex shape.</summary>
    private readonly struct TriangleSupport : ISupportMappable
    {
        public readonly JVector A, B, C;

        public TriangleSupport(JVector a, JVector b, JVector c)
        {
            A = a;
            B = b;
            C = c;
        }

        public void SupportMap(in JVector direction, out JVector result)
        {
            float da = JVector.Dot(A, direction), db = JVector.Dot(B, direction), dc = JVector.Dot(C, direction);
            result = da >= db ? (da >= dc ? A : C) : (db >= dc ? B : C);
        }

        public void GetCenter(out JVector point) => point = (A + B + C) * (1f / 3f);
    }
}
