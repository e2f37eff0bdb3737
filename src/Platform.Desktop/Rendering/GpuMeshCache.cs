using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Platform.Desktop.Rendering;

/// <summary>What the GPU holds for one <see cref="Mesh"/>: its raylib parts (with the sub-mesh each draws) and local bounds.</summary>
internal sealed class GpuMesh
{
    public readonly List<RlMesh> Parts = new(1);
    public readonly List<int> PartSubMesh = new(1);
    public Vector3 Center;
    public Vector3 Extents;
    public int LastUsedFrame;

    // What the parts were built from: a new version, or arrays swapped without MarkChanged, means rebuild.
    public bool Built;
    public int Version;
    public Vector3[]? Vertices;
    public int[]? Triangles;
    public Vector3[]? Normals;
    public Color[]? Colors;
    public Vector2[]? Uvs;
    public SubMesh[]? SubMeshes;
    public bool Announced;

    public bool IsCurrent(Mesh mesh) =>
        Built && Version == mesh.Version && ReferenceEquals(Vertices, mesh.Vertices) && ReferenceEquals(Triangles, mesh.Triangles) &&
        ReferenceEquals(Normals, mesh.Normals) && ReferenceEquals(Colors, mesh.Colors) &&
        ReferenceEquals(Uvs, mesh.Uvs) && ReferenceEquals(SubMeshes, mesh.SubMeshes);
}

/// <summary>
/// GPU copies of the meshes being drawn, keyed by mesh identity. A mesh is uploaded when first drawn
/// and again when its version changes; copies of meshes that were destroyed or not drawn for a while
/// are unloaded.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    /// <summary>Frames a copy survives undrawn (a renderer switched off briefly keeps its upload).</summary>
    public const int KeepUnusedFrames = 120;

    private readonly Dictionary<Mesh, GpuMesh> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly MeshUploader _uploader = new();
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>Call once per frame before <see cref="Get"/>.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 30 == 0) Sweep(false);
    }

    /// <summary>The uploaded copy of <paramref name="mesh"/>, built or rebuilt as needed.</summary>
    public GpuMesh Get(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _entries.Add(mesh, gpu);
        }
        gpu.LastUsedFrame = _frame;
        if (!gpu.IsCurrent(mesh)) Build(mesh, gpu);
        return gpu;
    }

    private void Build(Mesh mesh, GpuMesh gpu)
    {
        MeshUploader.Unload(gpu.Parts);
        gpu.PartSubMesh.Clear();
        gpu.Built = true;
        gpu.Version = mesh.Version;
        gpu.Vertices = mesh.Vertices;
        gpu.Triangles = mesh.Triangles;
        gpu.Normals = mesh.Normals;
        gpu.Colors = mesh.Colors;
        gpu.Uvs = mesh.Uvs;
        gpu.SubMeshes = mesh.SubMeshes;
        if (!_uploader.Upload(mesh, gpu.Parts, gpu.PartSubMesh, out var min, out var max, out string problem))
        {
            Log.Warning($"Mesh '{mesh.Name}' (version {mesh.Version}) is not drawn: {problem}");
            gpu.Center = gpu.Extents = default;
            return;
        }
        gpu.Center = (min + max) * 0.5f;
        gpu.Extents = (max - min) * 0.5f;
        if (gpu.Parts.Count > mesh.SubMeshCount && !gpu.Announced)
        {
            gpu.Announced = true;
            Log.Info($"Mesh '{mesh.Name}' has {mesh.Vertices.Length} vertices, more than 16-bit indices reach: drawn in {gpu.Parts.Count} parts");
        }
    }

    /// <summary>Unloads copies of destroyed meshes and of meshes not drawn lately (all of them with <paramref name="all"/>).</summary>
    public void Sweep(bool all)
    {
        foreach (var (mesh, gpu) in _entries)
        {
            if (all || mesh.IsDestroyed || _frame - gpu.LastUsedFrame > KeepUnusedFrames)
            {
                MeshUploader.Unload(gpu.Parts);
                _entries.Remove(mesh);
            }
        }
    }

    public void Dispose() => Sweep(true);
}
