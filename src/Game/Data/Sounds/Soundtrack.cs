using Platform;

namespace Game.Data.Sounds;

/// <summary>
/// Makes the music in the background: the first ask for a song starts it on a worker thread and later
/// asks get the same task, so nothing waits for it. Poll <see cref="Task.IsCompleted"/> from the frame
/// and play the clip once it is there.
/// </summary>
public static class Soundtrack
{
    private static readonly Dictionary<string, Task<AudioClip>> Made = new();

    public static Task<AudioClip> Start(Song song)
    {
        lock (Made)
        {
            if (!Made.TryGetValue(song.Name, out var task))
            {
                task = Task.Run(() => MusicSequencer.Render(song));
                Made.Add(song.Name, task);
            }
            return task;
        }
    }

    /// <summary>Starts every song of the soundtrack.</summary>
    public static Task<AudioClip>[] StartAll()
    {
        var tasks = new Task<AudioClip>[MusicTracks.All.Count];
        for (int i = 0; i < tasks.Length; i++) tasks[i] = Start(MusicTracks.All[i]);
        return tasks;
    }
}
