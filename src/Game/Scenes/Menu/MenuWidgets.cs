/*
 * Creates the user interface objects that the menus and the loading panel are put together from.
 * Nearly everything goes through Rect, which makes a child object with its placement; Panel, Label
 * and Button then add images, text and click handling to such rectangles. The methods keep no
 * state, so callers hold on to what is returned and may adjust it. The shared colours serve as
 * defaults wherever a caller passes none.
 */
using System.Numerics;
using Platform;

namespace Game.Scenes.Menu;

/// <summary>The widgets the menus are made of: panels, labels and buttons with a label, in one look.</summary>
public static class MenuWidgets
{
    public static readonly Color PanelColor = new(0.05f, 0.07f, 0.11f, 0.82f);
    public static readonly Color ButtonColor = new(0.16f, 0.2f, 0.28f, 0.95f);
    public static readonly Color AccentColor = new(0.96f, 0.55f, 0.12f);
    public static readonly Color TextColor = new(0.93f, 0.95f, 0.98f);
    public static readonly Color DimTextColor = new(0.7f, 0.75f, 0.82f);
    public static readonly Color FocusColor = new(1f, 0.82f, 0.2f);

    public static Canvas Canvas(string name, int sortOrder)
    {
        // Inside the angle brackets the name means the component type, although this method has
        // the same name; the calls to Rect, Button and the others depend on the same distinction.
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>
    /// Anchors are fractions of the parent, and the size is added to the span between them. With
    /// equal anchors it is the whole size; with anchors 0 and 1 it is the difference from the
    /// parent, so zero fills it. Leaving out the pivot keeps the UiRect's own.
    /// </summary>
    public static UiRect Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rect = new SceneObject(name, parent).AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        if (pivot is Vector2 p) rect.Pivot = p;
        return rect;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static UiRect Fill(SceneObject parent, string name) => Rect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// Returns the image so that a caller can turn off its RaycastTarget, as is done for purely
    /// decorative panels.
    /// </summary>
    public static Image Panel(UiRect rect, Color? color = null)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color ?? PanelColor;
        return image;
    }

    /// <summary>A text filling <paramref name="parent"/>'s rectangle, on a child of its own; clicks go through it.</summary>
    public static Text Label(SceneObject parent, string value, float size, TextAlignment alignment = TextAlignment.MiddleCenter, Color? color = null, bool bold = false)
    {
        var text = Fill(parent, "Label").SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = color ?? TextColor;
        text.Bold = bold;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button: a tinted plate with a centred label; <paramref name="label"/> gets its text.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, out Text label, float fontSize = 34f, Color? color = null)
    {
        // The anchor doubles as pivot, so a position is measured from the same corner or edge of
        // button and parent: anchor (1, 1) with (-30, -30) sets the button 30 in from the top
        // right.
        var rect = Rect(parent, name, anchor, anchor, position, size, anchor);
        var plate = rect.SceneObject.AddComponent<Image>();
        plate.Color = color ?? ButtonColor;
        var button = rect.SceneObject.AddComponent<Button>();
        // The tints are near-greys, kept apart from the plate's own colour, so one set suits
        // plates of any colour; resting is a little darker than highlighted, and pressed darker
        // still.
        button.NormalColor = new Color(0.86f, 0.86f, 0.9f);
        button.HighlightedColor = Color.White;
        button.PressedColor = new Color(0.65f, 0.65f, 0.7f);
        label = Label(rect.SceneObject, caption, fontSize, TextAlignment.MiddleCenter, TextColor, bold: true);
        return button;
    }

    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 34f, Color? color = null) =>
        Button(parent, name, caption, anchor, position, size, out _, fontSize, color);

    /// <summary>The frame a keyboard or gamepad focus draws round its button: four bars just outside it.</summary>
    public static UiRect FocusFrame(SceneObject parent)
    {
        // Adding 14 to each dimension leaves 7 on every side of what it surrounds. The bars take 5
        // of that, so a gap of 2 remains between them and the button.
        var frame = Rect(parent, "Focus frame", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(14f, 14f));
        const float t = 5f;
        Bar(frame.SceneObject, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 1f), new Vector2(0f, t));
        Bar(frame.SceneObject, Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, t));
        Bar(frame.SceneObject, Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(t, 0f));
        Bar(frame.SceneObject, new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0f), new Vector2(t, 0f));
        // Hidden until there is a focus to mark.
        frame.SceneObject.SetActive(false);
        return frame;
    }

    /// <summary>
    /// A zero in the size lets the bar stretch between its anchors, and the other value is its
    /// thickness. The pivot lies on the frame's edge, so the bar grows inwards from it; it ignores
    /// the pointer, leaving clicks to the button.
    /// </summary>
    private static void Bar(SceneObject frame, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var bar = Rect(frame, "Bar", anchorMin, anchorMax, Vector2.Zero, size, pivot);
        var image = bar.SceneObject.AddComponent<Image>();
        image.Color = FocusColor;
        image.RaycastTarget = false;
    }
}
