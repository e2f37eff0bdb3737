using Ruvex;

namespace Game.Play;

/// <summary>One car in a race: who drives it, how far round it is, its laps and, once it is over, its total time.</summary>
public sealed class RaceEntry
{
    public RaceEntry(string name, string carName, CarController car, RaceAIControl? driver, int laps)
    {
        Name = name;
        CarName = carName;
        Car = car;
        Driver = driver;
        LapTimes = new float[laps];
    }

    /// <summary>The driver's name ("You" for the player).</summary>
    public string Name { get; }

    /// <summary>The car's template name.</summary>
    public string CarName { get; }

    public CarController Car { get; internal set; }

    /// <summary>The computer driver; null for the player's car.</summary>
    public RaceAIControl? Driver { get; }

    public bool IsPlayer => Driver is null;

    /// <summary>Times of the completed laps, in order (the first <see cref="LapsDone"/> entries).</summary>
    public float[] LapTimes { get; }

    public int LapsDone { get; internal set; }

    /// <summary>The fastest completed lap (s); 0 before the first.</summary>
    public float BestLap { get; internal set; }

    /// <summary>Seconds from the start to the finish; 0 while running.</summary>
    public float TotalTime { get; internal set; }

    public bool Finished { get; internal set; }

    /// <summary>Place in the running order, 1 first.</summary>
    public int Position { get; internal set; }

    /// <summary>Metres of the race covered: negative on the grid (behind the line), one loop length per lap after.</summary>
    public float Progress { get; internal set; }

    /// <summary>Times the car crossed the start line going forward.</summary>
    public int Crossings { get; internal set; }

    /// <summary>The farthest the car's centre has been from the centre line (m).</summary>
    public float MostOffLine { get; internal set; }

    /// <summary>Race progress (m) where <see cref="MostOffLine"/> was reached.</summary>
    public float MostOffLineAt { get; internal set; }

    /// <summary>Contacts begun with another car of the race.</summary>
    public int CarContacts { get; internal set; }

    internal float LapStart;
    internal float PreviousAlong = float.NaN;
    internal bool BeenRound;

    /// <summary>Seconds into the lap now running (0 before the first crossing).</summary>
    public float CurrentLap(float now) => Crossings > 0 && !Finished ? now - LapStart : 0f;
}
