using Platform;

namespace Game.Data.Player;

/// <summary>Pictures of the car panel, drawn in code: rings for the gauges (white, tinted by the widgets).</summary>
public static class PanelSprites
{
    private static Texture? _gaugeRing, _thinRing, _disc;

    /// <summary>A thick ring open for 45 degrees either side of the bottom: the tachometer arc and its track.</summary>
    public static Texture GaugeRing => _gaugeRing ??= Ring("GaugeRing", 256, 0.16f, 45f);

    /// <summary>A thin closed ring: around the gear and the turbo gauge.</summary>
    public static Texture ThinRing => _thinRing ??= Ring("ThinRing", 128, 0.07f, 0f);

    /// <summary>A filled disc with a soft edge.</summary>
    public static Texture Disc => _disc ??= Ring("Disc", 128, 1f, 0f);

    /// <summary>
    /// A white ring of <paramref name="size"/> pixels whose width is <paramref name="thickness"/> of the
    /// radius, with soft edges, left open for <paramref name="gapDegrees"/> either side of the bottom.
    /// </summary>
    public static Texture Ring(string name, int size, float thickness, float gapDegrees)
    {
        var texture = new Texture(name, size, size);
        float r = size / 2f;
        float outer = r - 1f, inner = outer - thickness * r;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = Math.Clamp(outer - d + 0.5f, 0f, 1f) * Math.Clamp(d - inner + 0.5f, 0f, 1f);
                // Rows run from the top, so +dy points down: the angle from the bottom is atan2(|dx|, dy).
                if (gapDegrees > 0f && MathF.Atan2(MathF.Abs(dx), dy) * (180f / MathF.PI) < gapDegrees) alpha = 0f;
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        }
        texture.MarkChanged();
        return texture;
    }
}
