namespace Platform;

/// <summary>Quality levels (the renderer reads the current one), the target frame rate and the screen sleep setting.</summary>
public sealed class QualitySettings
{
    private int _level = 2;
    private QualityLevel[] _levels = QualityLevel.Defaults();
    private string[] _names = NamesOf(QualityLevel.Defaults());

    /// <summary>Level names, lowest first.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>The table of levels, lowest first (0 Low, 1 Medium, 2 High, 3 Ultra by default).</summary>
    public IReadOnlyList<QualityLevel> Levels => _levels;

    /// <summary>What the current level asks of the renderer.</summary>
    public QualityLevel Current => _levels[_level];

    /// <summary>Renames the levels; a longer list repeats the highest level's settings under the new names.</summary>
    public void SetNames(params string[] names)
    {
        if (names.Length == 0) throw new ArgumentException("at least one quality level", nameof(names));
        var levels = new QualityLevel[names.Length];
        for (int i = 0; i < names.Length; i++) levels[i] = _levels[Math.Min(i, _levels.Length - 1)] with { Name = names[i] };
        SetLevels(levels);
    }

    /// <summary>Replaces the table (each entry is made sane first); the level is clamped to the new range.</summary>
    public void SetLevels(params QualityLevel[] levels)
    {
        if (levels.Length == 0) throw new ArgumentException("at least one quality level", nameof(levels));
        var table = new QualityLevel[levels.Length];
        for (int i = 0; i < levels.Length; i++) table[i] = levels[i].Sanitised();
        _levels = table;
        _names = NamesOf(table);
        int clamped = Math.Clamp(_level, 0, table.Length - 1);
        _level = clamped;
        Changed?.Invoke(clamped);
    }

    private static string[] NamesOf(QualityLevel[] levels)
    {
        var names = new string[levels.Length];
        for (int i = 0; i < levels.Length; i++) names[i] = levels[i].Name;
        return names;
    }

    /// <summary>The current level, clamped to the defined ones.</summary>
    public int Level
    {
        get => _level;
        set
        {
            int v = Math.Clamp(value, 0, _levels.Length - 1);
            if (v == _level) return;
            _level = v;
            Changed?.Invoke(v);
        }
    }

    public string LevelName => _names[_level];

    public event Action<int>? Changed;

    /// <summary>Frames per second the window aims for; 0 or less: as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Seconds before the screen may sleep; <see cref="NeverSleep"/> keeps it on.</summary>
    public int SleepTimeout { get; set; } = SystemSleep;

    public const int NeverSleep = -1;
    public const int SystemSleep = -2;
}

public enum RuntimePlatformKind { Desktop, Android, IOS }

/// <summary>What the game runs on, and the screen size in pixels.</summary>
public sealed class DeviceInfo
{
    /// <summary>Desktop unless the game was started as a phone (<c>--mobile</c>).</summary>
    public RuntimePlatformKind Platform { get; set; } = RuntimePlatformKind.Desktop;

    public bool IsMobile => Platform != RuntimePlatformKind.Desktop;

    public bool IsIOS => Platform == RuntimePlatformKind.IOS;

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;
}
