using System.Numerics;
using Game.Modelling;
using Platform;

namespace Game.Tests.Modelling;

/// <summary>Geometry checks shared by the modelling tests.</summary>
internal static class MeshChecks
{
    /// <summary>Indices agree, normals are unit length, and the mesh fits 16-bit drawing.</summary>
    public static void AssertWellFormed(Mesh mesh)
    {
        Assert.True(mesh.Validate(out var why), why);
        Assert.NotEmpty(mesh.Triangles);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
        Assert.True(mesh.VertexCount < MeshBuilder.MaxVertices, $"{mesh.Name} has {mesh.VertexCount} vertices");
        for (int i = 0; i < mesh.Normals.Length; i++)
            Assert.True(MathF.Abs(mesh.Normals[i].Length() - 1f) < 1e-4f, $"{mesh.Name}: normal {i} is {mesh.Normals[i]}");
    }

    /// <summary>
    /// Closed and consistently wound: with coincident positions merged, every directed edge a→b is
    /// used by exactly one triangle and its reverse b→a by exactly one other.
    /// </summary>
    public static void AssertClosed(Mesh mesh)
    {
        var ids = WeldIds(mesh);
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                var e = (ids[mesh.Triangles[t + k]], ids[mesh.Triangles[t + (k + 1) % 3]]);
                Assert.True(e.Item1 != e.Item2, $"{mesh.Name}: triangle {t / 3} has a collapsed edge");
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        foreach (var (e, count) in edges)
        {
            Assert.True(count == 1, $"{mesh.Name}: edge {e} is walked {count} times the same way");
            Assert.True(edges.GetValueOrDefault((e.Item2, e.Item1)) == 1, $"{mesh.Name}: edge {e} has no opposite neighbour");
        }
    }

    /// <summary>Every triangle with area faces away from <paramref name="centre"/> (for shapes that are star-shaped about it).</summary>
    public static void AssertFacesAwayFrom(Mesh mesh, Vector3 centre)
    {
        var v = mesh.Vertices;
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vector3 a = v[mesh.Triangles[t]], b = v[mesh.Triangles[t + 1]], c = v[mesh.Triangles[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.Length() < 1e-9f) continue;
            float away = Vector3.Dot(n, (a + b + c) / 3f - centre);
            Assert.True(away > 0f, $"{mesh.Name}: triangle {t / 3} at {(a + b + c) / 3f} faces inward");
        }
    }

    /// <summary>Signed volume by the divergence theorem: positive when the closed surface faces outward.</summary>
    public static double Volume(Mesh mesh)
    {
        double sum = 0;
        var v = mesh.Vertices;
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vector3 a = v[mesh.Triangles[t]], b = v[mesh.Triangles[t + 1]], c = v[mesh.Triangles[t + 2]];
            sum += Vector3.Dot(a, Vector3.Cross(b, c));
        }
        return sum / 6.0;
    }

    public static void AssertSize(Mesh mesh, Vector3 size, float tolerance = 1e-4f)
    {
        var s = mesh.Bounds.Size;
        Assert.True(Vector3.Distance(s, size) <= tolerance, $"{mesh.Name}: bounds size {s}, expected {size}");
    }

    /// <summary>Coincident positions share an id (positions rounded to 0.1 mm).</summary>
    public static int[] WeldIds(Mesh mesh)
    {
        var map = new Dictionary<(long, long, long), int>();
        var ids = new int[mesh.VertexCount];
        for (int i = 0; i < ids.Length; i++)
        {
            var p = mesh.Vertices[i];
            var key = ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
            if (!map.TryGetValue(key, out int id)) map[key] = id = map.Count;
            ids[i] = id;
        }
        return ids;
    }

    /// <summary>The distinct normals at one position.</summary>
    public static List<Vector3> NormalsAt(Mesh mesh, Vector3 position)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < mesh.VertexCount; i++)
            if (Vector3.Distance(mesh.Vertices[i], position) < 1e-4f && !list.Exists(n => Vector3.Distance(n, mesh.Normals[i]) < 1e-3f))
                list.Add(mesh.Normals[i]);
        return list;
    }
}
