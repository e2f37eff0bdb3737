using System.Globalization;
using Platform;
using Ruvex;

namespace Game.Play;

/// <summary>The last lines of a headless run: where it ended, and what it used.</summary>
public static class RunEnd
{
    /// <summary>
    /// <c>run_end t=T player_pos=X,Y,Z distance_m=D resets=R state_hash=H</c>: game seconds, the player's
    /// car, the distance it drove and its resets, and the hash of every body's pose (hex).
    /// </summary>
    public static string Describe(Engine engine, RunRecorder recorder)
    {
        var controller = GameController.Instance;
        var car = controller != null ? controller.PlayerCar1 : null;
        var p = car != null ? car.Transform.Position : default;
        return string.Format(CultureInfo.InvariantCulture,
            "run_end t={0:0.00} player_pos={1:0.00},{2:0.00},{3:0.00} distance_m={4:0.0} resets={5} state_hash={6:x16}",
            engine.Clock.Time, p.X, p.Y, p.Z, recorder.Distance, recorder.Resets, engine.Physics.PoseHash());
    }
}

/// <summary>The process's memory at one moment: working set and managed heap, in bytes.</summary>
public readonly record struct RunMemory(long WorkingSet, long GcHeap)
{
    public static RunMemory Now() => new(Environment.WorkingSet, GC.GetTotalMemory(false));

    /// <summary><c>run_memory working_set_mb=A..B gc_heap_mb=C..D</c>: at the start of the run and at its end.</summary>
    public static string Describe(RunMemory start, RunMemory end) => string.Format(CultureInfo.InvariantCulture,
        "run_memory working_set_mb={0:0.0}..{1:0.0} gc_heap_mb={2:0.0}..{3:0.0}",
        start.WorkingSet / 1048576.0, end.WorkingSet / 1048576.0, start.GcHeap / 1048576.0, end.GcHeap / 1048576.0);
}
