using System.Numerics;

namespace Game.Scenes.Levels;

/// <summary>
/// For every point of a regular ground grid, the nearest point of a race line within a reach:
/// the distance to it, which side it is on (positive right of the direction of travel), how far
/// along the line it lies and the road's height there. Found by stamping line samples into the
/// grid, which costs samples x (reach / cell)² instead of points x samples.
/// </summary>
public sealed class RoadProximity
{
    private readonly float[] _distance;
    private readonly float[] _lateral;
    private readonly float[] _along;
    private readonly float[] _height;

    /// <param name="origin">World (x, z) of grid point [0, 0].</param>
    /// <param name="cell">Spacing of grid points along x and z.</param>
    /// <param name="height">Road height over a centre-line point (x, z).</param>
    public RoadProximity(TrackPath path, Func<float, float, float> height, Vector2 origin, Vector2 cell, int columns, int rows, float reach, float sampleSpacing = 2f)
    {
        Origin = origin;
        Cell = cell;
        Columns = columns;
        Rows = rows;
        Reach = reach;
        int n = columns * rows;
        _distance = new float[n];
        _lateral = new float[n];
        _along = new float[n];
        _height = new float[n];
        Array.Fill(_distance, float.PositiveInfinity);

        int samples = Math.Max(1, (int)MathF.Ceiling(path.Length / sampleSpacing));
        int spanX = (int)MathF.Ceiling(reach / cell.X) + 1, spanZ = (int)MathF.Ceiling(reach / cell.Y) + 1;
        for (int s = 0; s < samples; s++)
        {
            float along = path.Length * s / samples;
            path.PoseAt(along, out var p, out float heading);
            var right = TrackPath.Right(heading);
            float y = height(p.X, p.Y);
            int cx = (int)MathF.Round((p.X - origin.X) / cell.X), cz = (int)MathF.Round((p.Y - origin.Y) / cell.Y);
            for (int z = Math.Max(0, cz - spanZ); z <= Math.Min(rows - 1, cz + spanZ); z++)
                for (int x = Math.Max(0, cx - spanX); x <= Math.Min(columns - 1, cx + spanX); x++)
                {
                    var q = new Vector2(origin.X + x * cell.X, origin.Y + z * cell.Y);
                    float d = Vector2.Distance(p, q);
                    int i = z * columns + x;
                    if (d > reach || d >= _distance[i]) continue;
                    _distance[i] = d;
                    _lateral[i] = Vector2.Dot(q - p, right);
                    _along[i] = along;
                    _height[i] = y;
                }
        }
    }

    public Vector2 Origin { get; }
    public Vector2 Cell { get; }
    public int Columns { get; }
    public int Rows { get; }

    /// <summary>Points farther than this from the line hold no answer.</summary>
    public float Reach { get; }

    /// <summary>Nearest line point to grid point (x, z); false when the line is out of reach.</summary>
    public bool Nearest(int x, int z, out float distance, out float lateral, out float along, out float roadHeight)
    {
        int i = z * Columns + x;
        distance = _distance[i];
        lateral = _lateral[i];
        along = _along[i];
        roadHeight = _height[i];
        return float.IsFinite(distance);
    }
}
