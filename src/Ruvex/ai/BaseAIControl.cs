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

    /// <summary>Reversing out of a stuck position.</summary>
    public bool Reverse { get; protected set; }

    public float ReverseTimer { get; protected set; }

    /// <summary>Game time at which the last reverse ended. It starts long past, so the first time a car is stuck it reverses rather than being reset.</summary>
    public float LastReverceTime { get; protected set; } = float.NegativeInfinity;

    /// <summary>Resets made because the car was stuck again soon after reversing.</summary>
    public int StuckResets { get; protected set; }

    /// <summary>Reverses started because the car was stuck.</summary>
    public int Reverses { get; protected set; }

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

    /// <summary>
    /// The speed planned for a look angle: the top speed when the point lies straight ahead, falling
    /// linearly to <see cref="MinSpeed"/> at <see cref="BaseAIConfig.LookAngleSppedFactor"/>
    /// and staying there for wider angles; within [MinSpeed, MaxSpeed].
    /// </summary>
    protected float PlannedSpeed(float lookAngle, float top)
    {
        float factor = LookAngleSppedFactor > 0f ? MathF.Max(1f - MathF.Abs(lookAngle) / LookAngleSppedFactor, 0f) : 1f;
        return Math.Clamp(MinSpeed + (top - MinSpeed) * factor, MinSpeed, MathF.Max(MaxSpeed, MinSpeed));
    }

    /// <summary>Throttle or brake in proportion to how far the speed is from the planned one, times the pedal gain (full throttle at a standstill).</summary>
    protected void SetPedals(float planned, float limit = float.MaxValue)
    {
        float target = MathF.Min(planned, limit);
        float speed = Car.CurrentSpeed;
        // At a standstill: full throttle, unless the plan is to stay put (a car standing right ahead).
        float v = speed > 0.05f ? (target / speed - 1f) * BaseAIConfig.PedalGain : target > 0.05f ? 1f : 0f;
        Vertical = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 1f;
    }

    /// <summary>Steering toward a look angle, as a share of the car's steering lock.</summary>
    protected void SetSteering(float lookAngle)
    {
        float most = Car.Steer.MaxSteerAngle;
        Horizontal = most > 0f ? Math.Clamp(lookAngle / most * SetSteerAngleMultiplayer, -1f, 1f) : 0f;
    }

    /// <summary>
    /// After the pedals and steering are set: a car that asks to move but stands still for
    /// <see cref="BaseAIConfig.ReverceWaitTime"/> starts reversing with mirrored steering (the pedals
    /// given by <paramref name="reversePedal"/>); stuck again within
    /// <see cref="BaseAIConfig.BetweenReverceTimeForReset"/> of the last reverse, it is reset.
    /// </summary>
    protected void StuckRecovery(float reversePedal, bool blocked = false)
    {
        // Blocked: the driver holds itself still behind something it would otherwise drive on from.
        if (!(Car.CurrentSpeed < 1f && (blocked || Acceleration + BrakeReverse > 0.1f)))
        {
            ReverseTimer = 0f;
            return;
        }
        if (ReverseTimer < ReverceWaitTime)
        {
            ReverseTimer += Time.FixedDeltaTime;
        }
        else if (Time.GameTime - LastReverceTime > BetweenReverceTimeForReset)
        {
            ReverseTimer = 0f;
            Horizontal = -Horizontal;
            Acceleration = 0f;
            BrakeReverse = reversePedal;
            Reverse = true;
            Reverses++;
        }
        else
        {
            Horizontal = 0f;
            Acceleration = 0f;
            BrakeReverse = 0f;
            Car.ResetVehicle();
            AfterStuckReset();
            ReverseTimer = 0f;
            StuckResets++;
        }
    }

    /// <summary>Called right after a stuck car was reset; the path drivers put a car far off its path back onto it.</summary>
    protected virtual void AfterStuckReset()
    {
    }

    /// <summary>Reverses for <see cref="BaseAIConfig.ReverceTime"/> with the pedals and steering set when it began.</summary>
    protected void ReversingStep()
    {
        if (ReverseTimer < ReverceTime)
        {
            ReverseTimer += Time.FixedDeltaTime;
            return;
        }
        LastReverceTime = Time.GameTime;
        ReverseTimer = 0f;
        Reverse = false;
    }

    /// <summary>Handbrake on, no pedals (a held brake pedal would engage reverse at a standstill), straight wheels: the car waits.</summary>
    protected void HoldStill()
    {
        Acceleration = 0f;
        BrakeReverse = 0f;
        Horizontal = 0f;
        HandBrake = true;
        ReverseTimer = 0f;
    }
}
