using System.Numerics;
using Platform;

namespace Game.Modelling;

/// <summary>Sets the raw paint weights of one terrain point (they are normalised afterwards).</summary>
public delegate void LayerWeightRule(Vector3 position, Vector3 normal, Span<float> weights);

/// <summary>
/// A height-field ground on the XZ plane: a grid of heights (indexed [z, x]), normals from the
/// grid, and paint layers whose per-point weights (indexed [z, x, layer], summing to 1) blend the
/// vertex colours. The same heights and weights answer the ground queries of physics and audio
/// (<see cref="SampleHeight"/>, <see cref="SampleWeights"/>) without allocating, and match the
/// drawn triangles exactly. Meshes come out in square chunks so each stays under the vertex limit.
/// </summary>
public sealed class TerrainBuilder
{
    /// <summary>Largest chunk side in cells: (cells + 1)² vertices must stay under <see cref="MeshBuilder.MaxVertices"/>.</summary>
    public const int MaxChunkCells = 253;

    private readonly List<PaintLayer> _layers = new();
    private float[,,] _weights;

    /// <summary>Samples <paramref name="height"/>(x, z) in world metres on a grid of <paramref name="resolution"/> points per side.</summary>
    /// <param name="origin">The grid's minimum (x, z) corner; by default the grid is centred on the origin.</param>
    public TerrainBuilder(Vector2 size, int resolution, Func<float, float, float> height, Vector2? origin = null)
        : this(size, resolution, resolution, origin)
    {
        for (int z = 0; z < RowsZ; z++)
            for (int x = 0; x < ColumnsX; x++)
                Heights[z, x] = height(Origin.X + x * CellSize.X, Origin.Y + z * CellSize.Y);
    }

    /// <summary>Uses <paramref name="heights"/> (indexed [z, x], at least 2 x 2) spread over <paramref name="size"/> metres.</summary>
    public TerrainBuilder(float[,] heights, Vector2 size, Vector2? origin = null)
        : this(size, heights.GetLength(1), heights.GetLength(0), origin)
    {
        Array.Copy(heights, Heights, heights.Length);
    }

    private TerrainBuilder(Vector2 size, int columns, int rows, Vector2? origin)
    {
        if (columns < 2 || rows < 2) throw new ArgumentException("a terrain needs at least 2 x 2 points");
        if (!(size.X > 0f && size.Y > 0f)) throw new ArgumentOutOfRangeException(nameof(size), size, "a terrain needs a positive size");
        Size = size;
        Origin = origin ?? -size * 0.5f;
        CellSize = new Vector2(size.X / (columns - 1), size.Y / (rows - 1));
        Heights = new float[rows, columns];
        _weights = new float[rows, columns, 0];
    }

    /// <summary>Extent in metres along x (X) and z (Y).</summary>
    public Vector2 Size { get; }

    /// <summary>World (x, z) of grid point [0, 0].</summary>
    public Vector2 Origin { get; }

    /// <summary>Spacing of grid points along x (X) and z (Y).</summary>
    public Vector2 CellSize { get; }

    public int ColumnsX => Heights.GetLength(1);

    public int RowsZ => Heights.GetLength(0);

    /// <summary>Heights indexed [z, x]; change them before building meshes.</summary>
    public float[,] Heights { get; }

    public IReadOnlyList<PaintLayer> Layers => _layers;

    /// <summary>Paint weights indexed [z, x, layer]; each point's weights sum to 1 (empty until a layer is added).</summary>
    public float[,,] Weights => _weights;

    /// <summary>Adds a paint layer and returns its index. The first layer covers everything until weights are set.</summary>
    public int AddLayer(string name, Color color)
    {
        int count = _layers.Count;
        _layers.Add(new PaintLayer(name, color));
        var grown = new float[RowsZ, ColumnsX, count + 1];
        for (int z = 0; z < RowsZ; z++)
            for (int x = 0; x < ColumnsX; x++)
            {
                for (int l = 0; l < count; l++) grown[z, x, l] = _weights[z, x, l];
                if (count == 0) grown[z, x, 0] = 1f;
            }
        _weights = grown;
        return count;
    }

