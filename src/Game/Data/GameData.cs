using Game.Data.Bikes;
using Game.Data.Cars;
using Game.Scenes;
using Game.Scenes.Levels;
using Platform;
using Ruvex.GameBalance;

namespace Game.Data;

/// <summary>Everything the game ships: its data assets and its scenes, registered with an engine.</summary>
public static class GameData
{
    /// <summary>The scene the game starts in when no --scene is given.</summary>
    public const string StartScene = CircuitLevel.Name;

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
        engine.Scenes.Register(CircuitLevel.Name, CircuitPlay.Build);
        engine.Scenes.Register(CityLevel.Name, CityPlay.Build);
        engine.Scenes.Register(HillsLevel.Name, HillsPlay.Build);
        engine.Scenes.Register(ArenaLevel.Name, ArenaPlay.Build);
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
            AvailableVehicles = { SportsCar.CreateTemplate(), PaintVariant.Of(SportsCar.CreateTemplate, SecondCarName, SecondCarPaint), SportsBike.CreateTemplate() },
        },
        ResourcesSettings = new ResourcesSettings
        {
            PlayerControllerPrefab = PlayerTemplates.Desktop(),
            PlayerControllerPrefab_ForMobile = PlayerTemplates.Mobile(),
        },
    };
}
