/*
 * Builds the loading panel's widgets and stores the title, bar and percentage in a LoadingPanel
 * component, through which a load can update them. Both the menu scene and the in-game menu call
 * Build once and hand the result to whatever starts their loads. Only the sheet is switched off at
 * the end; its canvas stays active, so activating the panel's own object is enough to show it.
 */
using System.Numerics;
using Platform;
using static Game.Scenes.Menu.MenuWidgets;

namespace Game.Scenes.Menu;

/// <summary>The loading panel: a full-screen sheet with the level's name and a bar of the load's progress, hidden until a load starts.</summary>
public static class LoadingScreen
{
    public const int SortOrder = 50;

    public static LoadingPanel Build()
    {
        var canvas = Canvas("Loading canvas", SortOrder).SceneObject;
        var sheet = Fill(canvas, "Loading panel");
        Panel(sheet, new Color(0.03f, 0.04f, 0.07f, 1f));
        var panel = sheet.SceneObject.AddComponent<LoadingPanel>();

        var title = Rect(sheet.SceneObject, "Title", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 90f), new Vector2(1200f, 90f));
        panel.Title = Label(title.SceneObject, "Loading", 64f, TextAlignment.MiddleCenter, TextColor, bold: true);

        // The anchors span 20% to 80% of the sheet and the width adds 0, so the bar scales with
        // the screen: 1152 on a sheet 1920 wide.
        var track = Rect(sheet.SceneObject, "Bar", new Vector2(0.2f, 0.5f), new Vector2(0.8f, 0.5f), new Vector2(0f, -20f), new Vector2(0f, 36f));
        Panel(track, new Color(1f, 1f, 1f, 0.12f)).RaycastTarget = false;
        var fill = Fill(track.SceneObject, "Fill").SceneObject.AddComponent<Image>();
        fill.Color = AccentColor;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        panel.Bar = fill;

        var percent = Rect(sheet.SceneObject, "Percent", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -90f), new Vector2(400f, 60f));
        panel.Percent = Label(percent.SceneObject, "0", 40f, TextAlignment.MiddleCenter, DimTextColor);
        // The sign has a label of its own at a fixed place, so the number's text is digits alone.
        var sign = Rect(sheet.SceneObject, "Percent sign", new Vector2(0.5f), new Vector2(0.5f), new Vector2(70f, -90f), new Vector2(60f, 60f));
        Label(sign.SceneObject, "%", 40f, TextAlignment.MiddleLeft, DimTextColor);
        canvas.SetActive(true);
        sheet.SceneObject.SetActive(false);
        return panel;
    }
}
