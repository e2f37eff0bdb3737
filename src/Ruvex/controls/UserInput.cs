using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>
/// The human driver. Each frame it merges the named axes and buttons (keyboard, gamepad), the
/// on-screen driving buttons and the pointer (for turning the camera by hand), smooths the steering,
/// and turns button presses into one-shot commands. Once bound to a car it is that car's
/// <see cref="CarController.CarControl"/>.
/// </summary>
public class UserInput : InitializePlayer, ICarControl
{
    /// <summary>Every live driver, in creation order.</summary>
    public static readonly List<UserInput> Inputs = new();

    /// <summary>
    /// A light command for <paramref name="car"/> (switch the main lights, a turn signal, the hazard
    /// lights). The car's lighting subscribes and acts when the car is its own; without a subscriber
    /// the command does nothing, as for a car without lights.
    /// </summary>
    public static event Action<CarController, LightCommand>? LightCommandAction;

    /// <summary>How fast <see cref="Horizontal"/> follows its target (units per second of scaled time, default 10).</summary>
    public float HorizontalChangeSpeed = 10f;

    /// <summary>From pointer movement in screen pixels to <see cref="ViewDelta"/> (default 1).</summary>
    public float CameraRotateSensitivity = 1f;

    /// <summary>The change-view command fired; the camera moves to its next preset.</summary>
    public event Action? OnChangeViewAction;

    /// <summary>Raised when this driver is destroyed.</summary>
    public event Action? OnDestroyAction;

    public float Acceleration { get; private set; }
    public float BrakeReverse { get; private set; }
    public float Horizontal { get; private set; }
    public float Pitch { get; private set; }
    public bool HandBrake { get; private set; }
    public bool Boost { get; private set; }

    /// <summary>Pointer position of the previous frame (screen pixels).</summary>
    public Vector2 PrevMousePos { get; private set; }

    /// <summary>Pointer movement since the previous frame times <see cref="CameraRotateSensitivity"/>: x turns the view sideways, y up and down.</summary>
    public Vector2 ViewDelta { get; private set; }

    /// <summary>The player is turning the camera by hand now.</summary>
    public bool ManualCameraRotation { get; private set; }

    private float TargetHorizontal;
    private int FingerIDRotateCamera;

    // Click handlers made once, so the same delegates are added and removed.
    private readonly Action _switchLights;
    private readonly Action _leftTurn;
    private readonly Action _rightTurn;
    private readonly Action _alarm;
    private readonly Action _resetCar;
    private readonly Action _trailer;
    private MobileUI? _wiredUI;

    public UserInput()
    {
        _switchLights = SwitchMainLights;
        _leftTurn = OnLeftTurn;
        _rightTurn = OnRightTurn;
        _alarm = OnAlarm;
        _resetCar = ResetCar;
        _trailer = ConnectTrailer;
    }

    /// <summary>Binds to <paramref name="vehicle"/> and, unless its car is driven along a path, becomes the car's driver.</summary>
    public override bool Initialize(VehicleController? vehicle)
    {
        base.Initialize(vehicle);
        var car = Car;
        if (car == null) return IsInitialized;
        if (car.GetComponent<ICarControl>() is IKeepsCarControl) return IsInitialized;
        car.CarControl = this;
        return IsInitialized;
    }

    public void OnLeftTurn() => SendLightCommand(LightCommand.LeftTurn);

    public void OnRightTurn() => SendLightCommand(LightCommand.RightTurn);

    public void OnAlarm() => SendLightCommand(LightCommand.Alarm);

    public void SwitchMainLights() => SendLightCommand(LightCommand.SwitchMainLights);

    private void SendLightCommand(LightCommand command)
    {
        var car = Car;
        if (car != null) LightCommandAction.SafeInvoke(car, command);
    }

    private void ResetCar()
    {
        var vehicle = Vehicle;
        if (vehicle != null) vehicle.ResetVehicle();
    }

    private void ConnectTrailer()
    {
        var car = Car;
        if (car != null) car.TryConnectDisconnectTrailer();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Inputs.Add(this);
    }

    protected override void OnStart()
    {
        base.OnStart();
        WireButtons(MobileUI.Instance);
    }

    protected override void OnDestroyed()
    {
        Inputs.Remove(this);
        OnDestroyAction.SafeInvoke();
        UnwireButtons();
        base.OnDestroyed();
    }

