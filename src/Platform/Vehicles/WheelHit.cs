using System.Numerics;

namespace Platform;

/// <summary>The ground contact of a wheel in the last physics step.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;

    /// <summary>The steered wheel direction along the ground.</summary>
    public Vector3 ForwardDir;

    /// <summary>Normal x forward: to the wheel's right along the ground.</summary>
    public Vector3 SidewaysDir;

    /// <summary>Suspension force (the tyre's load), newtons.</summary>
    public float Force;

    /// <summary>(wheel surface speed - ground speed) / max(|ground speed|, 1 m/s): positive when spinning.</summary>
    public float ForwardSlip;

    /// <summary>Slip angle in radians: positive when the contact slides to the wheel's right.</summary>
    public float SidewaysSlip;

    public Collider? Collider;
}
