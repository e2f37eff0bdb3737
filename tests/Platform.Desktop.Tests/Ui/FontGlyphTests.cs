using Platform.Desktop.Ui;
using Raylib_cs;

namespace Platform.Desktop.Tests.Ui;

public class FontGlyphTests
{
    /// <summary>
    /// raylib warns about (and packs badly) a glyph taller than the atlas's pixel size; the letters the
    /// game loads fit at every size the cache builds, in the regular and the bold font.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public unsafe void Every_loaded_glyph_fits_its_atlas_line_at_every_size(bool bold)
    {
        var path = SystemFonts.Find(bold);
        Assert.True(path is not null, "no TrueType font on the machine (install fonts-dejavu-core)");
        var data = File.ReadAllBytes(path);
        var codepoints = FontCache.GameCodepoints.ToArray();
        Assert.Contains('ğ', codepoints.Select(c => (char)c));
        Assert.Contains('İ', codepoints.Select(c => (char)c));
        Assert.Contains('°', codepoints.Select(c => (char)c));

        var tooTall = new List<string>();
        for (int size = FontCache.MinAtlasSize; size <= FontCache.MaxAtlasSize; size++)
        {
            fixed (byte* d = data)
            fixed (int* c = codepoints)
            {
                var glyphs = Raylib.LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
                Assert.True(glyphs != null, $"{path} did not load at {size} px");
                for (int i = 0; i < codepoints.Length; i++)
                    if (glyphs[i].Image.Height > size) tooTall.Add($"U+{glyphs[i].Value:X4} at {size} px");
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }
        Assert.True(tooTall.Count == 0, $"{path}: " + string.Join(", ", tooTall));
    }
}
