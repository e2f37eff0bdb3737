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
        while (!work.Wait(2)) yield return false;
    }
}
