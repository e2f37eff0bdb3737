using System.Globalization;
using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>
/// The controller of one driving scene. Before the first frame it gathers the start positions, the
/// cars the player may drive and every vehicle with the template it can be created again from, picks
/// (or creates) the player's car and creates the player object bound to it. During play it resets the
/// player's car (F2, the repair button), restarts the scene (F3), switches to the next car (N) and
/// changes the time scale (keypad plus and minus).
/// </summary>
public class GameController : Singleton<GameController>
{
    public const string RespawnTag = "Respawn";
    public const string PlayerTag = "Player";
    public const float MinTimeScale = 0.1f;
    public const float MaxTimeScale = 2f;
    public const float TimeScaleStep = 0.1f;

    /// <summary>Shows the time scale while it differs from 1 (optional).</summary>
    public Text? TimeScaleText;

    /// <summary>Start and reset positions; when empty, the objects tagged "Respawn" at start.</summary>
    public Transform[] StartPositions = Array.Empty<Transform>();

    /// <summary>The cars the player can switch between: editor entries plus the cars tagged "Player".</summary>
    public List<CarController> AllCars = new();

    /// <summary>Every active vehicle at start, with later replacements.</summary>
    public List<VehicleController> AllVehicles = new();

    /// <summary>Entry i is the template from which <see cref="AllVehicles"/>[i] is created again.</summary>
    public List<VehicleController> VehiclePrefabs = new();

    public InitializePlayer? Player1 { get; set; }

    /// <summary>A second player; never assigned in this game.</summary>
    public InitializePlayer? Player2 { get; set; }

    public CarController? PlayerCar1 { get; set; }

    /// <summary>A second player's car; never assigned in this game.</summary>
    public CarController? PlayerCar2 { get; set; }

    /// <summary>Always false in this game.</summary>
    public static bool SplitScreen => false;

    /// <summary>The game runs on a phone (or as one, with --mobile).</summary>
    public static bool IsMobilePlatform => Engine.Require().Device.IsMobile;

    // Click handlers made once, so the same delegates are added and removed.
    private readonly Action _setNextCar;
    private readonly Action _tryResetCar;
    private readonly Action _restartScene;
    private MobileUI? _wiredUI;

    public GameController()
    {
        _setNextCar = SetNextCar;
        _tryResetCar = TryResetCar;
        _restartScene = RestartScene;
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (TimeScaleText != null) TimeScaleText.SetActive(false);
        WireMobileButtons();
        FindStartPositions();
        AllCars.RemoveAll(static c => c == null);
        AllVehicles = Find.All<VehicleController>();
        foreach (var car in Find.All<CarController>())
            if (car.CompareTag(PlayerTag) && !AllCars.Contains(car)) AllCars.Add(car);

        if (PlayerCar1 == null && AllCars.Count > 0) PlayerCar1 = AllCars[0];
        if (PlayerCar1 == null && !CreateFirstCar()) return;

        VehiclePrefabs = new List<VehicleController>(AllVehicles.Count);
        for (int i = 0; i < AllVehicles.Count; i++) VehiclePrefabs.Add(FindTemplate(AllVehicles[i]));

        UpdateSelectedCars();
        Engine.Require().Quality.SleepTimeout = QualitySettings.NeverSleep;
    }

    protected override void OnDestroyed()
    {
        UnwireMobileButtons();
        base.OnDestroyed();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (Input.GetKeyDown(Key.F2)) TryResetCar();
        if (Input.GetKeyDown(Key.F3)) RestartScene();
        if (Input.GetKeyDown(Key.N)) SetNextCar();
        if (Input.GetKeyDown(Key.KeypadPlus)) ChangeTimeScale(TimeScaleStep);
        if (Input.GetKeyDown(Key.KeypadMinus)) ChangeTimeScale(-TimeScaleStep);
    }

    /// <summary>Reloads the active scene.</summary>
    public void RestartScene() => Scenes.Load(Scenes.Active.BuildIndex);

