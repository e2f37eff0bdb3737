namespace Ruvex;

// Brakes with handbrake, launch hold and anti-lock; traction control.
public partial class CarController
{
    /// <summary>A driver holds the handbrake and its inputs count.</summary>
    public bool InHandBrake
    {
        get
        {
            var driver = Driver;
            return driver is not null && !BlockControl && driver.HandBrake;
        }
    }

    /// <summary>The anti-lock released at least one wheel in the latest brake step.</summary>
    public bool ABSIsActive { get; protected set; }

    /// <summary>Traction control torque factor, 0 to 1.</summary>
    public float TCSMultiplayer { get; private set; } = 1f;

    /// <summary>
    /// Traction control factor for strength <paramref name="tcs"/> and mean normalised drive-wheel slip
    /// <paramref name="meanSlip"/>: with strength 1 full torque up to the extremum slip, none at 1.5 times it.
    /// </summary>
    public static float TcsFactor(float tcs, float meanSlip) => ((tcs * 0.5f + meanSlip - 2f) * -2f).Clamp(0f, 1f);

    /// <summary>Normalised forward slip above which the anti-lock releases a wheel: 2.8 at the weakest setting, 1.6 at full.</summary>
    public static float AbsThreshold(float abs) => 2.8f - 1.2f * abs;

    private void UpdateTCS()
    {
        if (Steer.TCS > 0f && CurrentAcceleration > 0.1f && DriveWheels.Length > 0)
        {
            float slip = 0f;
            int count = 0;
            foreach (var w in DriveWheels)
            {
                if (w == null) continue;
                slip += w.ForwardSlipNormalized;
                count++;
            }
            TCSMultiplayer = count > 0 ? TcsFactor(Steer.TCS, slip / count) : 1f;
            TCSMultiplayer = MathF.Min(TCSMultiplayer, TractionCap());
        }
        else
        {
            TCSMultiplayer = 1f;
        }
    }

    /// <summary>Largest share of the engine's torque the traction control lets through in this step, on top of the slip it measures; 1 for a car.</summary>
    protected virtual float TractionCap() => 1f;

    /// <summary>The brakes while the handbrake is held: full brake on the handbrake wheels, the others free.</summary>
    protected virtual void HandBrakeStep()
    {
        foreach (var w in Wheels)
            if (w != null) w.SetHandBrake(true);
    }

    private void BrakeStep()
    {
        ABSIsActive = false;
        if (InHandBrake)
        {
            HandBrakeStep();
        }
        else if (CurrentAcceleration > 0f && CurrentBrake > 0f && CurrentSpeed < 5f)
        {
            // Launch hold: the undriven wheels hold the car while the driven ones may spin.
            foreach (var w in Wheels)
                if (w != null) w.SetBrakeTorque(w.DriveWheel ? 0f : CurrentBrake);
        }
        else if (Steer.ABS > 0f && CurrentBrake > 0f)
        {
            float threshold = AbsThreshold(Steer.ABS);
            foreach (var w in Wheels)
            {
                if (w == null) continue;
                if (w.ForwardSlipNormalized > threshold)
                {
                    w.SetBrakeTorque(0f);
                    ABSIsActive = true;
                }
                else
                {
                    w.SetBrakeTorque(CurrentBrake);
                }
            }
        }
        else
        {
            foreach (var w in Wheels)
                if (w != null) w.SetBrakeTorque(CurrentBrake);
        }
    }
}
