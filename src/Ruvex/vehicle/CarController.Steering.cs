namespace Ruvex;

// Steering with speed limit and counter-steer assist, the yaw-rate aids and the visual steering wheel.
public partial class CarController
{
    /// <summary>The driver's steering, or 0 without a driver or while control is blocked.</summary>
    public float HorizontalControl
    {
        get
        {
            var driver = Driver;
            return driver is not null && !BlockControl ? driver.Horizontal : 0f;
        }
    }

    private void SetupSteering()
    {
        int count = 0;
        foreach (var w in Wheels)
            if (w != null && w.IsSteeringWheel) count++;
        SteeringWheels = new Wheel[count];
        count = 0;
        foreach (var w in Wheels)
            if (w != null && w.IsSteeringWheel) SteeringWheels[count++] = w;
        if (SteerWheel != null) SteerWheelStartXAngle = SteerWheel.LocalEulerAngles.X;
    }

    private void SteeringStep()
    {
    }

    private void UpdateSteerWheel()
    {
    }
}
