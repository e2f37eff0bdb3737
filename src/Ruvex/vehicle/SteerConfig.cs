using Platform;

namespace Ruvex;

/// <summary>Steering and driver-assist settings of one car.</summary>
[Serializable]
public sealed class SteerConfig
{
    /// <summary>Largest steering angle (degrees).</summary>
    [Foldout("Steer settings", true)]
    public float MaxSteerAngle = 25f;

    /// <summary>Reduce the steering angle with speed when driving forward.</summary>
    public bool EnableSteerLimit = true;

    /// <summary>Steering factor over speed (m/s); without it the full angle is always allowed.</summary>
    public Curve? SteerLimitCurve;

    /// <summary>Steering rate (degrees/s) over the gap between drift angle and steering angle, while steering toward the direction of travel.</summary>
    public Curve? SteerChangeSpeedToVelocity;

    /// <summary>Same, while the counter-steer assist is on and the steering moves away from the direction of travel.</summary>
    public Curve? SteerChangeSpeedFromVelocity;

    /// <summary>
    /// Turn the steering with the change of the drift angle while driving forward, so a car meets its
    /// tail stepping out at once. A two-wheeler goes without: its body swings sideways over the tyres as
    /// it leans, which is no drift, and steering after it rocks the bike from side to side.
    /// </summary>
    public bool DriftFeedForward = true;

    /// <summary>Drift angles below this (degrees) get the counter-steer assist.</summary>
    [Foldout("Steer assistance", true)]
    public float MaxVelocityAngleForHelp = 120f;

    /// <summary>Speed (m/s) above which the assist works; below it the standing spin applies.</summary>
    public float MinSpeedForHelp = 1.5f;

    /// <summary>Share, 0 to 1, of the drift angle used as counter-steer.</summary>
    public float HelpDriftIntensity = 0.8f;

    /// <summary>
    /// Drift angle (degrees) the tyres take in ordinary cornering: the counter-steer acts only on the
    /// part of the drift angle beyond it, so part-stick steering in a fast bend is not taken away. 0
    /// counter-steers every drift.
    /// </summary>
    public float DriftAngleDeadBand;

    /// <summary>Extra yaw rate over the present yaw rate (rad/s), for handbrake turns and standing spins.</summary>
    [Foldout("Angular help", true)]
    public Curve? HandBrakeAngularHelpCurve;

    /// <summary>Yaw-rate correction over the yaw rate that widens the slide (rad/s).</summary>
    public Curve? DriftResistanceCurve;

    /// <summary>Speed (m/s) at which the yaw-rate aids reach full strength.</summary>
    public float MaxSpeedForMaxAngularHelp = 20f;

    /// <summary>Anti-lock strength, 0 to 1; 0 switches it off.</summary>
    [Foldout("Electronic assistants", true)]
    public float ABS;

    /// <summary>Traction control strength, 0 to 1; 0 switches it off.</summary>
    public float TCS;

    /// <summary>
    /// The counter-steer angle (degrees) for a drift angle: <see cref="HelpDriftIntensity"/> of the
    /// drift beyond <see cref="DriftAngleDeadBand"/>, toward the slide, within the full lock.
    /// </summary>
    public float CounterSteerAngle(float velocityAngle)
    {
        float beyond = MathF.Max(0f, MathF.Abs(velocityAngle) - MathF.Max(0f, DriftAngleDeadBand));
        return (MathF.CopySign(beyond, velocityAngle) * HelpDriftIntensity).Clamp(-MaxSteerAngle, MaxSteerAngle);
    }
}
