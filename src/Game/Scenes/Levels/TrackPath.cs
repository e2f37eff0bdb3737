using System.Numerics;

namespace Game.Scenes.Levels;

/// <summary>
/// A race line on the ground plane made of straights and circular arcs, walked from a start pose.
/// Distances are metres along the line; heading is degrees about +Y from +Z (positive turns right,
/// as a positive yaw does). Exact arcs (rather than a fitted curve) keep start positions, lengths and
/// corner radii true to the numbers they were laid out with.
/// </summary>
public sealed class TrackPath
{
    private readonly List<Piece> _pieces = new();
    private Vector2 _end;
    private float _endHeading;

    /// <summary>One straight or arc: where it starts, its length and (for arcs) its signed radius (positive turns right).</summary>
    public readonly record struct Piece(float Start, float Length, Vector2 From, float Heading, float Radius, string Name)
    {
        public bool IsStraight => Radius == 0f;

        public float End => Start + Length;
    }

    public TrackPath(Vector2 start, float heading)
    {
        Start = start;
        StartHeading = heading;
        _end = start;
        _endHeading = heading;
    }

    public Vector2 Start { get; }

    public float StartHeading { get; }

    public IReadOnlyList<Piece> Pieces => _pieces;

    public float Length => _pieces.Count == 0 ? 0f : _pieces[^1].End;

    /// <summary>Where the last piece ends and which way it points.</summary>
    public Vector2 End => _end;

    public float EndHeading => _endHeading;

    public TrackPath Straight(float length, string name = "")
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), length, "a straight needs a positive length");
        Add(new Piece(Length, length, _end, _endHeading, 0f, name));
        return this;
    }

    /// <summary>An arc of <paramref name="radius"/> metres through <paramref name="degrees"/> (positive turns right).</summary>
    public TrackPath Turn(float radius, float degrees, string name = "")
    {
        if (!(radius > 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "a turn needs a positive radius");
        if (degrees == 0f) throw new ArgumentOutOfRangeException(nameof(degrees), degrees, "a turn needs an angle");
        float length = radius * MathF.Abs(degrees) * MathF.PI / 180f;
        Add(new Piece(Length, length, _end, _endHeading, MathF.Sign(degrees) * radius, name));
        return this;
    }

    private void Add(Piece piece)
    {
        _pieces.Add(piece);
        Evaluate(piece, piece.Length, out _end, out _endHeading);
    }

    /// <summary>The piece that holds <paramref name="distance"/> (wrapped around the loop).</summary>
    public Piece PieceAt(float distance)
    {
        float d = Wrap(distance);
        foreach (var p in _pieces)
            if (d < p.End) return p;
        return _pieces[^1];
    }

    /// <summary>Position on the ground plane (x, z) and heading at <paramref name="distance"/> (wrapped around the loop).</summary>
    public void PoseAt(float distance, out Vector2 position, out float heading)
    {
        if (_pieces.Count == 0)
        {
            position = Start;
            heading = StartHeading;
            return;
        }
        var piece = PieceAt(distance);
        Evaluate(piece, Wrap(distance) - piece.Start, out position, out heading);
    }

    /// <summary>
    /// The point of the line nearest to <paramref name="point"/> (x, z): how far along the loop it lies,
    /// and the distance to it. Exact for straights and arcs, so it is cheap enough to ask often.
    /// </summary>
    public float Nearest(Vector2 point, out float along)
    {
        float best = float.PositiveInfinity;
        along = 0f;
        foreach (var piece in _pieces)
        {
            float t = NearestOnPiece(piece, point);
            Evaluate(piece, t, out var q, out _);
            float d = Vector2.Distance(q, point);
            if (d < best)
            {
                best = d;
                along = piece.Start + t;
            }
        }
        return best;
    }

    /// <summary>Metres along <paramref name="piece"/> of its point nearest to <paramref name="point"/>.</summary>
    private static float NearestOnPiece(in Piece piece, Vector2 point)
    {
        if (piece.IsStraight)
            return Math.Clamp(Vector2.Dot(point - piece.From, Direction(piece.Heading)), 0f, piece.Length);
        float r = MathF.Abs(piece.Radius);
        float side = MathF.Sign(piece.Radius);
        var centre = piece.From + Right(piece.Heading) * (r * side);
        var from = piece.From - centre;
        var to = point - centre;
        if (to.LengthSquared() < 1e-12f) return 0f;
        // Angle swept from the start toward the point, in the direction of travel.
        float cross = from.X * to.Y - from.Y * to.X;
        float angle = MathF.Atan2(cross, Vector2.Dot(from, to)) * -side;
        if (angle < 0f) angle += MathF.Tau;
        float sweep = piece.Length / r;
        if (angle <= sweep) return angle * r;
        // Beyond the arc's end: whichever end is nearer.
        return angle - sweep < MathF.Tau - angle ? piece.Length : 0f;
    }

    /// <summary>Unit direction of travel for a heading.</summary>
    public static Vector2 Direction(float heading)
    {
        float a = heading * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), MathF.Cos(a));
    }

    /// <summary>Unit vector to the driver's right for a heading.</summary>
    public static Vector2 Right(float heading)
    {
        float a = heading * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), -MathF.Sin(a));
    }

    private float Wrap(float distance)
    {
        float length = Length;
        if (!(length > 0f) || !float.IsFinite(distance)) return 0f;
        float d = distance % length;
        return d < 0f ? d + length : d;
    }

    private static void Evaluate(in Piece piece, float along, out Vector2 position, out float heading)
    {
        along = Math.Clamp(along, 0f, piece.Length);
        if (piece.IsStraight)
        {
            position = piece.From + Direction(piece.Heading) * along;
            heading = piece.Heading;
            return;
        }
        // Turn about a centre on the inside of the bend: to the right for a right-hander.
        float r = MathF.Abs(piece.Radius);
        float side = MathF.Sign(piece.Radius);
        var centre = piece.From + Right(piece.Heading) * (r * side);
        heading = piece.Heading + side * along / r * 180f / MathF.PI;
        position = centre - Right(heading) * (r * side);
    }
}
