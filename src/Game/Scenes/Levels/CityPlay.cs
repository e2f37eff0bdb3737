namespace Game.Scenes.Levels;

/// <summary>The City as a level to drive: the grid on the avenue and the rest as every level has it (<see cref="LevelPlay"/>).</summary>
public static class CityPlay
{
    public static void Build()
    {
        foreach (var _ in BuildSteps()) { }
    }

    public static IEnumerable<float> BuildSteps() =>
        LevelPlay.BuildSteps(CityLevel.Steps(), CityLevel.Road, CityLevel.OverviewCamera, CityLayout.StartPose, CityLayout.StartCount);
}
