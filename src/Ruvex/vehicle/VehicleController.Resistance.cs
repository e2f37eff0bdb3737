using System.Numerics;
using Platform;

namespace Ruvex;

// What slows a vehicle that nothing drives: the air against its frontal area, and its tyres rolling.
public partial class VehicleController
{
    /// <summary>Density of air at sea level and 15 °C (kg/m³).</summary>
    public const float AirDensity = 1.225f;

    // Below this speed along a wheel (m/s) its rolling resistance fades out, so a car at rest is not rocked by it.
    private const float RollingFadeSpeed = 0.5f;

    /// <summary>
    /// Drag coefficient times frontal area, Cd × A (m²): the air pushes back with
    /// ½ ρ Cd A v² against the body's motion. 0 leaves the vehicle in a vacuum.
    /// </summary>
    [Foldout("Resistance", true)]
    public float DragArea;

    /// <summary>Rolling resistance coefficient of the tyres, Crr: each grounded wheel is held back by Crr times its load.</summary>
    public float RollingResistance;

    /// <summary>The air's drag force (N) at <paramref name="speed"/> (m/s) on a body of <paramref name="dragArea"/> (m²).</summary>
    public static float AirDragForce(float dragArea, float speed) => 0.5f * AirDensity * dragArea * speed * speed;

    private void ApplyResistance()
    {
        var rb = RB;
        if (DragArea > 0f)
        {
            var velocity = rb.Velocity;
            float speed = velocity.Length();
            if (speed > 1e-3f) rb.AddForce(velocity * (-0.5f * AirDensity * DragArea * speed));
        }
        if (RollingResistance <= 0f) return;
        foreach (var wheel in Wheels)
        {
            // The collider's own contact of the last step, which a snapshot restores (the wheel's copy is taken later in the step).
            if (wheel == null || wheel.IsDead || wheel.WheelCollider == null || !wheel.WheelCollider.GetGroundHit(out var hit)) continue;
            // Along the wheel's own rolling direction, against the way the contact moves over the ground.
            float along = Vector3.Dot(rb.GetPointVelocity(hit.Point), hit.ForwardDir);
            float share = (MathF.Abs(along) / RollingFadeSpeed).Clamp(0f, 1f);
            if (share <= 0f) continue;
            rb.AddForceAtPosition(hit.ForwardDir * (-MathF.Sign(along) * share * RollingResistance * hit.Force), hit.Point);
        }
    }
}
