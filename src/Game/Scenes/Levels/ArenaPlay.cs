using System.Numerics;
using Game.Data;
using Game.Play;
using Game.Scenes.Menu;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// The drift arena as a level to drive, set up as the Circuit is: every car template of the game on the
/// grid on its straight (tagged "Player", pole first), the game controller with its time-scale text,
/// the lap counter, the bounds watcher and the soundtrack. The player's camera replaces the overview.
/// </summary>
public static class ArenaPlay
{
    public static void Build()
    {
        foreach (var _ in BuildSteps()) { }
    }

    /// <summary>The level's build in steps (the level's own, then the cars and the rest), each yielding the share done.</summary>
    public static IEnumerable<float> BuildSteps()
    {
        var steps = ArenaLevel.Steps();
        for (int i = 0; i < steps.Count; i++)
        {
            steps[i].Run();
            yield return 0.85f * (i + 1) / steps.Count;
        }
        new SceneObject("CameraHandOver").AddComponent<CameraHandOver>().CameraName = ArenaLevel.OverviewCamera;
        CircuitPlay.Cars(ArenaLevel.StartPose, ArenaLayout.StartCount, asRace: false);
        yield return 0.95f;
        var controller = new SceneObject("GameController").AddComponent<GameController>();
        controller.TimeScaleText = CircuitPlay.TimeScaleText();
        new SceneObject("Lap counter").AddComponent<LapCounter>().Road = ArenaLevel.Road;
        new SceneObject("Level bounds").AddComponent<LevelBoundsWatcher>().Road = ArenaLevel.Road;
        CircuitPlay.Music();
        InGameMenu.Build();
        yield return 1f;
    }
}
