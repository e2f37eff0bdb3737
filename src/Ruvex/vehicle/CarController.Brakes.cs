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
    public bool ABSIsActive { get; private set; }

    /// <summary>Traction control torque factor, 0 to 1.</summary>
    public float TCSMultiplayer { get; private set; } = 1f;

    private void UpdateTCS()
    {
    }

    private void BrakeStep()
    {
        ABSIsActive = false;
    }
}
