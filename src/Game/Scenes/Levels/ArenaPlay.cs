namespace Game.Scenes.Levels;

/// <summary>The drift arena as a level to drive: the grid on its straight and the rest as every level has it (<see cref="LevelPlay"/>).</summary>
public static class ArenaPlay
{
    public static void Build()
    {
        foreach (var _ in BuildSteps()) { }
    }

    public static IEnumerable<float> BuildSteps() =>
        LevelPlay.BuildSteps(ArenaLevel.Steps(), ArenaLevel.Road, ArenaLevel.OverviewCamera, ArenaLayout.StartPose, ArenaLayout.StartCount);
}
