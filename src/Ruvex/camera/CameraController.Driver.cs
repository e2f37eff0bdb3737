using System.Numerics;
using Platform;

namespace Ruvex;

// The player's side of the camera: the change-view command from the input driver and the on-screen
// button, and the manual look-around read from the input driver.
public partial class CameraController
{
    /// <summary>The bound car's driver when it is the player's input driver, else none.</summary>
    [NonSerialized] public UserInput? UserControl;

    private MobileUI? _ChangeViewSource;
    private Action? _SetNextCamera;

    private Action SetNextCameraHandler => _SetNextCamera ??= SetNextCamera;

    private void BindDriver(ICarControl driver)
    {
        UnbindDriver();
        UserControl = driver as UserInput;
        if (UserControl != null) UserControl.OnChangeViewAction += SetNextCameraHandler;
        var mobile = MobileUI.Instance;
        if (mobile != null && mobile.ChangeViewButton != null)
        {
            mobile.ChangeViewButton.AddListener(SetNextCameraHandler);
            _ChangeViewSource = mobile;
        }
    }

    private void UnbindDriver()
    {
        if (UserControl != null) UserControl.OnChangeViewAction -= SetNextCameraHandler;
        if (_ChangeViewSource != null && _ChangeViewSource.ChangeViewButton != null)
            _ChangeViewSource.ChangeViewButton.RemoveListener(SetNextCameraHandler);
        _ChangeViewSource = null;
    }

    private void ReadManualInput(ref Vector2 delta)
    {
        if (UserControl == null) return;
        ManualRotation = UserControl.ManualCameraRotation;
        delta = UserControl.ViewDelta;
    }
}
