using System.Numerics;

namespace Game.Modelling;

/// <summary>
/// Gives one id to positions closer than a tolerance, so corners built separately (a seam, a cap
/// rim, two faces of a box) are known to be the same point. Looks in the neighbouring cells too,
/// so two nearly equal points never miss each other by falling either side of a cell boundary.
/// </summary>
internal sealed class PositionWelder
{
    private readonly float _tolerance;
    private readonly Dictionary<(long, long, long), List<int>> _cells = new();
    private readonly List<Vector3> _points = new();

    // Every stored point by its exact position. A point given again exactly (the common case: corners
    // shared by faces) is found with one lookup: no other stored point can lie within the tolerance of
    // it, or one of the two would have been welded to the other, so the scan would find the same id.
    private readonly Dictionary<Vector3, int> _exact = new();

    public PositionWelder(float tolerance = 1e-5f) => _tolerance = tolerance;

    public int Count => _points.Count;

    public int Id(Vector3 p)
    {
        if (_exact.TryGetValue(p, out int same)) return same;
        long cx = Cell(p.X), cy = Cell(p.Y), cz = Cell(p.Z);
        float tol2 = _tolerance * _tolerance;
        for (long x = cx - 1; x <= cx + 1; x++)
            for (long y = cy - 1; y <= cy + 1; y++)
                for (long z = cz - 1; z <= cz + 1; z++)
                {
                    if (!_cells.TryGetValue((x, y, z), out var ids)) continue;
                    foreach (int id in ids)
                        if (Vector3.DistanceSquared(_points[id], p) <= tol2) return id;
                }
        int newId = _points.Count;
        _points.Add(p);
        _exact.TryAdd(p, newId);
        if (!_cells.TryGetValue((cx, cy, cz), out var list)) _cells[(cx, cy, cz)] = list = new List<int>(1);
        list.Add(newId);
        return newId;
    }

    private long Cell(float v) => (long)MathF.Floor(v / _tolerance);
}
