using System.Numerics;
using Platform;
using Ruvex;

namespace Game.Data.Player;

/// <summary>
/// The car panel: a low strip at the bottom centre of a 1920x1080 reference canvas, between the mobile
/// steering and pedal clusters. The canvas scales with the screen's height, so the strip takes the same
/// share of the height at 4:3, 16:9 and 21:9 and the chase views can frame the car above it at all three.
/// Its backdrop is nearly opaque: the road must not show through the figures. From left to right: the
/// tachometer (arc, numbers, red band, needle, gear in a ring), the speed with its unit over the boost
/// bar and turbo gauge, and the damage diagram of wheels and engine over the ABS, TCS and handbrake lights.
/// </summary>
public static class CarPanelTemplate
{
    public const string CanvasName = "CarPanel";

    /// <summary>Panel size in canvas units.</summary>
    public static readonly Vector2 Size = new(620f, 180f);

    /// <summary>Gap between the panel and the bottom of the screen (canvas units).</summary>
    public const float BottomMargin = 16f;

    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.08f, 0.92f);
    private static readonly Color Track = new(1f, 1f, 1f, 0.12f);
    private static readonly Color LabelColor = new(0.85f, 0.87f, 0.9f, 0.9f);
    private static readonly Color Dim = new(0.6f, 0.62f, 0.66f, 0.8f);
    private static readonly Color Amber = new(1f, 0.62f, 0.1f);
    private static readonly Color Warning = new(0.95f, 0.2f, 0.15f);

    /// <summary>Adds the panel's canvas under <paramref name="player"/> and returns the panel, for the player's list of parts.</summary>
    public static CarStateUI AddTo(SceneObject player)
    {
        var canvasObject = new SceneObject(CanvasName, player);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = 5;
        canvas.MatchWidthOrHeight = 1f;

        var panelObject = Rect(canvasObject, "Panel", new Vector2(0.5f, 0f), new Vector2(0f, BottomMargin), Size, pivot: new Vector2(0.5f, 0f));
        var panel = panelObject.AddComponent<CarStateUI>();
        var back = Stretch(panelObject, "Backdrop").AddComponent<Image>();
        back.Color = Backdrop;
        back.RaycastTarget = false;

        BuildTachometer(panelObject, panel);
        BuildSpeedColumn(panelObject, panel);
        BuildDamageColumn(panelObject, panel);
        return panel;
    }

    private static void BuildTachometer(SceneObject panelObject, CarStateUI panel)
    {
        var dial = new Vector2(DialSize, DialSize);
        var tacho = Rect(panelObject, "Tachometer", Center, new Vector2(-215f, 0f), dial);
        Picture(tacho, "Track", Vector2.Zero, dial, Track, PanelSprites.GaugeRing);
        var arc = Picture(tacho, "Arc", Vector2.Zero, dial, Color.White, PanelSprites.GaugeRing);
        Radial(arc, 0.125f);
        panel.FillTachometrImage = arc;
        // The ring has a gap at the bottom; the arc fills clockwise from the bottom, so it shows from the
        // lower left (7:30) over the top to the lower right (4:30).
        panel.ZeroRpmFill = 0.125f;
        panel.MaxRpmFill = 0.875f;
        panel.ZeroRpmArrowAngle = 135f;
        panel.MaxRpmArrowAnle = -135f;

        // Ticks and numbers just inside the ring; laid out for the car when the panel is bound.
        var marks = Rect(tacho, "Marks", Center, Vector2.Zero, Vector2.Zero).AddComponent<TachometerFace>();
        marks.TickRadius = DialSize * 0.5f - 16f;
        marks.MajorTickLength = 11f;
        marks.MinorTickLength = 5f;
        marks.TickWidth = 3f;
        marks.NumberRadius = marks.TickRadius - 21f;
        marks.NumberSize = 17f;
        marks.RedBandWidth = 7f;
        marks.TickColor = LabelColor;
        marks.NumberColor = LabelColor;
        marks.RedColor = Warning;
        panel.TachometerMarks = marks;
        Label(tacho, "RpmUnit", new Vector2(0f, -DialSize * 0.5f + 14f), new Vector2(90f, 20f), 14f, "x1000 rpm", Dim);

        var pivot = Rect(tacho, "NeedlePivot", Center, Vector2.Zero, Vector2.Zero);
        pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 135f * (MathF.PI / 180f));
        panel.ArrowRotateTransform = pivot.Transform;
        panel.ArrowImage = Picture(pivot, "Needle", new Vector2(0f, 34f), new Vector2(5f, 68f), Color.White);

        // A disc under the gear hides the needle's root.
        Picture(tacho, "GearDisc", Vector2.Zero, new Vector2(58f, 58f), Backdrop, PanelSprites.Disc);
        panel.GearCircleImage = Picture(tacho, "GearRing", Vector2.Zero, new Vector2(60f, 60f), Color.White, PanelSprites.ThinRing);
        panel.CurrentGearText = Label(tacho, "Gear", Vector2.Zero, new Vector2(60f, 60f), 38f, CarStateUI.NeutralGear, Color.White);

        panel.LowRpmColor = Color.White;
        panel.MediumRpmColor = Amber;
        panel.HighRpmColor = Warning;
        panel.ChangeColorSpeed = 10f;
    }

    /// <summary>Diameter of the tachometer (canvas units).</summary>
    private const float DialSize = 170f;

    private static void BuildSpeedColumn(SceneObject panelObject, CarStateUI panel)
    {
        panel.CurrentSpeedText = Label(panelObject, "Speed", new Vector2(-15f, 42f), new Vector2(200f, 76f), 70f, "0", Color.White);
        panel.CurrentSpeedText.Bold = true;
        panel.MeasurementUnits = Label(panelObject, "Units", new Vector2(-15f, -6f), new Vector2(120f, 30f), 24f, "kmh", Dim);
        panel.UpdateSpeedTime = 0.1f;

        var boost = Rect(panelObject, "Boost", Center, new Vector2(-15f, -36f), new Vector2(170f, 14f));
        Picture(boost, "BoostTrack", Vector2.Zero, new Vector2(170f, 14f), Track);
        var bar = Picture(boost, "BoostBar", Vector2.Zero, new Vector2(170f, 14f), new Color(0.2f, 0.75f, 1f));
        bar.FillMethod = FillMethod.Horizontal;
        panel.BoostStateGO = boost;
        panel.BoostFillImage = bar;
        panel.ZeroBoostFillAmount = 0f;
        panel.MaxBoostFillAmount = 1f;

        var turbo = Rect(panelObject, "Turbo", Center, new Vector2(-15f, -66f), new Vector2(170f, 44f));
        Label(turbo, "TurboLabel", new Vector2(-40f, 0f), new Vector2(80f, 22f), 18f, "TURBO", Dim);
        Picture(turbo, "TurboRing", new Vector2(45f, 0f), new Vector2(40f, 40f), Track, PanelSprites.ThinRing);
        var needle = Rect(turbo, "TurboPivot", Center, new Vector2(45f, 0f), Vector2.Zero);
        Picture(needle, "TurboNeedle", new Vector2(0f, 9.5f), new Vector2(3f, 19f), Amber);
        // A half dial: no pressure points left, full pressure right.
        panel.ZeroTurboAngle = 90f;
        panel.MaxTurboAngle = -90f;
        needle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 90f * (MathF.PI / 180f));
        panel.TurboStateGO = turbo;
        panel.TurboArrowTransform = needle.Transform;
    }

    private static void BuildDamageColumn(SceneObject panelObject, CarStateUI panel)
    {
        var diagram = Rect(panelObject, "Damage", Center, new Vector2(205f, 25f), new Vector2(100f, 110f));
        Picture(diagram, "Body", Vector2.Zero, new Vector2(36f, 80f), Track);
        panel.WheelImageRef = Picture(diagram, "Wheel", Vector2.Zero, new Vector2(12f, 20f), Color.White);
        panel.EngineImage = Picture(diagram, "Engine", new Vector2(0f, 22f), new Vector2(22f, 16f), Color.White);
        panel.MaxLocalDistanceBetweenWheels = 40f;
        panel.FullHPPartColor = new Color(0.85f, 0.9f, 0.85f);
        panel.HightHPPartColor = new Color(1f, 0.85f, 0.1f);
        panel.LowHPPartColor = Warning;
        // A dead part stays red, darker than a badly damaged one.
        panel.DeadPartColor = new Color(0.6f, 0.03f, 0.03f);

        panel.ABSIcon = Light(panelObject, "ABS", new Vector2(145f, -62f), Amber);
        panel.TCSIcon = Light(panelObject, "TCS", new Vector2(205f, -62f), Amber);
        panel.HandbrakeIcon = Light(panelObject, "(P)", new Vector2(265f, -62f), Warning);
    }

    /// <summary>A warning light: the coloured box fades in and out behind its label, which always shows faintly.</summary>
    private static Image Light(SceneObject parent, string label, Vector2 position, Color color)
    {
        var icon = Picture(parent, label + "Icon", position, new Vector2(50f, 28f), color);
        Label(parent, label + "Label", position, new Vector2(50f, 28f), 18f, label, LabelColor);
        return icon;
    }

    // ----- widget helpers -----

    private static readonly Vector2 Center = new(0.5f, 0.5f);

    private static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var so = new SceneObject(name, parent);
        var rect = so.AddComponent<UiRect>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? Center;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return so;
    }

    private static SceneObject Stretch(SceneObject parent, string name)
    {
        var so = new SceneObject(name, parent);
        var rect = so.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return so;
    }

    private static Image Picture(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, Texture? sprite = null)
    {
        var image = Rect(parent, name, Center, position, size).AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    private static void Radial(Image image, float fill)
    {
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 0;
        image.FillClockwise = true;
        image.FillAmount = fill;
    }

    private static Text Label(SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize, string value, Color color)
    {
        var text = Rect(parent, name, Center, position, size).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Value = value;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }
}
