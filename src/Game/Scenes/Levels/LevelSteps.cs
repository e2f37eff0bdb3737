using Platform;

namespace Game.Scenes.Levels;

/// <summary>What a level's build in steps hands back at its end (an iterator has no out parameters).</summary>
public sealed class Built<T> where T : class
{
    public T? Value;
}

/// <summary>Helpers for builds in steps.</summary>
public static class LevelSteps
{
    /// <summary>Steps that give the frame back, a couple of milliseconds at a time, until <paramref name="work"/> is done.</summary>
    public static IEnumerable<bool> Await(Task work)
    {
        var engine = Engine.Current;
        if (engine is null || !engine.Scenes.BuildingInBackground)
        {
            // Built at once: nothing to give back, and a task not yet started may as well run here.
            try
            {
                work.Wait();
            }
            catch (AggregateException)
            {
                // A failed task throws from its result where the build reads it.
            }
            yield break;
        }
        // Task.Wait would run a task not yet started on this thread, the whole of it in one frame; the
        // handle only waits. A failed task throws from its result where the build reads it.
        var done = ((IAsyncResult)work).AsyncWaitHandle;
        while (!work.IsCompleted && !done.WaitOne(2)) yield return false;
    }
}
