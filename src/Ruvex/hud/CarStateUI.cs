using System.Numerics;
using Platform;
using Ruvex.GameBalance;

namespace Ruvex;

/// <summary>
/// The car panel: speed with its unit, tachometer needle and arc coloured by how near the engine is
/// to its cut-off, gear, turbo and boost gauges, handbrake/ABS/TCS icons, and a top-down damage
/// diagram of the wheels and the engine. It only reads the car. Texts are rewritten only when what
/// they show changes, from cached strings, so a running panel allocates nothing.
/// </summary>
public partial class CarStateUI : InitializePlayer
{
    public const string NeutralGear = "N";
    public const string RearGear = "R";

    /// <summary>Rev/min below the cut-off above which the engine speed counts as high (the needle turns red).</summary>
    public const float HighRpmMargin = 300f;

    /// <summary>Rev/min below the cut-off above which it counts as medium.</summary>
    public const float MediumRpmMargin = 1500f;

    public enum RpmState : int
    {
        Low = 0,
        Medium = 1,
        High = 2,
    }

    // ----- main info -----

    /// <summary>Seconds between refreshes of the speed number (0: every frame).</summary>
    [Foldout("Main info settings", true)]
    public float UpdateSpeedTime;

    public Text? CurrentSpeedText;
    public Text? CurrentGearText;
    public Text? MeasurementUnits;

    /// <summary>Ring around the gear, coloured with the engine-speed state.</summary>
    public Image? GearCircleImage;

    /// <summary>The tachometer needle's image, coloured with the engine-speed state.</summary>
    public Image? ArrowImage;

    /// <summary>The tachometer needle's pivot.</summary>
    public Transform? ArrowRotateTransform;

    /// <summary>Needle angle (degrees, counter-clockwise) at 0 rev/min.</summary>
    public float ZeroRpmArrowAngle;

    /// <summary>Needle angle (degrees, counter-clockwise) at the engine's maximum speed.</summary>
    public float MaxRpmArrowAnle;

    /// <summary>The tachometer arc (a filled image).</summary>
    public Image? FillTachometrImage;

    public float ZeroRpmFill;
    public float MaxRpmFill;

    /// <summary>Numbers, ticks and red band of the tachometer, laid out for each bound car (optional).</summary>
    public TachometerFace? TachometerMarks;

    public Color LowRpmColor = Color.White;
    public Color MediumRpmColor = Color.Yellow;
    public Color HighRpmColor = Color.Red;

    /// <summary>Speed of the colour blend (1/s): 10 blends in 0.1 s.</summary>
    public float ChangeColorSpeed = 10f;

    // ----- turbo -----

    /// <summary>Turbo gauge group, shown only for cars with a turbo.</summary>
    [Foldout("Turbo", true)]
    public SceneObject? TurboStateGO;

    public Transform? TurboArrowTransform;
    public float ZeroTurboAngle;
    public float MaxTurboAngle = -90f;

    // ----- boost -----

    /// <summary>Boost gauge group, shown only for cars with boost.</summary>
    [Foldout("Boost", true)]
    public SceneObject? BoostStateGO;

    public Image? BoostFillImage;
    public float ZeroBoostFillAmount;
    public float MaxBoostFillAmount = 1f;

    // ----- dashboard icons -----

    [Foldout("DashboardIcons", true)]
    public Image? ABSIcon;

    public Image? TCSIcon;
    public Image? HandbrakeIcon;

    /// <summary>Template of one wheel icon of the damage diagram; hidden once the copies are made.</summary>
    public Image? WheelImageRef;

    /// <summary>Engine icon of the damage diagram.</summary>
    public Image? EngineImage;

    public Color FullHPPartColor = Color.White;
    public Color HightHPPartColor = Color.Yellow;
    public Color LowHPPartColor = Color.Red;
    public Color DeadPartColor = Color.Black;

    /// <summary>Distance (panel units) from the diagram's centre to the farthest wheel icon.</summary>
    public float MaxLocalDistanceBetweenWheels = 20f;

    // ----- split screen (never on in this game: GameController.SplitScreen is false) -----

    [Foldout("SplitScreen settings", true)]
    public Vector2 AnchorMinP1 = new(1f, 0.5f);

