using System.Numerics;
using Game.Data;
using Game.Play;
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
        ArenaLevel.Build();
        new SceneObject("CameraHandOver").AddComponent<CameraHandOver>().CameraName = ArenaLevel.OverviewCamera;
        int slot = 0;
        foreach (var vehicle in B.GameSettings.AvailableVehicles)
            if (vehicle is CarController template) PlaceCar(template, slot++);
        var controller = new SceneObject("GameController").AddComponent<GameController>();
        controller.TimeScaleText = CircuitPlay.TimeScaleText();
        new SceneObject("Lap counter").AddComponent<LapCounter>().Road = ArenaLevel.Road;
        new SceneObject("Level bounds").AddComponent<LevelBoundsWatcher>().Road = ArenaLevel.Road;
        CircuitPlay.Music();
    }

    private static void PlaceCar(CarController template, int slot)
    {
        var (position, rotation) = ArenaLevel.StartPose(slot);
        var car = EngineObject.Instantiate(template, position + Vector3.UnitY * CircuitPlay.DropHeight, rotation);
        car.SceneObject.Tag = GameController.PlayerTag;
        var lighting = car.GetComponent<CarLighting>();
        if (lighting != null) lighting.MainLightsOnStart = DaylightSetting.Of(DaylightSetting.Current).Headlights;
    }
}
