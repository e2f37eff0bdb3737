using System.Globalization;

namespace Platform;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A line (or lines, split at '\n') of text in its rectangle. Per-frame updates go through
/// <see cref="SetText(ReadOnlySpan{char})"/> or <see cref="SetNumber"/>, which copy into a buffer kept
/// by the widget and allocate nothing; the renderer reads <see cref="Chars"/>. Reading
/// <see cref="Value"/> after such an update builds a string once.
/// </summary>
public class Text : Graphic
{
    private static readonly string[] FixedFormats = { "F0", "F1", "F2", "F3", "F4", "F5", "F6", "F7", "F8", "F9" };

    /// <summary>Letter height in canvas units (default 32).</summary>
    public float FontSize = 32f;

    public TextAlignment Alignment = TextAlignment.UpperLeft;

    public bool Bold;

    // Either the string (set through Value) or the buffer (set through SetText) holds the text; the string,
    // when present, matches the buffer.
    private string? _string = string.Empty;
    private char[] _buffer = new char[32];
    private int _length;

    /// <summary>The text as a string (built once after a span update).</summary>
    public string Value
    {
        get => _string ??= new string(_buffer, 0, _length);
        set
        {
            value ??= string.Empty;
            if (_string == value) return;
            if (_string is null && value.AsSpan().SequenceEqual(_buffer.AsSpan(0, _length)))
            {
                _string = value;
                return;
            }
            _string = value;
            _length = 0;
            Version++;
        }
    }

    /// <summary>The text without building a string.</summary>
    public ReadOnlySpan<char> Chars => _string is not null ? _string.AsSpan() : _buffer.AsSpan(0, _length);

    /// <summary>Goes up each time the text changes, so a renderer can keep its glyph layout until then.</summary>
    public int Version { get; private set; }

    /// <summary>Copies <paramref name="text"/> in; the same text again changes nothing.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars)) return;
        if (text.Length > _buffer.Length) _buffer = new char[Math.Max(text.Length, _buffer.Length * 2)];
        text.CopyTo(_buffer);
        _length = text.Length;
        _string = null;
        Version++;
    }

    /// <summary>Shows <paramref name="value"/> with <paramref name="decimals"/> (0..9) digits after the point, invariant culture, no minus on a value that rounds to zero.</summary>
    public void SetNumber(float value, int decimals)
    {
        Span<char> digits = stackalloc char[64];
        var format = FixedFormats[Math.Clamp(decimals, 0, FixedFormats.Length - 1)];
        if (!value.TryFormat(digits, out int n, format, CultureInfo.InvariantCulture))
            value.TryFormat(digits, out n, "E3", CultureInfo.InvariantCulture); // past 64 digits (near float's limit)
        var text = digits[..n];
        if (text.Length > 1 && text[0] == '-' && text[1..].IndexOfAnyExcept('0', '.') < 0) text = text[1..];
        SetText(text);
    }

    protected internal override void CopyFrom(Component source, CloneContext context)
    {
        base.CopyFrom(source, context);
        SetText(((Text)source).Chars);
    }
}
