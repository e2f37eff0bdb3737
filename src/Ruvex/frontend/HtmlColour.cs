/*
 * Reads the digits after the hash as one hexadecimal number, then shifts each channel out
 * according to the digit count, with Nibble widening the short forms.
 */
using System.Globalization;
using Platform;

/// <summary>Colour codes as the paint buttons and the store carry them: "#" and 3, 4, 6 or 8 hex digits (RGB, RGBA, RRGGBB, RRGGBBAA).</summary>
public static class HtmlColour
{
    public static bool TryParse(string? code, out Color colour)
    {
        // White stays the result whenever false is returned.
        colour = Color.White;
        if (code is null || code.Length < 4 || code[0] != '#') return false;
        var digits = code.AsSpan(1);
        if (digits.Length is not (3 or 4 or 6 or 8)) return false;
        if (!uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        byte r, g, b, a = 255;
        switch (digits.Length)
        {
            // "#F80" gives v = 0xF80, hence r = 255, g = 136, b = 0.
            case 3: r = Nibble(v >> 8); g = Nibble(v >> 4); b = Nibble(v); break;
            case 4: r = Nibble(v >> 12); g = Nibble(v >> 8); b = Nibble(v >> 4); a = Nibble(v); break;
            case 6: r = (byte)(v >> 16); g = (byte)(v >> 8); b = (byte)v; break;
            default: r = (byte)(v >> 24); g = (byte)(v >> 16); b = (byte)(v >> 8); a = (byte)v; break;
        }
        colour = Color.FromBytes(r, g, b, a);
        return true;
    }

    /// <summary>
    /// The mask drops the higher digits; times 17 repeats the one left, so 0x8 becomes 0x88 and 0xF
    /// reaches 255.
    /// </summary>
    private static byte Nibble(uint v) => (byte)((v & 0xF) * 17);
}
