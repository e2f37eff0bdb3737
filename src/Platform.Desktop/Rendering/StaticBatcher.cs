using System.Numerics;
using System.Runtime.CompilerServices;
using RlMesh = Raylib_cs.Mesh;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Merges the sub-meshes of static renderers that look the same (surface and shadow casting) and
/// lie in the same square of <see cref="CellSize"/> metres into shared GPU meshes in world space,
/// so a level of many small pieces costs a few draw calls and the batches can still be culled.
/// The render world's version of the static set tells when a static renderer appeared, went,
/// moved or changed mesh or look: the batches are built again (that frame allocates). A change
/// inside a material is checked against a signature of the looks, and only when some material changed.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    /// <summary>Side of the squares static geometry is grouped into (metres).</summary>
    public const float CellSize = 64f;

    /// <summary>
    /// Side of the squares a piece wider than <see cref="CellSize"/> (a ground chunk, a length of
    /// road) is cut into, triangle by triangle, so the view and the draw distance cull it in parts.
    /// </summary>
    public const float LargeCellSize = 128f;

    internal sealed class Batch
    {
        public readonly List<RlMesh> Parts = new(1);
        public Vector3 Center;
        public Vector3 Extents;
        public Surface Surface;
        public bool CastShadows;
        public int Triangles;
        public int Sources;
        /// <summary>What the merged mesh was made from, in order: each source's triangles follow the last's.</summary>
        public List<Source>? From;
        /// <summary>Some piece's triangles were collapsed out of it: it no longer matches its print.</summary>
        public bool Collapsed;
    }

    /// <summary>Where a renderer's triangles lie in a batch's merged mesh.</summary>
    internal readonly record struct Placement(Batch Batch, int FirstTriangle, int Triangles);

    internal readonly record struct Key(Surface Surface, bool CastShadows, int CellX, int CellZ, bool Large);

    /// <summary>A sub-mesh of a static renderer, whole or (for a large piece) the triangles of one cell, by their first index.</summary>
    internal readonly record struct Source(MeshRenderer Renderer, int SubMesh, List<int>? TriangleStarts);

    private readonly List<Batch> _batches = new();
    private readonly List<Batch> _shadowBatches = new();
    private readonly MeshUploader _uploader = new();
    private long _signature;
    private int _sourceCount = -1;
    private bool _built;
    private int _staticVersion;
    private int _materialChanges;

    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>
    /// The opaque shadow casters again, one batch per cell whatever their look: the depth-only
    /// shadow pass has no use for the surfaces, so it draws a cell in one go.
    /// </summary>
    public IReadOnlyList<Batch> ShadowBatches => _shadowBatches;

    /// <summary>Renderers that go into the batches instead of being drawn one by one.</summary>
    public static bool IsBatched(MeshRenderer r) => r.Static && r.Mesh != null;

    /// <summary>Rebuilds the batches when the static set changed since the last call.</summary>
    public void Update(RenderWorld world)
    {
        int version = world.StaticVersion, materials = RenderWorld.MaterialChanges;
        if (_built && version == _staticVersion && materials == _materialChanges) return;
        bool setChanged = !_built || version != _staticVersion;
        var renderers = world.MeshRenderers;
        // Pieces that only left (a prop woke) are collapsed out of their batches in place: no merge, no upload of the group.
        if (_built && setChanged && materials == _materialChanges && FindLeft(renderers, _members, _poses, _hashes, _left))
        {
            _staticVersion = version;
            Leave(_left);
            _signature = Signature(renderers, out _sourceCount);
            return;
        }
        _built = true;
        _staticVersion = version;
        _materialChanges = materials;
        long signature = Signature(renderers, out int count);
        if (!setChanged && count == _sourceCount && signature == _signature) return;
        _sourceCount = count;
        _signature = signature;
        Rebuild(renderers);
    }

    /// <summary>
    /// A hash of what the batches are built from: which static renderers are enabled, their meshes
    /// (identity, version, vertex array) and every sub-mesh's look. Moves are not in it: they show
    /// in the render world's static version.
    /// </summary>
    internal static long Signature(IReadOnlyList<MeshRenderer> renderers, out int count)
    {
        count = 0;
        long signature = 17;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!IsBatched(r)) continue;
            count++;
            signature = signature * 1_000_003 + Hash(r);
        }
        return signature;
    }

    /// <summary>A batched renderer's part of the signature: itself, its mesh (identity, version, vertex array), shadow casting, looks.</summary>
    internal static long Hash(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        long h = RuntimeHelpers.GetHashCode(r) * 31L + RuntimeHelpers.GetHashCode(mesh);
        h = h * 31 + mesh.Version;
        h = h * 31 + RuntimeHelpers.GetHashCode(mesh.Vertices);
        h = h * 31 + (r.CastShadows ? 1 : 0);
        for (int s = 0; s < mesh.SubMeshCount; s++) h = h * 31 + r.GetSurface(s).GetHashCode();
        return h;
    }

    private readonly List<MeshRenderer> _members = new();
    private readonly List<Matrix4x4> _poses = new();
    private readonly List<long> _hashes = new();
    private readonly List<MeshRenderer> _left = new();
    private readonly Dictionary<MeshRenderer, List<Placement>> _placed = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Whether the batched renderers now are those the batches were built from (<paramref name="members"/>, in
    /// order, with their poses and hashes) less some that left, disabled or no longer static; those go into
    /// <paramref name="left"/>, and the members that stay are kept, in order. False, with the members as they were,
    /// when anything else changed: a piece came, moved or changed, or none left.
    /// </summary>
    internal static bool FindLeft(IReadOnlyList<MeshRenderer> renderers, List<MeshRenderer> members, List<Matrix4x4> poses, List<long> hashes,
                                  List<MeshRenderer> left)
    {
        left.Clear();
        int j = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!IsBatched(r)) continue;
            while (j < members.Count && !ReferenceEquals(members[j], r))
            {
                if (!Gone(members[j])) return false;
                left.Add(members[j++]);
            }
            if (j == members.Count || r.DrawMatrix != poses[j] || Hash(r) != hashes[j]) return false;
            j++;
        }
        for (; j < members.Count; j++)
        {
            if (!Gone(members[j])) return false;
            left.Add(members[j]);
        }
        if (left.Count == 0) return false;
        int kept = 0;
        for (int k = 0; k < members.Count; k++)
        {
            if (Gone(members[k])) continue;
            members[kept] = members[k];
            poses[kept] = poses[k];
            hashes[kept] = hashes[k];
            kept++;
        }
        members.RemoveRange(kept, members.Count - kept);
        poses.RemoveRange(kept, poses.Count - kept);
        hashes.RemoveRange(kept, hashes.Count - kept);
        return true;
    }

    private static bool Gone(MeshRenderer r) => r == null || !IsBatched(r) || !r.IsActiveAndEnabled;

    /// <summary>Collapses the triangles of renderers that left out of every batch they were merged into.</summary>
    private void Leave(List<MeshRenderer> left)
    {
        for (int i = 0; i < left.Count; i++)
        {
            if (!_placed.TryGetValue(left[i], out var placements)) continue;
            for (int k = 0; k < placements.Count; k++)
            {
                var p = placements[k];
                Collapse(p.Batch.Parts, p.FirstTriangle, p.Triangles);
                p.Batch.Collapsed = true;
            }
            placements.Clear();
        }
    }

    /// <summary>
    /// Makes triangles [first, first + count) of a merged mesh cut into <paramref name="parts"/> (in order) degenerate,
    /// so they draw nothing, and sends only those indices to the GPU (a part not on the GPU has none to send).
    /// </summary>
    internal static unsafe void Collapse(List<RlMesh> parts, int first, int count)
    {
        int end = first + count, start = 0;
        for (int p = 0; p < parts.Count && start < end; p++)
        {
            var part = parts[p];
            int from = Math.Max(first, start) - start, to = Math.Min(end, start + part.TriangleCount) - start;
            start += part.TriangleCount;
            if (to <= from) continue;
            var indices = part.Indices + from * 3;
            ushort keep = indices[0];
            for (int i = 0; i < (to - from) * 3; i++) indices[i] = keep;
            // through the array-buffer binding, which no vertex array keeps: the bound one is left as it was
            if (part.VboId != null && part.VboId[6] != 0)
                Raylib_cs.Raylib.UpdateMeshBuffer(part, 6, indices, (to - from) * 3 * sizeof(ushort), from * 3 * sizeof(ushort));
        }
    }

    /// <summary>Where each source's triangles lie in the batch merged from <paramref name="batch"/>'s sources, into <paramref name="placed"/>.</summary>
    internal static void Place(Batch batch, Dictionary<MeshRenderer, List<Placement>> placed)
    {
        if (batch.From == null) return;
        int first = 0;
        foreach (var (r, s, starts) in batch.From)
        {
            int count = starts != null ? starts.Count : r.Mesh!.GetSubMesh(s).Count / 3;
            if (!placed.TryGetValue(r, out var list)) placed.Add(r, list = new());
            list.Add(new Placement(batch, first, count));
            first += count;
        }
    }

    /// <summary>Notes the batched renderers the batches are now built from, and where each one's triangles lie.</summary>
    private void Remember(IReadOnlyList<MeshRenderer> renderers)
    {
        _members.Clear();
        _poses.Clear();
        _hashes.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!IsBatched(r)) continue;
            _members.Add(r);
            _poses.Add(r.DrawMatrix);
            _hashes.Add(Hash(r));
        }
        _placed.Clear();
        foreach (var b in _batches) Place(b, _placed);
        foreach (var b in _shadowBatches) Place(b, _placed);
    }

    private void Rebuild(IReadOnlyList<MeshRenderer> renderers)
    {
        var groups = Group(renderers, _cuts);
        // a piece that left the batches lets go of its cut
        foreach (var r in _cuts.Keys)
            if (!IsBatched(r) || !r.IsActiveAndEnabled) (_stale ??= new()).Add(r);
        if (_stale != null)
        {
            foreach (var r in _stale) _cuts.Remove(r);
            _stale.Clear();
        }
        var casters = CastersByCell(groups);
        // Only the groups whose pieces changed are merged and uploaded again: a prop that wakes and
        // leaves the batches costs its own cell, not the level.
        var lit = Changed(_lit, groups);
        var shadow = Changed(_shadow, casters);
        int n = lit.Count, total = n + shadow.Count;
        var sources = new List<Source>[total];
        for (int i = 0; i < n; i++) sources[i] = lit[i].Sources;
        for (int i = n; i < total; i++) sources[i] = shadow[i - n].Sources;
        // Normals first, here: a mesh shared by many renderers must not get them on two threads at once.
        foreach (var list in sources)
            foreach (var source in list)
                if (source.Renderer.Mesh!.Normals.Length != source.Renderer.Mesh.VertexCount) source.Renderer.Mesh.RecalculateNormals();
        // The merges only read the meshes, so they run on worker threads; the uploads stay on the window's.
        var meshes = new Mesh[total];
        Parallel.For(0, total, i => meshes[i] = Merge(sources[i]));
        for (int i = 0; i < n; i++)
            _lit[lit[i].Key] = new Built(Upload(lit[i].Key.Surface, lit[i].Key.CastShadows, sources[i], meshes[i]), lit[i].Print);
        for (int i = n; i < total; i++)
            _shadow[shadow[i - n].Key] = new Built(Upload(default, true, sources[i], meshes[i]), shadow[i - n].Print);
        Collect(_lit, _batches);
        Collect(_shadow, _shadowBatches);
        Remember(renderers);
        LastMerged = total;
    }

    /// <summary>Groups merged and uploaded by the last rebuild (the rest were kept as they were).</summary>
    internal int LastMerged { get; private set; }

    internal readonly record struct Built(Batch? Batch, long Print);

    private readonly Dictionary<MeshRenderer, Cut> _cuts = new(ReferenceEqualityComparer.Instance);
    private List<MeshRenderer>? _stale;
    private readonly Dictionary<Key, Built> _lit = new();
    private readonly Dictionary<(int X, int Z, bool Large), Built> _shadow = new();

    /// <summary>
    /// Unloads the built batches whose group went or changed, and returns the groups to merge: new
    /// ones and changed ones, told by a print of their pieces.
    /// </summary>
    internal static List<(TKey Key, List<Source> Sources, long Print)> Changed<TKey>(Dictionary<TKey, Built> built, Dictionary<TKey, List<Source>> groups)
        where TKey : notnull
    {
        var merges = new List<(TKey, List<Source>, long)>();
        List<TKey>? gone = null;
        foreach (var (key, b) in built)
        {
            if (groups.TryGetValue(key, out var sources) && Print(sources) == b.Print && (b.Batch == null || !b.Batch.Collapsed)) continue;
            if (b.Batch != null) MeshUploader.Unload(b.Batch.Parts);
            (gone ??= new()).Add(key);
        }
        if (gone != null) foreach (var key in gone) built.Remove(key);
        foreach (var (key, sources) in groups)
            if (!built.ContainsKey(key)) merges.Add((key, sources, Print(sources)));
        return merges;
    }

    /// <summary>A hash of what a group's merged mesh is made from: renderer, sub-mesh, mesh and its version, pose, triangles.</summary>
    internal static long Print(List<Source> sources)
    {
        long h = 23;
        foreach (var (r, sub, starts) in sources)
        {
            var mesh = r.Mesh!;
            h = h * 31 + RuntimeHelpers.GetHashCode(r);
            h = h * 31 + sub;
            h = h * 31 + RuntimeHelpers.GetHashCode(mesh);
            h = h * 31 + mesh.Version;
            h = h * 31 + RuntimeHelpers.GetHashCode(mesh.Vertices);
            h = h * 31 + r.DrawMatrix.GetHashCode();
            if (starts != null)
            {
                h = h * 31 + starts.Count;
                for (int i = 0; i < starts.Count; i++) h = h * 31 + starts[i];
            }
        }
        return h;
    }

    private static void Collect<TKey>(Dictionary<TKey, Built> built, List<Batch> into) where TKey : notnull
    {
        into.Clear();
        foreach (var b in built.Values)
            if (b.Batch != null) into.Add(b.Batch);
    }

    private Batch? Upload(Surface surface, bool castShadows, List<Source> sources, Mesh merged)
    {
        var batch = new Batch { Surface = surface, CastShadows = castShadows, Sources = sources.Count, Triangles = merged.TriangleCount, From = sources };
        if (!_uploader.Upload(merged, batch.Parts, out var min, out var max, out string problem))
        {
            Log.Warning($"RENDER: a static batch of {sources.Count} pieces is not drawn: {problem}");
            return null;
        }
        if (batch.Parts.Count == 0) return null;
        batch.Center = (min + max) * 0.5f;
        batch.Extents = (max - min) * 0.5f;
        return batch;
    }

    /// <summary>The sources of the opaque shadow-casting groups gathered by cell, whatever their look.</summary>
    internal static Dictionary<(int X, int Z, bool Large), List<Source>> CastersByCell(Dictionary<Key, List<Source>> groups)
    {
        var cells = new Dictionary<(int X, int Z, bool Large), List<Source>>();
        foreach (var (key, sources) in groups)
        {
            if (!key.CastShadows || !CastsInto(key.Surface)) continue;
            var cell = (key.CellX, key.CellZ, key.Large);
            if (!cells.TryGetValue(cell, out var list)) cells.Add(cell, list = new());
            list.AddRange(sources);
        }
        return cells;
    }

    /// <summary>Whether a surface goes into the shadow map: see-through ones do not.</summary>
    public static bool CastsInto(in Surface s) => s.MainColor.A >= 0.999f;

    /// <summary>
    /// The sources of each batch: static sub-meshes of the same look and shadow casting in one cell;
    /// a piece wider than a cell goes in triangle by triangle, each to the cell of its centre.
    /// </summary>
    internal static Dictionary<Key, List<Source>> Group(IReadOnlyList<MeshRenderer> renderers, Dictionary<MeshRenderer, Cut>? cuts = null)
    {
        var groups = new Dictionary<Key, List<Source>>();
        Dictionary<(int X, int Z), List<int>> cut = new();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!IsBatched(r) || !r.Mesh!.Validate(out _)) continue;
            var bounds = r.DrawBounds;
            bool large = MathF.Max(bounds.Extents.X, bounds.Extents.Z) * 2f > CellSize;
            var center = bounds.Center;
            int cx = (int)MathF.Floor(center.X / CellSize), cz = (int)MathF.Floor(center.Z / CellSize);
            for (int s = 0; s < r.Mesh.SubMeshCount; s++)
            {
                if (!large)
                {
                    Add(new Key(r.GetSurface(s), r.CastShadows, cx, cz, false), new Source(r, s, null));
                    continue;
                }
                var mesh = r.Mesh;
                var m = r.DrawMatrix;
                // a large piece that neither moved nor changed keeps its cut from the last build
                if (cuts != null && cuts.TryGetValue(r, out var kept) && kept.IsFor(r) && kept.Cells[s] is { } cells)
                {
                    foreach (var (cell, starts) in cells) Add(new Key(r.GetSurface(s), r.CastShadows, cell.X, cell.Z, true), new Source(r, s, starts));
                    continue;
                }
                cut = new();
                var range = mesh.GetSubMesh(s);
                for (int k = 0; k < range.Count; k += 3)
                {
                    int t = range.Start + k;
                    var c = Vector3.Transform((mesh.Vertices[mesh.Triangles[t]] + mesh.Vertices[mesh.Triangles[t + 1]] + mesh.Vertices[mesh.Triangles[t + 2]]) / 3f, m);
                    var cell = ((int)MathF.Floor(c.X / LargeCellSize), (int)MathF.Floor(c.Z / LargeCellSize));
                    if (!cut.TryGetValue(cell, out var starts)) cut.Add(cell, starts = new List<int>());
                    starts.Add(t);
                }
                var surface = r.GetSurface(s);
                foreach (var (cell, starts) in cut) Add(new Key(surface, r.CastShadows, cell.X, cell.Z, true), new Source(r, s, starts));
                if (cuts != null)
                {
                    if (!cuts.TryGetValue(r, out var entry) || !entry.IsFor(r)) cuts[r] = entry = new Cut(r);
                    entry.Cells[s] = cut;
                }
            }
        }

        void Add(Key key, Source source)
        {
            if (!groups.TryGetValue(key, out var list)) groups.Add(key, list = new());
            list.Add(source);
        }

        return groups;
    }

    /// <summary>How a large piece was cut into cells, per sub-mesh, and what from (mesh, version, vertices, pose).</summary>
    internal sealed class Cut
    {
        private readonly Mesh _mesh;
        private readonly int _version;
        private readonly Vector3[] _vertices;
        private readonly Matrix4x4 _pose;
        public readonly Dictionary<(int X, int Z), List<int>>?[] Cells;

        public Cut(MeshRenderer r)
        {
            _mesh = r.Mesh!;
            _version = _mesh.Version;
            _vertices = _mesh.Vertices;
            _pose = r.DrawMatrix;
            Cells = new Dictionary<(int X, int Z), List<int>>?[_mesh.SubMeshCount];
        }

        public bool IsFor(MeshRenderer r) =>
            ReferenceEquals(r.Mesh, _mesh) && _mesh.Version == _version && ReferenceEquals(_mesh.Vertices, _vertices) && r.DrawMatrix == _pose
            && Cells.Length == _mesh.SubMeshCount;
    }

    /// <summary>One world-space mesh from whole sub-meshes of the sources.</summary>
    internal static Mesh Merge(List<(MeshRenderer Renderer, int SubMesh)> sources)
    {
        var whole = new List<Source>(sources.Count);
        foreach (var (r, s) in sources) whole.Add(new Source(r, s, null));
        return Merge(whole);
    }

    /// <summary>One world-space mesh from the sources' triangles (positions, normals, colours, UVs), each taking only the vertices its triangles use.</summary>
    internal static Mesh Merge(List<Source> sources)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var (r, s, starts) in sources)
        {
            var mesh = r.Mesh!;
            var m = r.DrawMatrix;
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            // a mirroring scale turns the winding round: swap two corners to keep the front faces
            bool flip = m.GetDeterminant() < 0f;
            if (mesh.Normals.Length != mesh.VertexCount) mesh.RecalculateNormals();
            bool hasColors = mesh.Colors.Length == mesh.VertexCount, hasUvs = mesh.Uvs.Length == mesh.VertexCount;
            var remap = new int[mesh.VertexCount];
            Array.Fill(remap, -1);
            var range = mesh.GetSubMesh(s);
            int count = starts != null ? starts.Count : range.Count / 3;
            for (int k = 0; k < count; k++)
            {
                int t = starts != null ? starts[k] : range.Start + 3 * k;
                int a = Take(mesh.Triangles[t]);
                int b = Take(mesh.Triangles[t + 1]);
                int c = Take(mesh.Triangles[t + 2]);
                triangles.Add(a);
                triangles.Add(flip ? c : b);
                triangles.Add(flip ? b : c);
            }

            int Take(int v)
            {
                if (remap[v] >= 0) return remap[v];
                remap[v] = vertices.Count;
                vertices.Add(Vector3.Transform(mesh.Vertices[v], m));
                var n = Vector3.TransformNormal(mesh.Normals[v], normalMatrix);
                normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
                colors.Add(hasColors ? mesh.Colors[v] : Color.White);
                uvs.Add(hasUvs ? mesh.Uvs[v] : Vector2.Zero);
                return remap[v];
            }
        }
        return new Mesh("Static batch")
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            Uvs = uvs.ToArray(),
            Triangles = triangles.ToArray(),
        };
    }

    private void Clear()
    {
        foreach (var b in _batches) MeshUploader.Unload(b.Parts);
        foreach (var b in _shadowBatches) MeshUploader.Unload(b.Parts);
        _batches.Clear();
        _shadowBatches.Clear();
        _lit.Clear();
        _shadow.Clear();
        _cuts.Clear();
        _members.Clear();
        _poses.Clear();
        _hashes.Clear();
        _placed.Clear();
    }

    public void Dispose() => Clear();
}
