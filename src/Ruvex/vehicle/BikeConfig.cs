using Platform;

namespace Ruvex;

/// <summary>Balance, lean, airborne control, reverse and crash settings of a two-wheeler.</summary>
[Serializable]
public sealed class BikeConfig
{
    /// <summary>Target lean angle (degrees; positive leans left) over speed (m/s) times the normalised steering.</summary>
    [Foldout("Bike Settings", true)]
    public Curve? SpeedRollAngle;

    /// <summary>
    /// Speed (m/s) past which the lean is looked up at this speed instead of the bike's: from there on
    /// a steer limit that falls with the square of the speed turns the bike no tighter for more speed
    /// times the same stick, and the lean must not grow with the speed either. 0 looks up every speed.
    /// </summary>
    public float LeanSpeedLimit;

    /// <summary>
    /// Yaw rate (rad/s) added per step per radian of slide (the angle between the bike's nose and its
    /// motion) while both wheels are on the ground: the front wheel's trail steering it into a slide,
    /// which holds a bike straight as it brakes or rolls off the throttle. 0 leaves a slide to grow.
    /// </summary>
    public float SlideAlign;

    /// <summary>Largest roll rate (rad/s) over the absolute lean error (degrees).</summary>
    public Curve? RollAngualrLimit;

    /// <summary>Height difference between the wheels (m) at which a centre-of-mass shift is fully cancelled.</summary>
    public float MaxHeightDiffWheelsForChangeCom = 0.5f;

    /// <summary>Pitch rate (rad/s) added per step per unit of pitch input while airborne.</summary>
    public float MaxPitchAngularInAir = 0.05f;

    /// <summary>Yaw rate (rad/s) added per step per unit of steering while the front wheel is off the ground.</summary>
    public float MaxYawAngularInAir = 0.03f;

    /// <summary>Backward speed on the ground (m/s) that counts as a crash.</summary>
    public float MaxReverseSpeedForCrash = 4f;

    /// <summary>Squared change of the local velocity within one physics step ((m/s)²) that counts as a crash.</summary>
    public float MaxSqrGForceForCrash = 100f;

    /// <summary>Share of the rear tyre's sideways grip a lean may ask for before the traction control and rear brake let through no torque (0 to 1).</summary>
    public float LeanGripMargin = 0.9f;

    /// <summary>Backward speed at full reverse input (m/s).</summary>
    public float TargetReverseSpeed = 2f;
}
