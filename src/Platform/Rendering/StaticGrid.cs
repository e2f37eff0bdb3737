using System.Numerics;

namespace Platform;

/// <summary>
/// The static renderers with a mesh, sorted into square cells on the ground plane by the centre of
/// their bounds, each cell with the box around all its members. A cell whose box a frustum misses
/// holds no member that frustum sees (each member's box lies inside it), so the cull tests members
/// only in cells in view and finds exactly the renderers a test of every one would. Built again when
/// the static set changes; culling allocates nothing.
/// </summary>
internal sealed class StaticGrid
{
    // Cells of at least this many metres a side, and at most this many cells along the longer side.
    private const float MinCellSize = 16f;
    private const int MaxCellsPerSide = 32;

    // A cell (its members' run) or a block (its cells' run), with the box around what it holds.
    private struct Cell
    {
        public Vector3 Center, Extents;
        public int Start, Count;
    }

    private MeshRenderer[] _members = Array.Empty<MeshRenderer>();
    private Vector3[] _centers = Array.Empty<Vector3>();
    private Vector3[] _extents = Array.Empty<Vector3>();
    private Cell[] _cells = Array.Empty<Cell>();
    private int _cellCount;

    // Square blocks of cells with the box around them: a block out of view skips its cells' tests.
    private const int BlockSide = 4;
    private Cell[] _blocks = Array.Empty<Cell>();
    private int _blockCount;

    /// <summary>Members in the grid.</summary>
    public int Count { get; private set; }

    /// <summary>Non-empty cells.</summary>
    public int CellCount => _cellCount;

    /// <summary>Sorts <paramref name="renderers"/> (static, with a mesh, at their current draw bounds) into cells.</summary>
    public void Build(List<MeshRenderer> renderers)
    {
        int n = renderers.Count;
        Count = n;
        _cellCount = 0;
        _blockCount = 0;
        if (_members.Length < n)
        {
            _members = new MeshRenderer[n];
            _centers = new Vector3[n];
            _extents = new Vector3[n];
        }
        Array.Clear(_members, n, _members.Length - n); // let go of renderers no longer in the set
        if (n == 0) return;

        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            var c = renderers[i].DrawBounds.Center;
            minX = MathF.Min(minX, c.X);
            maxX = MathF.Max(maxX, c.X);
            minZ = MathF.Min(minZ, c.Z);
            maxZ = MathF.Max(maxZ, c.Z);
        }
        float size = MathF.Max(MinCellSize, MathF.Max(maxX - minX, maxZ - minZ) / MaxCellsPerSide);
        if (!float.IsFinite(size)) size = float.MaxValue; // bounds far out of range: one cell holds them all
        int columns = Math.Clamp((int)((maxX - minX) / size) + 1, 1, MaxCellsPerSide + 1);
        int rows = Math.Clamp((int)((maxZ - minZ) / size) + 1, 1, MaxCellsPerSide + 1);

        // Counting sort by cell: first the size of each cell, then each member into its cell's run.
        var cellOf = new int[n];
        var starts = new int[columns * rows + 1];
        for (int i = 0; i < n; i++)
        {
            var c = renderers[i].DrawBounds.Center;
            int x = Math.Clamp((int)((c.X - minX) / size), 0, columns - 1);
            int z = Math.Clamp((int)((c.Z - minZ) / size), 0, rows - 1);
            cellOf[i] = z * columns + x;
            starts[cellOf[i] + 1]++;
        }
        int nonEmpty = 0;
        for (int k = 0; k < columns * rows; k++)
        {
            if (starts[k + 1] > 0) nonEmpty++;
            starts[k + 1] += starts[k];
        }
        var next = (int[])starts.Clone();
        for (int i = 0; i < n; i++)
        {
            int slot = next[cellOf[i]]++;
            var b = renderers[i].DrawBounds;
            _members[slot] = renderers[i];
            _centers[slot] = b.Center;
            _extents[slot] = b.Extents;
        }

