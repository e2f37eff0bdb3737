using System.Numerics;

namespace Platform;

/// <summary>
/// A height grid with paint-layer weights. The grid starts at the terrain object's origin and spans
/// +X and +Z: <see cref="Resolution"/> heights per side, indexed [z, x], over <see cref="Size"/>.X by
/// <see cref="Size"/>.Z metres. Paint weights are a separate grid of <see cref="AlphamapResolution"/>
/// cells per side, indexed [z, x, layer]. Call <see cref="MarkChanged"/> after editing the arrays.
/// </summary>
public sealed class TerrainData : Asset
{
    private int _resolution;
    private float[,] _heights = new float[0, 0];
    private int _alphamapResolution;
    private float[,,] _alphamaps = new float[0, 0, 0];

    public TerrainData(string name = "TerrainData") => Name = name;

    /// <summary>A flat grid of <paramref name="resolution"/> heights per side over <paramref name="size"/>, with empty paint layers.</summary>
    public TerrainData(int resolution, Vector3 size, int alphamapResolution = 0, int layerCount = 0, string name = "TerrainData") : this(name)
    {
        Size = size;
        Resolution = resolution;
        if (alphamapResolution > 0 && layerCount > 0) Alphamaps = new float[alphamapResolution, alphamapResolution, layerCount];
    }

    /// <summary>Extent: X metres, the highest height, Z metres.</summary>
    public Vector3 Size = new(100f, 10f, 100f);

