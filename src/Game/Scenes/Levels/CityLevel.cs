using System.Numerics;
using Platform;

namespace Game.Scenes.Levels;

/// <summary>
/// The second driving level: a city of streets on a grid, avenues, two roundabouts, an old quarter
/// of narrow lanes, a park and a car park with a deck, buildings of several kinds, street furniture
/// and parked cars to knock about, and street lamps that light at dusk. Cars start on the central
/// avenue (objects tagged "Respawn", pole first) and the race loop runs through the streets.
/// </summary>
public static class CityLevel
{
    public const string Name = "City";

    /// <summary>The camera drawn until a player's camera takes over: high over the south-west, looking across the city.</summary>
    public const string OverviewCamera = "Overview camera";

    /// <summary>The terrain's rectangle (grass hills ring the streets), with a floor well below the ground.</summary>
    public static readonly LevelBounds Bounds = new(new Vector2(-CityGround.HalfSize), new Vector2(CityGround.HalfSize), -20f);

    /// <summary>The loop as the level check, the line-following driver and the lap counter see it.</summary>
    public static readonly LevelRoad Road = new(Name, Build, CityLayout.Path, CityLayout.RoadHeight, CityLayout.HalfWidth, CityLayout.StartLine, Bounds);

    public static (Vector3 Position, Quaternion Rotation) StartPose(int index) => CityLayout.StartPose(index);

    /// <summary>
    /// The build in steps, in the order they must run: each takes a fraction of the whole and leaves
    /// the scene whole for the next, so a loader can run one a frame.
    /// </summary>
    /// <summary>The buildings are modelled in this many steps of about ten blocks each.</summary>
    private const int BuildingSteps = 8;

    public static IReadOnlyList<(string Name, Action Run)> Steps()
    {
        var city = new CityBuild();
        return new (string, Action)[]
        {
            ("Ground", city.Ground),
            ("Streets", city.Streets),
            ("Buildings 1", () => city.Buildings(0, BuildingSteps)),
            ("Buildings 2", () => city.Buildings(1, BuildingSteps)),
            ("Buildings 3", () => city.Buildings(2, BuildingSteps)),
            ("Buildings 4", () => city.Buildings(3, BuildingSteps)),
            ("Buildings 5", () => city.Buildings(4, BuildingSteps)),
            ("Buildings 6", () => city.Buildings(5, BuildingSteps)),
            ("Buildings 7", () => city.Buildings(6, BuildingSteps)),
            ("Buildings 8", () => city.Buildings(7, BuildingSteps)),
            ("Furniture", city.Furniture),
            ("Props", city.Props),
            ("Moving parts", city.Moving),
            ("Lamps", city.Lamps),
            ("Start positions", city.StartPositions),
            ("Views", city.Views),
        };
    }

    public static void Build()
    {
        foreach (var (_, run) in Steps()) run();
    }
}
