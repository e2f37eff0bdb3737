using System.Numerics;
using Platform;

namespace Game.Scenes;

/// <summary>
/// Every kind of widget over the boxes yard, to look at and to test the drawing of the user
/// interface: corner markers, a panel with texts of several sizes, a button that counts its clicks,
/// horizontal, vertical and radial gauges, a slider, a turned ribbon, a number updated every frame
/// and a second canvas drawn on top. Laid out for 1920x1080.
/// </summary>
public static class UiDemoScene
{
    public const string Name = "UiDemo";

    /// <summary>Pure red, pure magenta: colours the 3D yard never shows, for tests to find.</summary>
    public static readonly Color TopRightMarker = new(1f, 0f, 0f);
    public static readonly Color BottomLeftMarker = new(1f, 0f, 1f);
    public static readonly Color OverlayBadge = new(1f, 0.85f, 0f);

    private static readonly Color PanelColor = new(0.07f, 0.09f, 0.13f, 0.85f);
    private static readonly Color TrackColor = new(1f, 1f, 1f, 0.15f);
    private static readonly Color Accent = new(1f, 0.55f, 0.1f);

    public static void Build()
    {
        BoxesScene.Build();

        // Built before the main canvas, drawn over it: the sort order decides, not the order of creation.
        var overlay = NewCanvas("Overlay canvas", sortOrder: 1);
        var badge = Rect(overlay.SceneObject, "Badge", new Vector2(0.5f), new Vector2(0.5f), new Vector2(440f, 290f), new Vector2(140f, 60f));
        badge.SceneObject.AddComponent<Image>().Color = OverlayBadge;
        Label(badge.SceneObject, "NEW", 34f, TextAlignment.MiddleCenter, Color.Black, bold: true);

        var canvas = NewCanvas("Demo canvas", sortOrder: 0);
        var root = canvas.SceneObject;
        Marker(root, "Top-right marker", Vector2.One, new Vector2(-24f), TopRightMarker);
        Marker(root, "Bottom-left marker", Vector2.Zero, new Vector2(24f), BottomLeftMarker);

        var panel = Rect(root, "Panel", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1000f, 660f));
        panel.SceneObject.AddComponent<Image>().Color = PanelColor;
        var p = panel.SceneObject;

