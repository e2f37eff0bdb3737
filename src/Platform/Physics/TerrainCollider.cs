using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>
/// Collision from a <see cref="TerrainData"/> height grid: two triangles per cell, colliding from
/// above. Static (or kinematic) geometry: as static ground the world keeps it as one height field;
/// on a kinematic body it becomes triangle shapes. Source triangle indices are 2 · (z · (resolution - 1) + x) + 0 or 1.
/// </summary>
public sealed class TerrainCollider : Collider
{
    [Serialized] private TerrainData? _data;

    internal int BuiltVersion = -1;

    /// <summary>The grid as the world collides with it, while it stands as static ground (null on a body: then it is triangles).</summary>
    internal HeightField? Field;

    public TerrainData? Data
    {
        get => _data;
        set
        {
            _data = value;
            MarkChanged();
        }
    }

    internal override bool MakesTriangles => true;

    internal override bool SourceChanged => _data != null && _data!.Version != BuiltVersion;

    internal override Bounds LocalBounds
    {
        get
        {
            if (_data == null) return default;
            var (min, max) = _data!.HeightRange();
            return Bounds.FromMinMax(new Vector3(0f, min, 0f), new Vector3(_data!.Size.X, max, _data!.Size.Z));
        }
    }

    internal override void CreateTriangles(in Matrix4x4 placement, List<RigidBodyShape> into)
    {
        if (_data == null) return;
        var data = _data!;
        BuiltVersion = data.Version;
        int n = data.Resolution;
        if (n < 2) return;
        var heights = data.Heights;
        var cell = data.CellSize;
        var vertices = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                vertices[z * n + x] = Vector3.Transform(new Vector3(x * cell.X, heights[z, x], z * cell.Y), placement);
        bool mirrored = placement.GetDeterminant() < 0f;
        int cells = n - 1;
        var indices = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                // (a, c, b) and (b, c, d) face +Y: cross(c - a, b - a) points up for +Z rows.
                Put(indices, ref k, a, c, b, mirrored);
                Put(indices, ref k, b, c, d, mirrored);
            }
        }
        TriangleBuilder.Add(this, vertices, indices, into);
    }

    private static void Put(int[] indices, ref int k, int a, int b, int c, bool mirrored)
    {
        indices[k++] = a;
        indices[k++] = mirrored ? c : b;
        indices[k++] = mirrored ? b : c;
    }
}
