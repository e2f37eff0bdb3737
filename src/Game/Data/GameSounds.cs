using Game.Data.Sounds;

namespace Game.Data;

/// <summary>The game's sound bank for the car templates and grounds: the shared one, waited for on first use.</summary>
public static class GameSounds
{
    public static SoundBank Bank => SoundBank.Start().Result;
}
