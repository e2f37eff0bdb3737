using System.Globalization;
using System.Numerics;
using Game.Scenes.Levels;
using Platform;
using Ruvex;

namespace Game.Play;

/// <summary>
/// Times the laps of the player's car on a level's loop: a lap runs from one forward crossing of the
/// start line to the next, in game time, each logged as "Lap N: T s". The run from the grid up to the
/// line is no lap; the first crossing starts the clock. Another car taking the player's place (the
/// next car, or a reset's fresh copy) starts over at lap 1 from its next crossing.
/// </summary>
public sealed class LapCounter : Behaviour
{
    /// <summary>Metres either side of the line in which a step's move counts as a crossing.</summary>
    private const float Window = 40f;

    public LevelRoad? Road;

    /// <summary>Laps completed by the current car.</summary>
    public int Laps { get; private set; }

    /// <summary>The last completed lap's time in seconds (0 before the first).</summary>
    public float LastLap { get; private set; }

    /// <summary>The clock runs: the car has crossed the line at least once.</summary>
    public bool Timing { get; private set; }

    private CarController? _car;
    private float _previous = float.NaN;
    private double _lapStart;

    // Set once the car has been round the far side of the loop since the lap began, so backing over
    // the line and crossing it again is no lap.
    private bool _beenRound;

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        var road = Road;
        var controller = GameController.Instance;
        if (road is null || controller == null) return;
        var car = controller.PlayerCar1;
        if (car == null) return;
        if (!ReferenceEquals(car, _car))
        {
            _car = car;
            _previous = float.NaN;
            Timing = false;
            Laps = 0;
            _beenRound = false;
        }
        var p = car.Transform.Position;
        road.Path.Nearest(new Vector2(p.X, p.Z), out float along);
        float before = _previous;
        _previous = along;
        if (float.IsNaN(before)) return;
        // Distances measured from the line, so the crossing is a step from just below 0 to 0 or above.
        float from = Offset(before, road), to = Offset(along, road);
        if (MathF.Abs(to) > road.Path.Length * 0.25f) _beenRound = true;
        if (!(from < 0f && to >= 0f && from > -Window && to < Window)) return;
        if (Timing && !_beenRound) return;

        // Between this step's start and its end, where the line was passed.
        double now = Time.GameTime;
        double crossed = now - Time.DeltaTime * (to / (to - from));
        if (Timing)
        {
            Laps++;
            LastLap = (float)(crossed - _lapStart);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Lap {0}: {1:0.00} s", Laps, LastLap));
        }
        Timing = true;
        _beenRound = false;
        _lapStart = crossed;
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
