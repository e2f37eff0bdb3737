using Platform;

namespace Game.Modelling;

/// <summary>
/// Tileable grey grain for ground and road materials: smooth value noise over a coarse lattice plus
/// a little per-pixel speckle, near white so it only breaks up flat colour (the material and vertex
/// colours still set the hue). The same seed gives the same picture.
/// </summary>
public static class NoiseTexture
{
    /// <param name="size">Side in pixels.</param>
    /// <param name="cells">Lattice cells across the tile (coarse blotches).</param>
    /// <param name="contrast">How far below white the darkest grain goes, [0, 1].</param>
    public static Texture Create(string name, int size = 128, int cells = 8, float contrast = 0.25f, int seed = 1)
    {
        size = Math.Max(size, 4);
        cells = Math.Clamp(cells, 1, size);
        contrast = Math.Clamp(contrast, 0f, 1f);
        var random = new Random(seed);
        var lattice = new float[cells, cells];
        for (int y = 0; y < cells; y++)
            for (int x = 0; x < cells; x++) lattice[y, x] = (float)random.NextDouble();

        var texture = new Texture(name, size, size);
        var pixels = texture.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x * cells / (float)size, v = y * cells / (float)size;
                int x0 = (int)u, y0 = (int)v;
                float fx = Smooth(u - x0), fy = Smooth(v - y0);
                int x1 = (x0 + 1) % cells, y1 = (y0 + 1) % cells; // wrap: the tile repeats without a seam
                float top = Lerp(lattice[y0, x0], lattice[y0, x1], fx);
                float bottom = Lerp(lattice[y1, x0], lattice[y1, x1], fx);
                float n = 0.75f * Lerp(top, bottom, fy) + 0.25f * (float)random.NextDouble();
                byte g = (byte)Math.Clamp((int)MathF.Round((1f - contrast * n) * 255f), 0, 255);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = g;
                pixels[i + 3] = 255;
            }
        texture.MarkChanged();
        return texture;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