    /// <summary>
    /// Hands the player object to the next car of <see cref="AllCars"/>, wrapping past the last one.
    /// Cars that are gone are dropped from the list first; with no car left nothing changes.
    /// </summary>
    public void SetNextCar()
    {
        AllCars.RemoveAll(static c => c == null);
        if (AllCars.Count == 0)
        {
            Log.Warning($"[{Name}] No car to switch to");
            return;
        }
        var current = PlayerCar1;
        if (current != null)
        {
            var listener = current.GetComponent<AudioListener>();
            if (listener != null) listener.Enabled = false;
        }
        int index = current != null ? AllCars.IndexOf(current) + 1 : 1;
        index = index.Repeat(0, AllCars.Count - 1);
        PlayerCar1 = AllCars[index];
        UpdateSelectedCars();
    }

    /// <summary>
    /// Replaces the player's car by a fresh copy of its template, 2 m above where it was and facing the
    /// same way, and binds a new player object to it.
    /// </summary>
    public void TryResetCar()
    {
        var (pos, rot) = StartPose();
        var old = PlayerCar1;
        CarController? fresh;
        if (old != null)
        {
            pos = old.Transform.Position;
            rot = old.Transform.Rotation;
            int i = AllVehicles.IndexOf(old);
            var template = i >= 0 ? VehiclePrefabs[i] as CarController : FirstCarTemplate();
            if (template == null)
            {
                Log.Warning($"[{Name}] No car template to reset {old.Name} from");
                return;
            }
            fresh = Instantiate(template, pos + Vector3.UnitY * 2f, rot);
            if (i >= 0)
            {
                AllVehicles[i] = fresh;
                // A car that served as a template for others (no template of its own) is replaced by its copy.
                for (int j = 0; j < VehiclePrefabs.Count; j++)
                    if (ReferenceEquals(VehiclePrefabs[j], old)) VehiclePrefabs[j] = fresh;
            }
            else
            {
                AllVehicles.Add(fresh);
                VehiclePrefabs.Add(template);
            }
            int carIndex = AllCars.IndexOf(old);
            if (carIndex >= 0) AllCars[carIndex] = fresh;
            Destroy(old.SceneObject);
        }
        else
        {
            var template = FirstCarTemplate();
            if (template == null)
            {
                Log.Warning($"[{Name}] No car template to create the player's car from");
                return;
            }
            fresh = Instantiate(template, pos + Vector3.UnitY * 2f, rot);
            // Listed like every other car, so a later reset or switch finds it.
            AllVehicles.Add(fresh);
            VehiclePrefabs.Add(template);
            AllCars.Add(fresh);
        }
        PlayerCar1 = fresh;
        UpdateSelectedCars();
    }

    private void UpdateSelectedCars() => Player1 = UpdateSelectedCar(Player1, PlayerCar1);

    /// <summary>Makes sure a player object bound to <paramref name="car"/> exists and returns it.</summary>
    private InitializePlayer? UpdateSelectedCar(InitializePlayer? player, CarController? car)
    {
        var resources = B.ResourcesSettings;
        var template = IsMobilePlatform ? resources.PlayerControllerPrefab_ForMobile : resources.PlayerControllerPrefab;
        if (player != null && player.Car != car)
        {
            Destroy(player.SceneObject);
            player = null;
        }
        if (player == null)
        {
            if (template == null)
                Log.Error($"[{Name}] ResourcesSettings has no player template for this platform: the car has no player");
            else
                player = Instantiate(template);
        }
        if (player != null && player.Initialize(car))
        {
            var vehicleName = player.Vehicle!.Name;
            player.SceneObject.Name = string.Format(CultureInfo.InvariantCulture, "PlayerController_{0}", vehicleName);
            Log.InfoFormat("Player for {0} is initialized", vehicleName);
        }
        if (car != null)
        {
            var listener = car.GetComponent<AudioListener>();
            if (listener == null) listener = car.SceneObject.AddComponent<AudioListener>();
            listener.Enabled = true;
        }
        // The mobile player template carries the on-screen controls, so each new player brings new buttons.
        WireMobileButtons();
        return player;
    }

