using Platform;

namespace Game.Data.Cars;

/// <summary>
/// The lower body of a car (everything below the window line) as profiles along its length:
/// z in metres with the front toward +Z, heights above the ground at ride height. The ends are
/// rounded in plan and elevation; over each axle the side is cut away into a wheel arch whose
/// well is narrower than the body.
/// </summary>
public sealed class BodyShape
{
    public float FrontZ;
    public float RearZ;

    /// <summary>Half-width in plan (m) before the ends are rounded.</summary>
    public required Curve HalfWidth;

    /// <summary>Height of the shoulder, the top edge of the side (m).</summary>
    public required Curve Top;

    /// <summary>How far the middle of the top surface rises above its edges (m; negative dips).</summary>
    public required Curve Crown;

    /// <summary>Height of the underside (m).</summary>
    public required Curve Bottom;

    /// <summary>Plan radius of the corners at the nose and at the tail (m).</summary>
    public float FrontCornerRadius = 0.3f;
    public float RearCornerRadius = 0.25f;

    /// <summary>Elevation radius where the top and the underside turn down (up) into the nose and tail (m).</summary>
    public float EndTopRadius = 0.1f;
    public float EndBottomRadius = 0.12f;

    /// <summary>Distance from the side to the top edge, where the shoulder rounds over (m).</summary>
    public float ShoulderInset = 0.1f;

    // Wheel arches: one per axle, centred on the wheel centre.
    public float[] AxleZ = Array.Empty<float>();
    public float WheelCentreY = 0.32f;
    public float ArchRadius = 0.38f;

    /// <summary>Half-width of the wheel wells' inner walls (m): inside the tyres.</summary>
    public float WellHalfWidth = 0.6f;

    /// <summary>Half-width at <paramref name="z"/> with the end corners rounded in plan.</summary>
    public float HalfWidthAt(float z) => HalfWidth.Evaluate(z) - EndRounding(z, FrontCornerRadius, RearCornerRadius);

    /// <summary>Shoulder height at <paramref name="z"/>, turned down at the ends.</summary>
    public float TopAt(float z) => Top.Evaluate(z) - EndRounding(z, EndTopRadius, EndTopRadius);

    /// <summary>Underside height at <paramref name="z"/>, turned up at the ends.</summary>
    public float BottomAt(float z) => Bottom.Evaluate(z) + EndRounding(z, EndBottomRadius, EndBottomRadius);

    /// <summary>How far a quarter circle of the radius has pulled in at z, at each end.</summary>
    private float EndRounding(float z, float frontRadius, float rearRadius)
    {
        float d = 0f;
        if (frontRadius > 0f && z > FrontZ - frontRadius) d = Quarter((z - (FrontZ - frontRadius)) / frontRadius) * frontRadius;
        if (rearRadius > 0f && z < RearZ + rearRadius) d = Quarter(((RearZ + rearRadius) - z) / rearRadius) * rearRadius;
        return d;
    }

    private static float Quarter(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return 1f - MathF.Sqrt(1f - t * t);
    }

    /// <summary>Height of the arch's edge over the wheel at z, or below the underside away from the wheels.</summary>
    public float ArchAt(float z, out bool inArch)
    {
        inArch = false;
        float best = float.MinValue;
        foreach (float axle in AxleZ)
        {
            float dz = z - axle;
            if (MathF.Abs(dz) >= ArchRadius) continue;
            inArch = true;
            best = MathF.Max(best, WheelCentreY + MathF.Sqrt(ArchRadius * ArchRadius - dz * dz));
        }
        return best;
    }
}
