namespace Game;

/// <summary>Where the game writes: settings under the user's configuration folder, logs under the state folder.</summary>
public static class GamePaths
{
    public const string AppName = "ruvex";

    /// <summary>$XDG_CONFIG_HOME/ruvex, else ~/.config/ruvex.</summary>
    public static string ConfigFolder => Platform.PersistentStore.DefaultFolder(AppName);

    /// <summary>$XDG_STATE_HOME/ruvex, else ~/.local/state/ruvex.</summary>
    public static string StateFolder
    {
        get
        {
            var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
            if (string.IsNullOrWhiteSpace(state) || !Path.IsPathRooted(state))
                state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
            return Path.Combine(state, AppName);
        }
    }

    public static string LogFile => Path.Combine(StateFolder, "game.log");
}
