/*
 * Names the physics layers 0 to 31 and packs sets of them into one integer, where bit i stands for
 * layer i. Mask finds each name's layer through IndexOf and sets its bit; the resulting LayerMask
 * converts implicitly to and from int.
 */
namespace Platform;

/// <summary>Names of the 32 physics layers.</summary>
public sealed class LayerNames
{
    private readonly string[] _names = new string[32];

    public LayerNames()
    {
        // A new string array holds nulls; filling it lets the indexer return a non-null string for
        // unnamed layers.
        Array.Fill(_names, string.Empty);
        _names[0] = "Default";
        _names[2] = "IgnoreRaycast";
        _names[5] = "UI";
    }

    public string this[int layer] => layer is >= 0 and < 32 ? _names[layer] : string.Empty;

    public void Set(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
        _names[layer] = name ?? string.Empty;
    }

    /// <summary>The layer with that name, or -1.</summary>
    public int IndexOf(string name)
    {
        // Unnamed layers hold the empty string, so searching for it would find layer 1 by default
        // instead of giving -1.
        if (string.IsNullOrEmpty(name)) return -1;
        // Case-sensitive; if two layers share a name, the lowest wins.
        return Array.IndexOf(_names, name);
    }

    /// <summary>A mask of the named layers; unknown names are skipped with a warning.</summary>
    public LayerMask Mask(params string[] names)
    {
        // With the default names, "Default" and "UI" give 1 | 32 = 33.
        int value = 0;
        foreach (var n in names)
        {
            int i = IndexOf(n);
            if (i < 0) Log.Warning($"Layer '{n}' is not defined");
            else value |= 1 << i;
        }
        return new LayerMask(value);
    }
}

/// <summary>A set of physics layers as a 32-bit mask.</summary>
[Serializable]
public struct LayerMask : IEquatable<LayerMask>
{
    public int Value;

    public LayerMask(int value) => Value = value;

    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public static LayerMask Of(params int[] layers)
    {
        int v = 0;
        // Numbers outside 0..31 wrap instead of throwing: 33 sets bit 1.
        foreach (var l in layers) v |= 1 << (l & 31);
        return new LayerMask(v);
    }

    /// <summary>
    /// Layer 31 is the sign bit, so the test must be != 0, not &gt; 0.
    /// </summary>
    public readonly bool Contains(int layer) => (Value & (1 << (layer & 31))) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override readonly string ToString() => "0x" + Value.ToString("X8");
}
