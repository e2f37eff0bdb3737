using Platform;

namespace Ruvex;

/// <summary>
/// The scene's on-screen controls: six hold-type driving buttons whose state the input driver polls
/// every frame, and click buttons to which the game controller, the input driver and the camera add
/// their actions. Shown only on mobile platforms; elsewhere the object is hidden and every state reads
/// false, while the singleton stays registered.
/// </summary>
public class MobileUI : Singleton<MobileUI>
{
    public CustomButton? LeftButton;
    public CustomButton? RightButton;
    public CustomButton? AccelerometrButton;
    public CustomButton? BrakeButton;
    public CustomButton? BoostButton;
    public CustomButton? HandBrakeButton;

    public Button? LeftTurnButton;
    public Button? RightTurnButton;
    public Button? AlarmButton;
    public Button? LightsButton;
    public Button? TrailerButton;
    public Button? RepairButton;
    public Button? ChangeViewButton;
    public Button? ResetCarButton;
    public Button? RestartSceneButton;
    public Button? SelectNextCarButton;

    public static bool LeftButtonPressed => IsPressed(Live == null ? null : Live.LeftButton);
    public static bool RightButtonPressed => IsPressed(Live == null ? null : Live.RightButton);
    public static bool AccelerometrButtonPressed => IsPressed(Live == null ? null : Live.AccelerometrButton);
    public static bool BrakeButtonPressed => IsPressed(Live == null ? null : Live.BrakeButton);
    public static bool HandBrakeButtonPressed => IsPressed(Live == null ? null : Live.HandBrakeButton);

    /// <summary>Boost follows a pointer over the button, so a finger sliding onto it from the throttle switches it on.</summary>
    public static bool BoostButtonPressed
    {
        get
        {
            var ui = Live;
            if (ui == null) return false;
            var button = ui.BoostButton;
            return button != null && button.IsPointerInside;
        }
    }

    private static MobileUI? Live => Instance != null ? Instance : null;

    private static bool IsPressed(CustomButton? button) => button != null && button.Pressed;

    protected override void OnStart()
    {
        base.OnStart();
        SceneObject.SetActive(GameController.IsMobilePlatform);
    }
}
