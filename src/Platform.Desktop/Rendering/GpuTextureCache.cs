using Raylib_cs;

namespace Platform.Desktop.Rendering;

/// <summary>
/// GPU copies of material textures: core <see cref="Texture"/> pixels (uploaded again when their
/// version changes) and image files by path (loaded once; a file that fails is logged once and
/// drawn untextured). Everything gets mipmaps, bilinear filtering and repeat wrapping.
/// </summary>
internal sealed class GpuTextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version = -1;
    }

    private readonly Dictionary<Texture, Entry> _pixels = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Texture2D> _files = new(StringComparer.Ordinal);

    public int Count => _pixels.Count + _files.Count;

    /// <summary>raylib's 1x1 white texture: multiplying by it changes nothing.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>The GPU texture for a surface, or <see cref="White"/> when it has none (or it cannot be loaded).</summary>
    public Texture2D Get(Texture? texture, string? path)
    {
        if (texture != null) return FromPixels(texture);
        if (!string.IsNullOrEmpty(path)) return FromFile(path);
        return White;
    }

    private unsafe Texture2D FromPixels(Texture texture)
    {
        if (!_pixels.TryGetValue(texture, out var entry))
        {
            entry = new Entry();
            _pixels.Add(texture, entry);
        }
        if (entry.Version == texture.Version && entry.Gpu.Id != 0) return entry.Gpu;
        if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
        fixed (byte* data = texture.Pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            entry.Gpu = Raylib.LoadTextureFromImage(image);
        }
        entry.Version = texture.Version;
        Prepare(ref entry.Gpu);
        return entry.Gpu.Id != 0 ? entry.Gpu : White;
    }

    private Texture2D FromFile(string path)
    {
        if (_files.TryGetValue(path, out var known)) return known.Id != 0 ? known : White;
        Texture2D gpu = default;
        if (File.Exists(path)) gpu = Raylib.LoadTexture(path);
        if (gpu.Id == 0) Log.Warning($"RENDER: texture '{path}' could not be loaded; drawn without it");
        else Prepare(ref gpu);
        _files.Add(path, gpu);
        return gpu.Id != 0 ? gpu : White;
    }

    private static unsafe void Prepare(ref Texture2D gpu)
    {
        if (gpu.Id == 0) return;
        fixed (Texture2D* t = &gpu) Raylib.GenTextureMipmaps(t);
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear); // trilinear costs software GL a third of the frame
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
    }

    /// <summary>Unloads copies of destroyed textures.</summary>
    public void Sweep()
    {
        foreach (var (texture, entry) in _pixels)
        {
            if (!texture.IsDestroyed) continue;
            if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
            _pixels.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _pixels.Values) if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
        foreach (var gpu in _files.Values) if (gpu.Id != 0) Raylib.UnloadTexture(gpu);
        _pixels.Clear();
        _files.Clear();
    }
}
