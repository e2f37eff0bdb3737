using System.Numerics;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// The level's screen texts beside the car panel: the frame rate in the top-left corner, and the
/// keys to know, which fade away once a car crosses the start line.
/// </summary>
public static class CircuitHud
{
    public const string HintText = "Esc: menu    C: camera view    R: back on the wheels    F3: restart";

    /// <summary>Metres beyond the start line at which the hint starts to fade (a trigger across the road).</summary>
    public const float HintGateAhead = 5f;

    public static void Build()
    {
        var canvas = new SceneObject("Hud texts");
        canvas.AddComponent<Canvas>().SortOrder = 7;

        var fps = Label(canvas, "Frame rate", new Vector2(0f, 1f), new Vector2(20f, -14f), new Vector2(160f, 36f), 24f, TextAlignment.UpperLeft);
        fps.Value = "";
        fps.Color = new Color(0.9f, 0.95f, 1f, 0.7f);
        fps.SceneObject.AddComponent<FPSCounter>().Text = fps;

        var hint = Label(canvas, "Keys hint", new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(1400f, 44f), 28f, TextAlignment.UpperCenter);
        hint.Value = HintText;
        hint.Color = new Color(1f, 1f, 1f, 0.9f);

        // A thin trigger right across the road, a little past the start line.
        var (position, rotation) = GatePose();
        var gate = new SceneObject("Hint gate");
        gate.Transform.SetPositionAndRotation(position, rotation);
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(CircuitLayout.HalfWidth * 2f + 8f, 4f, 1f);
        box.Center = new Vector3(0f, 2f, 0f);
        var fade = gate.AddComponent<DisappearingText>();
        fade.Text = hint;
        fade.DisappearTime = 2f;
    }

    public static (Vector3 Position, Quaternion Rotation) GatePose()
    {
        var p = CircuitLayout.SurfacePoint(CircuitLayout.StartLine + HintGateAhead, 0f, out float heading);
        return (p, Euler.ToQuaternion(0f, heading, 0f));
    }

    private static Text Label(SceneObject canvas, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAlignment alignment)
    {
        var rect = new SceneObject(name, canvas).AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Bold = true;
        text.RaycastTarget = false;
        return text;
    }
}
