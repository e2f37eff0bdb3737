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
    }

    /// <summary>Raises <see cref="BackFireAction"/> with the engine's backfire chance.</summary>
    public void BackFire() => BackFire(Engine.ProbabilityBackfire);

    /// <summary>Raises <see cref="BackFireAction"/> with chance <paramref name="probability"/> (0 never, 1 always).</summary>
    public void BackFire(float probability)
    {
        if (Rand.Shared.Chance(probability)) BackFireAction.SafeInvoke();
    }
}
