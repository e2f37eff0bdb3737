using System.Numerics;
using Game.Play;
using Game.Scenes.Menu;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// A level as a game to drive, set up in steps the way the Circuit is: the level's own build steps, then the
/// grid (the chosen car on pole, the others behind it), the game controller with its time-scale text, the lap
/// counter on a loop, the bounds watcher, the soundtrack, the level's own extras and the in-game menu. The
/// player's camera replaces the overview camera.
/// </summary>
public static class LevelPlay
{
    /// <summary>Yields the share done after each step.</summary>
    public static IEnumerable<float> BuildSteps(IReadOnlyList<(string Name, Action Run)> steps, LevelRoad road, string overviewCamera,
        Func<int, (Vector3 Position, Quaternion Rotation)> startPose, int slots, Action? extras = null) =>
        BuildSteps(Run(steps), road, overviewCamera, startPose, slots, extras);

    /// <summary>Named steps one after the other, yielding the share done after each.</summary>
    public static IEnumerable<float> Run(IReadOnlyList<(string Name, Action Run)> steps)
    {
        for (int i = 0; i < steps.Count; i++)
        {
            steps[i].Run();
            yield return (i + 1f) / steps.Count;
        }
    }

    /// <summary>As above, for a level whose own build yields the share it has done.</summary>
    public static IEnumerable<float> BuildSteps(IEnumerable<float> level, LevelRoad road, string overviewCamera,
        Func<int, (Vector3 Position, Quaternion Rotation)> startPose, int slots, Action? extras = null)
    {
        foreach (float done in level) yield return 0.85f * done;
        new SceneObject("CameraHandOver").AddComponent<CameraHandOver>().CameraName = overviewCamera;
        CircuitPlay.Cars(startPose, slots, asRace: false);
        yield return 0.95f;
        var controller = new SceneObject("GameController").AddComponent<GameController>();
        controller.TimeScaleText = CircuitPlay.TimeScaleText();
        // A run from a start to a finish has no laps to count.
        if (road.Loop) new SceneObject("Lap counter").AddComponent<LapCounter>().Road = road;
        new SceneObject("Level bounds").AddComponent<LevelBoundsWatcher>().Road = road;
        CircuitPlay.Music();
        extras?.Invoke();
        InGameMenu.Build();
        yield return 1f;
    }
}
