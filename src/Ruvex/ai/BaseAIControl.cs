using Platform;
using Ruvex.GameBalance;

namespace Ruvex;

/// <summary>
/// Base of the computer drivers: a driver on the car's own object that makes itself the car's
/// <see cref="ICarControl"/> before the first frame, so the car reads its pedals and steering from it
/// through the same slot the player's input uses. On its own it only switches boost on and off in
/// boost zones (<see cref="AITrigger"/>); the derived drivers set the rest each physics step.
/// </summary>
public class BaseAIControl : Behaviour, ICarControl
{
    public BaseAIConfigAsset? AIConfigAsset;

    /// <summary>The tuning in use.</summary>
    public BaseAIConfig BaseAIConfig = new();

    public float Acceleration { get; protected set; }
    public float BrakeReverse { get; protected set; }
    public float Horizontal { get; protected set; }
    public float Pitch { get; protected set; }
    public bool HandBrake { get; protected set; }
    public bool Boost { get; protected set; }

    public CarController Car { get; protected set; } = null!;

    /// <summary>The boost zone the car is in, if any.</summary>
    public AITrigger? ActiveTrigger { get; private set; }

    /// <summary>Write: a positive value is throttle, a negative one brake; read: the pedal amount.</summary>
    protected float Vertical
    {
        get => Acceleration + BrakeReverse;
        set
        {
            Acceleration = MathF.Max(value, 0f);
            BrakeReverse = MathF.Max(-value, 0f);
        }
    }

    protected float MaxSpeed => BaseAIConfig.MaxSpeed;
    protected float MinSpeed => BaseAIConfig.MinSpeed;
    protected float ReverceWaitTime => BaseAIConfig.ReverceWaitTime;
    protected float ReverceTime => BaseAIConfig.ReverceTime;
    protected float BetweenReverceTimeForReset => BaseAIConfig.BetweenReverceTimeForReset;
    protected float OffsetToTargetPoint => BaseAIConfig.OffsetToTargetPoint;
    protected float SpeedFactorToTargetPoint => BaseAIConfig.SpeedFactorToTargetPoint;
    protected float OffsetTurnPrediction => BaseAIConfig.OffsetTurnPrediction;
    protected float SpeedFactorToTurnPrediction => BaseAIConfig.SpeedFactorToTurnPrediction;
    protected float LookAngleSppedFactor => BaseAIConfig.LookAngleSppedFactor;
    protected float SetSteerAngleMultiplayer => BaseAIConfig.SetSteerAngleMultiplayer;

    protected override void OnStart()
    {
        base.OnStart();
        StartUp();
    }

    /// <summary>The start-up step: binds to the car and takes the tuning.</summary>
    protected virtual void StartUp()
    {
        BindCar();
        if (AIConfigAsset != null) BaseAIConfig = AIConfigAsset.AIConfig;
        else
        {
            Log.Error($"[{Name}] AIConfig not found");
            BaseAIConfig = new BaseAIConfig();
        }
    }

    /// <summary>The car on this object, driven by this driver from now on; false without one.</summary>
    protected bool BindCar()
    {
        var car = GetComponent<CarController>();
        if (car == null)
        {
            Log.Error($"[{Name}] {GetType().Name} without CarController: the driver is switched off");
            Enabled = false;
            return false;
        }
        Car = car;
        car.CarControl = this;
        return true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        var trigger = other.SceneObject.GetComponent<AITrigger>();
        if (trigger != null && !ReferenceEquals(trigger, ActiveTrigger)) SetActiveTrigger(trigger);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        base.OnTriggerLeave(other);
        var active = ActiveTrigger;
        if (active != null && ReferenceEquals(other.SceneObject, active.SceneObject)) SetActiveTrigger(null);
    }

    private void SetActiveTrigger(AITrigger? trigger)
    {
        var active = ActiveTrigger;
        if (active != null && Boost && active.BoostProbability > 0f) Boost = false;
        ActiveTrigger = trigger;
        if (trigger != null && trigger.BoostProbability > 0f && Rand.Shared.Value < trigger.BoostProbability) Boost = true;
    }

    /// <summary>Degrees from the car's forward to <paramref name="point"/> seen from above, positive to the right.</summary>
    protected float LookAngle(System.Numerics.Vector3 point)
    {
        var local = Car.Transform.InverseTransformPoint(point);
        local.Y = 0f;
        return VehicleController.SignedAngle(System.Numerics.Vector3.UnitZ, local, System.Numerics.Vector3.UnitY);
    }
}
