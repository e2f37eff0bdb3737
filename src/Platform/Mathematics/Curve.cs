namespace Platform;

/// <summary>
/// One point of a <see cref="Curve"/>. Tangents are slopes (value per unit of time):
/// InTangent shapes the segment arriving at this key, OutTangent the one leaving it.
/// </summary>
[Serializable]
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public override readonly string ToString() => $"({Time}, {Value}, in {InTangent}, out {OutTangent})";
}

/// <summary>
/// A value over time built from keys joined by cubic Hermite segments (engine torque over rpm,
/// grip over slip and the like). Outside the key range it holds the first or last key's value.
/// </summary>
[Serializable]
public sealed class Curve
{
    /// <summary>
    /// The keys, sorted by time with no two at the same time. <see cref="AddKey(Keyframe)"/> keeps
    /// that order; after editing the list directly, call <see cref="SortKeys"/>.
    /// A plain public field so that serialisers and the deep copier see it.
    /// </summary>
    public List<Keyframe> Keys = new();

    public Curve()
    {
    }

    public Curve(params Keyframe[] keys)
    {
        foreach (var key in keys) AddKey(key);
    }

    public int Count => Keys.Count;

    public Keyframe this[int index] => Keys[index];

    /// <summary>A straight line through (t0, v0) and (t1, v1), held flat beyond both ends.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        if (t1 == t0) return Constant(v1);
        float slope = (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>The same value at every time.</summary>
    public static Curve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>Inserts a key with flat tangents (see <see cref="AddKey(Keyframe)"/>).</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Inserts the key in time order, replacing any key at exactly the same time. Returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        // A non-finite time has no place in the order and would poison every segment it touches.
        if (!float.IsFinite(key.Time))
            throw new ArgumentOutOfRangeException(nameof(key), key.Time, "A key's time must be a finite number.");
        int index = LowerBound(key.Time);
        if (index < Keys.Count && Keys[index].Time == key.Time)
            Keys[index] = key;
        else
            Keys.Insert(index, key);
        return index;
    }

    public void RemoveKey(int index) => Keys.RemoveAt(index);

    /// <summary>Restores time order after the list was edited directly; of keys sharing a time, the last one stays.</summary>
    public void SortKeys()
    {
        var keys = Keys.ToArray();
        Keys.Clear();
        foreach (var key in keys) AddKey(key);
    }

    public Curve Clone() => new() { Keys = new List<Keyframe>(Keys) };

    /// <summary>The curve's value at <paramref name="time"/>. Allocation-free; O(log n).</summary>
    public float Evaluate(float time)
    {
        var keys = Keys;
        int count = keys.Count;
        if (count == 0) return 0f;

        var first = keys[0];
        if (count == 1 || time <= first.Time) return first.Value;
        var last = keys[count - 1];
        if (time >= last.Time) return last.Value;

        // Find the segment [lo, lo + 1] with keys[lo].Time <= time < keys[lo + 1].Time.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }

        var a = keys[lo];
        var b = keys[hi];
        float width = b.Time - a.Time;
        float s = (time - a.Time) / width;
        float s2 = s * s;
        float s3 = s2 * s;

        // Hermite basis; tangents are slopes, so they scale by the segment width.
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * width * a.OutTangent + h01 * b.Value + h11 * width * b.InTangent;
    }

    // First index whose key time is not less than time.
    private int LowerBound(float time)
    {
        int lo = 0, hi = Keys.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Keys[mid].Time < time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
