namespace Platform;

/// <summary>
/// Tyre force per unit of load against slip: rises from (0, 0) to the extremum, falls to the
/// asymptote, then stays flat; smooth (cubic) between the points. Slip units: forward slip is a
/// ratio (wheel surface speed minus ground speed, over ground speed); sideways slip is the slip
/// angle in radians.
/// </summary>
[Serializable]
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;

    /// <summary>Grip multiplier (ground and tyre condition); 1 is nominal.</summary>
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f);

    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f);

    // Least slip of the extremum, and least gap from it to the asymptote (slip units), so the curve never divides by 0.
    private const float MinSlipStep = 1e-4f;

    /// <summary>The curve's value (without stiffness) at the absolute slip.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float ex = MathF.Max(ExtremumSlip, MinSlipStep);
        float asym = MathF.Max(AsymptoteSlip, ex + MinSlipStep);
        if (s <= ex)
        {
            float t = s / ex;
            return ExtremumValue * SmoothRise(t);
        }
        if (s <= asym)
        {
            float t = (s - ex) / (asym - ex);
            float smooth = t * t * (3f - 2f * t);
            return ExtremumValue + (AsymptoteValue - ExtremumValue) * smooth;
        }
        return AsymptoteValue;
    }

    // A cubic from (0, 0) to (1, 1) that arrives with zero slope, so the peak is smooth;
    // its slope at the origin is 1.5 (in units of extremum value per extremum slip).
    private static float SmoothRise(float t) => t * (1.5f - 0.5f * t * t);

    /// <summary>The largest value of the curve: the grip the tyre can give at this load factor.</summary>
    public readonly float Peak => MathF.Max(ExtremumValue, AsymptoteValue);
}
