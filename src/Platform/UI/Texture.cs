namespace Platform;

/// <summary>
/// A picture for the user interface: width x height pixels of RGBA, 8 bits per channel, the top row
/// first (the order image files and the GPU upload use). After changing <see cref="Pixels"/> call
/// <see cref="MarkChanged"/> so the renderer uploads it again.
/// </summary>
public sealed class Texture : Asset
{
    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "a texture has at least one pixel");
        pixels ??= new byte[width * height * 4];
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, not {pixels.Length}", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Width divided by height.</summary>
    public float Aspect => Width / (float)Height;

    /// <summary>Goes up each time <see cref="MarkChanged"/> is called.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Sets one pixel; (0, 0) is the top-left corner.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y})", "outside the texture");
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(color.R);
        Pixels[i + 1] = ToByte(color.G);
        Pixels[i + 2] = ToByte(color.B);
        Pixels[i + 3] = ToByte(color.A);
    }

    private static byte ToByte(float c) => (byte)Math.Clamp((int)MathF.Round(c * 255f), 0, 255);
}
