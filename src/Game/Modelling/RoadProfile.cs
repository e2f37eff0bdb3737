using System.Numerics;

namespace Game.Modelling;

/// <summary>
/// Road cross-sections for <see cref="Extrusion.ExtrudeAlongSpline"/>, in (right, up) metres with
/// the road surface at y = 0, walked from the right edge to the left so the tops face up.
/// A skirt drops below the surface at both edges to hide seams with the ground.
/// </summary>
public static class RoadProfile
{
    /// <summary>A flat road of <paramref name="roadWidth"/> with a raised kerb of <paramref name="kerbWidth"/> by <paramref name="kerbHeight"/> on each side.</summary>
    public static Vector2[] WithKerbs(float roadWidth, float kerbWidth, float kerbHeight, float skirtDepth = 0.3f)
    {
        float w = roadWidth * 0.5f;
        float o = w + kerbWidth;
        return new[]
        {
            new Vector2(o, -skirtDepth),
            new Vector2(o, kerbHeight),
            new Vector2(w, kerbHeight),
            new Vector2(w, 0f),
            new Vector2(-w, 0f),
            new Vector2(-w, kerbHeight),
            new Vector2(-o, kerbHeight),
            new Vector2(-o, -skirtDepth),
        };
    }

    /// <summary>A flat road of <paramref name="roadWidth"/> with skirts and no kerbs.</summary>
    public static Vector2[] Flat(float roadWidth, float skirtDepth = 0.3f)
    {
        float w = roadWidth * 0.5f;
        return new[] { new Vector2(w, -skirtDepth), new Vector2(w, 0f), new Vector2(-w, 0f), new Vector2(-w, -skirtDepth) };
    }
}
