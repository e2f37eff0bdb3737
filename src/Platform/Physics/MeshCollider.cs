using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>
/// Collision from a mesh. By default the triangles themselves (static or kinematic geometry such as
/// roads and buildings; they collide from the front, where the winding gives the outward normal
/// cross(b - a, c - a)); with <see cref="Convex"/> the convex hull of the vertices, which can move.
/// Changing the mesh (<see cref="Mesh.MarkChanged"/>) rebuilds the collider.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Serialized] private Mesh? _mesh;
    [Serialized] private bool _convex;

    internal int BuiltVersion = -1;
    private Vector3 _builtScale = Vector3.One;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            MarkSourceChanged();
        }
    }

    /// <summary>Use the convex hull of the vertices (needed for a mesh on a moving body).</summary>
    public bool Convex
    {
        get => _convex;
        set => Change(ref _convex, value);
    }

    internal override bool MakesTriangles => !_convex;

    internal override bool SourceChanged => _mesh != null && _mesh!.Version != BuiltVersion;

    internal override Bounds LocalBounds
    {
        get
        {
            if (_mesh == null || _mesh!.Vertices.Length == 0) return default;
            var v = _mesh!.Vertices;
            Vector3 min = v[0], max = v[0];
            for (int i = 1; i < v.Length; i++)
            {
                min = Vector3.Min(min, v[i]);
                max = Vector3.Max(max, v[i]);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        center = Vector3.Zero;
        rotation = Quaternion.Identity;
        if (_mesh == null || _mesh!.Vertices.Length < 4) return null;
        BuiltVersion = _mesh!.Version;
        var hull = new HullShape();
        if (!hull.SetPoints(_mesh!.Vertices, scale)) return null; // flat or degenerate: no volume to collide with
        _builtScale = scale;
        return hull;
    }

    /// <summary>
    /// Refills the built hull from the mesh's vertices as they are now (a dent moved them), at the scale it
    /// was built with: no new shape. False when there is no hull to refill or the points make none.
    /// </summary>
    internal bool RefillHull()
    {
        if (!_convex || _mesh == null || Shapes.Count != 1 || Shapes[0] is not ColliderShape { OriginalShape: HullShape hull } placed) return false;
        var mesh = _mesh!;
        if (!hull.SetPoints(mesh.Vertices, _builtScale)) return false;
        BuiltVersion = mesh.Version;
        placed.UpdateWorldBoundingBox();
        return true;
    }

    internal override void CreateTriangles(in Matrix4x4 placement, List<RigidBodyShape> into)
    {
        if (_mesh == null) return;
        var mesh = _mesh!;
        BuiltVersion = mesh.Version;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        int count = t.Length / 3;
        if (count == 0) return;
        var placed = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++) placed[i] = Vector3.Transform(v[i], placement);
        bool mirrored = placement.GetDeterminant() < 0f;
        var indices = new int[count * 3];
        for (int i = 0; i < count; i++)
        {
            int a = t[3 * i], b = t[3 * i + 1], c = t[3 * i + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) a = b = c = 0; // dropped below as degenerate
            indices[3 * i] = a;
            // A mirroring scale turns the winding over; swap to keep the front face outward.
            indices[3 * i + 1] = mirrored ? c : b;
            indices[3 * i + 2] = mirrored ? b : c;
        }
        TriangleBuilder.Add(this, placed, indices, into);
    }
}