    /// <summary>Time scale + delta, kept in [0.1, 2]; the text shows it while it is not 1.</summary>
    private void ChangeTimeScale(float delta)
    {
        // Kept on hundredths, so ten steps of 0.1 read "0.7" rather than "0.6999999" and land back on 1.
        float scale = MathF.Round((Time.TimeScale + delta).Clamp(MinTimeScale, MaxTimeScale) * 100f) / 100f;
        Time.TimeScale = scale;
        var text = TimeScaleText;
        if (text == null) return;
        text.SetActive(!Approx.Equal(scale, 1f));
        text.Value = string.Format(CultureInfo.InvariantCulture, "Time scale: {0}", scale);
    }

    private void FindStartPositions()
    {
        if (StartPositions is { Length: > 0 }) return;
        var tagged = Find.AllWithTag(RespawnTag);
        StartPositions = new Transform[tagged.Count];
        for (int i = 0; i < tagged.Count; i++) StartPositions[i] = tagged[i].Transform;
    }

    private (Vector3 Position, Quaternion Rotation) StartPose()
    {
        if (StartPositions is { Length: > 0 } && StartPositions[0] != null)
            return (StartPositions[0].Position, StartPositions[0].Rotation);
        return (Vector3.Zero, Quaternion.Identity);
    }

    // A scene without any car gets a copy of the first car template at the first start position.
    private bool CreateFirstCar()
    {
        var template = FirstCarTemplate();
        if (template == null)
        {
            Log.Error($"[{Name}] The scene has no car and GameSettings lists no car template: there is no player's car");
            return false;
        }
        var (pos, rot) = StartPose();
        var car = Instantiate(template, pos, rot);
        AllVehicles.Add(car);
        AllCars.Add(car);
        PlayerCar1 = car;
        return true;
    }

    private static CarController? FirstCarTemplate()
    {
        var available = B.GameSettings.AvailableVehicles;
        for (int i = 0; i < available.Count; i++)
            if (available[i] is CarController car && car != null) return car;
        return null;
    }

    // The template with the same VehicleName; else the scene's first vehicle stands in.
    private VehicleController FindTemplate(VehicleController vehicle)
    {
        var available = B.GameSettings.AvailableVehicles;
        for (int i = 0; i < available.Count; i++)
            if (available[i] is VehicleController v && v != null && string.Equals(v.VehicleName, vehicle.VehicleName, StringComparison.Ordinal))
                return v;
        return AllVehicles[0];
    }

    // Follows the current on-screen controls: they may arrive with the player object and be replaced with it.
    private void WireMobileButtons()
    {
        if (!IsMobilePlatform) return;
        var ui = MobileUI.Instance;
        if (ReferenceEquals(ui, _wiredUI) && ui != null) return;
        UnwireMobileButtons();
        if (ui == null) return;
        _wiredUI = ui;
        if (ui.SelectNextCarButton != null) ui.SelectNextCarButton.AddListener(_setNextCar);
        if (ui.RepairButton != null) ui.RepairButton.AddListener(_tryResetCar);
        if (ui.RestartSceneButton != null) ui.RestartSceneButton.AddListener(_restartScene);
    }

    private void UnwireMobileButtons()
    {
        var ui = _wiredUI;
        _wiredUI = null;
        if (ui == null) return;
        if (ui.SelectNextCarButton != null) ui.SelectNextCarButton.RemoveListener(_setNextCar);
        if (ui.RepairButton != null) ui.RepairButton.RemoveListener(_tryResetCar);
        if (ui.RestartSceneButton != null) ui.RestartSceneButton.RemoveListener(_restartScene);
    }
}
