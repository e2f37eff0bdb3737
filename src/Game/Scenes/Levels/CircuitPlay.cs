using System.Numerics;
using Game.Data;
using Game.Data.Cars;
using Game.Data.Sounds;
using Game.Play;
using Game.Scenes.Menu;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// The Circuit as a level to drive: the game controller, every car template of the game on the grid
/// (tagged "Player", pole first, so the first is the player's and N cycles through them) with the
/// pickup's trailer parked behind it or, as a race (<see cref="CircuitRace"/>), the player's car and
/// the computer drivers' cars, the
/// time-scale text, the lap counter of the player's car and the watcher that keeps every car inside the level. The player's camera rig replaces the overview camera, which stays in the scene
/// switched off for the --camera switch.
/// </summary>
public static class CircuitPlay
{
    /// <summary>Cars stand this far above their slot and settle onto their wheels in the first steps.</summary>
    public const float DropHeight = 0.05f;

    public static void Build()
    {
        foreach (var _ in BuildSteps()) { }
    }

    /// <summary>The level's build in steps (the level's own, then the cars and the rest), each yielding the share done.</summary>
    public static IEnumerable<float> BuildSteps()
    {
        foreach (float done in CircuitLevel.BuildSteps()) yield return 0.85f * done;
        new SceneObject("CameraHandOver").AddComponent<CameraHandOver>().CameraName = CircuitLevel.OverviewCamera;
        Cars(CircuitLevel.StartPose, CircuitLayout.StartCount, asRace: true);
        yield return 0.95f;
        var controller = new SceneObject("GameController").AddComponent<GameController>();
        controller.TimeScaleText = TimeScaleText();
        new SceneObject("Lap counter").AddComponent<LapCounter>().Road = CircuitLevel.Road;
        new SceneObject("Level bounds").AddComponent<LevelBoundsWatcher>().Road = CircuitLevel.Road;
        Music();
        CircuitHud.Build();
        InGameMenu.Build();
        yield return 1f;
    }

    /// <summary>
    /// The car chosen in the menu on pole, painted in the chosen colour, as the player's car; the other
    /// cars in their order on the slots behind it (or, <paramref name="asRace"/> with a race or a
    /// pursuit switched on, the computer drivers' cars). Every level's grid is made this way.
    /// </summary>
    internal static void Cars(Func<int, (Vector3 Position, Quaternion Rotation)> startPose, int slots, bool asRace)
    {
        var cars = GameData.DrivableCars();
        var pole = new SceneObject("Spawn point");
        var (position, rotation) = startPose(0);
        pole.Transform.SetPositionAndRotation(position + Vector3.UnitY * DropHeight, rotation);
        var spawner = pole.AddComponent<CarSpawner>();
        spawner.carPrefabs = cars;
        spawner.spawnPoint = pole.Transform;
        pole.AddComponent<RenkYukleSC>().spawner = spawner;
        // Made here rather than when the scene goes live: the chosen car is then the first car the game
        // controller finds, and the bodies join the physics in the order the grid has always had.
        spawner.Spawn();
        if (spawner.Spawned != null) LightsForTheTime(spawner.Spawned);

        // The chosen car first, then the others in their order: a race or a pursuit puts computer
        // drivers in the cars after the player's.
        var templates = new List<CarController>();
        if (CarSelector.carIndex < cars.Length && cars[CarSelector.carIndex] is CarController chosen) templates.Add(chosen);
        for (int i = 0; i < cars.Length; i++)
            if (i != CarSelector.carIndex && cars[i] is CarController car) templates.Add(car);
        var player = spawner.Spawned as CarController;
        Func<CarController, int, CarController> place = (template, slot) => slot == 0 && player != null ? player : PlaceCar(template, startPose(slot), withTrailer: false);
        if (asRace && player != null && CircuitPursuit.Enabled) CircuitPursuit.Build(templates, place);
        else if (asRace && player != null && CircuitRace.Enabled) CircuitRace.Build(templates, place);
        else
        {
            // As many as the grid holds: a slot is never shared.
            int slot = 1;
            for (int i = 0; i < cars.Length && slot < slots; i++)
                if (i != CarSelector.carIndex) PlaceCar(cars[i], startPose(slot++));
        }
    }

    /// <summary>The soundtrack, shuffled and played for ever once the songs are made, with its keys.</summary>
    public static void Music()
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

    private static T PlaceCar<T>(T template, (Vector3 Position, Quaternion Rotation) pose, bool withTrailer = true) where T : VehicleController
    {
        var (position, rotation) = pose;
        var car = EngineObject.Instantiate(template, position + Vector3.UnitY * DropHeight, rotation);
        car.SceneObject.Tag = GameController.PlayerTag;
        LightsForTheTime(car);
        // The pickup's trailer waits behind it with its coupling over the tow ball: T hitches it.
        if (withTrailer && template.VehicleName == Pickup.Name)
            EngineObject.Instantiate(UtilityTrailer.CreateTemplate(), car.Transform.TransformPoint(new Vector3(0f, 0.02f, Pickup.TrailerOffsetZ)), rotation);
        return car;
    }

    /// <summary>Headlights on from the start at dusk.</summary>
    private static void LightsForTheTime(Component car)
    {
        var lighting = car.GetComponent<CarLighting>();
        if (lighting != null) lighting.MainLightsOnStart = DaylightSetting.Of(DaylightSetting.Current).Headlights;
    }

    // Top centre, clear of the car panel at the bottom and the on-screen buttons in the corners.
    internal static Text TimeScaleText()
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
