using System.Numerics;
using System.Runtime.CompilerServices;
using RlMesh = Raylib_cs.Mesh;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Merges the sub-meshes of static renderers that look the same (surface and shadow casting) and
/// lie in the same square of <see cref="CellSize"/> metres into shared GPU meshes in world space,
/// so a level of many small pieces costs a few draw calls and the batches can still be culled.
/// A cheap signature of the static set is checked each frame; when a static renderer appears,
/// goes, changes mesh or look, the batches are built again (that frame allocates).
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    /// <summary>Side of the squares static geometry is grouped into (metres).</summary>
    public const float CellSize = 64f;

    internal sealed class Batch
    {
        public readonly List<RlMesh> Parts = new(1);
        public Vector3 Center;
        public Vector3 Extents;
        public Surface Surface;
        public bool CastShadows;
        public int Triangles;
        public int Sources;
    }

    private readonly record struct Key(Surface Surface, bool CastShadows, int CellX, int CellZ);

    private readonly List<Batch> _batches = new();
    private readonly MeshUploader _uploader = new();
    private long _signature;
    private int _sourceCount = -1;

    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>Renderers that go into the batches instead of being drawn one by one.</summary>
    public static bool IsBatched(MeshRenderer r) => r.Static && r.Mesh != null;

    /// <summary>Rebuilds the batches when the static set changed since the last call.</summary>
    public void Update(IReadOnlyList<MeshRenderer> renderers)
    {
        long signature = Signature(renderers, out int count);
        if (count == _sourceCount && signature == _signature) return;
        _sourceCount = count;
        _signature = signature;
        Rebuild(renderers);
    }

    /// <summary>
    /// A hash of what the batches are built from: which static renderers are enabled, their meshes
    /// (identity, version, vertex array) and every sub-mesh's look. Moves are not in it: static
    /// things do not move.
    /// </summary>
    internal static long Signature(IReadOnlyList<MeshRenderer> renderers, out int count)
    {
        count = 0;
        long signature = 17;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!IsBatched(r)) continue;
            var mesh = r.Mesh!;
            count++;
            long h = RuntimeHelpers.GetHashCode(r) * 31L + RuntimeHelpers.GetHashCode(mesh);
            h = h * 31 + mesh.Version;
            h = h * 31 + RuntimeHelpers.GetHashCode(mesh.Vertices);
            h = h * 31 + (r.CastShadows ? 1 : 0);
            for (int s = 0; s < mesh.SubMeshCount; s++) h = h * 31 + r.GetSurface(s).GetHashCode();
            signature = signature * 1_000_003 + h;
        }
        return signature;
    }

    private void Rebuild(IReadOnlyList<MeshRenderer> renderers)
    {
        Clear();
        var groups = new Dictionary<Key, List<(MeshRenderer Renderer, int SubMesh)>>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!IsBatched(r) || !r.Mesh!.Validate(out _)) continue;
            var center = r.DrawBounds.Center;
            int cx = (int)MathF.Floor(center.X / CellSize), cz = (int)MathF.Floor(center.Z / CellSize);
            for (int s = 0; s < r.Mesh.SubMeshCount; s++)
            {
                var key = new Key(r.GetSurface(s), r.CastShadows, cx, cz);
                if (!groups.TryGetValue(key, out var list)) groups.Add(key, list = new());
                list.Add((r, s));
            }
        }

        foreach (var (key, sources) in groups)
        {
            var merged = Merge(sources);
            var batch = new Batch { Surface = key.Surface, CastShadows = key.CastShadows, Sources = sources.Count, Triangles = merged.TriangleCount };
            if (!_uploader.Upload(merged, batch.Parts, out var min, out var max, out string problem))
            {
                Log.Warning($"RENDER: a static batch of {sources.Count} pieces is not drawn: {problem}");
                continue;
            }
            if (batch.Parts.Count == 0) continue;
            batch.Center = (min + max) * 0.5f;
            batch.Extents = (max - min) * 0.5f;
            _batches.Add(batch);
        }
    }

    /// <summary>One world-space mesh from the sources' sub-meshes (positions, normals, colours, UVs).</summary>
    private static Mesh Merge(List<(MeshRenderer Renderer, int SubMesh)> sources)
    {
        int vertexCount = 0, indexCount = 0;
        foreach (var (r, s) in sources)
        {
            vertexCount += r.Mesh!.VertexCount;
            indexCount += r.Mesh.GetSubMesh(s).Count;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new Color[vertexCount];
        var uvs = new Vector2[vertexCount];
        var triangles = new int[indexCount];
        int v0 = 0, i0 = 0;
        foreach (var (r, s) in sources)
        {
            var mesh = r.Mesh!;
            var m = r.DrawMatrix;
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            // a mirroring scale turns the winding round: swap two corners to keep the front faces
            bool flip = m.GetDeterminant() < 0f;
            var hasNormals = mesh.Normals.Length == mesh.VertexCount;
            if (!hasNormals) mesh.RecalculateNormals();
            for (int k = 0; k < mesh.VertexCount; k++)
            {
                vertices[v0 + k] = Vector3.Transform(mesh.Vertices[k], m);
                var n = Vector3.TransformNormal(mesh.Normals[k], normalMatrix);
                normals[v0 + k] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                colors[v0 + k] = mesh.Colors.Length == mesh.VertexCount ? mesh.Colors[k] : Color.White;
                uvs[v0 + k] = mesh.Uvs.Length == mesh.VertexCount ? mesh.Uvs[k] : Vector2.Zero;
            }
            var range = mesh.GetSubMesh(s);
            for (int k = 0; k < range.Count; k += 3)
            {
                int a = mesh.Triangles[range.Start + k], b = mesh.Triangles[range.Start + k + 1], c = mesh.Triangles[range.Start + k + 2];
                triangles[i0 + k] = v0 + a;
                triangles[i0 + k + 1] = v0 + (flip ? c : b);
                triangles[i0 + k + 2] = v0 + (flip ? b : c);
            }
            v0 += mesh.VertexCount;
            i0 += range.Count;
        }
        return new Mesh("Static batch") { Vertices = vertices, Normals = normals, Colors = colors, Uvs = uvs, Triangles = triangles };
    }

    private void Clear()
    {
        foreach (var b in _batches) MeshUploader.Unload(b.Parts);
        _batches.Clear();
    }

    public void Dispose() => Clear();
}