    // The handlers act on the car bound at the moment of the click, so a second binding neither
    // doubles them nor leaves them on the previous car.
    private void WireButtons(MobileUI? ui)
    {
        if (ui == null) return;
        _wiredUI = ui;
        Add(ui.LightsButton, _switchLights);
        Add(ui.LeftTurnButton, _leftTurn);
        Add(ui.RightTurnButton, _rightTurn);
        Add(ui.AlarmButton, _alarm);
        Add(ui.ResetCarButton, _resetCar);
        Add(ui.TrailerButton, _trailer);
    }

    private void UnwireButtons()
    {
        var ui = _wiredUI;
        _wiredUI = null;
        if (ui == null) return;
        Remove(ui.LightsButton, _switchLights);
        Remove(ui.LeftTurnButton, _leftTurn);
        Remove(ui.RightTurnButton, _rightTurn);
        Remove(ui.AlarmButton, _alarm);
        Remove(ui.ResetCarButton, _resetCar);
        Remove(ui.TrailerButton, _trailer);
    }

    private static void Add(Button? button, Action handler)
    {
        if (button != null) button.AddListener(handler);
    }

    private static void Remove(Button? button, Action handler)
    {
        if (button != null) button.RemoveListener(handler);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        // The target read last frame, so the car's steps see a steering value that moves smoothly.
        Horizontal = Approx.StepToward(Horizontal, TargetHorizontal, HorizontalChangeSpeed * Time.DeltaTime);
        if (GameController.IsMobilePlatform) TrackTouchRotation();
        else TrackMouseRotation();
        ReadDrivingInputs();
        var car = Car;
        if (car != null) ReadCarCommands(car);
    }

    private void TrackMouseRotation()
    {
        ManualCameraRotation = Input.GetMouseButton(MouseButton.Left);
        var position = Input.MousePosition;
        ViewDelta = (position - PrevMousePos) * CameraRotateSensitivity;
        PrevMousePos = position;
    }

    private void TrackTouchRotation()
    {
        int count = Input.TouchCount;
        if (ManualCameraRotation)
        {
            if (count == 0)
            {
                ManualCameraRotation = false;
                return;
            }
            for (int i = 0; i < count; i++)
            {
                var touch = Input.GetTouch(i);
                if (touch.FingerId != FingerIDRotateCamera) continue;
                ViewDelta = (touch.Position - PrevMousePos) * CameraRotateSensitivity;
                PrevMousePos = touch.Position;
                return;
            }
            ManualCameraRotation = false;
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began) continue;
            // A finger that lands on a widget belongs to the widget, even when it later slides off;
            // another finger landing in the same frame may still take the camera.
            if (IsPointerOverUIObject(touch.Position)) continue;
            ManualCameraRotation = true;
            FingerIDRotateCamera = touch.FingerId;
            ViewDelta = Vector2.Zero;
            PrevMousePos = touch.Position;
            return;
        }
    }

    private static bool IsPointerOverUIObject(Vector2 position) => Engine.Require().Ui.RaycastTop(position) != null;

    private void ReadDrivingInputs()
    {
        float vertical = Input.GetAxis(DefaultBindings.Vertical);
        Acceleration = MobileUI.AccelerometrButtonPressed ? 1f : vertical.Clamp(0f, 1f);
        BrakeReverse = MobileUI.BrakeButtonPressed ? 1f : vertical.Clamp(-1f, 0f).Abs();
        TargetHorizontal = MobileUI.LeftButtonPressed ? -1f
            : MobileUI.RightButtonPressed ? 1f
            : Input.GetAxis(DefaultBindings.Horizontal);
        Pitch = Input.GetAxis(DefaultBindings.Pitch);
    }

    private void ReadCarCommands(CarController car)
    {
        if (Input.GetButtonDown(DefaultBindings.NextGear)) car.NextGear();
        if (Input.GetButtonDown(DefaultBindings.PrevGear)) car.PrevGear();
        if (Input.GetButtonDown(DefaultBindings.ConnectTrailer)) car.TryConnectDisconnectTrailer();
        if (Input.GetButtonDown(DefaultBindings.ResetCar)) car.ResetVehicle();
        if (Input.GetButtonDown(DefaultBindings.ChangeView)) OnChangeViewAction.SafeInvoke();
        HandBrake = Input.GetButton(DefaultBindings.HandBrake) || MobileUI.HandBrakeButtonPressed;
        Boost = Input.GetButton(DefaultBindings.Boost) || MobileUI.BoostButtonPressed;

        if (Input.GetButtonDown(DefaultBindings.SwitchLights)) SwitchMainLights();
        if (Input.GetButtonDown(DefaultBindings.LeftTurn)) OnLeftTurn();
        if (Input.GetButtonDown(DefaultBindings.RightTurn)) OnRightTurn();
        if (Input.GetButtonDown(DefaultBindings.AlarmTurn)) OnAlarm();
    }
}
