using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>
/// The wheel of a two-wheeler: its view only spins, because the bike's fork or swing arm carries it
/// (they follow the suspension and the steering); a dent moves the view with the wheel.
/// </summary>
public class BikeWheel : Wheel
{
    protected override void UpdateVisual()
    {
        if (Vehicle == null || !Vehicle.VehicleIsVisible || WheelView == null) return;
        CurrentRotateAngle += RPM * Time.DeltaTime * 6.28f;
        WheelView.LocalRotation = AxisDegrees(Vector3.UnitX, CurrentRotateAngle);
    }

    public override void MoveObject(Vector3 damageVelocity)
    {
        base.MoveObject(damageVelocity);
        if (WheelView != null) WheelView.LocalPosition += damageVelocity;
    }
}
