using System.Numerics;
using Platform;

namespace Game.Scenes.Levels;

/// <summary>The levels' screen texts: a bold label pinned at one anchor of its parent, which never takes a click.</summary>
public static class HudLabel
{
    public static Text Make(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAlignment alignment)
    {
        var rect = new SceneObject(name, parent).AddComponent<UiRect>();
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
