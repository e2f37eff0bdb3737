/*
 * Checks how SystemFonts.FindIn picks a font from a list of folders, using a throwaway tree of
 * empty files. The test runner makes a new instance for each test, so each gets its own root,
 * which Dispose deletes.
 */
using Platform.Desktop.Ui;

namespace Platform.Desktop.Tests.Ui;

public sealed class SystemFontsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ruvex-fonts-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The files have no content, so a font found among them was chosen by its name.
    /// </summary>
    private string Touch(string relative)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Array.Empty<byte>());
        return path;
    }

    [Fact]
    public void The_preferred_font_wins_wherever_it_sits_and_bold_is_looked_up_apart()
    {
        // The less preferred font sits in the earlier folder, so taking the first match in folder
        // order would fail.
        Touch("a/freefont/FreeSans.ttf");
        var dejaVu = Touch("b/truetype/dejavu/DejaVuSans.ttf");
        Touch("b/truetype/dejavu/DejaVuSansMono.ttf");
        var folders = new[] { Path.Combine(_root, "a"), Path.Combine(_root, "b"), Path.Combine(_root, "missing") };

        Assert.Equal(dejaVu, SystemFonts.FindIn(folders, bold: false));
        Assert.Null(SystemFonts.FindIn(folders, bold: true));
        var bold = Touch("a/freefont/FreeSansBold.ttf");
        Assert.Equal(bold, SystemFonts.FindIn(folders, bold: true));
    }

    [Fact]
    public void No_folders_or_no_known_fonts_find_nothing()
    {
        Touch("c/Fancy.ttf");
        Assert.Null(SystemFonts.FindIn(new[] { Path.Combine(_root, "c"), Path.Combine(_root, "nowhere") }, bold: false));
        Assert.Null(SystemFonts.FindIn(Array.Empty<string>(), bold: false));
    }

    public void Dispose()
    {
        // Touch creates the root, so it may not exist if a test stops before its first call.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }
}
