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

    private void TransmissionStep()
    {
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
