using Raylib_cs;

namespace Platform.Desktop;

/// <summary>Pictures read from image files (PNG and the other kinds the window library reads), without a window.</summary>
public static unsafe class ImageFile
{
    /// <summary>The file as an RGBA texture named <paramref name="name"/>; null when it is missing or cannot be read.</summary>
    public static Texture? Load(string path, string name)
    {
        if (!File.Exists(path)) return null;
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new Texture(name, image.Width, image.Height, pixels);
        }
        finally
        {
            if (image.Data != null) Raylib.UnloadImage(image);
        }
    }
}
