using System.Numerics;
using Game.Data;
using Game.Play;
using Game.Scenes.Menu;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// The Hills as a level to drive: every car template on the start straight (tagged "Player", the
/// first the player's), the game controller, the bounds watcher and the soundtrack. A run from a
/// start to a finish has no laps to count.
/// </summary>
public static class HillsPlay
{
    public static void Build()
    {
        foreach (var _ in BuildSteps()) { }
    }

    /// <summary>The level's build in steps (the level's own, then the cars and the rest), each yielding the share done.</summary>
    public static IEnumerable<float> BuildSteps()
    {
        var steps = HillsLevel.Steps();
        for (int i = 0; i < steps.Count; i++)
        {
            steps[i].Run();
            yield return 0.85f * (i + 1) / steps.Count;
        }
        new SceneObject("CameraHandOver").AddComponent<CameraHandOver>().CameraName = HillsLevel.OverviewCamera;
        CircuitPlay.Cars(HillsLayout.StartPose, HillsLayout.StartCount, asRace: false);
        yield return 0.95f;
        var controller = new SceneObject("GameController").AddComponent<GameController>();
        controller.TimeScaleText = CircuitPlay.TimeScaleText();
        new SceneObject("Level bounds").AddComponent<LevelBoundsWatcher>().Road = HillsLevel.Road;
        CircuitPlay.Music();
        HillsHud.Build();
        InGameMenu.Build();
        yield return 1f;
    }
}
