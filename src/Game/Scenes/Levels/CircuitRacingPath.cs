using System.Numerics;
using Game.Play;
using Platform;
using Ruvex;
using Ruvex.GameBalance;

namespace Game.Scenes.Levels;

/// <summary>
/// The computer drivers' path round the Circuit: waypoints on the centre line from the start of
/// the start-finish straight, 10 m apart on the straights and closer in the bends. Each waypoint's
/// speed limit is what its bend allows at <see cref="CorneringGrip"/>, lowered ahead of each bend so
/// a car braking at <see cref="Braking"/> gets down to it; the overtaking widths leave a car's width
/// and a margin inside the kerbs, narrower through the bends. Two boost zones lie on the long straights.
/// </summary>
public static class CircuitRacingPath
{
    public const string Name = "Racing path";

    /// <summary>Cornering the speed limits allow (m/s²): a little under what the cars can hold, for the line they actually drive.</summary>
    public const float CorneringGrip = 8.2f;

    /// <summary>Deceleration the speed limits brake at before a bend (m/s²).</summary>
    public const float Braking = 7f;

    /// <summary>Fastest speed limit anywhere (m/s).</summary>
    public const float TopSpeed = 75f;

    /// <summary>Room either side of the line for passing on a straight, and in a bend (m).</summary>
    public const float StraightZone = 3.5f, BendZone = 1.8f;

    /// <summary>Metres before and after a bend in which the narrower bend zone already applies.</summary>
    private const float BendApproach = 40f;

    /// <summary>The tuning of the race drivers on this path.</summary>
    public static RaceAIConfigAsset Tuning() => new()
    {
        AIConfig = new BaseAIConfig
        {
            MaxSpeed = TopSpeed,
            // The speed limits do the braking for the bends; the look angle only slows a car that is off its line.
            LookAngleSppedFactor = 120f,
            PedalGain = 6f,
            OffsetToTargetPoint = 6f,
            SpeedFactorToTargetPoint = 0.45f,
            SetSteerAngleMultiplayer = 1.6f,
        },
        // Longer probes for the speeds of a circuit.
        RaceAIConfig = new RaceAIConfig { ObstacleHitDistance = 20f },
    };

    /// <summary>Distances along the loop of the waypoints, with the curvature (1 / radius) there.</summary>
    public static (List<float> Distances, List<float> Curvature) Samples()
    {
        var distances = new List<float>();
        var curvature = new List<float>();
        foreach (var piece in CircuitLayout.Path.Pieces)
        {
            float step = piece.IsStraight ? 10f : MathF.Min(5f, MathF.Abs(piece.Radius) * 0.15f);
            int n = Math.Max(1, (int)MathF.Ceiling(piece.Length / step));
            for (int k = 0; k < n; k++)
            {
                distances.Add(piece.Start + piece.Length * k / n);
                curvature.Add(piece.IsStraight ? 0f : 1f / MathF.Abs(piece.Radius));
            }
        }
        return (distances, curvature);
    }

    /// <summary>The speed limit (m/s) at each of the waypoints at <paramref name="distances"/>.</summary>
    public static float[] SpeedLimits(List<float> distances)
    {
        // Curvature on an even 1 m grid, so the braking pass sees every bend at its true distance.
        var path = CircuitLayout.Path;
        int count = (int)MathF.Ceiling(path.Length);
        var grid = new float[count];
        for (int i = 0; i < count; i++)
        {
            var piece = path.PieceAt(i);
            grid[i] = piece.IsStraight ? 0f : 1f / MathF.Abs(piece.Radius);
        }
        var speeds = PointMassLap.Speeds(grid, path.Length / count, CorneringGrip, TopSpeed, null, static _ => Braking, closed: true);
        var limits = new float[distances.Count];
        // The slower of the two grid points either side, so a waypoint just inside a bend keeps the bend's limit.
        for (int i = 0; i < limits.Length; i++)
        {
            int below = Math.Min((int)distances[i], count - 1);
            limits[i] = MathF.Min(speeds[below], speeds[(below + 1) % count]);
        }
        return limits;
    }

    /// <summary>
    /// The speed limits of a car with <paramref name="handling"/> along this path: the bends at <see cref="CorneringGrip"/> scaled by its lateral grip over the
    /// reference car's (never above the path's own: they are set for the line the cars drive), and the
    /// braking ahead of them at <see cref="Braking"/> scaled by its deceleration the same way.
    /// </summary>
    public static AISpeedProfile SpeedProfile(CarHandling handling)
    {
        var course = CircuitLayout.Path;
        int count = (int)MathF.Ceiling(course.Length);
        var grid = new float[count];
        for (int i = 0; i < count; i++)
        {
            var piece = course.PieceAt(course.Length * i / count);
            grid[i] = piece.IsStraight ? 0f : 1f / MathF.Abs(piece.Radius);
        }
        var reference = CarHandling.Reference;
        float grip = CorneringGrip * MathF.Min(handling.LateralG / reference.LateralG, 1f);
        float braking = Braking * MathF.Min(handling.Deceleration / reference.Deceleration, 1f);
        var speeds = PointMassLap.Speeds(grid, course.Length / count, grip, TopSpeed, null, _ => braking, closed: true);
        // The slower of each point and the next, as the waypoints take theirs.
        var limits = new float[count];
        for (int i = 0; i < count; i++) limits[i] = MathF.Min(speeds[i], speeds[(i + 1) % count]);
        return new AISpeedProfile(limits, looped: true);
    }

    public static AIPath Build()
    {
        var so = new SceneObject(Name);
        var path = so.AddComponent<AIPath>();
        path.LoopedPath = true;
        path.MaxSpeedLimit = TopSpeed;
        path.AIConfigAsset = Tuning();
        var (distances, _) = Samples();
        var limits = SpeedLimits(distances);
        for (int i = 0; i < distances.Count; i++)
        {
            var p = CircuitLayout.SurfacePoint(distances[i], 0f, out _);
            var node = new SceneObject($"Waypoint {i}", so);
            node.Transform.Position = p;
            float zone = NearBend(distances[i]) ? BendZone : StraightZone;
            path.Waypoints.Add(new AIPath.WaypointData(node.Transform, zone, zone, limits[i]));
        }
        BoostZone(so, CircuitLayout.StartLine + 150f, 300f);
        BoostZone(so, CircuitLayout.Path.Pieces[4].Start + 60f, 200f);
        return path;
    }

    private static bool NearBend(float distance)
    {
        var path = CircuitLayout.Path;
        return !path.PieceAt(distance).IsStraight || !path.PieceAt(distance - BendApproach).IsStraight || !path.PieceAt(distance + BendApproach).IsStraight;
    }

    /// <summary>A trigger volume over the road from <paramref name="from"/> for <paramref name="length"/> metres in which computer drivers may boost.</summary>
    private static void BoostZone(SceneObject parent, float from, float length)
    {
        var centre = CircuitLayout.SurfacePoint(from + length * 0.5f, 0f, out float heading);
        var zone = new SceneObject("Boost zone", parent);
        zone.Transform.SetPositionAndRotation(centre + Vector3.UnitY * 1.5f, Euler.ToQuaternion(0f, heading, 0f));
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(CircuitLayout.RoadWidth + 2f * CircuitLayout.KerbWidth, 3f, length);
        zone.AddComponent<AITrigger>().BoostProbability = 0.5f;
    }
}
