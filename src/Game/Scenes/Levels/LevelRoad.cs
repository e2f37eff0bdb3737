using System.Numerics;

namespace Game.Scenes.Levels;

/// <summary>
/// What a level with a road loop tells the rest of the game about it: the scene it plays in, how to
/// build it bare (the ground, road and scenery, no cars), the race line with the road's height over
/// it, the half-width of the drivable outline (asphalt and kerbs), where the start line lies and the
/// bounds a car must stay within, whether the road is a loop or runs from a start to a finish, and the most a line-following driver takes on it, anywhere and at given points. The level check, the line-following driver, the lap counter and the
/// bounds watcher all read it.
/// </summary>
public sealed record LevelRoad(string Scene, Action BuildBare, TrackPath Path, Func<float, float, float> Height, float HalfWidth, float StartLine, LevelBounds Bounds, bool Loop = true, float TopSpeed = 60f, IReadOnlyList<RoadSpeedLimit>? SpeedLimits = null)
{
    /// <summary>The road's centre at <paramref name="distance"/> along the loop (wrapped), at road height, and its heading.</summary>
    public Vector3 CentreAt(float distance, out float heading)
    {
        Path.PoseAt(distance, out var p, out heading);
        return new Vector3(p.X, Height(p.X, p.Y), p.Y);
    }

    /// <summary>Every level that has a road loop; a new one is listed here, and the level check covers it.</summary>
    public static readonly IReadOnlyList<LevelRoad> All = new[] { CircuitLevel.Road, CityLevel.Road, HillsLevel.Road, ArenaLevel.Road };

    /// <summary>The road of the level played in <paramref name="scene"/>, or null when it has none.</summary>
    public static LevelRoad? Of(string scene)
    {
        foreach (var road in All)
            if (road.Scene == scene) return road;
        return null;
    }
}
