using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>Turns placed triangles into Jitter2 triangle shapes that remember their source triangle.</summary>
internal static class TriangleBuilder
{
    /// <summary>
    /// Adds one shape per non-degenerate triangle of <paramref name="indices"/> (three per triangle,
    /// front face winding as in <see cref="Mesh"/>). Shared vertex positions connect neighbours, which
    /// the triangle edge filter uses to smooth contacts over seams.
    /// </summary>
    public static void Add(Collider owner, Vector3[] vertices, int[] indices, List<RigidBodyShape> into)
    {
        int count = indices.Length / 3;
        var kept = new List<int>(indices.Length);
        var source = new List<int>(count);
        for (int i = 0; i < count; i++)
        {
            int a = indices[3 * i], b = indices[3 * i + 1], c = indices[3 * i + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (!(n.LengthSquared() > 1e-14f)) continue;
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
            source.Add(i);
        }
        if (source.Count == 0) return;
        var mesh = TriangleMesh.Create<Vector3>(vertices, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(kept), ignoreDegenerated: true);
        var triangles = mesh.Indices;
        var placed = mesh.Vertices;
        // Jitter2 may drop a few more near-degenerate triangles; walk both lists in order to keep the mapping.
        int s = 0;
        for (int j = 0; j < triangles.Length; j++)
        {
            var tri = triangles[j];
            var pa = placed[tri.IndexA].ToNumerics();
            var pb = placed[tri.IndexB].ToNumerics();
            var pc = placed[tri.IndexC].ToNumerics();
            while (s < source.Count && !(vertices[kept[3 * s]] == pa && vertices[kept[3 * s + 1]] == pb && vertices[kept[3 * s + 2]] == pc)) s++;
            int sourceIndex = s < source.Count ? source[s++] : -1;
            into.Add(new ColliderTriangle(owner, mesh, j, sourceIndex));
        }
    }
}