    /// <summary>Takes weights indexed [z, x, layer] (one entry per layer), normalising each point to sum 1.</summary>
    public void SetWeights(float[,,] weights)
    {
        if (weights.GetLength(0) != RowsZ || weights.GetLength(1) != ColumnsX || weights.GetLength(2) != _layers.Count)
            throw new ArgumentException($"weights must be [{RowsZ}, {ColumnsX}, {_layers.Count}], not [{weights.GetLength(0)}, {weights.GetLength(1)}, {weights.GetLength(2)}]", nameof(weights));
        Array.Copy(weights, _weights, weights.Length);
        Normalise();
    }

    /// <summary>Sets every point's weights from a rule of its position and normal, then normalises them.</summary>
    public void Paint(LayerWeightRule rule)
    {
        var w = new float[_layers.Count];
        for (int z = 0; z < RowsZ; z++)
            for (int x = 0; x < ColumnsX; x++)
            {
                Array.Clear(w);
                rule(PointAt(x, z), NormalAt(x, z), w);
                for (int l = 0; l < w.Length; l++) _weights[z, x, l] = w[l];
            }
        Normalise();
    }

    private void Normalise()
    {
        int layers = _layers.Count;
        for (int z = 0; z < RowsZ; z++)
            for (int x = 0; x < ColumnsX; x++)
            {
                float sum = 0f;
                for (int l = 0; l < layers; l++)
                {
                    float v = _weights[z, x, l];
                    v = float.IsFinite(v) && v > 0f ? v : 0f;
                    _weights[z, x, l] = v;
                    sum += v;
                }
                // Nothing painted: the first layer.
                if (sum <= 0f)
                {
                    if (layers > 0) _weights[z, x, 0] = 1f;
                    continue;
                }
                for (int l = 0; l < layers; l++) _weights[z, x, l] /= sum;
            }
    }

    // ----- grid points -----

    public Vector3 PointAt(int x, int z) => new(Origin.X + x * CellSize.X, Heights[z, x], Origin.Y + z * CellSize.Y);

