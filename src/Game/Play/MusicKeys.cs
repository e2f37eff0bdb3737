using Platform;

namespace Game.Play;

/// <summary>
/// The music's keys until the menu has its own controls: M mutes and unmutes, [ and ] turn the music
/// down and up in steps of 0.1. They act on the level's music source only, so nothing is stored.
/// </summary>
public sealed class MusicKeys : Behaviour
{
    public const Key MuteKey = Key.M, QuieterKey = Key.LeftBracket, LouderKey = Key.RightBracket;
    public const float Step = 0.1f;

    public AudioSource? Music;

    protected override void OnFrame()
    {
        base.OnFrame();
        var music = Music;
        if (music == null) return;
        if (Input.GetKeyDown(MuteKey)) music.Mute = !music.Mute;
        if (Input.GetKeyDown(QuieterKey)) music.Volume = MathF.Round((music.Volume - Step) * 10f) / 10f;
        if (Input.GetKeyDown(LouderKey)) music.Volume = MathF.Round((music.Volume + Step) * 10f) / 10f;
    }
}
