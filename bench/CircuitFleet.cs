using System.Numerics;
using Game.Data.Cars;
using Game.Play;
using Game.Scenes.Levels;
using Platform;
using Ruvex;

namespace Bench;

/// <summary>
/// The Circuit with ten sports cars, each driven round by its own line-following driver: spaced evenly
/// along the loop so none starts inside another, the first the player's (camera and panel on it) and
/// every one inside the level's bounds watcher, as on the grid.
/// </summary>
public static class CircuitFleet
{
    public const int Cars = 10;

    public static void Build()
    {
        CircuitLevel.Build();
        new SceneObject("CameraHandOver").AddComponent<CameraHandOver>().CameraName = CircuitLevel.OverviewCamera;
        var template = SportsCarTemplate();
        float spacing = CircuitLayout.Path.Length / Cars;
        for (int i = 0; i < Cars; i++)
        {
            var p = CircuitLayout.SurfacePoint(CircuitLayout.StartLine - 12f + i * spacing, 0f, out float heading);
            var position = p + Vector3.UnitY * (CircuitLayout.StartHeight + CircuitPlay.DropHeight);
            var car = EngineObject.Instantiate(template, position, Euler.ToQuaternion(0f, heading, 0f));
            // Tagged as the level's cars are: the first is the player's, and the bounds watcher keeps them all in.
            car.SceneObject.Tag = GameController.PlayerTag;
            var driver = new SceneObject($"Driver {i + 1}").AddComponent<LineFollower>();
            driver.Road = CircuitLevel.Road;
            driver.Drive(car);
        }
        new SceneObject("GameController").AddComponent<GameController>();
        new SceneObject("Lap counter").AddComponent<LapCounter>().Road = CircuitLevel.Road;
        new SceneObject("Level bounds").AddComponent<LevelBoundsWatcher>().Road = CircuitLevel.Road;
    }

    private static CarController SportsCarTemplate()
    {
        foreach (var vehicle in B.GameSettings.AvailableVehicles)
            if (vehicle is CarController car && car.VehicleName == SportsCar.Name) return car;
        throw new InvalidOperationException("the game ships no sports car template");
    }
}
