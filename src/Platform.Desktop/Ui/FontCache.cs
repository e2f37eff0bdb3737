using Raylib_cs;

namespace Platform.Desktop.Ui;

/// <summary>
/// Fonts by pixel size and weight, each loaded once from the system's TrueType font (found by
/// <see cref="SystemFonts"/>, file read once) and kept while it is drawn. Text is drawn at the size of
/// its atlas so letters stay sharp. Without a TrueType font, or when one fails to load, raylib's
/// built-in font is scaled instead (a warning says so once).
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>Largest atlas built; bigger text scales this one up (an atlas grows with the square of the size).</summary>
    public const int MaxAtlasSize = 160;

    /// <summary>
    /// Smallest atlas built; smaller text scales this one down. Below it the accented capitals and
    /// the descenders round to glyphs taller than the atlas line (and such text is unreadable anyway).
    /// </summary>
    public const int MinAtlasSize = 8;

    /// <summary>Sizes kept at most; the least recently drawn ones go first when text sizes animate.</summary>
    private const int MaxFonts = 24;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<int, UiFont> _fonts = new();
    private readonly byte[]?[] _fileData = new byte[2][];
    private readonly bool[] _fileTried = new bool[2];
    private readonly Func<bool, string?> _locate;
    private UiFont? _builtIn;

    public FontCache(Func<bool, string?>? locate = null) => _locate = locate ?? SystemFonts.Find;

    /// <summary>The font to draw <paramref name="pixelSize"/> pixel text with; scale its atlas by pixelSize / BaseSize.</summary>
    public UiFont Get(int pixelSize, bool bold, int frame)
    {
        int size = Math.Clamp(pixelSize, MinAtlasSize, MaxAtlasSize);
        int key = size * 2 + (bold ? 1 : 0);
        if (!_fonts.TryGetValue(key, out var font))
        {
            font = Load(size, bold);
            if (font is null) return BuiltIn(frame);
            if (_fonts.Count >= MaxFonts) EvictOldest(frame);
            _fonts[key] = font;
        }
        font.LastUsedFrame = frame;
        return font;
    }

    private UiFont? Load(int size, bool bold)
    {
        var data = FileData(bold) ?? (bold ? FileData(false) : null);
        if (data is null) return null;
        var font = Raylib.LoadFontFromMemory(".ttf", data, size, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            Log.Warning($"UI: the TrueType font did not load at {size} px; using raylib's built-in font");
            _fileData[0] = _fileData[1] = null;
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear); // smooth when a widget is turned or scaled
        return new UiFont(font, owned: true, spacing: 0f);
    }

    private byte[]? FileData(bool bold)
    {
        int i = bold ? 1 : 0;
        if (_fileTried[i]) return _fileData[i];
        _fileTried[i] = true;
        var path = _locate(bold);
        if (path is null)
        {
            if (!bold) Log.Warning("UI: no TrueType font found (looked in the font folders and asked fc-match); using raylib's built-in font");
            return null;
        }
        try
        {
            _fileData[i] = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"UI: font {path} cannot be read ({ex.Message})");
        }
        return _fileData[i];
    }

    private UiFont BuiltIn(int frame)
    {
        if (_builtIn is null)
        {
            var font = Raylib.GetFontDefault();
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Point); // a pixel font: keep its pixels square when scaled
            _builtIn = new UiFont(font, owned: false, spacing: 1f);
        }
        _builtIn.LastUsedFrame = frame;
        return _builtIn;
    }

    private void EvictOldest(int frame)
    {
        int oldestKey = -1, oldestFrame = int.MaxValue;
        foreach (var (key, font) in _fonts)
            if (font.LastUsedFrame < oldestFrame && font.LastUsedFrame != frame)
            {
                oldestKey = key;
                oldestFrame = font.LastUsedFrame;
            }
        if (oldestKey < 0 || !_fonts.Remove(oldestKey, out var gone)) return;
        Raylib.UnloadFont(gone.Font);
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values)
            if (font.Owned) Raylib.UnloadFont(font.Font);
        _fonts.Clear();
        _builtIn = null;
    }

    /// <summary>
    /// The letters the game's texts use: ASCII, Latin-1 (the Western European accents, the degree sign,
    /// the middle dot), the Turkish letters beyond it, and the punctuation and signs of its texts
    /// (dashes, quotes, ellipsis, euro, arrows, the minus sign). Every one fits an atlas line from
    /// <see cref="MinAtlasSize"/> up; the rest of Latin Extended-A does not (J with a circumflex
    /// reaches below and above the line), and the game has no use for it.
    /// </summary>
    internal static IReadOnlyList<int> GameCodepoints => Codepoints;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x011E, 0x011F, 0x0130, 0x0131, 0x015E, 0x015F }); // Ğ ğ İ ı Ş ş
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E });
        return list.ToArray();
    }
}
