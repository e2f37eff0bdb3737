using Platform;

namespace Ruvex;

// The engine: pedals, engine speed chasing the wheels through the gear, rev limiter, turbo and boost.
public partial class CarController
{
    /// <summary>Torque factor of this step: curve at the engine speed, times turbo, boost and traction control.</summary>
    public float CurrentMotorTorque
    {
        get
        {
            var curve = Engine.MotorTorqueFromRpmCurve;
            float factor = curve is not null ? curve.Evaluate(EngineRPM * 0.001f) : 0f;
            factor *= 1f + CurrentTurbo * Engine.TurboAdditionalTorque;
            factor *= InBoost ? 1f + Engine.BoostAdditionalPower : 1f;
            if (Steer.TCS > 0f) factor *= TCSMultiplayer;
            return factor;
        }
    }

    private void SetupEngine()
    {
        if (DriveWheels.Length == 0)
        {
            Log.Error($"[{Name}] CarController without drive wheels: the engine drives nothing");
            MaxMotorTorque = 0f;
        }
        else
        {
            MaxMotorTorque = Engine.MaxMotorTorque / DriveWheels.Length;
        }
        var curve = Engine.MotorTorqueFromRpmCurve;
        if (curve is null || curve.Count == 0)
            Log.Error($"[{Name}] CarController without MotorTorqueFromRpmCurve: the engine gives no torque");
        BoostAmount = Engine.BoostAmount;
    }

    private void EngineStep()
    {
        float dt = Time.DeltaTime;
        ReadPedals();
        UpdateTCS();
        CurrentAcceleration *= EngineHealth;

        if (InCutOff)
        {
            if (CutOffTimer > 0f)
            {
                CutOffTimer -= dt;
                EngineRPM = Approx.MoveToward(EngineRPM, Engine.TargetCutOffRPM, Engine.RPMEngineToRPMWheelsFast * dt);
            }
            else
            {
                EngineRPM = Engine.TargetCutOffRPM;
                InCutOff = false;
            }
        }

        float wheelsRpm = DriveWheelsRpm();
        EngineLoad = 0f;
        if (!InCutOff)
        {
            float target = 0f;
            if (Gearbox.HasRGear || CurrentGear != -1)
            {
                // The wheels hold the engine when they turn the way the gear drives (or the handbrake
                // locks them); otherwise it revs freely with the throttle.
                target = wheelsRpm * CurrentGear > 0f || InHandBrake
                    ? MathF.Abs(wheelsRpm) * MathF.Abs(GearRatio(CurrentGear))
                    : (EngineRPM + 1000f) * CurrentAcceleration;
            }
            TargetRPM = target.Clamp(MinRPM, MaxRPM);
            float rate = MathF.Abs(CurrentAcceleration) > 0.1f && TargetRPM > EngineRPM
                ? Engine.RPMEngineToRPMWheelsFast
                : Engine.RPMEngineToRPMWheelsSlow;
            EngineLoad = (TargetRPM - EngineRPM).Clamp(-300f, 300f) / 300f * CurrentAcceleration;
            EngineRPM = Approx.MoveToward(EngineRPM, TargetRPM, rate * dt);
        }

        if (EngineRPM >= Engine.CutOffRPM)
        {
            BackFire();
            InCutOff = true;
            CutOffTimer = Engine.CutOffTime;
        }

        if (Engine.EnableTurbo)
        {
            float t = Engine.CutOffRPM > 0f ? (EngineRPM / Engine.CutOffRPM).Clamp(0f, 1f) : 0f;
            float pressure = ChangeGearTimer > 0f || CurrentAcceleration < 0.2f ? 0f : t;
            float turboRate = pressure > CurrentTurbo ? t * Engine.TurboIncreaseSpeed : Engine.TurboDecreaseSpeed;
            CurrentTurbo = Approx.MoveToward(CurrentTurbo, pressure, turboRate * dt);
        }

        var driver = Driver;
        InBoost = Engine.EnableBoost && driver is not null && driver.Boost && BoostAmount > 0f && !BlockControl;
        if (InBoost) BoostAmount = MathF.Max(0f, BoostAmount - dt);
    }

    private void ReadPedals()
    {
        var driver = Driver;
        if (driver is null || BlockControl)
        {
            CurrentAcceleration = 0f;
            CurrentBrake = 0f;
        }
        else if (Gearbox.AutomaticGearBox && CurrentGear < 0)
        {
            // An automatic box in reverse swaps the pedals: the brake pedal drives backwards.
            CurrentAcceleration = Pedal(driver.BrakeReverse);
            CurrentBrake = Pedal(driver.Acceleration);
        }
        else
        {
            CurrentAcceleration = Pedal(driver.Acceleration);
            CurrentBrake = Pedal(driver.BrakeReverse);
        }
    }

    // A driver's value outside 0 to 1 (or not a number) would scale torque and brakes past their maximum.
    private static float Pedal(float value) => float.IsNaN(value) ? 0f : value.Clamp(0f, 1f);

    /// <summary>Mean rev/min of the drive wheels still working; idle speed when none is.</summary>
    private float DriveWheelsRpm()
    {
        float sum = 0f;
        int count = 0;
        foreach (var w in DriveWheels)
        {
            if (w == null || !w.Enabled) continue;
            sum += w.RPM;
            count++;
        }
        return count > 0 ? sum / count : MinRPM;
    }

    /// <summary>Raises <see cref="BackFireAction"/> with the engine's backfire chance.</summary>
    public void BackFire() => BackFire(Engine.ProbabilityBackfire);

    /// <summary>Raises <see cref="BackFireAction"/> with chance <paramref name="probability"/> (0 never, 1 always).</summary>
    public void BackFire(float probability)
    {
        if (Rand.Shared.Chance(probability)) BackFireAction.SafeInvoke();
    }
}
