namespace Game.Scenes.Levels;

/// <summary>The Hills as a level to drive: the grid on the start straight, the route sign and slow-motion buttons, and the rest as every level has it (<see cref="LevelPlay"/>).</summary>
public static class HillsPlay
{
    public static void Build()
    {
        foreach (var _ in BuildSteps()) { }
    }

    public static IEnumerable<float> BuildSteps() =>
        LevelPlay.BuildSteps(HillsLevel.BuildSteps(), HillsLevel.Road, HillsLevel.OverviewCamera, HillsLayout.StartPose, HillsLayout.StartCount, HillsHud.Build);
}
