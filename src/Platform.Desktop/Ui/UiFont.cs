using Raylib_cs;

namespace Platform.Desktop.Ui;

/// <summary>
/// One loaded raylib font (a glyph atlas at one pixel size) with a managed codepoint lookup, so laying
/// out text neither calls into native code per letter nor allocates.
/// </summary>
internal sealed unsafe class UiFont
{
    private readonly Dictionary<int, int> _glyphs;
    private readonly int _missing;

    public UiFont(Font font, bool owned, float spacing)
    {
        Font = font;
        Owned = owned;
        Spacing = spacing;
        _glyphs = new Dictionary<int, int>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++) _glyphs.TryAdd(font.Glyphs[i].Value, i);
        _missing = _glyphs.TryGetValue('?', out int q) ? q : 0;
    }

    public Font Font { get; }

    /// <summary>Pixel height the atlas was made for.</summary>
    public int BaseSize => Font.BaseSize;

    /// <summary>Extra gap after each letter, in atlas pixels (raylib's own pixel font needs one).</summary>
    public float Spacing { get; }

    /// <summary>Whether this cache loaded the font and must unload it (raylib's built-in font is not ours).</summary>
    public bool Owned { get; }

    /// <summary>The frame it was last drawn in, for evicting sizes no longer shown.</summary>
    public int LastUsedFrame { get; set; }

    /// <summary>The glyph of a codepoint; '?' for letters the font lacks.</summary>
    public int GlyphIndex(int codepoint) => _glyphs.TryGetValue(codepoint, out int i) ? i : _missing;

    /// <summary>How far the pen moves after the glyph, in atlas pixels.</summary>
    public float Advance(int glyph)
    {
        float advance = Font.Glyphs[glyph].AdvanceX;
        return (advance == 0f ? Font.Recs[glyph].Width : advance) + Spacing;
    }

    public GlyphInfo Glyph(int glyph) => Font.Glyphs[glyph];

    /// <summary>The glyph's box in the atlas texture, in pixels.</summary>
    public Rectangle Rec(int glyph) => Font.Recs[glyph];
}
