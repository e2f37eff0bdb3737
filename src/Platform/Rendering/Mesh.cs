using System.Numerics;

namespace Platform;

/// <summary>
/// Triangles to draw: positions, normals, texture coordinates, vertex colours and indices.
/// Front faces wind clockwise seen from outside (so the normal is cross(b - a, c - a)).
/// Change the arrays freely, then call <see cref="MarkChanged"/> so the renderer uploads them again.
/// <see cref="SubMeshes"/> cut the index list into ranges that each take their own material; without
/// them the whole mesh is one sub-mesh.
/// </summary>
public sealed class Mesh : Asset
{
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] Uvs = Array.Empty<Vector2>();
    public Color[] Colors = Array.Empty<Color>();
    public int[] Triangles = Array.Empty<int>();

    /// <summary>Ranges of <see cref="Triangles"/> drawn with one material each; empty: one sub-mesh of everything.</summary>
    public SubMesh[] SubMeshes = Array.Empty<SubMesh>();

    private Bounds _bounds;
    private int _boundsVersion = -1;
    private Vector3[]? _boundsVertices;

    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>
    /// Local bounds of the vertices, recomputed when the mesh was marked changed or its vertex array
    /// replaced (call <see cref="RecalculateBounds"/> after editing vertices in place without marking).
    /// </summary>
    public Bounds Bounds
    {
        get
        {
            if (_boundsVersion != Version || !ReferenceEquals(_boundsVertices, Vertices)) RecalculateBounds();
            return _bounds;
        }
    }

    public int SubMeshCount => SubMeshes.Length == 0 ? 1 : SubMeshes.Length;

    /// <summary>Index range [start, start + count) of sub-mesh <paramref name="index"/> in <see cref="Triangles"/>.</summary>
    public SubMesh GetSubMesh(int index) =>
        SubMeshes.Length == 0 ? new SubMesh(0, Triangles.Length) : SubMeshes[Math.Clamp(index, 0, SubMeshes.Length - 1)];

    /// <summary>Grows on every change; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public int VertexCount => Vertices.Length;

    public int TriangleCount => Triangles.Length / 3;

    public void MarkChanged()
    {
        Version++;
        Interlocked.Increment(ref s_changes);
    }

    private static int s_changes;

    /// <summary>Changes of any mesh so far (in any engine): the physics world looks at its static meshes again only when this moved.</summary>
    internal static int Changes => Volatile.Read(ref s_changes);

    public void RecalculateBounds()
    {
        _boundsVersion = Version;
        _boundsVertices = Vertices;
        if (Vertices.Length == 0)
        {
            _bounds = default;
            return;
        }
        var min = Vertices[0];
        var max = Vertices[0];
        for (int i = 1; i < Vertices.Length; i++)
        {
            min = Vector3.Min(min, Vertices[i]);
            max = Vector3.Max(max, Vertices[i]);
        }
        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        if (Normals.Length != Vertices.Length) Normals = new Vector3[Vertices.Length];
        else Array.Clear(Normals);
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            Normals[a] += n;
            Normals[b] += n;
            Normals[c] += n;
        }
        for (int i = 0; i < Normals.Length; i++)
        {
            float len = Normals[i].Length();
            Normals[i] = len > 1e-12f ? Normals[i] / len : Vector3.UnitY;
        }
    }

    /// <summary>Checks that indices are in range and arrays agree; false with a reason otherwise.</summary>
    public bool Validate(out string problem)
    {
        problem = string.Empty;
        if (Triangles.Length % 3 != 0) problem = $"index count {Triangles.Length} is not a multiple of 3";
        else if (Normals.Length != 0 && Normals.Length != Vertices.Length) problem = "normals and vertices differ in count";
        else if (Colors.Length != 0 && Colors.Length != Vertices.Length) problem = "colours and vertices differ in count";
        else if (Uvs.Length != 0 && Uvs.Length != Vertices.Length) problem = "UVs and vertices differ in count";
        else if (!SubMeshesFit(out problem)) { }
        else
        {
            foreach (var i in Triangles)
                if ((uint)i >= (uint)Vertices.Length) { problem = $"index {i} is out of range"; break; }
        }
        return problem.Length == 0;
    }

    private bool SubMeshesFit(out string problem)
    {
        problem = string.Empty;
        for (int i = 0; i < SubMeshes.Length; i++)
        {
            var sm = SubMeshes[i];
            if (sm.Start < 0 || sm.Count < 0 || sm.Start % 3 != 0 || sm.Count % 3 != 0 || sm.Start + sm.Count > Triangles.Length)
            {
                problem = $"sub-mesh {i} ({sm.Start}, {sm.Count}) is not a range of whole triangles inside {Triangles.Length} indices";
                return false;
            }
        }
        return true;
    }
}

/// <summary>A range of a mesh's index list: <see cref="Count"/> indices from <see cref="Start"/>, whole triangles.</summary>
[Serializable]
public readonly record struct SubMesh(int Start, int Count);

