using Platform;

namespace Game.Play;

/// <summary>
/// Hands the songs, made in the background, to the level's music script once every one is there, and
/// switches the script on; the level meanwhile runs without music.
/// </summary>
public sealed class MusicLoader : Behaviour
{
    public Task<AudioClip>[] Songs = Array.Empty<Task<AudioClip>>();
    public OtoSoundtrackSC? Player;

    protected override void OnFrame()
    {
        base.OnFrame();
        var player = Player;
        if (player == null)
        {
            Enabled = false;
            return;
        }
        foreach (var song in Songs)
            if (!song.IsCompleted) return;
        player.audioClips.Clear();
        foreach (var song in Songs)
        {
            if (song.IsCompletedSuccessfully) player.audioClips.Add(song.Result);
            else Log.Error($"[{Name}] a song could not be made: {song.Exception?.GetBaseException().Message}");
        }
        player.Enabled = true;
        Enabled = false;
    }
}
