using System.Numerics;
using Platform;
using Ruvex;

namespace Game.Data;

/// <summary>
/// The on-screen controls of the mobile player, laid out on a 1920x1080 reference canvas. Clusters
/// are anchored to the screen corners, so at 4:3 they move closer together and at 21:9 further apart
/// without overlapping: steering bottom left, pedals, handbrake and boost bottom right, the car reset
/// and the view change top right, and a menu button at the top left that slides down a drawer of less used buttons
/// (lights, turn signals, hazard, trailer, repair, next car), with restart beside it.
/// </summary>
public static class MobileControls
{
    public const string CanvasName = "MobileUI";

    /// <summary>Side of a driving button (canvas units).</summary>
    public const float DriveSize = 200f;

    /// <summary>Side of a small button (canvas units).</summary>
    public const float SmallSize = 120f;

    /// <summary>Distance of the clusters from the screen edges (canvas units).</summary>
    public const float Margin = 40f;

    public const float Gap = 24f;

    // Dark and see-through: the white labels must read over white kerbs and lines as well as over asphalt.
    private static readonly Color DriveColor = new(0.34f, 0.36f, 0.42f, 0.6f);
    private static readonly Color SmallColor = new(0.15f, 0.15f, 0.18f, 0.55f);
    private static readonly Color DrawerColor = new(0.1f, 0.1f, 0.12f, 0.6f);

    public static MobileUI Build(SceneObject playerRoot)
    {
        var canvasObject = new SceneObject(CanvasName, playerRoot);
        canvasObject.AddComponent<Canvas>().SortOrder = 10;
        var ui = canvasObject.AddComponent<MobileUI>();

        var bottomLeft = new Vector2(0f, 0f);
        var bottomRight = new Vector2(1f, 0f);
        var topRight = new Vector2(1f, 1f);
        float d = DriveSize, s = SmallSize;

        // Steering under the left thumb.
        ui.LeftButton = Hold(canvasObject, "Left", "<", bottomLeft, new Vector2(Margin + d / 2f, Margin + d / 2f), d);
        ui.RightButton = Hold(canvasObject, "Right", ">", bottomLeft, new Vector2(Margin + d * 1.5f + Gap, Margin + d / 2f), d);

        // Pedals under the right thumb, throttle outermost; handbrake and boost above them.
        ui.AccelerometrButton = Hold(canvasObject, "Throttle", "GAS", bottomRight, new Vector2(-(Margin + d / 2f), Margin + d / 2f), d);
        ui.BrakeButton = Hold(canvasObject, "Brake", "BRAKE", bottomRight, new Vector2(-(Margin + d * 1.5f + Gap), Margin + d / 2f), d);
        float upperRow = Margin + d + Gap + s / 2f;
        ui.HandBrakeButton = Hold(canvasObject, "HandBrake", "HB", bottomRight, new Vector2(-(Margin + d * 1.5f + Gap), upperRow), s);
        ui.BoostButton = Hold(canvasObject, "Boost", "BOOST", bottomRight, new Vector2(-(Margin + d / 2f), upperRow), s);

        ui.ResetCarButton = Click(canvasObject, "ResetCar", "RESET", topRight, new Vector2(-(Margin + s / 2f), -(Margin + s / 2f)), s, SmallColor);
        ui.ChangeViewButton = Click(canvasObject, "ChangeView", "VIEW", topRight, new Vector2(-(Margin + s * 1.5f + Gap), -(Margin + s / 2f)), s, SmallColor);

        BuildDrawer(canvasObject, ui);
        return ui;
    }

    // Seven buttons in a grid of three columns that hangs above the top edge when closed and slides
    // down to open, below the menu button; three rows keep it clear of the steering at 21:9.
    private static void BuildDrawer(SceneObject canvasObject, MobileUI ui)
    {
        const int Columns = 3, Rows = 3;
        float s = SmallSize;
        float cell = s + Gap;
        var size = new Vector2(Columns * cell + Gap, Rows * cell + Gap);
        var topLeft = new Vector2(0f, 1f);

        var drawerObject = new SceneObject("Drawer", canvasObject);
        var rect = drawerObject.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = topLeft;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = new Vector2(Margin - Gap, 0f);
        drawerObject.AddComponent<Image>().Color = DrawerColor;
        var panel = drawerObject.AddComponent<MobileButtonsPanel>();
        // Closed: its bottom edge on the screen's top edge (out of sight); open: just below the menu button.
        panel.CloseY = 0f;
        panel.OpenY = -(Margin + s + Gap + size.Y);

        int index = 0;
        Button Next(string name, string label)
        {
            int row = index / Columns, column = index % Columns;
            index++;
            var position = new Vector2(Gap + s / 2f + column * cell, -(Gap + s / 2f + row * cell));
            return Click(drawerObject, name, label, topLeft, position, s, SmallColor);
        }
        ui.LightsButton = Next("Lights", "LIGHTS");
        ui.LeftTurnButton = Next("LeftTurn", "<-");
        ui.RightTurnButton = Next("RightTurn", "->");
        ui.AlarmButton = Next("Alarm", "/!\\");
        ui.TrailerButton = Next("Trailer", "TRAILER");
        ui.RepairButton = Next("Repair", "REPAIR");
        ui.SelectNextCarButton = Next("NextCar", "NEXT");

        var menuPosition = new Vector2(Margin + s / 2f, -(Margin + s / 2f));
        panel.OpenButton = Click(canvasObject, "OpenDrawer", "MENU", topLeft, menuPosition, s, SmallColor);
        panel.CloseButton = Click(canvasObject, "CloseDrawer", "CLOSE", topLeft, menuPosition, s, SmallColor);
        // Restart sits beside the menu button, away from the driving thumbs.
        ui.RestartSceneButton = Click(canvasObject, "RestartScene", "RESTART", topLeft, menuPosition + new Vector2(s + Gap, 0f), s, SmallColor);
    }

    private static CustomButton Hold(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, float size)
    {
        var so = Widget(parent, name, label, anchor, position, size, DriveColor);
        return so.AddComponent<CustomButton>();
    }

    private static Button Click(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, float size, Color color)
    {
        var so = Widget(parent, name, label, anchor, position, size, color);
        return so.AddComponent<Button>();
    }

    private static SceneObject Widget(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, float size, Color color)
    {
        var so = new SceneObject(name, parent);
        var rect = so.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(size, size);
        so.AddComponent<Image>().Color = color;

        var labelObject = new SceneObject("Label", so);
        var labelRect = labelObject.AddComponent<UiRect>();
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.SizeDelta = Vector2.Zero;
        var text = labelObject.AddComponent<Text>();
        text.Value = label;
        text.FontSize = size * 0.22f;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Bold = true;
        // The label lets pointers through to its button.
        text.RaycastTarget = false;
        return so;
    }
}
