/*
 * Runs one long race and prints the running order at intervals; it asserts nothing, so its result
 * is the output.
 */
using Game.Tests.Support;
using Xunit.Abstractions;

namespace Game.Tests.Race;

[Collection(EngineCollection.Name)]
public sealed class RaceDiagTests(ITestOutputHelper output)
{
    [Fact]
    public void Diag()
    {
        using var run = new RaceRun(7, 4);
        for (int i = 0; i < 60; i++)
        {
            run.RunSeconds(10f);
            // Reports at t=10, 70, 130 and so on; the skip also passes over the finish check, so
            // the loop can end early only after a report.
            if (i % 6 != 0) continue;
            output.WriteLine($"t={10 * (i + 1)}");
            foreach (var e in run.Race.Order) output.WriteLine($"  {e.Name} prog={e.Progress:0} off={e.MostOffLine:0.0} spd={e.Car.CurrentSpeed:0.0} lim={e.Driver?.SpeedLimit:0.0} off={e.Driver?.CurrentHorizontalOffset:0.0} rev={e.Driver?.Reverses} res={e.Driver?.StuckResets}");
            if (run.Computer.All(e => e.Finished)) break;
        }
        output.WriteLine(run.Describe());
    }
}
