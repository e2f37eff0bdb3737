using System.Numerics;

namespace Game.Scenes.Levels;

/// <summary>
/// The drift arena: a floodlit asphalt pad ringed by tyre walls, with a painted course of linked
/// bends run as a loop, stands for the crowd, and start positions tagged "Respawn" on its straight.
/// </summary>
public static class ArenaLevel
{
    public const string Name = "DriftArena";

    /// <summary>The camera drawn until a player's camera takes over: high over the south-west corner, looking across the pad.</summary>
    public const string OverviewCamera = "Overview camera";

    /// <summary>The camera on the drift cars' figure-eight.</summary>
    public const string DriftCamera = "Drift camera";

    /// <summary>The grass field round the pad, with a floor below it.</summary>
    public static readonly LevelBounds Bounds = new(new Vector2(-ArenaLayout.PadHalfX - 60f, -ArenaLayout.PadHalfZ - 60f), new Vector2(ArenaLayout.PadHalfX + 60f, ArenaLayout.PadHalfZ + 60f), -10f);

    /// <summary>The course as the level check, the line-following driver and the lap counter see it.</summary>
    public static readonly LevelRoad Road = new(Name, Build, ArenaLayout.Path, ArenaLayout.RoadHeight, ArenaLayout.HalfWidth, ArenaLayout.StartLine, Bounds);

    public static (Vector3 Position, Quaternion Rotation) StartPose(int index) => ArenaLayout.StartPose(index);

    /// <summary>The build in steps, in the order they must run, each leaving the scene whole for the next.</summary>
    public static IReadOnlyList<(string Name, Action Run)> Steps()
    {
        var arena = new ArenaBuild();
        return new (string, Action)[]
        {
            ("Ground", arena.Ground),
            ("Course", arena.Course),
            ("Drift zone", arena.DriftZone),
            ("Tyre walls", arena.TyreWalls),
            ("West stand", () => arena.Stand(west: true)),
            ("North stand", () => arena.Stand(west: false)),
            ("Floodlights", arena.Floodlights),
            ("Sign", arena.Sign),
            ("Start positions", arena.StartPositions),
            ("Views", arena.Views),
        };
    }

    public static void Build()
    {
        foreach (var (_, run) in Steps()) run();
    }
}
