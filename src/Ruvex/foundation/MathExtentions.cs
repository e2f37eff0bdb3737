/// <summary>Number helpers for per-frame and per-step code; none of them allocates.</summary>
public static class MathExtentions
{
    // Beyond this many periods out of range the float form reduces with a remainder first: the plain
    // steps would take long and, once the period falls below the value's precision, never finish.
    private const int StepsBeforeReduce = 64;

    // Enough for the steps left after a reduction; a rounding see-saw at the bounds cannot exceed it.
    private const int MaxSteps = 4 * StepsBeforeReduce;

    /// <summary>
    /// <paramref name="value"/> brought into [minValue, maxValue] by whole periods of
    /// (maxValue - minValue + 1); minValue for an empty range (maxValue &lt; minValue).
    /// </summary>
    public static int Repeat(this int value, int minValue, int maxValue)
    {
        if (maxValue < minValue) return minValue;
        if (value >= minValue && value <= maxValue) return value;
        long period = (long)maxValue - minValue + 1;
        long offset = ((long)value - minValue) % period;
        if (offset < 0) offset += period;
        return (int)(minValue + offset);
    }

    /// <summary>
    /// <paramref name="value"/> brought into [minValue, maxValue) by whole periods of
    /// (maxValue - minValue): while below minValue add the period, while not below maxValue subtract it.
    /// minValue for an empty range (maxValue &lt;= minValue) and for a value that is not finite.
    /// </summary>
    public static float Repeat(this float value, float minValue, float maxValue)
    {
        if (!(maxValue > minValue) || !float.IsFinite(value)) return minValue;
        float period = maxValue - minValue;
        if (!float.IsFinite(period)) return value >= minValue && value < maxValue ? value : minValue;

        double offset = (double)value - minValue;
        if (offset < -StepsBeforeReduce * (double)period || offset >= (StepsBeforeReduce + 1) * (double)period)
        {
            double rest = offset % period;
            if (rest < 0) rest += period;
            value = (float)(minValue + rest);
        }

        for (int i = 0; i < MaxSteps; i++)
        {
            if (value < minValue) value += period;
            else if (value >= maxValue) value -= period;
            else return value;
        }
        return minValue;
    }

    public static float Abs(this float value) => MathF.Abs(value);

    /// <summary>Absolute value; int.MinValue, which has none, comes back unchanged instead of throwing.</summary>
    public static int Abs(this int value) => value < 0 ? unchecked(-value) : value;

    /// <summary>0 below 0, else the smaller of value and 1.</summary>
    public static float Clamp(this float value) => value < 0f ? 0f : MathF.Min(value, 1f);

    /// <summary>minValue below minValue, else maxValue above maxValue, else value: with crossed bounds the lower test wins.</summary>
    public static float Clamp(this float value, float minValue, float maxValue)
    {
        if (value < minValue) return minValue;
        if (value > maxValue) return maxValue;
        return value;
    }

    public static float AbsClamp(this float value) => MathF.Min(MathF.Abs(value), 1f);

    public static float AbsClamp(this float value, float minValue, float maxValue) => Clamp(MathF.Abs(value), minValue, maxValue);

    /// <summary>Nearest integer in double precision; an exact half goes to the even neighbour.</summary>
    public static int ToInt(this float value) => (int)Math.Round((double)value, MidpointRounding.ToEven);

    /// <summary>
    /// value limited to [-1, 1], then value * 128 + 128 cut toward zero. At exactly 1 that is 256,
    /// which does not fit: 255 is the nearest byte. NaN maps to the middle, 128.
    /// </summary>
    public static byte ToByte01(this float value)
    {
        if (float.IsNaN(value)) return 128;
        if (value < -1f) value = -1f;
        else if (value > 1f) value = 1f;
        int scaled = (int)(value * 128f + 128f);
        return scaled > byte.MaxValue ? byte.MaxValue : (byte)scaled;
    }

    /// <summary>(value - 128) / 128: 0 gives -1, 128 gives 0, 255 gives 127/128.</summary>
    public static float ToFloat01(this byte value) => (value - 128) / 128f;
}