        // Cells go out block by block, so each block's cells follow each other and the block's box holds theirs.
        if (_cells.Length < nonEmpty) _cells = new Cell[nonEmpty];
        int blockColumns = (columns + BlockSide - 1) / BlockSide, blockRows = (rows + BlockSide - 1) / BlockSide;
        if (_blocks.Length < blockColumns * blockRows) _blocks = new Cell[blockColumns * blockRows];
        _blockCount = 0;
        for (int bz = 0; bz < blockRows; bz++)
        for (int bx = 0; bx < blockColumns; bx++)
        {
            int firstCell = _cellCount;
            var blockMin = new Vector3(float.PositiveInfinity);
            var blockMax = new Vector3(float.NegativeInfinity);
            for (int z = bz * BlockSide; z < Math.Min(rows, (bz + 1) * BlockSide); z++)
            for (int x = bx * BlockSide; x < Math.Min(columns, (bx + 1) * BlockSide); x++)
            {
                int k = z * columns + x;
                int start = starts[k], count = starts[k + 1] - start;
                if (count == 0) continue;
                var min = new Vector3(float.PositiveInfinity);
                var max = new Vector3(float.NegativeInfinity);
                for (int i = start; i < start + count; i++)
                {
                    min = Vector3.Min(min, _centers[i] - _extents[i]);
                    max = Vector3.Max(max, _centers[i] + _extents[i]);
                }
                _cells[_cellCount++] = Box(min, max, start, count);
                blockMin = Vector3.Min(blockMin, min);
                blockMax = Vector3.Max(blockMax, max);
            }
            if (_cellCount > firstCell) _blocks[_blockCount++] = Box(blockMin, blockMax, firstCell, _cellCount - firstCell);
        }
    }

    /// <summary>
    /// Takes <paramref name="renderer"/> out of its cell, the cell's last member taking its place; the cell's box
    /// stays as it was (it still holds the rest). False when it is not a member.
    /// </summary>
    public bool Remove(MeshRenderer renderer)
    {
        for (int k = 0; k < _cellCount; k++)
        {
            ref var cell = ref _cells[k];
            for (int i = cell.Start; i < cell.Start + cell.Count; i++)
            {
                if (!ReferenceEquals(_members[i], renderer)) continue;
                int last = cell.Start + cell.Count - 1;
                _members[i] = _members[last];
                _centers[i] = _centers[last];
                _extents[i] = _extents[last];
                _members[last] = null!; // let go of it
                cell.Count--;
                Count--;
                return true;
            }
        }
        return false;
    }

    // A hair wider than what it holds, so rounding in the box's centre and extents never drops a member at a frustum's edge.
    private static Cell Box(Vector3 min, Vector3 max, int start, int count)
    {
        var extents = (max - min) * 0.5f;
        extents += extents * 1e-4f + new Vector3(1e-3f);
        return new Cell { Center = (min + max) * 0.5f, Extents = extents, Start = start, Count = count };
    }

    private static bool InView(ReadOnlySpan<Frustum> frustums, in Cell box)
    {
        for (int c = 0; c < frustums.Length; c++)
            if (frustums[c].Intersects(box.Center, box.Extents)) return true;
        return false;
    }

    /// <summary>
    /// Adds to <paramref name="visible"/> every member some camera sees (any frustum holds its box and,
    /// for a renderer seen only from inside, that camera is inside it); with no camera, every member.
    /// </summary>
    public void Cull(ReadOnlySpan<Frustum> frustums, ReadOnlySpan<Vector3> eyes, List<MeshRenderer> visible)
    {
        if (frustums.Length == 0)
        {
            for (int k = 0; k < _cellCount; k++)
                for (int i = _cells[k].Start; i < _cells[k].Start + _cells[k].Count; i++) visible.Add(_members[i]);
            return;
        }
        for (int b = 0; b < _blockCount; b++)
        {
            ref readonly var block = ref _blocks[b];
            if (!InView(frustums, block)) continue;
            for (int k = block.Start; k < block.Start + block.Count; k++)
            {
                ref readonly var cell = ref _cells[k];
                if (InView(frustums, cell)) CullMembers(frustums, eyes, cell, visible);
            }
        }
    }

    private void CullMembers(ReadOnlySpan<Frustum> frustums, ReadOnlySpan<Vector3> eyes, in Cell cell, List<MeshRenderer> visible)
    {
        for (int i = cell.Start; i < cell.Start + cell.Count; i++)
        {
            bool seen = false;
            for (int c = 0; c < frustums.Length && !seen; c++)
            {
                if (!frustums[c].Intersects(_centers[i], _extents[i])) continue;
                var r = _members[i];
                seen = !r.InsideOnly || r.SeesInside(eyes[c]);
            }
            if (seen) visible.Add(_members[i]);
        }
    }
}
