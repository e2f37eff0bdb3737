namespace Platform;

/// <summary>Float comparisons and small interpolation helpers shared by the whole game.</summary>
public static class Approx
{
    /// <summary>
    /// a and b are approximately equal when |b - a| &lt; max(1e-6 * max(|a|, |b|), 8 * the smallest
    /// positive float): a relative test for ordinary values, an absolute one near zero.
    /// </summary>
    public static bool Equal(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>value + (target - value) * f with f clamped to [0, 1].</summary>
    public static float MoveToward(float value, float target, float fraction) =>
        value + (target - value) * Math.Clamp(fraction, 0f, 1f);

    /// <summary>Steps toward target by at most maxDelta, landing exactly on it.</summary>
    public static float StepToward(float value, float target, float maxDelta)
    {
        float d = target - value;
        return MathF.Abs(d) <= maxDelta ? target : value + MathF.Sign(d) * maxDelta;
    }

    /// <summary>Normalised interpolation of rotations by f in [0, 1], the shorter way round.</summary>
    public static System.Numerics.Quaternion MoveToward(System.Numerics.Quaternion value, System.Numerics.Quaternion target, float fraction)
    {
        float f = Math.Clamp(fraction, 0f, 1f);
        if (System.Numerics.Quaternion.Dot(value, target) < 0f) target = -target;
        return System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Lerp(value, target, f));
    }

    public static System.Numerics.Vector3 MoveToward(System.Numerics.Vector3 value, System.Numerics.Vector3 target, float fraction) =>
        value + (target - value) * Math.Clamp(fraction, 0f, 1f);
}