    /// <summary>Unit normal at a grid point from the slopes to its neighbours.</summary>
    public Vector3 NormalAt(int x, int z)
    {
        int x0 = Math.Max(x - 1, 0), x1 = Math.Min(x + 1, ColumnsX - 1);
        int z0 = Math.Max(z - 1, 0), z1 = Math.Min(z + 1, RowsZ - 1);
        float dx = (Heights[z, x1] - Heights[z, x0]) / ((x1 - x0) * CellSize.X);
        float dz = (Heights[z1, x] - Heights[z0, x]) / ((z1 - z0) * CellSize.Y);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    /// <summary>The blend of the layer colours by the point's weights (white without layers).</summary>
    public Color ColorAt(int x, int z)
    {
        if (_layers.Count == 0) return Color.White;
        var c = new Color(0f, 0f, 0f, 0f);
        for (int l = 0; l < _layers.Count; l++) c += _layers[l].Color * _weights[z, x, l];
        return c;
    }

    // ----- ground queries -----

    /// <summary>Height of the drawn surface at world (x, z), clamped to the grid's edge.</summary>
    public float SampleHeight(float x, float z)
    {
        Cell(x, z, out int cx, out int cz, out float fx, out float fz);
        float a = Heights[cz, cx], b = Heights[cz + 1, cx], c = Heights[cz + 1, cx + 1], d = Heights[cz, cx + 1];
        // The cell is drawn as triangles (x,z)-(x,z+1)-(x+1,z+1) and (x,z)-(x+1,z+1)-(x+1,z).
        return fz > fx ? a + (c - b) * fx + (b - a) * fz : a + (d - a) * fx + (c - d) * fz;
    }

    /// <summary>Unit normal of the drawn triangle at world (x, z).</summary>
    public Vector3 SampleNormal(float x, float z)
    {
        Cell(x, z, out int cx, out int cz, out float fx, out float fz);
        float a = Heights[cz, cx], b = Heights[cz + 1, cx], c = Heights[cz + 1, cx + 1], d = Heights[cz, cx + 1];
        float sx = fz > fx ? c - b : d - a;
        float sz = fz > fx ? b - a : c - d;
        return Vector3.Normalize(new Vector3(-sx / CellSize.X, 1f, -sz / CellSize.Y));
    }

    /// <summary>Blended paint weights at world (x, z) into <paramref name="weights"/> (one per layer; they sum to 1).</summary>
    public void SampleWeights(float x, float z, Span<float> weights)
    {
        int layers = _layers.Count;
        if (weights.Length < layers) throw new ArgumentException($"room for {layers} weights is needed", nameof(weights));
        Cell(x, z, out int cx, out int cz, out float fx, out float fz);
        for (int l = 0; l < layers; l++) weights[l] = Blend(cx, cz, fx, fz, l);
    }

    /// <summary>The layer with the most weight at world (x, z), or -1 without layers.</summary>
    public int DominantLayer(float x, float z)
    {
        Cell(x, z, out int cx, out int cz, out float fx, out float fz);
        int best = -1;
        float most = float.NegativeInfinity;
        for (int l = 0; l < _layers.Count; l++)
        {
            float w = Blend(cx, cz, fx, fz, l);
            if (w > most)
            {
                most = w;
                best = l;
            }
        }
        return best;
    }

    private float Blend(int cx, int cz, float fx, float fz, int layer)
    {
        float w0 = _weights[cz, cx, layer] + (_weights[cz, cx + 1, layer] - _weights[cz, cx, layer]) * fx;
        float w1 = _weights[cz + 1, cx, layer] + (_weights[cz + 1, cx + 1, layer] - _weights[cz + 1, cx, layer]) * fx;
        return w0 + (w1 - w0) * fz;
    }

    private void Cell(float x, float z, out int cx, out int cz, out float fx, out float fz)
    {
        float gx = Math.Clamp((x - Origin.X) / CellSize.X, 0f, ColumnsX - 1);
        float gz = Math.Clamp((z - Origin.Y) / CellSize.Y, 0f, RowsZ - 1);
        cx = Math.Min((int)gx, ColumnsX - 2);
        cz = Math.Min((int)gz, RowsZ - 2);
        fx = gx - cx;
        fz = gz - cz;
    }

    // ----- meshes -----

    /// <summary>
    /// The terrain as square chunks of up to <paramref name="chunkCells"/> cells a side (at most
    /// <see cref="MaxChunkCells"/>), in rows along z then x. Chunks share their edge points and
    /// take normals from the whole grid, so they meet without seams.
    /// </summary>
    public IReadOnlyList<Mesh> BuildMeshes(int chunkCells = 128, string name = "Terrain")
    {
        int c = Math.Clamp(chunkCells, 1, MaxChunkCells);
        var list = new List<Mesh>();
        for (int z0 = 0; z0 < RowsZ - 1; z0 += c)
            for (int x0 = 0; x0 < ColumnsX - 1; x0 += c)
                list.Add(BuildChunk(x0, z0, Math.Min(c, ColumnsX - 1 - x0), Math.Min(c, RowsZ - 1 - z0), $"{name} {x0 / c},{z0 / c}"));
        return list;
    }

    /// <summary>
    /// The terrain as square chunks of <paramref name="chunkCells"/> cells a side, each with a coarse
    /// copy that keeps every <paramref name="step"/>-th grid point (<see cref="CoarseHeights"/>), and
    /// the point each is drawn from: the middle of its square as if it were whole, so that between
    /// two neighbours the one nearer a camera is always the one on the camera's side of their seam.
    /// Vertices are relative to that point. Both counts of cells of the grid must be whole multiples
    /// of <paramref name="step"/>, and so must <paramref name="chunkCells"/>.
    /// </summary>
    public IReadOnlyList<TerrainChunk> BuildChunksWithCoarse(int chunkCells, int step, string name = "Terrain")
    {
        if (step < 2 || chunkCells < step || chunkCells % step != 0 || chunkCells > MaxChunkCells ||
            (ColumnsX - 1) % step != 0 || (RowsZ - 1) % step != 0)
            throw new ArgumentException($"{chunkCells}-cell chunks with every {step}th point do not fit a grid of {ColumnsX - 1} x {RowsZ - 1} cells");
        var coarse = CoarseHeights(step);
        var chunks = new List<TerrainChunk>();
        for (int z0 = 0; z0 < RowsZ - 1; z0 += chunkCells)
            for (int x0 = 0; x0 < ColumnsX - 1; x0 += chunkCells)
            {
                int cx = Math.Min(chunkCells, ColumnsX - 1 - x0), cz = Math.Min(chunkCells, RowsZ - 1 - z0);
                var origin = new Vector3(Origin.X + (x0 + chunkCells * 0.5f) * CellSize.X, 0f, Origin.Y + (z0 + chunkCells * 0.5f) * CellSize.Y);
                string label = $"{name} {x0 / chunkCells},{z0 / chunkCells}";
                var full = BuildChunk(x0, z0, cx, cz, label);
                var low = BuildCoarseChunk(coarse, step, x0, z0, cx, cz, label + " coarse");
                MoveTo(full, origin);
                MoveTo(low, origin);
                chunks.Add(new TerrainChunk(full, low, origin));
            }
        return chunks;
    }

    private static void MoveTo(Mesh mesh, Vector3 origin)
    {
        for (int i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i] -= origin;
        mesh.RecalculateBounds();
    }

    /// <summary>
    /// Heights of every <paramref name="step"/>-th grid point (indexed [z / step, x / step]) for a
    /// coarse copy of the surface: the grid's own, lowered where a coarse triangle would pass above a
    /// point of the full grid, so the coarse surface lies nowhere above the full one and what sits a
    /// few centimetres over the ground (a road, a gravel sheet) stays in sight at a distance. The
    /// coarse cells are cut along the same diagonal as the full ones, so each full triangle lies in one
    /// coarse triangle and checking the grid points is enough.
    /// </summary>
    public float[,] CoarseHeights(int step)
    {
        int columns = (ColumnsX - 1) / step + 1, rows = (RowsZ - 1) / step + 1;
        var coarse = new float[rows, columns];
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < columns; x++)
                coarse[z, x] = Heights[z * step, x * step];
        var lower = new float[rows, columns];
        for (int z = 0; z < rows - 1; z++)
            for (int x = 0; x < columns - 1; x++)
            {
                float a = coarse[z, x], b = coarse[z + 1, x], c = coarse[z + 1, x + 1], d = coarse[z, x + 1];
                // the triangles (x,z)-(x,z+1)-(x+1,z+1) above the diagonal and (x,z)-(x+1,z+1)-(x+1,z) below it
                float upper = 0f, under = 0f;
                for (int j = 0; j <= step; j++)
                    for (int i = 0; i <= step; i++)
                    {
                        float fx = i / (float)step, fz = j / (float)step;
                        float h = fz >= fx ? a + (c - b) * fx + (b - a) * fz : a + (d - a) * fx + (c - d) * fz;
                        float excess = h - Heights[z * step + j, x * step + i];
                        if (fz >= fx) upper = MathF.Max(upper, excess);
                        if (fz <= fx) under = MathF.Max(under, excess);
                    }
                Lower(lower, z, x, upper);
                Lower(lower, z + 1, x, upper);
                Lower(lower, z + 1, x + 1, MathF.Max(upper, under));
                Lower(lower, z, x, under);
                Lower(lower, z, x + 1, under);
            }
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < columns; x++)
                coarse[z, x] -= lower[z, x];
        return coarse;

