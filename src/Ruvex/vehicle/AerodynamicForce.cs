using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>
/// A speed-dependent aerodynamic force on the vehicle's body at this component's position: it grows
/// linearly with speed up to <see cref="MaxSpeed"/> and stays constant above it. Downforce by default.
/// </summary>
public class AerodynamicForce : Behaviour
{
    /// <summary>Force along this object's forward axis at full effect (N).</summary>
    public float MaxForvardForce;

    /// <summary>Force along this object's up axis at full effect (N); negative presses the car down.</summary>
    public float MaxUpForce = -1000f;

    /// <summary>Vehicle speed at which the full force is reached (m/s).</summary>
    public float MaxSpeed = 100f;

    /// <summary>The owning vehicle, found on this object or above it at start.</summary>
    public VehicleController? Vehicle;

    protected override void OnStart()
    {
        base.OnStart();
        Vehicle = GetComponentInParent<VehicleController>();
        if (Vehicle == null)
        {
            Log.Error("VehicleController not found");
            Enabled = false;
            Destroy(this);
        }
    }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        var vehicle = Vehicle;
        if (vehicle == null || vehicle.RB == null) return;
        float speed = vehicle.CurrentSpeed;
        // A speed range of 0 means the full force as soon as the vehicle moves.
        float share = MaxSpeed > 0f ? (speed / MaxSpeed).Clamp(0f, 1f) : speed > 0f ? 1f : 0f;
        if (share <= 0f) return;
        var force = Transform.TransformDirection(new Vector3(0f, MaxUpForce, MaxForvardForce)) * share;
        vehicle.RB.AddForceAtPosition(force, Transform.Position);
    }
}
