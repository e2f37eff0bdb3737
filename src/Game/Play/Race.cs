using System.Numerics;
using Game.Scenes.Levels;
using Platform;
using Ruvex;

namespace Game.Play;

/// <summary>
/// A race on a level's loop: a countdown with every car held, then laps counted at forward
/// crossings of the start line. The run from the grid to the line is part of the race but no lap;
/// after <see cref="Laps"/> more crossings a car has finished. The running order is by distance
/// covered along the loop. Lap and finish times are game time, interpolated to the crossing.
/// </summary>
public sealed class Race : Behaviour
{
    public enum Phase
    {
        Countdown,
        Racing,
        Over,
    }

    /// <summary>Metres either side of the line in which a step's move counts as a crossing.</summary>
    private const float Window = 40f;

    public LevelRoad? Road;
    public int Laps = 3;
    public float CountdownSeconds = 3f;
    public readonly List<RaceEntry> Entries = new();

    public Phase State { get; private set; } = Phase.Countdown;

    /// <summary>Game time the race started (the end of the countdown).</summary>
    public float StartTime { get; private set; }

    /// <summary>Seconds of the countdown left (0 once racing).</summary>
    public float CountdownLeft { get; private set; }

    /// <summary>Times any two cars of the race began touching (each touch is seen from both cars and counted once).</summary>
    public int CarContacts { get; private set; }

    /// <summary>Of <see cref="CarContacts"/>, those between two computer drivers' cars.</summary>
    public int ComputerContacts { get; private set; }

    /// <summary>Places changed in the running order since the start (one car passing another is one).</summary>
    public int PositionChanges { get; private set; }

    /// <summary>Entries in running order, first place first.</summary>
    public readonly List<RaceEntry> Order = new();

    public RaceEntry? Player
    {
        get
        {
            for (int i = 0; i < Entries.Count; i++)
                if (Entries[i].IsPlayer) return Entries[i];
            return null;
        }
    }

    private float _countdownEnd = float.NaN;
    private int _finishers;
    private bool _ranked;
    private readonly Action<VehicleController, Contact> _onContact;

    public Race() => _onContact = OnCarContact;

    public static Race? Instance { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    protected override void OnStart()
    {
        base.OnStart();
        Order.Clear();
        for (int i = 0; i < Entries.Count; i++)
        {
            Order.Add(Entries[i]);
            // On the grid the order is the grid's, pole first.
            Entries[i].Position = i + 1;
            Entries[i].Car.CollisionAction += _onContact;
        }
        Hold(true);
    }

    protected override void OnDestroyed()
    {
        foreach (var entry in Entries)
            if (entry.Car != null) entry.Car.CollisionAction -= _onContact;
        if (ReferenceEquals(Instance, this)) Instance = null;
        base.OnDestroyed();
    }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        var road = Road;
        if (road is null) return;
        float now = Time.GameTime;
        FollowReplacedCars();
        if (State == Phase.Countdown)
        {
            if (float.IsNaN(_countdownEnd)) _countdownEnd = now + CountdownSeconds;
            CountdownLeft = MathF.Max(_countdownEnd - now, 0f);
            if (CountdownLeft > 0f)
            {
                Hold(true);
                return;
            }
            Hold(false);
            State = Phase.Racing;
            StartTime = now;
        }
        for (int i = 0; i < Entries.Count; i++) Track(Entries[i], road, now);
        Rank();
    }

    /// <summary>Holds every car (the computer drivers wait, the player's car takes no input) or lets them go.</summary>
    private void Hold(bool hold)
    {
        foreach (var entry in Entries)
        {
            if (entry.Driver != null) entry.Driver.Hold = hold;
            else if (entry.Car != null) entry.Car.BlockControl = hold;
        }
    }

