namespace Platform.Desktop.Rendering;

/// <summary>
/// A fixed, null-terminated ASCII line buffer that numbers are written into without making strings,
/// for text redrawn every frame (raylib reads it as a C string). Text past the end is cut off.
/// </summary>
internal sealed class TextBuffer
{
    private readonly byte[] _bytes;
    private int _length;

    public TextBuffer(int capacity) => _bytes = new byte[Math.Max(capacity, 2)];

    /// <summary>The bytes, null-terminated at <see cref="Length"/>.</summary>
    public byte[] Bytes => _bytes;

    public int Length => _length;

    public TextBuffer Clear()
    {
        _length = 0;
        _bytes[0] = 0;
        return this;
    }

    public TextBuffer Append(string text)
    {
        for (int i = 0; i < text.Length; i++) Put(text[i] < 128 ? (byte)text[i] : (byte)'?');
        return this;
    }

    public TextBuffer Append(char c)
    {
        Put(c < 128 ? (byte)c : (byte)'?');
        return this;
    }

    public TextBuffer Append(long value)
    {
        if (value < 0)
        {
            Put((byte)'-');
            value = value == long.MinValue ? long.MaxValue : -value;
        }
        Span<byte> digits = stackalloc byte[20];
        int n = 0;
        do
        {
            digits[n++] = (byte)('0' + (int)(value % 10));
            value /= 10;
        } while (value > 0);
        while (n > 0) Put(digits[--n]);
        return this;
    }

    /// <summary>A number with <paramref name="decimals"/> places (0 to 3), rounded.</summary>
    public TextBuffer Append(double value, int decimals)
    {
        if (!double.IsFinite(value)) return Append("-");
        decimals = Math.Clamp(decimals, 0, 3);
        long scale = decimals switch { 0 => 1, 1 => 10, 2 => 100, _ => 1000 };
        long scaled = (long)Math.Round(Math.Abs(value) * scale, MidpointRounding.AwayFromZero);
        if (value < 0 && scaled > 0) Put((byte)'-');
        Append(scaled / scale);
        if (decimals == 0) return this;
        Put((byte)'.');
        long frac = scaled % scale;
        for (long d = scale / 10; d > 0; d /= 10)
        {
            Put((byte)('0' + (int)(frac / d)));
            frac %= d;
        }
        return this;
    }

    private void Put(byte b)
    {
        if (_length >= _bytes.Length - 1) return;
        _bytes[_length++] = b;
        _bytes[_length] = 0;
    }

    public override string ToString() => System.Text.Encoding.ASCII.GetString(_bytes, 0, _length);
}
