using System.Diagnostics;
using Game.Data;
using Platform;
using Platform.Desktop;

namespace Game.Scenes.Menu;

/// <summary>
/// The carousel's pictures of the levels: each taken once through the level's overview camera and
/// kept as a PNG under the game's state folder. A picture that is missing (or unreadable) shows as a
/// plain card with the level's name and, in a window, is taken anew by a hidden run of the game.
/// </summary>
public static class LevelPictures
{
    public const int Width = 640, Height = 360;

    /// <summary>Whether a run may take missing pictures: off for counted runs (tests, screenshots), which end before one is taken.</summary>
    public static bool TakeMissing = true;

    public static string Folder => Path.Combine(GamePaths.StateFolder, "level-pictures");

    public static string PathOf(string scene) => Path.Combine(Folder, scene + ".png");

    /// <summary>The kept picture of <paramref name="level"/>, named after its scene; null when there is none that reads.</summary>
    public static Texture? Cached(LevelEntry level)
    {
        string path = PathOf(level.Scene);
        try
        {
            var picture = ImageFile.Load(path, level.Scene);
            if (picture is null && File.Exists(path))
            {
                Log.Warning($"Level picture {path} cannot be read; it is taken again");
                File.Delete(path);
            }
            return picture;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException)
        {
            Log.Warning($"Level picture {path} cannot be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>A plain card in place of a picture: a dark band of colour, named after the level's scene (its name is drawn over it).</summary>
    public static Texture Card(LevelEntry level)
    {
        const int w = 64, h = 36;
        var card = new Texture(level.Scene, w, h);
        int hash = 0;
        foreach (char c in level.Scene) hash = hash * 31 + c;
        float hue = (hash & 0xFF) / 255f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float t = y / (float)(h - 1);
                bool stripe = ((x + y) / 6) % 2 == 0;
                float shade = (0.16f + 0.12f * (1f - t)) * (stripe ? 1f : 0.88f);
                card.SetPixel(x, y, new Color(shade * (0.8f + 0.4f * hue), shade, shade * (1.3f - 0.4f * hue)));
            }
        return card;
    }

    /// <summary>The picture when one is kept, else the card.</summary>
    public static Texture For(LevelEntry level)
    {
        var picture = Cached(level);
        return picture != null ? picture : Card(level);
    }

    /// <summary>
    /// Starts a hidden run of this program that takes the picture of <paramref name="level"/>; null
    /// when no such run can be started (the program is not at hand).
    /// </summary>
    public static Process? StartTaking(LevelEntry level)
    {
        string? exe = Environment.ProcessPath;
        if (string.IsNullOrEmpty(exe)) return null;
        var info = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
        {
            // Run as "dotnet Game.dll": the game's own assembly comes first.
            string? dll = typeof(LevelPictures).Assembly.Location;
            if (string.IsNullOrEmpty(dll) || Path.GetFileNameWithoutExtension(dll) != "Game") return null;
            info.FileName = exe;
            info.ArgumentList.Add(dll);
        }
        else if (Path.GetFileNameWithoutExtension(exe) == "Game") info.FileName = exe;
        else return null; // a test host, say: no game to run
        info.ArgumentList.Add("--level-picture");
        info.ArgumentList.Add(level.Scene);
        try
        {
            var process = Process.Start(info);
            if (process is null) return null;
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            Log.Info($"Taking the picture of level '{level.Name}' for the menu");
            return process;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"The picture of level '{level.Name}' cannot be taken: {ex.Message}");
            return null;
        }
    }
}
