using System.Numerics;
using Platform;

namespace Game.Modelling;

/// <summary>Simple meshes built in code: flat-shaded boxes and subdivided ground planes.</summary>
public static class Shapes
{
    /// <summary>A box of the given size centred on the origin, one flat colour per face set by <paramref name="color"/>.</summary>
    public static Mesh Box(Vector3 size, Color color, string name = "Box")
    {
        var h = size * 0.5f;
        var mesh = new Mesh(name);
        var v = new List<Vector3>(24);
        var n = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var tri = new List<int>(36);
        AddFace(v, n, uv, tri, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        AddFace(v, n, uv, tri, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        AddFace(v, n, uv, tri, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        AddFace(v, n, uv, tri, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        AddFace(v, n, uv, tri, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        AddFace(v, n, uv, tri, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        mesh.Vertices = v.ToArray();
        mesh.Normals = n.ToArray();
        mesh.Uvs = uv.ToArray();
        mesh.Colors = Enumerable.Repeat(color, v.Count).ToArray();
        mesh.Triangles = tri.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void AddFace(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> tri, Vector3 normal, Vector3 right, Vector3 up, Vector3 half)
    {
        int start = v.Count;
        var c = normal * half;
        var r = right * half;
        var u = up * half;
        v.Add(c - r - u);
        v.Add(c - r + u);
        v.Add(c + r + u);
        v.Add(c + r - u);
        for (int i = 0; i < 4; i++) n.Add(normal);
        uv.Add(new Vector2(0, 0));
        uv.Add(new Vector2(0, 1));
        uv.Add(new Vector2(1, 1));
        uv.Add(new Vector2(1, 0));
        // Pick the index order whose winding faces outward: cross(b - a, c - a) along the normal.
        if (Vector3.Dot(Vector3.Cross(v[start + 1] - v[start], v[start + 2] - v[start]), normal) > 0f)
        {
            tri.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
        else
        {
            tri.AddRange(new[] { start, start + 2, start + 1, start, start + 3, start + 2 });
        }
    }

    /// <summary>A flat square on the XZ plane, facing up, split into <paramref name="cells"/> x <paramref name="cells"/> quads.</summary>
    public static Mesh Plane(float size, int cells, Color color, string name = "Plane")
    {
        cells = Math.Max(1, cells);
        int side = cells + 1;
        var mesh = new Mesh(name)
        {
            Vertices = new Vector3[side * side],
            Normals = new Vector3[side * side],
            Uvs = new Vector2[side * side],
            Colors = new Color[side * side],
            Triangles = new int[cells * cells * 6],
        };
        float step = size / cells;
        for (int z = 0; z < side; z++)
        {
            for (int x = 0; x < side; x++)
            {
                int i = z * side + x;
                mesh.Vertices[i] = new Vector3(-size / 2 + x * step, 0, -size / 2 + z * step);
                mesh.Normals[i] = Vector3.UnitY;
                mesh.Uvs[i] = new Vector2((float)x / cells, (float)z / cells);
                mesh.Colors[i] = color;
            }
        }
        int t = 0;
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int a = z * side + x, b = a + side, c = b + 1, d = a + 1;
                // a (x, z), b (x, z+1), c (x+1, z+1): cross(b - a, c - a) points up.
                mesh.Triangles[t++] = a; mesh.Triangles[t++] = b; mesh.Triangles[t++] = c;
                mesh.Triangles[t++] = a; mesh.Triangles[t++] = c; mesh.Triangles[t++] = d;
            }
        }
        mesh.RecalculateBounds();
        return mesh;
    }
}