    // A reset (F2) replaces the player's car by a fresh copy: the entry follows it.
    private void FollowReplacedCars()
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            var entry = Entries[i];
            if (entry.Car != null) continue;
            var controller = GameController.Instance;
            var fresh = controller == null ? null : controller.PlayerCar1;
            if (fresh == null || Holds(fresh)) continue;
            entry.Car = fresh;
            fresh.CollisionAction += _onContact;
            if (State == Phase.Countdown) fresh.BlockControl = true;
        }
    }

    private bool Holds(CarController car)
    {
        for (int i = 0; i < Entries.Count; i++)
            if (ReferenceEquals(Entries[i].Car, car)) return true;
        return false;
    }

    private void Track(RaceEntry entry, LevelRoad road, float now)
    {
        var car = entry.Car;
        if (car == null) return;
        var p = car.Transform.Position;
        float off = road.Path.Nearest(new Vector2(p.X, p.Z), out float along);
        if (off > entry.MostOffLine)
        {
            entry.MostOffLine = off;
            entry.MostOffLineAt = entry.Progress;
        }
        float length = road.Path.Length;
        float sinceLine = along - road.StartLine;
        if (sinceLine < 0f) sinceLine += length;
        float before = entry.PreviousAlong;
        entry.PreviousAlong = along;
        if (!float.IsNaN(before) && !entry.Finished)
        {
            float from = Offset(before, road), to = Offset(along, road);
            if (MathF.Abs(to) > length * 0.25f) entry.BeenRound = true;
            bool crossed = from < 0f && to >= 0f && from > -Window && to < Window && (entry.Crossings == 0 || entry.BeenRound);
            if (crossed) Cross(entry, now - Time.FixedDeltaTime * (to / (to - from)));
        }
        if (!entry.Finished) entry.Progress = entry.Crossings == 0 ? sinceLine - length : (entry.Crossings - 1) * length + sinceLine;
    }

    private void Cross(RaceEntry entry, float at)
    {
        if (entry.Crossings > 0)
        {
            float lap = at - entry.LapStart;
            entry.LapTimes[entry.LapsDone] = lap;
            entry.LapsDone++;
            if (entry.BestLap == 0f || lap < entry.BestLap) entry.BestLap = lap;
        }
        entry.Crossings++;
        entry.BeenRound = false;
        entry.LapStart = at;
        if (entry.LapsDone >= Laps)
        {
            entry.Finished = true;
            entry.TotalTime = at - StartTime;
            entry.Progress = float.MaxValue - _finishers;
            _finishers++;
            Log.Info(FormattableString.Invariant($"[Race] {entry.Name} finished in place {_finishers}: {entry.TotalTime:0.00} s, best lap {entry.BestLap:0.00} s"));
            if (entry.IsPlayer || _finishers >= Entries.Count || AllOthersFinished()) State = Phase.Over;
        }
    }

    private bool AllOthersFinished()
    {
        for (int i = 0; i < Entries.Count; i++)
            if (!Entries[i].Finished && !Entries[i].IsPlayer) return false;
        return true;
    }

    /// <summary>The running order by progress (insertion sort: the order barely changes from one step to the next).</summary>
    private void Rank()
    {
        int swaps = 0;
        for (int i = 1; i < Order.Count; i++)
        {
            var e = Order[i];
            int j = i - 1;
            while (j >= 0 && Order[j].Progress < e.Progress)
            {
                Order[j + 1] = Order[j];
                j--;
                swaps++;
            }
            Order[j + 1] = e;
        }
        for (int i = 0; i < Order.Count; i++) Order[i].Position = i + 1;
        // The first ranking sorts the grid, which is no change of place.
        if (_ranked) PositionChanges += swaps;
        _ranked = true;
    }

    private void OnCarContact(VehicleController vehicle, Contact contact)
    {
        var other = contact.Body;
        if (other is null) return;
        for (int i = 0; i < Entries.Count; i++)
        {
            var entry = Entries[i];
            if (entry.Car == null || !ReferenceEquals(entry.Car.RB, other)) continue;
            // Both cars report the touch; the one listed first counts it.
            int self = IndexOf(vehicle);
            if (self >= 0 && self < i)
            {
                CarContacts++;
                if (entry.Driver != null && Entries[self].Driver != null) ComputerContacts++;
                entry.CarContacts++;
                Entries[self].CarContacts++;
            }
            return;
        }
    }

    private int IndexOf(VehicleController vehicle)
    {
        for (int i = 0; i < Entries.Count; i++)
            if (ReferenceEquals(Entries[i].Car, vehicle)) return i;
        return -1;
    }

    /// <summary>Signed metres from the start line to <paramref name="along"/>, in (-length / 2, length / 2].</summary>
    private static float Offset(float along, LevelRoad road)
    {
        float length = road.Path.Length;
        float d = along - road.StartLine;
        if (d > length * 0.5f) d -= length;
        else if (d <= -length * 0.5f) d += length;
        return d;
    }
}
