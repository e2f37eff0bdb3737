using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Turns a <see cref="Platform.Mesh"/> into raylib meshes on the GPU, one or more parts per
/// sub-mesh. raylib draws with 16-bit indices, so a sub-mesh with more vertices is cut into parts
/// of at most <see cref="MaxPartVertices"/> vertices each. Native arrays come from <see cref="Raylib.MemAlloc"/> so that UnloadMesh frees them
/// with the matching allocator; the vertex copies are dropped after the upload, the indices stay
/// because DrawMesh only draws indexed when they are present. Scratch arrays are kept, so uploading
/// a deforming mesh again allocates nothing managed once they are big enough.
/// </summary>
internal sealed unsafe class MeshUploader
{
    public const int MaxPartVertices = ushort.MaxValue;

    private Vector3[] _normals = Array.Empty<Vector3>();
    private readonly List<int> _noSubMeshes = new();
    private int[] _remap = Array.Empty<int>();
    private int[] _partVertices = Array.Empty<int>();

    /// <summary>
    /// Uploads <paramref name="mesh"/> into <paramref name="parts"/> (cleared first), with the sub-mesh
    /// of each part in <paramref name="partSubMesh"/> (when given), and gives its local bounds. False,
    /// with nothing uploaded, when the arrays do not agree.
    /// </summary>
    public bool Upload(Mesh mesh, List<RlMesh> parts, List<int>? partSubMesh, out Vector3 boundsMin, out Vector3 boundsMax, out string problem)
    {
        parts.Clear();
        partSubMesh ??= _noSubMeshes;
        partSubMesh.Clear();
        boundsMin = boundsMax = default;
        if (!mesh.Validate(out problem)) return false;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        if (vertices.Length == 0 || triangles.Length == 0) return true;

        boundsMin = boundsMax = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            boundsMin = Vector3.Min(boundsMin, vertices[i]);
            boundsMax = Vector3.Max(boundsMax, vertices[i]);
        }

        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : SmoothNormals(vertices, triangles);
        var colors = mesh.Colors.Length == vertices.Length ? mesh.Colors : null;
        var uvs = mesh.Uvs.Length == vertices.Length ? mesh.Uvs : null;

        if (mesh.SubMeshes.Length == 0 && vertices.Length <= MaxPartVertices)
        {
            parts.Add(UploadPart(vertices, normals, colors, uvs, triangles, 0, triangles.Length, null, vertices.Length));
            partSubMesh.Add(0);
            return true;
        }

        if (_remap.Length < vertices.Length) _remap = new int[vertices.Length];
        Array.Fill(_remap, -1, 0, vertices.Length);
        if (_partVertices.Length < MaxPartVertices) _partVertices = new int[MaxPartVertices];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var range = mesh.GetSubMesh(s);
            int before = parts.Count;
            UploadRange(vertices, normals, colors, uvs, triangles, range.Start, range.Start + range.Count, parts);
            for (int p = before; p < parts.Count; p++) partSubMesh.Add(s);
        }
        return true;
    }

    public bool Upload(Mesh mesh, List<RlMesh> parts, out Vector3 boundsMin, out Vector3 boundsMax, out string problem) =>
        Upload(mesh, parts, null, out boundsMin, out boundsMax, out problem);

    /// <summary>Cuts triangles [first, end) into parts: in order, each taking vertices until the next triangle would overflow it.</summary>
    private void UploadRange(Vector3[] vertices, Vector3[] normals, Color[]? colors, Vector2[]? uvs, int[] triangles, int first, int end, List<RlMesh> parts)
    {
        if (end <= first) return;
        int used = 0, start = first;
        for (int t = first; t < end; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            int fresh = (_remap[a] < 0 ? 1 : 0) + (_remap[b] < 0 && b != a ? 1 : 0) + (_remap[c] < 0 && c != a && c != b ? 1 : 0);
            if (used + fresh > MaxPartVertices)
            {
                parts.Add(UploadPart(vertices, normals, colors, uvs, triangles, start, t, _remap, used));
                for (int i = 0; i < used; i++) _remap[_partVertices[i]] = -1;
                used = 0;
                start = t;
            }
            Take(a, ref used);
            Take(b, ref used);
            Take(c, ref used);
        }
        parts.Add(UploadPart(vertices, normals, colors, uvs, triangles, start, end, _remap, used));
        for (int i = 0; i < used; i++) _remap[_partVertices[i]] = -1;
    }

    private void Take(int vertex, ref int used)
    {
        if (_remap[vertex] >= 0) return;
        _remap[vertex] = used;
        _partVertices[used++] = vertex;
    }

    /// <summary>One raylib mesh from triangles [first, end); <paramref name="remap"/> null means vertex i is i.</summary>
    private RlMesh UploadPart(Vector3[] vertices, Vector3[] normals, Color[]? colors, Vector2[]? uvs, int[] triangles, int first, int end,
                              int[]? remap, int vertexCount)
    {
        RlMesh m = default;
        m.VertexCount = vertexCount;
        m.TriangleCount = (end - first) / 3;
        m.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)((end - first) * sizeof(ushort)));

        for (int i = 0; i < vertexCount; i++)
        {
            int src = remap is null ? i : _partVertices[i];
            var p = vertices[src];
            var n = normals[src];
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = n.X;
            m.Normals[i * 3 + 1] = n.Y;
            m.Normals[i * 3 + 2] = n.Z;
            var c = colors is null ? Color.White : colors[src];
            m.Colors[i * 4] = ToByte(c.R);
            m.Colors[i * 4 + 1] = ToByte(c.G);
            m.Colors[i * 4 + 2] = ToByte(c.B);
            m.Colors[i * 4 + 3] = ToByte(c.A);
            var uv = uvs is null ? Vector2.Zero : uvs[src];
            m.TexCoords[i * 2] = uv.X;
            m.TexCoords[i * 2 + 1] = uv.Y;
        }
        for (int i = first; i < end; i++)
            m.Indices[i - first] = (ushort)(remap is null ? triangles[i] : remap[triangles[i]]);

        Raylib.UploadMesh(&m, false);
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.Colors);
        Raylib.MemFree(m.TexCoords);
        m.TexCoords = null;
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
        return m;
    }

    /// <summary>Area-weighted vertex normals for a mesh that has none, into a reused scratch array.</summary>
    private Vector3[] SmoothNormals(Vector3[] vertices, int[] triangles)
    {
        if (_normals.Length < vertices.Length) _normals = new Vector3[vertices.Length];
        Array.Clear(_normals, 0, vertices.Length);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            _normals[a] += n;
            _normals[b] += n;
            _normals[c] += n;
        }
        for (int i = 0; i < vertices.Length; i++)
        {
            float len = _normals[i].Length();
            _normals[i] = len > 1e-12f ? _normals[i] / len : Vector3.UnitY;
        }
        return _normals;
    }

    public static byte ToByte(float channel) =>
        float.IsFinite(channel) ? (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255) : (byte)0;

    /// <summary>UnloadMesh takes the struct by value; clearing the list stops stale copies from being freed twice.</summary>
    public static void Unload(List<RlMesh> parts)
    {
        for (int i = 0; i < parts.Count; i++) Raylib.UnloadMesh(parts[i]);
        parts.Clear();
    }
}
