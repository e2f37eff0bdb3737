using Platform;

namespace Ruvex;

/// <summary>Engine settings of one car: torque, speed range, rev limiter, turbo, boost, backfire and automatic shift points.</summary>
[Serializable]
public sealed class EngineConfig
{
    /// <summary>Total motor torque (N m) at curve value 1 and gear ratio 1, shared equally by the drive wheels.</summary>
    [Foldout("Power", true)]
    public float MaxMotorTorque = 150f;

    /// <summary>Torque factor over engine speed in thousands of rev/min.</summary>
    public Curve? MotorTorqueFromRpmCurve;

    /// <summary>Upper clamp of the target engine speed (rev/min).</summary>
    public float MaxRPM = 7000f;

    /// <summary>Idle speed and lower clamp of the target engine speed (rev/min).</summary>
    public float MinRPM = 700f;

    /// <summary>Rate (per second) at which the engine speed rises toward a higher target under throttle, and inside the limiter.</summary>
    public float RPMEngineToRPMWheelsFast = 15f;

    /// <summary>Rate (per second) in every other case.</summary>
    public float RPMEngineToRPMWheelsSlow = 4f;

    /// <summary>Engine speed (rev/min) that triggers the rev limiter.</summary>
    [Foldout("Cut off", true)]
    public float CutOffRPM = 6800f;

    /// <summary>Engine speed (rev/min) the limiter pulls down to.</summary>
    public float TargetCutOffRPM = 6400f;

    /// <summary>Length of one limiter cut (s).</summary>
    public float CutOffTime = 0.1f;

    [Foldout("Turbo", true)]
    public bool EnableTurbo;

    /// <summary>Spool-up rate (per second), scaled by engine speed.</summary>
    [ShowInInspectorIf(nameof(EnableTurbo))]
    public float TurboIncreaseSpeed = 3f;

    /// <summary>Spool-down rate (per second).</summary>
    [ShowInInspectorIf(nameof(EnableTurbo))]
    public float TurboDecreaseSpeed = 10f;

    /// <summary>Extra torque share at full pressure (0.2 = +20 %).</summary>
    [ShowInInspectorIf(nameof(EnableTurbo))]
    public float TurboAdditionalTorque = 0.2f;

    [Foldout("Boost", true)]
    public bool EnableBoost;

    /// <summary>Boost reserve at creation (s of boosting).</summary>
    [ShowInInspectorIf(nameof(EnableBoost))]
    public float BoostAmount = 2f;

    /// <summary>Extra torque share while boosting (1 = +100 %).</summary>
    [ShowInInspectorIf(nameof(EnableBoost))]
    public float BoostAdditionalPower = 1f;

    /// <summary>Chance, 0 to 1, of a backfire at each upshift and each limiter cut.</summary>
    [Foldout("Back fire", true)]
    public float ProbabilityBackfire = 0.2f;

    /// <summary>Automatic upshift engine speed (rev/min).</summary>
    [Foldout("Automatic change gear", true)]
    public float RPMToNextGear = 6500f;

    /// <summary>Automatic downshift margin (rev/min) below <see cref="RPMToNextGear"/>.</summary>
    public float RPMToPrevGearDiff = 500f;
}
