using System.Globalization;
using Game.Data;
using Game.Play;
using Game.Scenes.Levels;
using Platform;
using Ruvex;

namespace Game.Tests.Race;

/// <summary>
/// The Circuit's race started as the game starts it (the game's data and templates, 50 physics steps
/// a second, one step a frame), with <paramref name="opponents"/> computer drivers and
/// <paramref name="laps"/> laps (in every make that races with <paramref name="mixedField"/>). The player's car stays on pole, untouched, unless a test drives it.
/// </summary>
public sealed class RaceRun : IDisposable
{
    public const float StepSeconds = 0.02f;

    public RaceRun(int opponents, int laps, bool mixedField = false)
    {
        Log.ConsoleEnabled = false;
        Engine = new Engine();
        Engine.Store = new PersistentStore(Path.Combine(Path.GetTempPath(), $"ruvex-test-{Guid.NewGuid():N}.json"));
        GameData.Register(Engine);
        CircuitRace.Enabled = true;
        CircuitRace.Opponents = opponents;
        CircuitRace.Laps = laps;
        CircuitRace.MixedField = mixedField;
        // Kept for the run, as the game keeps them, so a restart (F3) builds the race again.
        Loaded = Engine.Scenes.Load(CircuitLevel.Name);
        Host = new HeadlessHost(Engine, StepSeconds);
        Host.RunFrames(1);
        Race = Game.Play.Race.Instance!;
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public bool Loaded { get; }
    public Game.Play.Race Race { get; private set; }

    /// <summary>Presses F3 and lets the level load again; the new race is <see cref="Race"/> from then on.</summary>
    public void Restart()
    {
        Host.Input.Tap(Key.F3);
        Host.RunFrames(3);
        Race = Game.Play.Race.Instance!;
    }

    public IEnumerable<RaceEntry> Computer => Race.Entries.Where(e => !e.IsPlayer);

    public void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / StepSeconds));

    /// <summary>Runs until every computer driver has finished, or <paramref name="maxSeconds"/> of game time.</summary>
    public bool RunUntilFinished(float maxSeconds) =>
        Host.RunUntil(() => Computer.All(e => e.Finished), (int)(maxSeconds / StepSeconds));

    /// <summary>One line per car: laps, times, resets, how far off the line it went.</summary>
    public string Describe()
    {
        var c = CultureInfo.InvariantCulture;
        var lines = new List<string>();
        foreach (var e in Race.Order)
        {
            string laps = string.Join(" ", e.LapTimes.Take(e.LapsDone).Select(t => t.ToString("0.00", c)));
            lines.Add(string.Format(c, "{0} {1,-7} {10,-13} laps=[{2}] best={3:0.00} total={4:0.00} resets={5} reverses={6} off_line_m={7:0.00} at {9:0} m contacts={8}",
                e.Position, e.Name, laps, e.BestLap, e.TotalTime, e.Driver?.StuckResets ?? 0, e.Driver?.Reverses ?? 0, e.MostOffLine, e.CarContacts, e.MostOffLineAt, e.CarName));
        }
        lines.Add(string.Format(c, "car_contacts={0} ai_contacts={1} position_changes={2}", Race.CarContacts, Race.ComputerContacts, Race.PositionChanges));
        return string.Join("\n", lines);
    }

    public void Dispose()
    {
        CircuitRace.Enabled = false;
        CircuitRace.Opponents = CircuitRace.DefaultOpponents;
        CircuitRace.Laps = CircuitRace.DefaultLaps;
        CircuitRace.MixedField = false;
        string path = Engine.Store!.FilePath;
        Engine.Dispose();
        if (File.Exists(path)) File.Delete(path);
    }
}
