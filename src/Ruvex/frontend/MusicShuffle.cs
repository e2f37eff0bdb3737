using System.Diagnostics;
using Platform;

/// <summary>
/// The music scripts' own random numbers. The order of the songs is no part of the simulation, and the
/// songs arrive from worker threads on whatever frame they are done: a shuffle drawn from
/// <see cref="Rand.Shared"/> would shift every number the game draws after it, so a replay or a seeded
/// run would depend on how fast the machine made the music.
/// </summary>
internal static class MusicShuffle
{
    public static RandomSource Random { get; } = new((ulong)Stopwatch.GetTimestamp());
}
