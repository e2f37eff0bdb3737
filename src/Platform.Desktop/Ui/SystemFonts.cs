using System.Diagnostics;

namespace Platform.Desktop.Ui;

/// <summary>
/// Finds a TrueType sans-serif font on the machine: well-known files in the usual font folders first
/// (quick and the same on every run), then fontconfig's own pick. Null when there is none; the
/// renderer then falls back to raylib's built-in font.
/// </summary>
public static class SystemFonts
{
    private static readonly string[] RegularNames =
    {
        "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf", "Arial.ttf", "arial.ttf",
    };

    private static readonly string[] BoldNames =
    {
        "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf", "Arial Bold.ttf", "arialbd.ttf",
    };

    /// <summary>The folders searched, in order: the system's, then the user's.</summary>
    public static IReadOnlyList<string> DefaultFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var list = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts" };
        if (!string.IsNullOrEmpty(home))
        {
            list.Add(Path.Combine(home, ".local", "share", "fonts"));
            list.Add(Path.Combine(home, ".fonts"));
        }
        return list;
    }

    /// <summary>The path of a regular or bold sans-serif TrueType font, or null.</summary>
    public static string? Find(bool bold) =>
        FindIn(DefaultFolders(), bold) ?? AskFontconfig(bold ? "sans-serif:style=Bold" : "sans-serif:style=Regular");

    /// <summary>The first of the preferred file names (in order of preference) under any of the folders, searched recursively.</summary>
    public static string? FindIn(IEnumerable<string> folders, bool bold)
    {
        var names = bold ? BoldNames : RegularNames;
        var found = new string?[names.Length];
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true };
                foreach (var file in Directory.EnumerateFiles(folder, "*.ttf", options))
                {
                    int i = Array.IndexOf(names, Path.GetFileName(file));
                    if (i >= 0 && found[i] is null) found[i] = file;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // an unreadable folder just has no fonts for us
            }
        }
        return Array.Find(found, f => f is not null);
    }

    // fontconfig knows fonts in places we do not look; it may also be missing, which is fine.
    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "--format=%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) return null;
            bool trueType = path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return p.ExitCode == 0 && trueType && File.Exists(path) ? path : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
