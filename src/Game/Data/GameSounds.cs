using Game.Data.Sounds;

namespace Game.Data;

/// <summary>The game's sound bank, made once on first use and shared by every template and level.</summary>
public static class GameSounds
{
    private static readonly Lazy<SoundBank> Made = new(SoundBank.Make);

    public static SoundBank Bank => Made.Value;
}