    /// <summary>Grows on every change; terrain colliders rebuild when it differs from what they hold.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        Version++;
        Interlocked.Increment(ref s_changes);
    }

    private static int s_changes;

    /// <summary>Changes of any terrain so far (in any engine), as <see cref="Mesh.Changes"/>.</summary>
    internal static int Changes => Volatile.Read(ref s_changes);

    /// <summary>Heights per side of the grid (at least 2 for a surface). Setting it starts a new, flat grid.</summary>
    public int Resolution
    {
        get => _resolution;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a grid has zero or more heights per side");
            if (value != _resolution) Heights = new float[value, value];
        }
    }

    /// <summary>Heights in metres, [z, x].</summary>
    public float[,] Heights
    {
        get => _heights;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.GetLength(0) != value.GetLength(1)) throw new ArgumentException("the height grid is square", nameof(value));
            _heights = value;
            _resolution = value.GetLength(0);
            MarkChanged();
        }
    }

    /// <summary>Cells per side of the paint-weight grid. Setting it starts new, empty weights.</summary>
    public int AlphamapResolution
    {
        get => _alphamapResolution;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a grid has zero or more cells per side");
            if (value != _alphamapResolution) Alphamaps = new float[value, value, LayerCount];
        }
    }

    /// <summary>Number of paint layers. Setting it starts new, empty weights.</summary>
    public int LayerCount
    {
        get => _alphamaps.GetLength(2);
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "zero or more layers");
            if (value != LayerCount) Alphamaps = new float[_alphamapResolution, _alphamapResolution, value];
        }
    }

    /// <summary>Paint weights [z, x, layer].</summary>
    public float[,,] Alphamaps
    {
        get => _alphamaps;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.GetLength(0) != value.GetLength(1)) throw new ArgumentException("the alphamap grid is square", nameof(value));
            _alphamaps = value;
            _alphamapResolution = value.GetLength(0);
            MarkChanged();
        }
    }

    /// <summary>Metres between neighbouring heights along X and Z.</summary>
    public Vector2 CellSize => _resolution < 2 ? Vector2.Zero : new Vector2(Size.X / (_resolution - 1), Size.Z / (_resolution - 1));

    /// <summary>The height at a point of the grid (metres from the object's origin), bilinear between the four nearest heights; edges clamp.</summary>
    public float GetHeight(float localX, float localZ)
    {
        if (_resolution == 0) return 0f;
        if (_resolution == 1) return _heights[0, 0];
        Locate(localX, localZ, out int x, out int z, out float fx, out float fz);
        float h00 = _heights[z, x], h10 = _heights[z, x + 1], h01 = _heights[z + 1, x], h11 = _heights[z + 1, x + 1];
        float a = h00 + (h10 - h00) * fx;
        float b = h01 + (h11 - h01) * fx;
        return a + (b - a) * fz;
    }

    /// <summary>
    /// The height of the collider's surface at a local point: each cell is two flat triangles split
    /// from its (x + 1, z) corner to its (x, z + 1) corner, which on a warped cell differs from
    /// <see cref="GetHeight"/> by up to a few centimetres. Things set down on the terrain stand on this.
    /// </summary>
    public float GetSurfaceHeight(float localX, float localZ)
    {
        if (_resolution == 0) return 0f;
        if (_resolution == 1) return _heights[0, 0];
        Locate(localX, localZ, out int x, out int z, out float fx, out float fz);
        float h00 = _heights[z, x], h10 = _heights[z, x + 1], h01 = _heights[z + 1, x], h11 = _heights[z + 1, x + 1];
        if (fx + fz <= 1f) return h00 + (h10 - h00) * fx + (h01 - h00) * fz;
        return h11 + (h01 - h11) * (1f - fx) + (h10 - h11) * (1f - fz);
    }

    /// <summary>The unit surface normal of the bilinear surface at a point (up when flat).</summary>
    public Vector3 GetNormal(float localX, float localZ)
    {
        if (_resolution < 2) return Vector3.UnitY;
        Locate(localX, localZ, out int x, out int z, out float fx, out float fz);
        float h00 = _heights[z, x], h10 = _heights[z, x + 1], h01 = _heights[z + 1, x], h11 = _heights[z + 1, x + 1];
        var cell = CellSize;
        float dhdx = ((h10 - h00) * (1f - fz) + (h11 - h01) * fz) / cell.X;
        float dhdz = ((h01 - h00) * (1f - fx) + (h11 - h10) * fx) / cell.Y;
        return Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
    }

    /// <summary>The alphamap cell under a point of the grid (clamped to the grid).</summary>
    public void GetAlphamapCell(float localX, float localZ, out int cellX, out int cellZ)
    {
        int n = Math.Max(_alphamapResolution, 1);
        cellX = Math.Clamp((int)MathF.Floor(localX / Size.X * n), 0, n - 1);
        cellZ = Math.Clamp((int)MathF.Floor(localZ / Size.Z * n), 0, n - 1);
    }

    /// <summary>
    /// Copies the paint weights of one alphamap cell into <paramref name="weights"/> (as many layers as
    /// fit) and returns how many were written. Cells outside the grid clamp to its edge.
    /// </summary>
    public int GetAlphamapWeights(int cellX, int cellZ, Span<float> weights)
    {
        if (_alphamapResolution == 0) return 0;
        int x = Math.Clamp(cellX, 0, _alphamapResolution - 1);
        int z = Math.Clamp(cellZ, 0, _alphamapResolution - 1);
        int n = Math.Min(LayerCount, weights.Length);
        for (int i = 0; i < n; i++) weights[i] = _alphamaps[z, x, i];
        return n;
    }

    /// <summary>The lowest and highest height of the grid.</summary>
    internal (float Min, float Max) HeightRange()
    {
        if (_resolution == 0) return (0f, 0f);
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (var h in _heights)
        {
            min = MathF.Min(min, h);
            max = MathF.Max(max, h);
        }
        return (min, max);
    }

    private void Locate(float localX, float localZ, out int x, out int z, out float fx, out float fz)
    {
        var cell = CellSize;
        float gx = Math.Clamp(localX / cell.X, 0f, _resolution - 1);
        float gz = Math.Clamp(localZ / cell.Y, 0f, _resolution - 1);
        x = Math.Min((int)gx, _resolution - 2);
        z = Math.Min((int)gz, _resolution - 2);
        fx = gx - x;
        fz = gz - z;
    }
}
