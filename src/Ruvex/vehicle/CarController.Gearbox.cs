using Platform;

namespace Ruvex;

// The transmission: torque to the drive wheels with the over-run limiter, gear changes and the automatic gearbox.
public partial class CarController
{
    private void SetupGearbox()
    {
        var gears = Gearbox.GearsRatio ?? Array.Empty<float>();
        if (gears.Length == 0)
            Log.Error($"[{Name}] CarController without GearsRatio: the car has no forward gear");
        else if (Gearbox.MainRatio == 0f)
            Log.Error($"[{Name}] CarController with MainRatio 0: no gear drives the wheels");
        AllGearsRatio = new float[gears.Length + 2];
        AllGearsRatio[0] = Gearbox.MainRatio * -Gearbox.ReversGearRatio;
        AllGearsRatio[1] = 0f;
        for (int i = 0; i < gears.Length; i++) AllGearsRatio[i + 2] = gears[i] * Gearbox.MainRatio;

        int count = 0;
        foreach (var w in Wheels)
            if (w != null && w.DriveWheel) count++;
        DriveWheels = new Wheel[count];
        count = 0;
        foreach (var w in Wheels)
            if (w != null && w.DriveWheel) DriveWheels[count++] = w;
    }

    /// <summary>Effective ratio of <paramref name="gear"/>; 0 for a gear the box does not have.</summary>
    public float GearRatio(int gear)
    {
        int index = gear + 1;
        return index >= 0 && index < AllGearsRatio.Length ? AllGearsRatio[index] : 0f;
    }

    private void TransmissionStep()
    {
        if (Approx.Equal(CurrentAcceleration, 0f) || (!Gearbox.HasRGear && CurrentGear < 0))
        {
            foreach (var w in DriveWheels)
                if (w != null) w.SetMotorTorque(0f, false);
        }
        else
        {
            float ratio = GearRatio(CurrentGear);
            float torque = ChangeGearTimer > 0f ? 0f : CurrentAcceleration * CurrentMotorTorque * MaxMotorTorque * ratio;
            foreach (var w in DriveWheels)
                if (w != null) w.SetMotorTorque(torque * OverrunFactor(EngineRPM, ratio, w.RPM), false);
        }

        if (ChangeGearTimer > 0f) ChangeGearTimer -= Time.DeltaTime;
        if (ChangeGearTimer > 0f || !Gearbox.AutomaticGearBox) return;
        AutomaticGearbox();
    }

    /// <summary>
    /// Share of the drive torque a wheel gets: 1 up to the limit, where the wheel through the gear would
    /// turn the engine 400 rev/min faster than it turns; 0 at the limit and negative (engine braking) beyond.
    /// </summary>
    public static float OverrunFactor(float engineRpm, float ratio, float wheelRpm)
    {
        if (ratio == 0f) return 1f;
        float gearWheelRpm = engineRpm / ratio;
        if (gearWheelRpm == 0f || gearWheelRpm * wheelRpm < 0f) return 1f;
        float k = MathF.Abs(wheelRpm) / (MathF.Abs(400f / ratio) + MathF.Abs(gearWheelRpm));
        return k >= 1f ? 1f - k : 1f;
    }

    private void AutomaticGearbox()
    {
        bool spinning = false, grounded = false;
        float rpmSum = 0f;
        foreach (var w in DriveWheels)
        {
            if (w == null) continue;
            spinning |= w.ForwardSlipNormalized > 0.9f;
            grounded |= w.IsGrounded;
            rpmSum += w.RPM;
        }

        int forwardGears = ForwardGearsCount;
        if (grounded && !spinning && EngineRPM > Engine.RPMToNextGear && CurrentGear >= 0 && CurrentGear < forwardGears)
        {
            NextGear();
        }
        else if (CurrentGear >= 1 && !(CurrentGear == 1 && EngineRPM + 10f > MinRPM))
        {
            // Engine speed one gear lower, plus the margin that keeps the box from hunting.
            float ratio = GearRatio(CurrentGear);
            float lower = ratio != 0f ? EngineRPM / ratio * GearRatio(CurrentGear - 1) + Engine.RPMToPrevGearDiff : 0f;
            if (Engine.RPMToNextGear > lower) PrevGear();
        }

        if (CurrentGear == 0)
        {
            if (CurrentBrake > 0f)
            {
                CurrentGear = -1;
                return;
            }
            if (CurrentAcceleration > 0f && forwardGears > 0)
            {
                CurrentGear = 1;
                return;
            }
        }

        if (Approx.Equal(CurrentAcceleration, 0f) && ((CurrentGear < 0 && rpmSum >= 0f) || VehicleDirection == 0))
            CurrentGear = 0;
    }

    /// <summary>One gear up, with a torque interruption and a backfire chance; ignored during a change and in the top gear.</summary>
    public void NextGear()
    {
        if (ChangeGearTimer > 0f || CurrentGear >= ForwardGearsCount) return;
        CurrentGear++;
        ChangeGearTimer = Gearbox.ChangeUpGearTime;
        BackFire();
    }

    /// <summary>One gear down (neutral to reverse included); ignored during a change and in reverse.</summary>
    public void PrevGear()
    {
        if (ChangeGearTimer > 0f || CurrentGear < 0) return;
        CurrentGear--;
        ChangeGearTimer = Gearbox.ChangeDownGearTime;
    }
}
