namespace Ruvex;

/// <summary>A physics layer index chosen in the editor.</summary>
[Serializable]
public struct Layer
{
    public int value;

    public static implicit operator int(Layer layer) => layer.value;
}
