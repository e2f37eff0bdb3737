using System.Numerics;
using Game.Data;
using Game.Play;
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
        HillsLevel.Build();
        new SceneObject("CameraHandOver").AddComponent<CameraHandOver>().CameraName = HillsLevel.OverviewCamera;
        int slot = 0;
        foreach (var vehicle in B.GameSettings.AvailableVehicles)
        {
            if (vehicle is not CarController template) continue;
            var (position, rotation) = HillsLayout.StartPose(slot++);
            var car = EngineObject.Instantiate(template, position + Vector3.UnitY * CircuitPlay.DropHeight, rotation);
            car.SceneObject.Tag = GameController.PlayerTag;
            var lighting = car.GetComponent<CarLighting>();
            if (lighting != null) lighting.MainLightsOnStart = DaylightSetting.Of(DaylightSetting.Current).Headlights;
        }
        var controller = new SceneObject("GameController").AddComponent<GameController>();
        controller.TimeScaleText = CircuitPlay.TimeScaleText();
        new SceneObject("Level bounds").AddComponent<LevelBoundsWatcher>().Road = HillsLevel.Road;
        CircuitPlay.Music();
    }
}
