using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>
/// A terrain's ground: the ground type of the dominant paint layer under a point. The dominant layer
/// per alphamap cell is baked once (<see cref="CacheDominantTextures"/>), so a lookup is two divisions,
/// an array read and a map lookup.
/// </summary>
public class TerrainGroundEntity : IGroundEntity
{
    /// <summary>Used for layers without an entry.</summary>
    public GroundConfig DefaultConfig = new();

    public List<TerrainGroundConfig> GroundConfigs = new();

    /// <summary>Baked dominant layer per alphamap cell, index = column * alphamap width + row.</summary>
    public byte[] DominateTextures = Array.Empty<byte>();

    /// <summary>Cell width along world X and depth along world Z (m). Baked.</summary>
    public float StepX;
    public float StepZ;

    public readonly Dictionary<byte, GroundConfig> GroundConfigsDictionary = new();

    public TerrainCollider? Terrain;
    public TerrainData? TerrainData;

    /// <summary>World position of the terrain's lower-left corner, taken at creation.</summary>
    public Vector3 TerrainPos;

    protected override void OnCreate()
    {
        base.OnCreate();
        foreach (var entry in GroundConfigs)
        {
            if (GroundConfigsDictionary.ContainsKey(entry.TextureIndex))
                Log.ErrorFormat("[TerrainGroundDetection.GroundConfigs] The value [{0}] is already in the dictionary", entry.TextureIndex);
            else
                GroundConfigsDictionary.Add(entry.TextureIndex, entry.GroundConfig);
        }
        Terrain = GetComponent<TerrainCollider>();
        TerrainData = Terrain != null ? Terrain.Data : null;
        TerrainPos = Transform.Position;
    }

    /// <summary>
    /// The ground of the dominant layer under <paramref name="position"/>. Points beyond the baked grid
    /// (the far edge, or off the terrain) take the nearest edge cell; without a baked grid the default.
    /// </summary>
    public override GroundConfig GetGroundConfig(Vector3 position)
    {
        int width = TerrainData != null ? TerrainData.AlphamapResolution : 0;
        if (width <= 0 || DominateTextures.Length < width * width || !(StepX > 0f) || !(StepZ > 0f)) return DefaultConfig;
        float fx = (position.X - TerrainPos.X) / StepX;
        float fz = (position.Z - TerrainPos.Z) / StepZ;
        if (!float.IsFinite(fx) || !float.IsFinite(fz)) return DefaultConfig;
        int column = Math.Clamp((int)fx, 0, width - 1);
        int row = Math.Clamp((int)fz, 0, width - 1);
        byte layer = DominateTextures[column * width + row];
        return GroundConfigsDictionary.TryGetValue(layer, out var config) ? config : DefaultConfig;
    }

    /// <summary>Bakes the dominant paint layer of every alphamap cell (the first strictly heaviest; all-zero gives layer 0).</summary>
    public void CacheDominantTextures()
    {
        var terrain = GetComponent<TerrainCollider>();
        var data = terrain != null ? terrain.Data : null;
        if (data == null || data.AlphamapResolution <= 0)
        {
            Log.Error($"[{Name}] TerrainGroundEntity needs a TerrainCollider with terrain data and an alphamap to cache dominant textures");
            return;
        }
        int width = data.AlphamapResolution;
        StepX = data.Size.X / width;
        StepZ = data.Size.Z / width;
        DominateTextures = new byte[width * width];
        Span<float> weights = stackalloc float[Math.Max(1, data.LayerCount)];
        for (int c = 0; c < width; c++)
        {
            for (int r = 0; r < width; r++)
            {
                int count = data.GetAlphamapWeights(c, r, weights);
                int dominant = 0;
                float heaviest = 0f;
                for (int layer = 0; layer < count && layer < 256; layer++)
                {
                    if (weights[layer] > heaviest)
                    {
                        heaviest = weights[layer];
                        dominant = layer;
                    }
                }
                DominateTextures[c * width + r] = (byte)dominant;
            }
        }
        Log.Info("Dominant textures cached");
    }
}