        static void Lower(float[,] by, int z, int x, float amount) => by[z, x] = MathF.Max(by[z, x], amount);
    }

    /// <summary>The cells [x0, x0 + cellsX) x [z0, z0 + cellsZ) from <see cref="CoarseHeights"/>, in world coordinates: every step-th point, with the full grid's normals and colours there.</summary>
    private Mesh BuildCoarseChunk(float[,] coarse, int step, int x0, int z0, int cellsX, int cellsZ, string name)
    {
        int w = cellsX / step + 1, h = cellsZ / step + 1;
        var mesh = new Mesh(name)
        {
            Vertices = new Vector3[w * h],
            Normals = new Vector3[w * h],
            Uvs = new Vector2[w * h],
            Colors = new Color[w * h],
            Triangles = new int[(w - 1) * (h - 1) * 6],
        };
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                int gx = x0 + x * step, gz = z0 + z * step;
                mesh.Vertices[i] = new Vector3(Origin.X + gx * CellSize.X, coarse[gz / step, gx / step], Origin.Y + gz * CellSize.Y);
                mesh.Normals[i] = NormalAt(gx, gz);
                mesh.Uvs[i] = new Vector2(gx * CellSize.X, gz * CellSize.Y);
                mesh.Colors[i] = ColorAt(gx, gz);
            }
        int t = 0;
        for (int z = 0; z < h - 1; z++)
            for (int x = 0; x < w - 1; x++)
            {
                int a = z * w + x, b = a + w, c = b + 1, d = a + 1;
                mesh.Triangles[t++] = a; mesh.Triangles[t++] = b; mesh.Triangles[t++] = c;
                mesh.Triangles[t++] = a; mesh.Triangles[t++] = c; mesh.Triangles[t++] = d;
            }
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The cells [x0, x0 + cellsX) x [z0, z0 + cellsZ) as one mesh in world coordinates.</summary>
    public Mesh BuildChunk(int x0, int z0, int cellsX, int cellsZ, string name = "Terrain")
    {
        if (x0 < 0 || z0 < 0 || cellsX < 1 || cellsZ < 1 || x0 + cellsX > ColumnsX - 1 || z0 + cellsZ > RowsZ - 1)
            throw new ArgumentOutOfRangeException(nameof(x0), "the chunk must lie inside the grid");
        int w = cellsX + 1, h = cellsZ + 1;
        if (w * h >= MeshBuilder.MaxVertices) throw new ArgumentException($"a chunk of {cellsX} x {cellsZ} cells has too many vertices", nameof(cellsX));
        var mesh = new Mesh(name)
        {
            Vertices = new Vector3[w * h],
            Normals = new Vector3[w * h],
            Uvs = new Vector2[w * h],
            Colors = new Color[w * h],
            Triangles = new int[cellsX * cellsZ * 6],
        };
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                int gx = x0 + x, gz = z0 + z;
                mesh.Vertices[i] = PointAt(gx, gz);
                mesh.Normals[i] = NormalAt(gx, gz);
                // UVs in metres from the terrain's corner, continuous across chunks.
                mesh.Uvs[i] = new Vector2(gx * CellSize.X, gz * CellSize.Y);
                mesh.Colors[i] = ColorAt(gx, gz);
            }
        int t = 0;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int a = z * w + x, b = a + w, c = b + 1, d = a + 1;
                mesh.Triangles[t++] = a; mesh.Triangles[t++] = b; mesh.Triangles[t++] = c;
                mesh.Triangles[t++] = a; mesh.Triangles[t++] = c; mesh.Triangles[t++] = d;
            }
        mesh.RecalculateBounds();
        return mesh;
    }
}
