namespace Game.Scenes.Levels;

/// <summary>The drift arena as a level to drive: the grid on its straight, the drift cars on their zone and the rest as every level has it (<see cref="LevelPlay"/>).</summary>
public static class ArenaPlay
{
    public static void Build()
    {
        foreach (var _ in BuildSteps()) { }
    }

    public static IEnumerable<float> BuildSteps() =>
        LevelPlay.BuildSteps(ArenaLevel.Steps(), ArenaLevel.Road, ArenaLevel.OverviewCamera, ArenaLayout.StartPose, ArenaLayout.StartCount, DriftCars);

    /// <summary>The drift cars on their figure-eight, driving from the start.</summary>
    private static void DriftCars() => ArenaDriftZone.PlaceCars();
}
