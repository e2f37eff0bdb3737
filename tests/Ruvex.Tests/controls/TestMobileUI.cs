/*
 * Builds a full set of on-screen controls in code and publishes the centre of each button, so that
 * tests can aim touches at them. Build puts the canvas and MobileUI on one object and fills its
 * button fields through Hold and Click, which both start from Square. Touch positions and button
 * centres use the same coordinates, so one vector serves for both.
 */
using System.Numerics;
using Platform;

namespace Ruvex.Tests;

/// <summary>
/// On-screen controls for tests, on a canvas whose units are the 1280x720 screen's pixels: each
/// button is a 100 x 100 square whose centre is listed in <see cref="Centres"/>.
/// </summary>
internal static class TestMobileUI
{
    /// <summary>
    /// Neighbouring centres are 150 apart and buttons are 100 wide, which leaves a gap of 50
    /// between them.
    /// </summary>
    public static readonly Vector2 Left = new(100f, 100f);
    public static readonly Vector2 Right = new(250f, 100f);
    public static readonly Vector2 Throttle = new(1180f, 100f);
    public static readonly Vector2 Brake = new(1030f, 100f);
    public static readonly Vector2 Boost = new(1180f, 250f);
    public static readonly Vector2 HandBrake = new(1030f, 250f);
    public static readonly Vector2 Lights = new(100f, 620f);
    public static readonly Vector2 ResetCar = new(250f, 620f);
    public static readonly Vector2 Repair = new(400f, 620f);
    public static readonly Vector2 NextCar = new(550f, 620f);
    public static readonly Vector2 LeftTurn = new(700f, 620f);
    public static readonly Vector2 ChangeView = new(850f, 620f);

    /// <summary>A point over no button.</summary>
    public static readonly Vector2 Nowhere = new(640f, 360f);

    /// <summary>
    /// The fields are filled after MobileUI is added, so run no frame before this returns. Controls
    /// that are held use Hold; commands given by a single click use Click.
    /// </summary>
    public static MobileUI Build(SceneObject parent)
    {
        var so = new SceneObject("MobileUI", parent);
        so.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280f, 720f);
        var ui = so.AddComponent<MobileUI>();
        ui.LeftButton = Hold(so, "Left", Left);
        ui.RightButton = Hold(so, "Right", Right);
        ui.AccelerometrButton = Hold(so, "Throttle", Throttle);
        ui.BrakeButton = Hold(so, "Brake", Brake);
        ui.BoostButton = Hold(so, "Boost", Boost);
        ui.HandBrakeButton = Hold(so, "HandBrake", HandBrake);
        ui.LightsButton = Click(so, "Lights", Lights);
        ui.ResetCarButton = Click(so, "ResetCar", ResetCar);
        ui.RepairButton = Click(so, "Repair", Repair);
        ui.SelectNextCarButton = Click(so, "NextCar", NextCar);
        ui.LeftTurnButton = Click(so, "LeftTurn", LeftTurn);
        ui.ChangeViewButton = Click(so, "ChangeView", ChangeView);
        return ui;
    }

    public static CustomButton Hold(SceneObject parent, string name, Vector2 centre) => Square(parent, name, centre).AddComponent<CustomButton>();

    public static Button Click(SceneObject parent, string name, Vector2 centre) => Square(parent, name, centre).AddComponent<Button>();

    private static SceneObject Square(SceneObject parent, string name, Vector2 centre)
    {
        var so = new SceneObject(name, parent);
        var rect = so.AddComponent<UiRect>();
        // Anchoring to the corner at zero makes the anchored position equal to the screen position
        // in pixels.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = centre;
        rect.SizeDelta = new Vector2(100f, 100f);
        so.AddComponent<Image>();
        return so;
    }
}
