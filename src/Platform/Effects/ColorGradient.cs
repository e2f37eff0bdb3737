namespace Platform;

/// <summary>A colour key: <see cref="Color"/> at <see cref="Time"/> (0 to 1).</summary>
[Serializable]
public readonly record struct ColorKey(float Time, Color Color);

/// <summary>Colours blended linearly between keys sorted by time (alpha included); before the first and after the last key their colours hold.</summary>
public sealed class ColorGradient
{
    public List<ColorKey> Keys = new();

    public ColorGradient() { }

    public ColorGradient(params ColorKey[] keys)
    {
        Keys.AddRange(keys);
        Keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static ColorGradient Between(Color start, Color end) => new(new ColorKey(0f, start), new ColorKey(1f, end));

    /// <summary>The colour at <paramref name="time"/>; white without keys. Allocation-free.</summary>
    public Color Evaluate(float time)
    {
        var keys = Keys;
        int count = keys.Count;
        if (count == 0) return Color.White;
        if (time <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < count; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            float width = b.Time - a.Time;
            return width > 0f ? Color.Lerp(a.Color, b.Color, (time - a.Time) / width) : b.Color;
        }
        return keys[count - 1].Color;
    }
}
