using System.Globalization;
using Game.Data;
using Game.Play;
using Game.Scenes.Levels;
using Platform;
using Ruvex;

namespace Game.CarReport;

/// <summary>
/// A car's pace round the Circuit: the reference lap of a point mass with the car's own measured
/// grip, acceleration and braking on the centre line, and the laps the race driver actually does
/// in that car, alone on the track.
/// </summary>
public static class CircuitPace
{
    public const string Track = CircuitLevel.Name;
    private const float Gravity = 9.81f;

    /// <summary>What the laps of the race driver came to.</summary>
    public readonly record struct AiLaps(float Best, float Worst, int Laps, int Resets);

    /// <summary>
    /// Seconds for a flying lap of the centre line: the speed at each metre is what the car's lateral
    /// grip allows in that bend, capped by its acceleration run (speed gained per metre at each speed)
    /// and its ABS stop from 100 km/h (a constant deceleration), under its top speed.
    /// </summary>
    public static float ReferenceLap(AccelerationRun acceleration, float brakeMetresFrom100, float lateralG)
    {
        var path = CircuitLayout.Path;
        int count = (int)MathF.Ceiling(path.Length);
        float spacing = path.Length / count;
        var curvature = new float[count];
        for (int i = 0; i < count; i++)
        {
            var piece = path.PieceAt(i * spacing);
            curvature[i] = piece.IsStraight ? 0f : 1f / MathF.Abs(piece.Radius);
        }
        var (speeds, gains) = AccelerationBySpeed(acceleration);
        float from100 = 100f / 3.6f;
        float braking = from100 * from100 / (2f * MathF.Max(brakeMetresFrom100, 1f));
        float top = acceleration.TopKmh / 3.6f;
        var v = PointMassLap.Speeds(curvature, spacing, lateralG * Gravity, top, s => Interpolate(speeds, gains, s), _ => braking, closed: true);
        return PointMassLap.Time(v, spacing, closed: true);
    }

    /// <summary>The acceleration run as acceleration (m/s²) over speed (m/s), smoothed over half-second spans, rising in speed.</summary>
    private static (List<float> Speeds, List<float> Gains) AccelerationBySpeed(AccelerationRun run)
    {
        var speeds = new List<float>();
        var gains = new List<float>();
        int span = 25; // 0.5 s of 50 Hz samples
        for (int i = 0; i + span < run.Seconds.Count; i += span)
        {
            float v0 = (float)run.Kmh[i] / 3.6f, v1 = (float)run.Kmh[i + span] / 3.6f;
            float dt = (float)(run.Seconds[i + span] - run.Seconds[i]);
            float mid = 0.5f * (v0 + v1);
            if (dt <= 0f || (speeds.Count > 0 && mid <= speeds[^1])) continue;
            speeds.Add(mid);
            gains.Add(MathF.Max((v1 - v0) / dt, 0f));
        }
        return (speeds, gains);
    }

    private static float Interpolate(List<float> xs, List<float> ys, float x)
    {
        if (xs.Count == 0) return 0f;
        if (x <= xs[0]) return ys[0];
        for (int i = 1; i < xs.Count; i++)
            if (x <= xs[i]) return ys[i - 1] + (ys[i] - ys[i - 1]) * (x - xs[i - 1]) / (xs[i] - xs[i - 1]);
        return 0f; // past the fastest speed the run reached: no more gain
    }

    /// <summary>The race driver alone on the Circuit in the named car, from pole: its flying laps after the run to the line.</summary>
    public static AiLaps Drive(string carName, int laps = 3)
    {
        using var engine = new Engine();
        GameData.Register(engine);
        engine.Scenes.Register("Circuit (pace)", () =>
        {
            CircuitLevel.Build();
            CircuitRacingPath.Build();
        });
        engine.Scenes.Load("Circuit (pace)");
        var host = new HeadlessHost(engine, TestTrack.StepSeconds);
        CarController? template = null;
        foreach (var vehicle in B.GameSettings.AvailableVehicles)
            if (vehicle is CarController c && c.VehicleName == carName) template = c;
        if (template == null) throw new ArgumentException($"no car template named '{carName}'", nameof(carName));
        var (position, rotation) = CircuitLevel.StartPose(0);
        var car = EngineObject.Instantiate(template, position, rotation);
        car.SceneObject.SetLayerRecursively(RaceAIConfig.VehicleLayer);
        var driver = car.SceneObject.AddComponent<RaceAIControl>();
        var race = new SceneObject("Race").AddComponent<Race>();
        race.Road = CircuitLevel.Road;
        race.Laps = laps;
        race.CountdownSeconds = 0.5f;
        var entry = new RaceEntry(carName, carName, car, driver, laps);
        race.Entries.Add(entry);
        host.RunUntil(() => entry.Finished, (int)((laps + 1) * 300f / TestTrack.StepSeconds));
        float best = float.NaN, worst = float.NaN;
        for (int i = 0; i < entry.LapsDone; i++)
        {
            float t = entry.LapTimes[i];
            if (!(t >= best)) best = t;
            if (!(t <= worst)) worst = t;
        }
        return new AiLaps(best, worst, entry.LapsDone, driver.StuckResets);
    }

    /// <summary>The line for scripts: <c>track=Circuit car=SportsCar reference_lap_s=R ai_best_lap_s=A ai_worst_lap_s=W</c>.</summary>
    public static string Line(string car, float reference, AiLaps ai) => string.Create(CultureInfo.InvariantCulture,
        $"track={Track} car={car} reference_lap_s={reference:0.00} ai_best_lap_s={ai.Best:0.00} ai_worst_lap_s={ai.Worst:0.00}");
}
