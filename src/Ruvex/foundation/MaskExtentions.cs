using Platform;

/// <summary>Layer mask tests for per-step code; allocation-free.</summary>
public static class MaskExtentions
{
    /// <summary>Bit <paramref name="layer"/> (taken modulo 32) of the mask is set.</summary>
    public static bool LayerInMask(this LayerMask mask, int layer) => (mask.Value & (1 << (layer & 31))) != 0;
}