        var title = Rect(p, "Title", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -20f), new Vector2(-40f, 90f));
        title.Pivot = new Vector2(0.5f, 1f);
        Label(title.SceneObject, "Ruvex", 80f, TextAlignment.UpperCenter, Color.White, bold: true);
        var subtitle = Rect(p, "Subtitle", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -115f), new Vector2(-40f, 50f));
        subtitle.Pivot = new Vector2(0.5f, 1f);
        Label(subtitle.SceneObject, "User interface check", 40f, TextAlignment.UpperCenter, new Color(0.8f, 0.85f, 0.95f));
        var body = Rect(p, "Body", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -185f), new Vector2(520f, 90f));
        body.Pivot = new Vector2(0f, 1f);
        Label(body.SceneObject, "Small text, left aligned,\nover two lines: 0123456789 \u00e9\u00fc\u00df \u2013 \u20ac", 24f, TextAlignment.UpperLeft, new Color(0.9f, 0.9f, 0.9f));

        // A ribbon turned across the panel's top-left corner: turned rectangles and text follow their frame.
        var ribbon = Rect(p, "Ribbon", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(50f, -40f), new Vector2(220f, 44f));
        ribbon.SceneObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 25f * MathF.PI / 180f);
        ribbon.SceneObject.AddComponent<Image>().Color = new Color(0.85f, 0.2f, 0.3f);
        Label(ribbon.SceneObject, "DEMO", 30f, TextAlignment.MiddleCenter, Color.White, bold: true);

        var demo = p.AddComponent<UiDemoAnimator>();

        // The button: a tinted background with a label; its clicks show in the counter beside it.
        var buttonRect = Rect(p, "Start button", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -300f), new Vector2(260f, 80f));
        buttonRect.Pivot = new Vector2(0f, 1f);
        buttonRect.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.5f, 0.95f);
        var button = buttonRect.SceneObject.AddComponent<Button>();
        Label(buttonRect.SceneObject, "Start", 40f, TextAlignment.MiddleCenter, Color.White, bold: true);
        var clicks = Rect(p, "Clicks", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(320f, -300f), new Vector2(260f, 80f));
        clicks.Pivot = new Vector2(0f, 1f);
        demo.ClickCount = Label(clicks.SceneObject, "0", 36f, TextAlignment.MiddleLeft, Color.White);
        button.AddListener(demo.CountClick);

        // Gauges on the right: a horizontal bar, a vertical bar and a round dial filled clockwise from the top.
        demo.Horizontal = Gauge(p, "Horizontal gauge", new Vector2(-40f, -200f), new Vector2(360f, 36f), FillMethod.Horizontal).Fill;
        demo.Vertical = Gauge(p, "Vertical gauge", new Vector2(-360f, -260f), new Vector2(40f, 220f), FillMethod.Vertical).Fill;
        var ring = RingTexture(128);
        var (dial, radial) = Gauge(p, "Dial", new Vector2(-60f, -270f), new Vector2(220f, 220f), FillMethod.Radial360);
        dial.Sprite = ring;
        radial.Sprite = ring;
        radial.FillOrigin = 2;
        demo.Radial = radial;
        demo.DialValue = Label(dial.SceneObject, "0", 44f, TextAlignment.MiddleCenter, Color.White, bold: true);

        // The slider: track, fill and handle; its value shows as a percentage beside its caption.
        var sliderRect = Rect(p, "Slider", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 110f), new Vector2(-80f, 24f));
        sliderRect.SceneObject.AddComponent<Image>().Color = TrackColor;
        var slider = sliderRect.SceneObject.AddComponent<Slider>();
        var fill = Rect(sliderRect.SceneObject, "Fill", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        fill.Pivot = Vector2.Zero;
        fill.SceneObject.AddComponent<Image>().Color = Accent;
        var handle = Rect(sliderRect.SceneObject, "Handle", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(36f, 28f));
        handle.SceneObject.AddComponent<Image>().Color = Color.White;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Value = 0.35f;
        var sliderLabel = Rect(p, "Slider label", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 150f), new Vector2(-80f, 40f));
        Label(sliderLabel.SceneObject, "Volume", 28f, TextAlignment.LowerLeft, new Color(0.8f, 0.85f, 0.95f));
        demo.SliderValue = Label(sliderLabel.SceneObject, "", 28f, TextAlignment.LowerRight, new Color(0.8f, 0.85f, 0.95f));
        slider.ValueChanged += demo.ShowSliderValue;
        demo.ShowSliderValue(slider.Value);

        // A line at the bottom updated every frame without building strings.
        var time = Rect(p, "Time", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 40f), new Vector2(-80f, 40f));
        demo.Time = Label(time.SceneObject, "", 28f, TextAlignment.MiddleRight, new Color(0.7f, 0.75f, 0.8f));
        var timeCaption = Rect(p, "Time caption", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 40f), new Vector2(-80f, 40f));
        Label(timeCaption.SceneObject, "Seconds since the scene loaded", 28f, TextAlignment.MiddleLeft, new Color(0.7f, 0.75f, 0.8f));
    }

    private static Canvas NewCanvas(string name, int sortOrder)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    private static UiRect Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rect = new SceneObject(name, parent).AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private static void Marker(SceneObject parent, string name, Vector2 corner, Vector2 inset, Color color)
    {
        var rect = Rect(parent, name, corner, corner, inset, new Vector2(96f));
        rect.Pivot = corner;
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
    }

    /// <summary>A text filling <paramref name="parent"/>'s rectangle, on a child of its own; it lets clicks through.</summary>
    private static Text Label(SceneObject parent, string value, float size, TextAlignment alignment, Color color, bool bold = false)
    {
        var text = Rect(parent, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = color;
        text.Bold = bold;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A dim track with a bright fill of the same size over it, anchored to the panel's top-right corner.</summary>
    private static (Image Track, Image Fill) Gauge(SceneObject panel, string name, Vector2 position, Vector2 size, FillMethod method)
    {
        var rect = Rect(panel, name, Vector2.One, Vector2.One, position, size);
        rect.Pivot = Vector2.One;
        var track = rect.SceneObject.AddComponent<Image>();
        track.Color = TrackColor;
        var fill = Rect(rect.SceneObject, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        fill.Color = Accent;
        fill.FillMethod = method;
        fill.RaycastTarget = false;
        return (track, fill);
    }

    /// <summary>A white ring with soft edges on a clear background, for the dial.</summary>
    private static Texture RingTexture(int size)
    {
        var texture = new Texture("Ring", size, size);
        float outer = size * 0.5f - 1f, inner = outer * 0.72f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size * 0.5f));
                float alpha = Math.Clamp(MathF.Min(outer - r, r - inner) + 0.5f, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        return texture;
    }
}
