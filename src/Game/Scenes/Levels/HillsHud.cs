using System.Numerics;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// The Hills' screen texts: the route sign at the top, which fades once the car crosses a gate a little
/// way up the road, and two speed buttons in the top-left corner (slow motion, and back to normal speed).
/// </summary>
public static class HillsHud
{
    public const string SignText = "Start to finish: asphalt over the crests and a jump, then gravel, a ford and dirt";

    /// <summary>Where along the road the sign starts to fade: past the start line, clear of the grid.</summary>
    public const float SignGate = HillsLayout.StartLine + 15f;

    public const float FadeTime = 2f;

    public static void Build()
    {
        var canvas = new SceneObject("Hills texts");
        canvas.AddComponent<Canvas>().SortOrder = 7;

        var sign = HudLabel.Make(canvas, "Route sign", new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(1600f, 44f), 28f, TextAlignment.UpperCenter);
        sign.Value = SignText;
        sign.Color = new Color(1f, 0.95f, 0.8f, 0.9f);

        var p = HillsLayout.SurfacePoint(SignGate, 0f, out float heading);
        var gate = new SceneObject("Route sign gate");
        gate.Transform.SetPositionAndRotation(p, Euler.ToQuaternion(0f, heading, 0f));
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(HillsLayout.HalfWidth * 2f + 8f, 4f, 1f);
        box.Center = new Vector3(0f, 2f, 0f);
        var fade = gate.AddComponent<DisappearingText>();
        fade.Text = sign;
        fade.DisappearTime = FadeTime;

        var speed = canvas.AddComponent<SpeedSc>();
        speed.slowBtn = SpeedButton(canvas, "Slow motion button", "SLOW-MO", new Color(0.85f, 0.3f, 0.2f), speed.SpeedDown);
        speed.fastBtn = SpeedButton(canvas, "Normal speed button", "NORMAL", new Color(0.3f, 0.75f, 0.3f), speed.SpeedUP);
    }

    private static SceneObject SpeedButton(SceneObject canvas, string name, string caption, Color colour, Action click)
    {
        var rect = new SceneObject(name, canvas).AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(20f, -56f);
        rect.SizeDelta = new Vector2(150f, 44f);
        rect.SceneObject.AddComponent<Image>().Color = colour;
        rect.SceneObject.AddComponent<Button>().AddListener(click);
        var text = HudLabel.Make(rect.SceneObject, "Caption", new Vector2(0.5f), Vector2.Zero, new Vector2(150f, 44f), 22f, TextAlignment.MiddleCenter);
        text.Value = caption;
        text.Color = Color.Black;
        return rect.SceneObject;
    }
}
