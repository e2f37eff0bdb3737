using Platform;

namespace Ruvex;

/// <summary>Tuning of the drift driver's probe ray.</summary>
[Serializable]
public class DriftAIConfig
{
    /// <summary>Length of the probe ray (m), and the distance over which a body ahead stops capping the speed.</summary>
    public float ObstacleHitDistance = 15f;

    /// <summary>Height of the probe origin in the car's local space.</summary>
    public float HitPointHeight = 0.5f;

    /// <summary>Layers the probe sees: the vehicles' layer.</summary>
    public LayerMask ObstacleHitMask = LayerMask.Of(RaceAIConfig.VehicleLayer);

    /// <summary>Refresh interval of the probe (s).</summary>
    public float HitDellayTime = 0.5f;

    /// <summary>
    /// Slide angle (degrees) the slide hold steers and throttles toward in a bend; the held slide
    /// settles somewhat below it (about 30 for 40 on the muscle car). 0 switches the hold off: the
    /// pedals and steering then follow the planned speed and the aim point alone.
    /// </summary>
    public float DriftAngle = 40f;

    /// <summary>Throttle of the hold at <see cref="DriftAngle"/>.</summary>
    public float DriftThrottle = 0.45f;

    /// <summary>Extra throttle per degree the slide falls short of <see cref="DriftAngle"/> (less per degree beyond it).</summary>
    public float DriftThrottleGain = 0.015f;

    /// <summary>Throttle taken off per degree a second the slide widens (added while it closes).</summary>
    public float DriftThrottleDamping = 0.005f;

    /// <summary>
    /// Slide (degrees) beyond which the hold also works out of a bend, straightening the car out; and
    /// how far the nose may swing back past the direction of travel in a bend before the hold lets go.
    /// </summary>
    public float DriftCatchAngle = 10f;

    /// <summary>Steering (degrees) per degree the slide is off <see cref="DriftAngle"/>: counter-steer beyond it, into the bend short of it.</summary>
    public float DriftSteer = 1f;

    /// <summary>Steering (degrees) per degree a second the slide widens, toward the outside: it catches the tail before it gets away.</summary>
    public float DriftSteerDamping = 0.5f;

    /// <summary>Steering (degrees) per degree the aim point lies off the direction of travel: it keeps the slide near the path.</summary>
    public float DriftAimSteer = 0.7f;

    /// <summary>How far the path turns between the progress point and the far look-ahead sample (degrees) for a bend.</summary>
    public float BendAngle = 15f;
}
