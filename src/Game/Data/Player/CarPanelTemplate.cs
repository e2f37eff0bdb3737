using System.Numerics;
using Platform;
using Ruvex;

namespace Game.Data.Player;

/// <summary>
/// The car panel: a strip at the bottom centre of a 1920x1080 reference canvas, between the mobile
/// steering and pedal clusters, so it stays clear of them at 4:3 and 21:9 alike. From left to right:
/// the tachometer (arc, needle, gear in a ring), the speed with its unit over the boost bar and turbo
/// gauge, and the damage diagram of wheels and engine over the ABS, TCS and handbrake lights.
/// </summary>
public static class CarPanelTemplate
{
    public const string CanvasName = "CarPanel";

    /// <summary>Panel size in canvas units.</summary>
    public static readonly Vector2 Size = new(700f, 260f);

    /// <summary>Gap between the panel and the bottom of the screen (canvas units).</summary>
    public const float BottomMargin = 24f;

    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.08f, 0.55f);
    private static readonly Color Track = new(1f, 1f, 1f, 0.12f);
    private static readonly Color LabelColor = new(0.85f, 0.87f, 0.9f, 0.9f);
    private static readonly Color Dim = new(0.6f, 0.62f, 0.66f, 0.8f);
    private static readonly Color Amber = new(1f, 0.62f, 0.1f);
    private static readonly Color Warning = new(0.95f, 0.2f, 0.15f);

    /// <summary>Adds the panel's canvas under <paramref name="player"/> and returns the panel, for the player's list of parts.</summary>
    public static CarStateUI AddTo(SceneObject player)
    {
        var canvasObject = new SceneObject(CanvasName, player);
        canvasObject.AddComponent<Canvas>().SortOrder = 5;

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
        var tacho = Rect(panelObject, "Tachometer", Center, new Vector2(-225f, 0f), new Vector2(230f, 230f));
        Picture(tacho, "Track", Vector2.Zero, new Vector2(230f, 230f), Track, PanelSprites.GaugeRing);
        var arc = Picture(tacho, "Arc", Vector2.Zero, new Vector2(230f, 230f), Color.White, PanelSprites.GaugeRing);
        Radial(arc, 0.125f);
        panel.FillTachometrImage = arc;
        // The ring has a gap at the bottom; the arc fills clockwise from the bottom, so it shows from the
        // lower left (7:30) over the top to the lower right (4:30).
        panel.ZeroRpmFill = 0.125f;
        panel.MaxRpmFill = 0.875f;
        panel.ZeroRpmArrowAngle = 135f;
        panel.MaxRpmArrowAnle = -135f;

        var pivot = Rect(tacho, "NeedlePivot", Center, Vector2.Zero, Vector2.Zero);
        pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 135f * (MathF.PI / 180f));
        panel.ArrowRotateTransform = pivot.Transform;
        panel.ArrowImage = Picture(pivot, "Needle", new Vector2(0f, 55f), new Vector2(6f, 100f), Color.White);

        panel.GearCircleImage = Picture(tacho, "GearRing", Vector2.Zero, new Vector2(92f, 92f), Color.White, PanelSprites.ThinRing);
        panel.CurrentGearText = Label(tacho, "Gear", Vector2.Zero, new Vector2(92f, 92f), 56f, CarStateUI.NeutralGear, Color.White);

        panel.LowRpmColor = Color.White;
        panel.MediumRpmColor = Amber;
        panel.HighRpmColor = Warning;
        panel.ChangeColorSpeed = 10f;
    }

    private static void BuildSpeedColumn(SceneObject panelObject, CarStateUI panel)
    {
        panel.CurrentSpeedText = Label(panelObject, "Speed", new Vector2(-10f, 50f), new Vector2(220f, 96f), 84f, "0", Color.White);
        panel.CurrentSpeedText.Bold = true;
        panel.MeasurementUnits = Label(panelObject, "Units", new Vector2(-10f, -8f), new Vector2(140f, 36f), 28f, "kmh", Dim);
        panel.UpdateSpeedTime = 0.1f;

        var boost = Rect(panelObject, "Boost", Center, new Vector2(-10f, -55f), new Vector2(190f, 16f));
        Picture(boost, "BoostTrack", Vector2.Zero, new Vector2(190f, 16f), Track);
        var bar = Picture(boost, "BoostBar", Vector2.Zero, new Vector2(190f, 16f), new Color(0.2f, 0.75f, 1f));
        bar.FillMethod = FillMethod.Horizontal;
        panel.BoostStateGO = boost;
        panel.BoostFillImage = bar;
        panel.ZeroBoostFillAmount = 0f;
        panel.MaxBoostFillAmount = 1f;

        var turbo = Rect(panelObject, "Turbo", Center, new Vector2(-10f, -100f), new Vector2(190f, 60f));
        Label(turbo, "TurboLabel", new Vector2(-50f, 0f), new Vector2(90f, 26f), 20f, "TURBO", Dim);
        Picture(turbo, "TurboRing", new Vector2(45f, 0f), new Vector2(56f, 56f), Track, PanelSprites.ThinRing);
        var needle = Rect(turbo, "TurboPivot", Center, new Vector2(45f, 0f), Vector2.Zero);
        Picture(needle, "TurboNeedle", new Vector2(0f, 13f), new Vector2(4f, 26f), Amber);
        // A half dial: no pressure points left, full pressure right.
        panel.ZeroTurboAngle = 90f;
        panel.MaxTurboAngle = -90f;
        needle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 90f * (MathF.PI / 180f));
        panel.TurboStateGO = turbo;
        panel.TurboArrowTransform = needle.Transform;
    }

    private static void BuildDamageColumn(SceneObject panelObject, CarStateUI panel)
    {
        var diagram = Rect(panelObject, "Damage", Center, new Vector2(235f, 35f), new Vector2(120f, 150f));
        Picture(diagram, "Body", Vector2.Zero, new Vector2(44f, 96f), Track);
        panel.WheelImageRef = Picture(diagram, "Wheel", Vector2.Zero, new Vector2(14f, 24f), Color.White);
        panel.EngineImage = Picture(diagram, "Engine", new Vector2(0f, 26f), new Vector2(26f, 20f), Color.White);
        panel.MaxLocalDistanceBetweenWheels = 48f;
        panel.FullHPPartColor = new Color(0.85f, 0.9f, 0.85f);
        panel.HightHPPartColor = new Color(1f, 0.85f, 0.1f);
        panel.LowHPPartColor = Warning;
        panel.DeadPartColor = new Color(0.25f, 0.25f, 0.25f, 0.8f);

        panel.ABSIcon = Light(panelObject, "ABS", new Vector2(175f, -95f), Amber);
        panel.TCSIcon = Light(panelObject, "TCS", new Vector2(235f, -95f), Amber);
        panel.HandbrakeIcon = Light(panelObject, "(P)", new Vector2(295f, -95f), Warning);
    }

    /// <summary>A warning light: the coloured box fades in and out behind its label, which always shows faintly.</summary>
    private static Image Light(SceneObject parent, string label, Vector2 position, Color color)
    {
        var icon = Picture(parent, label + "Icon", position, new Vector2(54f, 32f), color);
        Label(parent, label + "Label", position, new Vector2(54f, 32f), 20f, label, LabelColor);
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
