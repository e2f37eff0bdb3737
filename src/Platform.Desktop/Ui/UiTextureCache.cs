using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Platform.Desktop.Ui;

/// <summary>
/// GPU copies of the UI's pictures: uploaded on first use, uploaded again when the picture's version
/// changes, and freed once a picture has not been drawn for a while (so textures of an unloaded
/// scene do not pile up).
/// </summary>
internal sealed unsafe class UiTextureCache : IDisposable
{
    /// <summary>Frames a picture may go undrawn before its GPU copy is freed.</summary>
    public const int KeepFrames = 600;

    private const int SweepEveryFrames = 120;

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public int LastUsedFrame;
    }

    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _stale = new();

    /// <summary>The GPU texture of a picture, up to date; a zero id when it cannot be uploaded.</summary>
    public Texture2D Get(Texture texture, int frame)
    {
        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Gpu = Upload(texture), Version = texture.Version };
            _entries.Add(texture, entry);
        }
        else if (entry.Version != texture.Version && entry.Gpu.Id != 0)
        {
            fixed (byte* pixels = texture.Pixels) Raylib.UpdateTexture(entry.Gpu, pixels);
            entry.Version = texture.Version;
        }
        entry.LastUsedFrame = frame;
        return entry.Gpu;
    }

    /// <summary>Frees the pictures not drawn in the last <see cref="KeepFrames"/> frames; cheap to call every frame.</summary>
    public void Sweep(int frame)
    {
        if (frame % SweepEveryFrames != 0) return;
        foreach (var (texture, entry) in _entries)
            if (frame - entry.LastUsedFrame > KeepFrames) _stale.Add(texture);
        for (int i = 0; i < _stale.Count; i++)
        {
            if (_entries.Remove(_stale[i], out var gone) && gone.Gpu.Id != 0) Raylib.UnloadTexture(gone.Gpu);
        }
        _stale.Clear();
    }

    private static Texture2D Upload(Texture texture)
    {
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new RlImage
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image); // copies the pixels to the GPU; raylib keeps no pointer
        }
        if (gpu.Id == 0)
        {
            Log.Warning($"UI: picture '{texture.Name}' ({texture.Width}x{texture.Height}) could not be uploaded; drawing its colour only");
            return gpu;
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
        _entries.Clear();
    }
}
