using System.Numerics;
using Platform;

namespace Game.Modelling;

/// <summary>
/// Collects vertices and triangles, in one or more named parts, and turns them into meshes.
/// <para>
/// Front faces: a triangle (a, b, c) faces cross(b - a, c - a); a quad (a, b, c, d) is the
/// triangles (a, b, c) and (a, c, d). Vertices take the current <see cref="Color"/> and are moved by
/// the current transform (see <see cref="PushTransform"/>). A mirroring transform flips the winding
/// of the triangles added under it, so mirrored parts still face outward.
/// </para>
/// <para>
/// Vertices added without a normal get one in <see cref="ToMesh()"/>: flat (per face) or smooth
/// (angle-weighted over every face at the same position, split across creases), as set by
/// <see cref="Shading"/> and <see cref="CreaseAngle"/> when the triangle was added. Triangles whose
/// corners fall on the same point are dropped (a collapsed row at a pole, a zero-width seam).
/// </para>
/// A built mesh holds fewer than <see cref="MaxVertices"/> vertices (the renderer draws with 16-bit
/// indices); split large models into parts or several builders.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>Every built mesh has fewer vertices than this.</summary>
    public const int MaxVertices = 65000;

    private readonly List<Part> _parts = new();
    private readonly List<(Matrix4x4 Matrix, Matrix4x4 NormalMatrix, bool Mirrored)> _stack = new();
    private Part _part;
    private Matrix4x4 _matrix = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;
    private bool _mirrored;
    private float _creaseAngle = 50f;

    public MeshBuilder(string name = "Mesh")
    {
        Name = name;
        _part = new Part(name);
        _parts.Add(_part);
    }

    /// <summary>Name of the merged mesh from <see cref="ToMesh()"/>, and of the part used before any <see cref="BeginPart(string)"/>.</summary>
    public string Name { get; }

    /// <summary>Colour given to the vertices added from now on; each part keeps its own (white to begin with).</summary>
    public Color Color
    {
        get => _part.Color;
        set => _part.Color = value;
    }

    /// <summary>Normals for the triangles added from now on (smooth by default).</summary>
    public Shading Shading { get; set; } = Shading.Smooth;

    /// <summary>In smooth shading, faces meeting at more than this many degrees keep a hard edge (default 50).</summary>
    public float CreaseAngle
    {
        get => _creaseAngle;
        set => _creaseAngle = Math.Clamp(value, 0f, 180f);
    }

    /// <summary>The part that vertices and triangles go to.</summary>
    public string CurrentPart => _part.Name;

    /// <summary>Parts in the order they were first begun (the default part first).</summary>
    public IEnumerable<string> PartNames => _parts.Select(p => p.Name);

    /// <summary>Vertices added to the current part so far (before splitting for normals).</summary>
    public int VertexCount => _part.Vertices.Count;

    /// <summary>The transform applied to positions added from now on.</summary>
    public Matrix4x4 Transform => _matrix;

    /// <summary>Sends what follows to the named part, creating it or going back to it (and to its colour).</summary>
    public MeshBuilder BeginPart(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var part = _parts.Find(p => p.Name == name);
        if (part is null)
        {
            part = new Part(name);
            _parts.Add(part);
        }
        _part = part;
        return this;
    }

    /// <summary>Sends what follows to the named part and sets the vertex colour.</summary>
    public MeshBuilder BeginPart(string name, Color color)
    {
        BeginPart(name);
        Color = color;
        return this;
    }

    /// <summary>
    /// Applies <paramref name="local"/> before the current transform to everything added until the
    /// matching <see cref="PopTransform"/> (or the end of a <c>using</c> on the result).
    /// </summary>
    public TransformScope PushTransform(Matrix4x4 local)
    {
        _stack.Add((_matrix, _normalMatrix, _mirrored));
        SetMatrix(local * _matrix);
        return new TransformScope(this, _stack.Count - 1);
    }

    public void PopTransform()
    {
        if (_stack.Count == 0) throw new InvalidOperationException("PopTransform without a matching PushTransform");
        RestoreTo(_stack.Count - 1);
    }

    internal void RestoreTo(int depth)
    {
        if (depth < 0 || depth >= _stack.Count) return;
        (_matrix, _normalMatrix, _mirrored) = _stack[depth];
        _stack.RemoveRange(depth, _stack.Count - depth);
    }

    private void SetMatrix(Matrix4x4 m)
    {
        _matrix = m;
        _normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        _mirrored = m.GetDeterminant() < 0f;
    }

    // ----- vertices and faces -----

    /// <summary>Adds a vertex whose normal is worked out from the faces around it; returns its index in the current part.</summary>
    public int AddVertex(Vector3 position, Vector2 uv = default)
    {
        _part.Vertices.Add(new Vertex(Vector3.Transform(position, _matrix), Vector3.Zero, false, uv, Color));
        return _part.Vertices.Count - 1;
    }

    /// <summary>Adds a vertex with a given normal (kept whatever the shading); returns its index in the current part.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv = default)
    {
        var n = Vector3.TransformNormal(normal, _normalMatrix);
        float len = n.Length();
        n = len > 1e-12f ? n / len : Vector3.UnitY;
        _part.Vertices.Add(new Vertex(Vector3.Transform(position, _matrix), n, true, uv, Color));
        return _part.Vertices.Count - 1;
    }

    /// <summary>Adds a triangle of vertices of the current part, facing cross(b - a, c - a).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        int count = _part.Vertices.Count;
        if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(a), $"triangle ({a}, {b}, {c}) uses a vertex the part '{_part.Name}' does not have ({count})");
        if (_mirrored) (b, c) = (c, b);
        _part.Triangles.Add(new Triangle(a, b, c, Shading == Shading.Flat ? -1f : _creaseAngle));
    }

    /// <summary>Adds the quad (a, b, c, d) as the triangles (a, b, c) and (a, c, d).</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Adds a triangle with its own three vertices.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        int i = AddVertex(a, new Vector2(0, 0));
        int j = AddVertex(b, new Vector2(1, 0));
        int k = AddVertex(c, new Vector2(0, 1));
        AddTriangle(i, j, k);
    }

    /// <summary>Adds a quad with its own four vertices, UVs (0,0), (1,0), (1,1), (0,1) from a to d.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        int i = AddVertex(a, new Vector2(0, 0));
        int j = AddVertex(b, new Vector2(1, 0));
        int k = AddVertex(c, new Vector2(1, 1));
        int l = AddVertex(d, new Vector2(0, 1));
        AddQuad(i, j, k, l);
    }

    /// <summary>
    /// Adds a (columns + 1) x (rows + 1) sheet of vertices p(i, j) joined by quads. The sheet faces
    /// cross(dp/di, dp/dj). Returns the index of p(0, 0); p(i, j) is that plus j * (columns + 1) + i.
    /// With <paramref name="normal"/> the vertices take those normals instead of worked-out ones.
    /// </summary>
    public int AddGrid(int columns, int rows, Func<int, int, Vector3> position, Func<int, int, Vector2>? uv = null, Func<int, int, Vector3>? normal = null)
    {
        if (columns < 1 || rows < 1) throw new ArgumentOutOfRangeException(nameof(columns), "a grid needs at least one column and one row");
        int first = _part.Vertices.Count;
        for (int j = 0; j <= rows; j++)
            for (int i = 0; i <= columns; i++)
            {
                var texture = uv?.Invoke(i, j) ?? new Vector2((float)i / columns, (float)j / rows);
                if (normal is null) AddVertex(position(i, j), texture);
                else AddVertex(position(i, j), normal(i, j), texture);
            }
        int w = columns + 1;
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < columns; i++)
            {
                int a = first + j * w + i;
                AddQuad(a, a + 1, a + 1 + w, a + w);
            }
        return first;
    }

    /// <summary>Copies a mesh (its normals kept when it has them) into the current part under the current transform.</summary>
    public void AddMesh(Mesh mesh)
    {
        int first = _part.Vertices.Count;
        bool hasNormals = mesh.Normals.Length == mesh.Vertices.Length;
        bool hasUvs = mesh.Uvs.Length == mesh.Vertices.Length;
        bool hasColors = mesh.Colors.Length == mesh.Vertices.Length;
        var saved = Color;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            if (hasColors) Color = saved * mesh.Colors[i];
            var uv = hasUvs ? mesh.Uvs[i] : default;
            if (hasNormals) AddVertex(mesh.Vertices[i], mesh.Normals[i], uv);
            else AddVertex(mesh.Vertices[i], uv);
        }
        Color = saved;
        for (int t = 0; t + 2 < mesh.Triangles.Length; t += 3)
            AddTriangle(first + mesh.Triangles[t], first + mesh.Triangles[t + 1], first + mesh.Triangles[t + 2]);
    }

    // ----- output -----

    /// <summary>Every part merged into one mesh named <see cref="Name"/>.</summary>
    public Mesh ToMesh() => Build(Name, _parts);

    /// <summary>One part as a mesh named after it.</summary>
    public Mesh ToMesh(string part)
    {
        var p = _parts.Find(x => x.Name == part) ?? throw new KeyNotFoundException($"no part '{part}' in '{Name}'");
        return Build(part, new[] { p });
    }

    /// <summary>One mesh per part that has triangles, in part order, each named after its part.</summary>
    public IReadOnlyList<Mesh> ToMeshes()
    {
        var list = new List<Mesh>();
        foreach (var p in _parts)
            if (p.Triangles.Count > 0) list.Add(Build(p.Name, new[] { p }));
        return list;
    }

    /// <summary>The parts that have triangles, by name.</summary>
    public IReadOnlyDictionary<string, Mesh> ToMeshDictionary() => ToMeshes().ToDictionary(m => m.Name);

    private static Mesh Build(string name, IEnumerable<Part> parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        foreach (var part in parts) BuildPart(part, vertices, normals, uvs, colors, triangles);
        if (vertices.Count >= MaxVertices)
            throw new InvalidOperationException($"mesh '{name}' would have {vertices.Count} vertices; keep it under {MaxVertices} by splitting it into parts");
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uvs = uvs.ToArray(),
            Colors = colors.ToArray(),
            Triangles = triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void BuildPart(Part part, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uvs, List<Color> colors, List<int> triangles)
    {
        var verts = part.Vertices;
        var welder = new PositionWelder();
        var weld = new int[verts.Count];
        for (int i = 0; i < verts.Count; i++) weld[i] = welder.Id(verts[i].Position);

        // Keep the triangles that span three distinct points.
        var tris = new List<Triangle>(part.Triangles.Count);
        foreach (var t in part.Triangles)
            if (weld[t.A] != weld[t.B] && weld[t.B] != weld[t.C] && weld[t.A] != weld[t.C]) tris.Add(t);

        var faceNormals = new Vector3[tris.Count];
        var cornerAngles = new float[tris.Count * 3];
        for (int t = 0; t < tris.Count; t++)
        {
            var tri = tris[t];
            Vector3 a = verts[tri.A].Position, b = verts[tri.B].Position, c = verts[tri.C].Position;
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            faceNormals[t] = len > 1e-20f ? n / len : Vector3.Zero;
            cornerAngles[t * 3] = Angle(b - a, c - a);
            cornerAngles[t * 3 + 1] = Angle(c - b, a - b);
            cornerAngles[t * 3 + 2] = Angle(a - c, b - c);
        }

        // Corners grouped by welded position, for smooth normals.
        var start = new int[welder.Count + 1];
        for (int t = 0; t < tris.Count; t++)
        {
            start[weld[tris[t].A] + 1]++;
            start[weld[tris[t].B] + 1]++;
            start[weld[tris[t].C] + 1]++;
        }
        for (int i = 0; i < welder.Count; i++) start[i + 1] += start[i];
        var fill = (int[])start.Clone();
        var corners = new int[tris.Count * 3];
        for (int t = 0; t < tris.Count; t++)
        {
            corners[fill[weld[tris[t].A]]++] = t * 3;
            corners[fill[weld[tris[t].B]]++] = t * 3 + 1;
            corners[fill[weld[tris[t].C]]++] = t * 3 + 2;
        }

        var outIndex = new Dictionary<(int, int, int, int), int>();
        for (int t = 0; t < tris.Count; t++)
        {
            var tri = tris[t];
            for (int k = 0; k < 3; k++)
            {
                int v = k == 0 ? tri.A : k == 1 ? tri.B : tri.C;
                var vertex = verts[v];
                Vector3 normal;
                if (vertex.HasNormal) normal = vertex.Normal;
                else if (tri.Crease < 0f && faceNormals[t] != Vector3.Zero) normal = faceNormals[t];
                else normal = SmoothNormal(t, weld[v], tri.Crease, faceNormals, cornerAngles, start, corners);

                // Corners of one vertex whose normals agree share one output vertex.
                var key = (v, Quantise(normal.X), Quantise(normal.Y), Quantise(normal.Z));
                if (!outIndex.TryGetValue(key, out int index))
                {
                    index = vertices.Count;
                    outIndex[key] = index;
                    vertices.Add(vertex.Position);
                    normals.Add(normal);
                    uvs.Add(vertex.Uv);
                    colors.Add(vertex.Color);
                }
                triangles.Add(index);
            }
        }
    }

    private static Vector3 SmoothNormal(int t, int point, float crease, Vector3[] faceNormals, float[] cornerAngles, int[] start, int[] corners)
    {
        var own = faceNormals[t];
        // A flat triangle gets here only when it has no area of its own: borrow its neighbours' normals.
        float limit = crease < 0f || own == Vector3.Zero ? -2f : MathF.Cos(crease * MathF.PI / 180f) - 1e-5f;
        var sum = Vector3.Zero;
        for (int i = start[point]; i < start[point + 1]; i++)
        {
            int corner = corners[i];
            var n = faceNormals[corner / 3];
            if (own != Vector3.Zero && Vector3.Dot(own, n) < limit) continue;
            sum += n * cornerAngles[corner];
        }
        float len = sum.Length();
        if (len > 1e-12f) return sum / len;
        return own != Vector3.Zero ? own : Vector3.UnitY;
    }

    private static float Angle(Vector3 u, Vector3 v)
    {
        float lu = u.Length(), lv = v.Length();
        if (lu < 1e-20f || lv < 1e-20f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / (lu * lv), -1f, 1f));
    }

    private static int Quantise(float v) => (int)MathF.Round(v * 10000f);

    private readonly record struct Vertex(Vector3 Position, Vector3 Normal, bool HasNormal, Vector2 Uv, Color Color);

    /// <summary>Crease is in degrees for smooth triangles and negative for flat ones.</summary>
    private readonly record struct Triangle(int A, int B, int C, float Crease);

    private sealed class Part
    {
        public Part(string name) => Name = name;

        public string Name { get; }
        public Color Color { get; set; } = Color.White;
        public List<Vertex> Vertices { get; } = new();
        public List<Triangle> Triangles { get; } = new();
    }
}

/// <summary>Undoes a <see cref="MeshBuilder.PushTransform"/> when disposed.</summary>
public readonly struct TransformScope : IDisposable
{
    private readonly MeshBuilder? _builder;
    private readonly int _depth;

    internal TransformScope(MeshBuilder builder, int depth)
    {
        _builder = builder;
        _depth = depth;
    }

    public void Dispose() => _builder?.RestoreTo(_depth);
}
