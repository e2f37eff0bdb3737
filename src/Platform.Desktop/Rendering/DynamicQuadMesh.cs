using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Platform.Desktop.Rendering;

/// <summary>
/// A GPU mesh of up to <see cref="Capacity"/> quads whose corners are written again each frame:
/// positions, texture coordinates and colours go up with UpdateMeshBuffer into buffers made once,
/// and the indices (two triangles per quad) never change. Draws only the quads filled.
/// </summary>
internal sealed unsafe class DynamicQuadMesh : IDisposable
{
    /// <summary>16-bit indices reach 65536 vertices: four per quad.</summary>
    public const int MaxQuads = 16383;

    private RlMesh _mesh;

    public DynamicQuadMesh(int quads)
    {
        Capacity = Math.Clamp(quads, 1, MaxQuads);
        Positions = new Vector3[Capacity * 4];
        Colors = new Color[Capacity * 4];
        Uvs = new Vector2[Capacity * 4];
        int vertices = Capacity * 4;
        _mesh.VertexCount = vertices;
        _mesh.TriangleCount = Capacity * 2;
        _mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        _mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        _mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float)));
        _mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4));
        _mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(Capacity * 6 * sizeof(ushort)));
        for (int i = 0; i < vertices; i++)
        {
            _mesh.Normals[i * 3] = 0f;
            _mesh.Normals[i * 3 + 1] = 1f;
            _mesh.Normals[i * 3 + 2] = 0f;
        }
        for (int q = 0; q < Capacity; q++)
        {
            ushort v = (ushort)(q * 4);
            ushort* idx = _mesh.Indices + q * 6;
            idx[0] = v; idx[1] = (ushort)(v + 1); idx[2] = (ushort)(v + 2);
            idx[3] = v; idx[4] = (ushort)(v + 2); idx[5] = (ushort)(v + 3);
        }
        fixed (RlMesh* m = &_mesh) Raylib.UploadMesh(m, true);
    }

    public int Capacity { get; }

    /// <summary>Corners to fill, four per quad, before <see cref="Upload"/>.</summary>
    public readonly Vector3[] Positions;
    public readonly Color[] Colors;
    public readonly Vector2[] Uvs;

    /// <summary>Quads sent by the last <see cref="Upload"/>.</summary>
    public int Quads { get; private set; }

    /// <summary>Sends the first <paramref name="quads"/> quads' corners to the GPU.</summary>
    public void Upload(int quads)
    {
        Quads = Math.Clamp(quads, 0, Capacity);
        int n = Quads * 4;
        if (n == 0) return;
        float* p = _mesh.Vertices, t = _mesh.TexCoords;
        byte* c = _mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            var v = Positions[i];
            p[i * 3] = v.X;
            p[i * 3 + 1] = v.Y;
            p[i * 3 + 2] = v.Z;
            var uv = Uvs[i];
            t[i * 2] = uv.X;
            t[i * 2 + 1] = uv.Y;
            var col = Colors[i];
            c[i * 4] = MeshUploader.ToByte(col.R);
            c[i * 4 + 1] = MeshUploader.ToByte(col.G);
            c[i * 4 + 2] = MeshUploader.ToByte(col.B);
            c[i * 4 + 3] = MeshUploader.ToByte(col.A);
        }
        Raylib.UpdateMeshBuffer(_mesh, 0, p, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 1, t, n * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, c, n * 4, 0);
    }

    /// <summary>One draw call of the uploaded quads, in world space.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        if (Quads == 0) return;
        var m = _mesh;
        m.TriangleCount = Quads * 2;
        Raylib.DrawMesh(m, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (_mesh.VaoId == 0 && _mesh.Vertices == null) return;
        Raylib.UnloadMesh(_mesh); // frees the CPU copies too: they came from MemAlloc
        _mesh = default;
    }
}
