using Platform;

namespace Ruvex;

/// <summary>
/// The car: a vehicle with an engine, a gearbox, steering and driver assists, fed by a driver
/// through <see cref="ICarControl"/>. Each physics step runs, in order: the vehicle summary, the
/// engine, the transmission, the brakes and the steering. The concerns live in partial files:
/// Engine, Gearbox, Brakes, Steering and Trailer.
/// </summary>
public partial class CarController : VehicleController
{
    /// <summary>Layers of trailer hitch triggers.</summary>
    [Foldout("CarController", true)]
    public LayerMask TrailerConnectorMask;

    /// <summary>Hitch point on the car.</summary>
    public Transform? TrailerConnectorPosition;

    /// <summary>Visual steering wheel angle at full steering angle (degrees).</summary>
    public float SteerWheelMaxAngle;

    /// <summary>Optional visual steering wheel.</summary>
    public Transform? SteerWheel;

    /// <summary>Tilt of the steering wheel (degrees about its right axis), read at creation.</summary>
    public float SteerWheelStartXAngle;

    /// <summary>Raised after a trailer has been connected or disconnected.</summary>
    public event Action? OnConnectTrailer;

    /// <summary>The driver; with none (or a destroyed one) the car gets no input.</summary>
    public ICarControl? CarControl;

    /// <summary>Ignore the driver's inputs (a crashed two-wheeler sets it).</summary>
    public bool BlockControl;

    public EngineConfig Engine = new();

    /// <summary>Optional engine part whose health scales the throttle.</summary>
    public DamageableObject? EngineDamageableObject;

    /// <summary>Engine speed (rev/min).</summary>
    public float EngineRPM;

    /// <summary>Engine speed being chased (rev/min).</summary>
    public float TargetRPM;

    /// <summary>How hard the engine pulls, -1 to 1 (for sounds).</summary>
    public float EngineLoad;

    /// <summary>Raised when the exhaust pops: at an upshift or a limiter cut, by chance.</summary>
    public event Action? BackFireAction;

    /// <summary>Per-wheel share of <see cref="EngineConfig.MaxMotorTorque"/> (N m).</summary>
    public float MaxMotorTorque;

    /// <summary>Remaining time of the limiter cut (s).</summary>
    public float CutOffTimer;

    public bool InCutOff;

    /// <summary>Effective throttle of this step, 0 to 1.</summary>
    public float CurrentAcceleration;

    /// <summary>Turbo pressure, 0 to 1.</summary>
    public float CurrentTurbo;

    /// <summary>Effective brake of this step, 0 to 1.</summary>
    public float CurrentBrake;

    /// <summary>Boost reserve left (s); never refilled.</summary>
    public float BoostAmount;

    /// <summary>Boosting in this step.</summary>
    public bool InBoost;

    public SteerConfig Steer = new();

    /// <summary>Steering angle of the previous step (degrees).</summary>
    public float PrevSteerAngle;

    /// <summary>Steering angle (degrees); positive steers right.</summary>
    public float CurrentSteerAngle;

    /// <summary>Wheels that steer, found at creation.</summary>
    public Wheel[] SteeringWheels = Array.Empty<Wheel>();

    public GearboxConfig Gearbox = new();

    /// <summary>Raised with the new gear whenever <see cref="CurrentGear"/> changes.</summary>
    public event Action<int>? OnChangeGearAction;

    private int _CurrentGear;

    /// <summary>Remaining torque interruption of a gear change (s).</summary>
    public float ChangeGearTimer;

    /// <summary>Effective ratios by gear + 1: reverse (negative), neutral (0), then the forward gears.</summary>
    public float[] AllGearsRatio = Array.Empty<float>();

    /// <summary>Wheels with <see cref="Wheel.DriveWheel"/> set, found at creation.</summary>
    public Wheel[] DriveWheels = Array.Empty<Wheel>();

    public float MaxRPM => Engine.MaxRPM;

    public float MinRPM => Engine.MinRPM;

    /// <summary>Current gear: -1 reverse, 0 neutral, 1 to N forward. A change raises <see cref="OnChangeGearAction"/>.</summary>
    public int CurrentGear
    {
        get => _CurrentGear;
        set
        {
            if (_CurrentGear == value) return;
            _CurrentGear = value;
            OnChangeGearAction.SafeInvoke(value);
        }
    }

    /// <summary>Index into <see cref="AllGearsRatio"/>: <see cref="CurrentGear"/> + 1.</summary>
    public int CurrentGearIndex => _CurrentGear + 1;

    /// <summary>A gear change interrupts the torque.</summary>
    public bool InChangeGear => ChangeGearTimer > 0f;

    /// <summary>Number of forward gears.</summary>
    public int ForwardGearsCount => AllGearsRatio.Length > 2 ? AllGearsRatio.Length - 2 : 0;

    /// <summary>Health share, 0 to 1, of <see cref="EngineDamageableObject"/>; 1 without one.</summary>
    public float EngineHealth => EngineDamageableObject != null ? EngineDamageableObject.HealthPercent.Clamp(0f, 1f) : 1f;

    /// <summary>A driver is present and its inputs count (for drivers and displays that ask).</summary>
    public bool HasControl => Driver != null && !BlockControl;

    /// <summary>
    /// The driver if it is still there. A destroyed driver releases the car for good: the reference is
    /// dropped so the car coasts with no throttle, no brake and straight steering until a new driver
    /// takes it.
    /// </summary>
    protected ICarControl? Driver
    {
        get
        {
            var driver = CarControl;
            if (driver is null) return null;
            if (EngineObject.IsPresent(driver)) return driver;
            // Dropped once, so the line is written once per destroyed driver.
            CarControl = null;
            Log.Info($"[{Name}] driver destroyed: the car is released");
            return null;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (RB == null) return;
        if (!EngineObject.IsPresent(CarControl)) CarControl = GetComponent<ICarControl>();
        SetupGearbox();
        SetupEngine();
        SetupSteering();
    }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        if (RB == null) return;
        EngineStep();
        TransmissionStep();
        BrakeStep();
        SteeringStep();
        UpdateSteerWheel();
    }

    /// <summary>The vehicle reset, then the engine back to idle and the gearbox to neutral.</summary>
    public override void ResetVehicle()
    {
        base.ResetVehicle();
        EngineRPM = MinRPM;
        CurrentGear = 0;
    }
}