    public Vector2 AnchorMaxP1 = new(1f, 0.5f);
    public Vector2 AnchorPosP1 = new(-20f, 20f);
    public Vector2 AnchorMinP2 = new(1f, 0f);
    public Vector2 AnchorMaxP2 = new(1f, 0f);
    public Vector2 AnchorPosP2 = new(-20f, 20f);
    public float SplitScreenLocalScaleMultiplier = 0.7f;

    // ----- run-time state -----

    /// <summary>The gear now shown.</summary>
    [NonSerialized] public int CurrentGear;

    [NonSerialized] public float UpdateSpeedTimer;
    [NonSerialized] public RpmState CurrentRpmState = RpmState.Low;

    /// <summary>A colour blend of the gear text, ring and needle is under way.</summary>
    [NonSerialized] public bool IsBlendingColor;

    // The blend is stepped in the frame update rather than a routine: a routine costs an allocation
    // per engine-speed state change, and those come with every gear change.
    private Color _BlendFrom, _BlendTo;
    private float _BlendProgress;

    /// <summary>The wheel icons made at binding, in wheel order.</summary>
    [NonSerialized] public List<Image> WheelImages = new();

    /// <summary>Each watched part and the health callback subscribed to it.</summary>
    [NonSerialized] public Dictionary<DamageableObject, Action<float>> ActionsDict = new();

    private int _ShownSpeed = -1;

