using Game.Data.Bikes;
using Game.Data.Cars;
using Game.Scenes;
using Game.Scenes.Levels;
using Game.Scenes.Menu;
using Ruvex;
using Platform;
using Ruvex.GameBalance;

namespace Game.Data;

/// <summary>Everything the game ships: its data assets and its scenes, registered with an engine.</summary>
public static class GameData
{
    /// <summary>The scene the game starts in when no --scene is given: the menu.</summary>
    public const string StartScene = MenuScene.Name;

    /// <summary>The level a switch that drives a car (--drive, --autodrive, ...) starts in when no --scene is given.</summary>
    public const string DrivingScene = CircuitLevel.Name;

    /// <summary>The levels the menu's carousel offers, in its order.</summary>
    public static readonly List<LevelEntry> Levels = new()
    {
        new LevelEntry(CircuitLevel.Name, CircuitLevel.Name, CircuitLevel.OverviewCamera, CircuitLevel.Build),
        new LevelEntry(CityLevel.Name, CityLevel.Name, CityLevel.OverviewCamera, CityLevel.Build),
        new LevelEntry(HillsLevel.Name, HillsLevel.Name, HillsLevel.OverviewCamera, HillsLevel.Build),
        new LevelEntry(ArenaLevel.Name, ArenaLevel.Name, ArenaLevel.OverviewCamera, ArenaLevel.Build),
    };

    /// <summary>The cars a player can choose and drive: every car template of the settings, in their order (what the menu's index counts).</summary>
    public static VehicleController[] DrivableCars()
    {
        var cars = new List<VehicleController>();
        foreach (var vehicle in B.GameSettings.AvailableVehicles)
            if (vehicle is CarController car) cars.Add(car);
        return cars.ToArray();
    }

    /// <summary>The sports car in a second colour: the other car on the grid, the one N switches to.</summary>
    public const string SecondCarName = "SportsCarBlue";

    public static readonly Color SecondCarPaint = new(0.06f, 0.22f, 0.62f);

    public static void Register(Engine engine)
    {
        engine.Assets.AddProvider(LoadAsset);
        engine.Scenes.Register(BoxesScene.Name, BoxesScene.Build);
        engine.Scenes.Register(UiDemoScene.Name, UiDemoScene.Build);
        engine.Scenes.Register(ShowroomScene.Name, ShowroomScene.Build);
        engine.Scenes.Register(CarYardScene.Name, CarYardScene.Build);
        engine.Scenes.Register(EffectsScene.Name, EffectsScene.Build);
        engine.Scenes.RegisterStepped(CircuitLevel.Name, CircuitPlay.BuildSteps);
        engine.Scenes.RegisterStepped(CityLevel.Name, CityPlay.BuildSteps);
        engine.Scenes.RegisterStepped(HillsLevel.Name, HillsPlay.BuildSteps);
        engine.Scenes.RegisterStepped(ArenaLevel.Name, ArenaPlay.BuildSteps);
        engine.Scenes.Register(MenuScene.Name, MenuScene.Build);
    }

    private static EngineObject? LoadAsset(string name) => name switch
    {
        "Settings" => CreateSettings(),
        _ => null,
    };

    private static Settings CreateSettings() => new()
    {
        GameSettings = new GameSettings
        {
            EnumMeasurementSystem = MeasurementSystem.KM,
            // Each entry is the controller of a car template; the car report drives every one.
            AvailableVehicles =
            {
                SportsCar.CreateTemplate(), PaintVariant.Of(SportsCar.CreateTemplate, SecondCarName, SecondCarPaint),
                Hatchback.CreateTemplate(), MuscleCar.CreateTemplate(), PoliceCar.CreateTemplate(), Pickup.CreateTemplate(),
                SportsBike.CreateTemplate(),
            },
        },
        ResourcesSettings = new ResourcesSettings
        {
            PlayerControllerPrefab = PlayerTemplates.Desktop(),
            PlayerControllerPrefab_ForMobile = PlayerTemplates.Mobile(),
        },
    };
}
