using Platform;
using Ruvex.GameBalance;

namespace Ruvex;

/// <summary>
/// Finds the settings asset named "Settings" the first time it is needed and keeps it, so later
/// reads (the per-frame speed conversion among them) cost a presence test and a field read.
/// </summary>
public static class B
{
    public const string SettingsAssetName = "Settings";

    private static Settings? _Settings;

    /// <summary>The cached settings asset, loaded by name on first use (or again once it was destroyed); null when none ships.</summary>
    public static Settings? Settings
    {
        get
        {
            if (_Settings != null) return _Settings;
            _Settings = Assets.Load<Settings>(SettingsAssetName);
            return _Settings;
        }
    }

    /// <summary><c>Settings.GameSettings</c>; throws a clear error when the asset or the field is missing.</summary>
    public static GameSettings GameSettings
    {
        get
        {
            var settings = RequireSettings();
            var game = settings.GameSettings;
            if (game == null) throw new InvalidOperationException($"The data asset \"{SettingsAssetName}\" has no GameSettings asset set.");
            return game;
        }
    }

    /// <summary><c>Settings.ResourcesSettings</c>; throws a clear error when the asset or the field is missing.</summary>
    public static ResourcesSettings ResourcesSettings
    {
        get
        {
            var settings = RequireSettings();
            var resources = settings.ResourcesSettings;
            if (resources == null) throw new InvalidOperationException($"The data asset \"{SettingsAssetName}\" has no ResourcesSettings asset set.");
            return resources;
        }
    }

    // Nothing guards the callers, so a missing asset fails here with a message instead of a null dereference later.
    private static Settings RequireSettings()
    {
        var settings = Settings;
        if (settings == null)
            throw new InvalidOperationException($"The data asset \"{SettingsAssetName}\" is missing: it must be shipped with the game.");
        return settings;
    }
}
