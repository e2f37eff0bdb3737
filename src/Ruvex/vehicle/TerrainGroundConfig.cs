namespace Ruvex;

/// <summary>The ground type of one paint layer of a terrain.</summary>
[Serializable]
public sealed class TerrainGroundConfig
{
    public string Caption = string.Empty;
    public byte TextureIndex;
    public GroundConfig GroundConfig = new();
}