    /// <summary>Rotation about the screen's normal by <paramref name="degrees"/>, counter-clockwise.</summary>
    private static Quaternion Turn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));

    protected override void OnCreate()
    {
        base.OnCreate();
        var settings = B.Settings;
        bool miles = settings != null && settings.GameSettings != null && settings.GameSettings.EnumMeasurementSystem == MeasurementSystem.Mile;
        if (MeasurementUnits != null) MeasurementUnits.Value = miles ? "mph" : "kmh";
    }

    /// <summary>Binds the panel to <paramref name="vehicle"/> and builds the damage diagram (again, without duplicates, on a second call).</summary>
    public override bool Initialize(VehicleController? vehicle)
    {
        ClearDiagram();
        bool ok = base.Initialize(vehicle);
        var car = Car;
        if (TurboStateGO != null) TurboStateGO.SetActive(car != null && car.Engine.EnableTurbo);
        if (BoostStateGO != null) BoostStateGO.SetActive(car != null && car.Engine.EnableBoost);

        if (ok) BuildWheelIcons(vehicle!);
        if (TachometerMarks != null)
        {
            TachometerMarks.SetActive(car != null);
            if (car != null) TachometerMarks.Layout(car.MaxRPM, car.Engine.CutOffRPM, ZeroRpmArrowAngle, MaxRpmArrowAnle);
        }
        if (WheelImageRef != null) WheelImageRef.SetActive(false);

        if (EngineImage != null)
        {
            var engine = car != null ? car.EngineDamageableObject : null;
            EngineImage.SetActive(engine != null);
            if (engine != null) Watch(engine, EngineImage);
        }

        if (Ruvex.GameController.SplitScreen) PlaceForSplitScreen();

        SetAlpha(HandbrakeIcon, 0f);
        SetAlpha(ABSIcon, 0f);
        SetAlpha(TCSIcon, 0f);

        // A new binding starts from what this car shows.
        CurrentGear = 0;
        if (CurrentGearText != null) CurrentGearText.Value = NeutralGear;
        _ShownSpeed = -1;
        UpdateSpeedTimer = 0f;
        return ok;
    }

    private void BuildWheelIcons(VehicleController vehicle)
    {
        var template = WheelImageRef;
        if (template == null) return;
        var parent = template.Transform.Parent;
        var wheels = vehicle.Wheels;
        float largest = 0f;
        for (int j = 0; j < wheels.Length; j++)
        {
            var wheel = wheels[j];
            if (wheel == null) continue;
            var icon = EngineObject.Instantiate(template, parent);
            icon.SceneObject.Name = string.Format("{0}_{1}", template.Name, j);
            // The template is hidden after the first binding; its copies must still show.
            icon.SetActive(true);
            WheelImages.Add(icon);
            Watch(wheel, icon);
            largest = MathF.Max(largest, wheel.LocalPositionOnAwake.Length());
        }

        // Wheels all at the vehicle's origin give no scale: the icons then share the centre.
        float k = largest > 1e-6f ? MaxLocalDistanceBetweenWheels / largest : 0f;
        int n = 0;
        for (int j = 0; j < wheels.Length; j++)
        {
            var wheel = wheels[j];
            if (wheel == null) continue;
            var rect = WheelImages[n++].Rect;
            if (rect == null) continue;
            var p = wheel.LocalPositionOnAwake;
            rect.AnchoredPosition = new Vector2(p.X * k, p.Z * k);
        }
    }

    private void PlaceForSplitScreen()
    {
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        var controller = GameController;
        bool first = controller != null && Car != null && controller.PlayerCar1 == Car;
        rect.AnchorMin = first ? AnchorMinP1 : AnchorMinP2;
        rect.AnchorMax = first ? AnchorMaxP1 : AnchorMaxP2;
        rect.AnchoredPosition = first ? AnchorPosP1 : AnchorPosP2;
        Transform.LocalScale = new Vector3(SplitScreenLocalScaleMultiplier);
    }

    /// <summary>Colours <paramref name="image"/> from <paramref name="part"/>'s health now and on every change.</summary>
    private void Watch(DamageableObject part, Image image)
    {
        Action<float> callback = _ => OnChangeHealthPart(part, image);
        callback(0f);
        part.OnChangeHealthAction += callback;
        // A part listed twice keeps both callbacks, removed together.
        ActionsDict[part] = ActionsDict.TryGetValue(part, out var existing) ? existing + callback : callback;
    }

    /// <summary>Drops the health callbacks and the wheel icons of the previous binding.</summary>
    private void ClearDiagram()
    {
        Unsubscribe();
        for (int i = 0; i < WheelImages.Count; i++)
        {
            var icon = WheelImages[i];
            if (icon == null) continue;
            icon.SetActive(false);
            Destroy(icon.SceneObject);
        }
        WheelImages.Clear();
    }

    private void Unsubscribe()
    {
        foreach (var pair in ActionsDict)
            if (pair.Key != null) pair.Key.OnChangeHealthAction -= pair.Value;
        ActionsDict.Clear();
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        base.OnDestroyed();
    }

    /// <summary>Colours one diagram icon from one part's health (the value the event passes is not needed).</summary>
    public void OnChangeHealthPart(DamageableObject part, Image image)
    {
        if (part == null || image == null) return;
        float h = part.HealthPercent;
        image.Color = h >= 1f ? FullHPPartColor
            : h <= 0f ? DeadPartColor
            : LowHPPartColor + (HightHPPartColor + LowHPPartColor * -1f) * h;
    }

    private static void SetAlpha(Image? image, float alpha)
    {
        if (image == null) return;
        var c = image.Color;
        c.A = alpha;
        image.Color = c;
    }

    /// <summary>Starts blending the gear text, gear ring and needle from their colour now to <paramref name="targetColor"/>.</summary>
    private void StartColorBlend(Color targetColor)
    {
        _BlendFrom = CurrentGearText != null ? CurrentGearText.Color : targetColor;
        _BlendTo = targetColor;
        _BlendProgress = 0f;
        IsBlendingColor = true;
    }

    /// <summary>One frame of the blend: it ends 1 / <see cref="ChangeColorSpeed"/> seconds after it started.</summary>
    private void StepColorBlend(float dt)
    {
        if (!IsBlendingColor) return;
        _BlendProgress += dt * ChangeColorSpeed;
        if (_BlendProgress < 1f)
        {
            ApplyStateColor(_BlendFrom + (_BlendTo + _BlendFrom * -1f) * _BlendProgress);
            return;
        }
        ApplyStateColor(_BlendTo);
        IsBlendingColor = false;
    }

    private void ApplyStateColor(Color c)
    {
        if (CurrentGearText != null) CurrentGearText.Color = c;
        if (GearCircleImage != null) GearCircleImage.Color = c;
        if (ArrowImage != null) ArrowImage.Color = c;
    }
}
