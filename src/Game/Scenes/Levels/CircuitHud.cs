using System.Numerics;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// The level's screen texts beside the car panel: the frame rate in the top-left corner with the
/// slow-motion button under it, and the keys to know, which fade away once the car drives off its grid slot.
/// </summary>
public static class CircuitHud
{
    public const string HintText = "Esc: menu    C: camera view    R: back on the wheels    F3: restart";

    /// <summary>Where along the loop the hint starts to fade: a trigger across the road 7.5 m before the start line, just clear of the pole car's nose (pole is 12 m before the line).</summary>
    public const float HintGate = CircuitLayout.StartLine - 7.5f;

    public static void Build()
    {
        var canvas = new SceneObject("Hud texts");
        canvas.AddComponent<Canvas>().SortOrder = 7;

        var fps = HudLabel.Make(canvas, "Frame rate", new Vector2(0f, 1f), new Vector2(20f, -14f), new Vector2(160f, 36f), 24f, TextAlignment.UpperLeft);
        fps.Value = "";
        fps.Color = new Color(0.9f, 0.95f, 1f, 0.7f);
        fps.SceneObject.AddComponent<FPSCounter>().Text = fps;

        var hint = HudLabel.Make(canvas, "Keys hint", new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(1400f, 44f), 28f, TextAlignment.UpperCenter);
        hint.Value = HintText;
        hint.Color = new Color(1f, 1f, 1f, 0.9f);

        // A thin trigger right across the road, just ahead of the pole car.
        var (position, rotation) = GatePose();
        var gate = new SceneObject("Hint gate");
        gate.Transform.SetPositionAndRotation(position, rotation);
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(CircuitLayout.HalfWidth * 2f + 8f, 4f, 1f);
        box.Center = new Vector3(0f, 2f, 0f);
        var fade = gate.AddComponent<DisappearingText>();
        fade.Text = hint;
        fade.DisappearTime = 1.2f;

        // Slow motion at a click, under the frame rate: red is normal speed, green slow.
        var slow = new SceneObject("Slow motion", canvas).AddComponent<UiRect>();
        slow.AnchorMin = slow.AnchorMax = slow.Pivot = new Vector2(0f, 1f);
        slow.AnchoredPosition = new Vector2(20f, -56f);
        slow.SizeDelta = new Vector2(150f, 44f);
        slow.SceneObject.AddComponent<Image>();
        slow.SceneObject.AddComponent<Button>();
        slow.SceneObject.AddComponent<SpeedButtonSC>();
        var caption = HudLabel.Make(slow.SceneObject, "Caption", new Vector2(0.5f), Vector2.Zero, new Vector2(150f, 44f), 22f, TextAlignment.MiddleCenter);
        caption.Value = "SLOW-MO";
        caption.Color = Color.Black;
    }

    public static (Vector3 Position, Quaternion Rotation) GatePose()
    {
        var p = CircuitLayout.SurfacePoint(HintGate, 0f, out float heading);
        return (p, Euler.ToQuaternion(0f, heading, 0f));
    }
}
