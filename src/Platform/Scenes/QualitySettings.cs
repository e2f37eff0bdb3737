namespace Platform;

/// <summary>Quality levels (the renderer reads the current one), the target frame rate and the screen sleep setting.</summary>
public sealed class QualitySettings
{
    private int _level = 2;
    private string[] _names = { "Low", "Medium", "High", "Ultra" };

    /// <summary>Level names, lowest first.</summary>
    public IReadOnlyList<string> Names => _names;

    public void SetNames(params string[] names)
    {
        if (names.Length == 0) throw new ArgumentException("at least one quality level", nameof(names));
        _names = names.ToArray();
        Level = _level;
    }

    /// <summary>The current level, clamped to the defined ones.</summary>
    public int Level
    {
        get => _level;
        set
        {
            int v = Math.Clamp(value, 0, _names.Length - 1);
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
