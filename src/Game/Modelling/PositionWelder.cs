using System.Numerics;

namespace Game.Modelling;

/// <summary>
/// Gives one id to positions closer than a tolerance, so corners built separately (a seam, a cap
/// rim, two faces of a box) are known to be the same point. Points are hashed into cells twice the
/// tolerance wide: a point within the tolerance of another lies in the same cell or in the one next
/// to it on the nearer side, so each new point looks in eight cells. Of several stored points in
/// reach, the one stored first wins.
/// </summary>
internal sealed class PositionWelder
{
    private readonly float _tolerance;
    private readonly float _cellsPerUnit;

    // Last id stored in each cell; _previous links an id to the one stored before it in its cell (-1: none).
    private readonly Dictionary<Cell, int> _cells = new();
    private readonly List<int> _previous = new();
    private readonly List<Vector3> _points = new();

    // Every stored point by its exact position. A point given again exactly (the common case: corners
    // shared by faces) is found with one lookup: no other stored point can lie within the tolerance of
    // it, or one of the two would have been welded to the other, so the scan would find the same id.
    private readonly Dictionary<Vector3, int> _exact = new();

    public PositionWelder(float tolerance = 1e-5f)
    {
        _tolerance = tolerance;
        _cellsPerUnit = 1f / (2f * tolerance);
    }

    public int Count => _points.Count;

    public int Id(Vector3 p)
    {
        if (_exact.TryGetValue(p, out int same)) return same;
        Axis(p.X, out long x0, out long x1);
        Axis(p.Y, out long y0, out long y1);
        Axis(p.Z, out long z0, out long z1);
        float tol2 = _tolerance * _tolerance;
        int found = int.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var cell = new Cell((i & 1) == 0 ? x0 : x1, (i & 2) == 0 ? y0 : y1, (i & 4) == 0 ? z0 : z1);
            if (!_cells.TryGetValue(cell, out int id)) continue;
            for (; id >= 0; id = _previous[id])
                if (id < found && Vector3.DistanceSquared(_points[id], p) <= tol2) found = id;
        }
        if (found != int.MaxValue) return found;

        int newId = _points.Count;
        _points.Add(p);
        _exact.TryAdd(p, newId);
        var own = new Cell(x0, y0, z0);
        _previous.Add(_cells.TryGetValue(own, out int last) ? last : -1);
        _cells[own] = newId;
        return newId;
    }

    /// <summary>The cell of <paramref name="v"/> along one axis, and its neighbour on the nearer side.</summary>
    private void Axis(float v, out long own, out long near)
    {
        float f = v * _cellsPerUnit;
        float floor = MathF.Floor(f);
        own = (long)floor;
        near = f - floor < 0.5f ? own - 1 : own + 1;
    }

    private readonly record struct Cell(long X, long Y, long Z)
    {
        public bool Equals(Cell other) => X == other.X && Y == other.Y && Z == other.Z;

        public override int GetHashCode()
        {
            ulong h = (ulong)X * 0x9E3779B97F4A7C15UL ^ (ulong)Y * 0xC2B2AE3D27D4EB4FUL ^ (ulong)Z * 0x165667B19E3779F9UL;
            return (int)(h ^ (h >> 32));
        }
    }
}
