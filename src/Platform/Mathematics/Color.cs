/*
 * Carries a colour as four floats and converts it to and from bytes and hex text. Construction and
 * arithmetic leave channels unclamped, so sums and products may leave [0, 1]; only writing hex
 * forces them into byte range. Parsing packs the digits into one 32-bit number, red in the top
 * byte and alpha in the lowest, and unpacks it through the byte conversion.
 */
using System.Globalization;

namespace Platform;

/// <summary>A linear RGBA colour, each channel nominally in [0, 1].</summary>
[Serializable]
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    /// <summary>
    /// Not pure yellow: parsing "FFFF00" gives (1, 1, 0), which does not equal this.
    /// </summary>
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Channel-wise interpolation, t clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Scales alpha along with the colour channels, so halving a colour also halves its opacity.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>"RRGGBB" or "RRGGBBAA" in upper-case hex, without '#'.</summary>
    public readonly string ToHtml(bool withAlpha = false)
    {
        // Without alpha the text loses opacity, and parsing it back gives alpha 1.
        string s = Byte(R).ToString("X2") + Byte(G).ToString("X2") + Byte(B).ToString("X2");
        return withAlpha ? s + Byte(A).ToString("X2") : s;
    }

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" (the '#' optional). False, and white, for anything else.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Set before any check so that every failing return leaves white.
        color = White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        if (s.StartsWith('#')) s = s[1..];
        // Each short digit is doubled: "F80" becomes "FF8800".
        if (s.Length == 3) s = string.Concat(s[0], s[0], s[1], s[1], s[2], s[2]);
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits lack alpha, so they move up a byte and opaque fills the gap: 0xFF8800 becomes
        // 0xFF8800FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Rounds to the nearest step, then clamps: 0.5 gives 127.5 and so 128, while 1.2 gives 306 and
    /// is cut to 255.
    /// </summary>
    private static byte Byte(float c) => (byte)Math.Clamp((int)MathF.Round(c * 255f), 0, 255);

    /// <summary>
    /// Exact comparison without tolerance, so a computed colour can differ from a constant it looks
    /// identical to.
    /// </summary>
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public override readonly string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
