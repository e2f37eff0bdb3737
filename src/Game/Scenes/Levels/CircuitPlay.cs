using System.Numerics;
using Game.Data;
using Game.Data.Cars;
using Game.Data.Sounds;
using Game.Play;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// The Circuit as a level to drive: the game controller, every car template of the game on the grid
/// (tagged "Player", pole first, so the first is the player's and N cycles through them) with the
/// pickup's trailer parked behind it, the
/// time-scale text, the lap counter of the player's car and the watcher that keeps every car inside the level. The player's camera rig replaces the overview camera, which stays in the scene
/// switched off for the --camera switch.
/// </summary>
public static class CircuitPlay
{
    /// <summary>Cars stand this far above their slot and settle onto their wheels in the first steps.</summary>
    public const float DropHeight = 0.05f;

    public static void Build()
    {
        CircuitLevel.Build();
        new SceneObject("CameraHandOver").AddComponent<CameraHandOver>().CameraName = CircuitLevel.OverviewCamera;
        int slot = 0;
        foreach (var vehicle in B.GameSettings.AvailableVehicles)
            if (vehicle is CarController template) PlaceCar(template, slot++);
        var controller = new SceneObject("GameController").AddComponent<GameController>();
        controller.TimeScaleText = TimeScaleText();
        new SceneObject("Lap counter").AddComponent<LapCounter>().Road = CircuitLevel.Road;
        new SceneObject("Level bounds").AddComponent<LevelBoundsWatcher>().Road = CircuitLevel.Road;
        Music();
    }

    /// <summary>The soundtrack, shuffled and played for ever once the songs are made, with its keys.</summary>
    private static void Music()
    {
        var so = new SceneObject("Soundtrack");
        var source = so.AddComponent<AudioSource>();
        source.Bus = AudioBus.Music;
        source.Volume = MusicVolume;
        var player = so.AddComponent<OtoSoundtrackSC>();
        player.Enabled = false;
        var loader = so.AddComponent<MusicLoader>();
        loader.Songs = Soundtrack.StartAll();
        loader.Player = player;
        so.AddComponent<MusicKeys>().Music = source;
    }

    /// <summary>The music under the engine and the tyres.</summary>
    public const float MusicVolume = 0.5f;

    private static void PlaceCar(CarController template, int slot)
    {
        var (position, rotation) = CircuitLevel.StartPose(slot);
        var car = EngineObject.Instantiate(template, position + Vector3.UnitY * DropHeight, rotation);
        car.SceneObject.Tag = GameController.PlayerTag;
        var lighting = car.GetComponent<CarLighting>();
        if (lighting != null) lighting.MainLightsOnStart = DaylightSetting.Of(DaylightSetting.Current).Headlights;
        // The pickup's trailer waits behind it with its coupling over the tow ball: T hitches it.
        if (template.VehicleName == Pickup.Name)
            EngineObject.Instantiate(UtilityTrailer.CreateTemplate(), car.Transform.TransformPoint(new Vector3(0f, 0.02f, Pickup.TrailerOffsetZ)), rotation);
    }

    // Top centre, clear of the car panel at the bottom and the on-screen buttons in the corners.
    private static Text TimeScaleText()
    {
        var canvas = new SceneObject("TimeScaleCanvas");
        canvas.AddComponent<Canvas>().SortOrder = 6;
        var label = new SceneObject("TimeScale", canvas);
        var rect = label.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -24f);
        rect.SizeDelta = new Vector2(520f, 64f);
        var text = label.AddComponent<Text>();
        text.FontSize = 44f;
        text.Bold = true;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Color = new Color(1f, 0.92f, 0.3f);
        text.RaycastTarget = false;
        return text;
    }
}
