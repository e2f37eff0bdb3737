using System.Numerics;

namespace Platform;

/// <summary>How much of an image is shown when <see cref="Image.FillAmount"/> is below 1.</summary>
public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,
    /// <summary>A strip from the left (origin 0) or the right (origin 1).</summary>
    Horizontal,
    /// <summary>A strip from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,
    /// <summary>A pie slice about the centre, starting at the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>
/// A rectangle filled with <see cref="Color"/> (times the tint), or with <see cref="Sprite"/> tinted by
/// it; optionally only partly shown (<see cref="FillMethod"/>, <see cref="FillAmount"/>) for gauges.
/// </summary>
public class Image : Graphic
{
    /// <summary>The picture; none draws a plain rectangle of the colour.</summary>
    public Texture? Sprite;

    public FillMethod FillMethod = FillMethod.None;

    /// <summary>Where the fill starts; its meaning depends on <see cref="FillMethod"/> (see there). Default 0.</summary>
    public int FillOrigin;

    /// <summary>Radial fills grow clockwise (default) or counter-clockwise from their origin.</summary>
    public bool FillClockwise = true;

    /// <summary>Draw the sprite at its own aspect ratio, as large as fits and centred in the rectangle.</summary>
    public bool PreserveAspect;

    [Serialized] private float _fillAmount = 1f;

    /// <summary>Shown fraction in [0, 1] (default 1).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The part of the rectangle the picture covers, in the rectangle's own frame (origin at its pivot,
    /// canvas units): the whole rectangle, or the centred largest box of the sprite's aspect with
    /// <see cref="PreserveAspect"/>. Fills apply within this box.
    /// </summary>
    public (Vector2 Min, Vector2 Size) GetContentRect()
    {
        var rect = Rect;
        if (rect == null) return (Vector2.Zero, Vector2.Zero);
        var min = rect.LocalMin;
        var size = rect.Size;
        var sprite = Sprite;
        if (!PreserveAspect || sprite == null || size.X <= 0f || size.Y <= 0f) return (min, size);
        float aspect = sprite.Aspect;
        var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        return (min + (size - fitted) * 0.5f, fitted);
    }
}
