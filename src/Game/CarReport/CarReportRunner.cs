/*
 * Drives the cars through the scripted manoeuvres and reports the results as text and pictures.
 * Run takes the car names from TestTrack, has Measure fill one CarFigures for each, passes the
 * list to Write and only then draws the charts. Write does more than format: for its last section
 * it has CircuitPace simulate race laps in each car, so it takes time and can throw. The
 * manoeuvres share no track, since each call builds and disposes its own.
 */
using System.Globalization;
using Game.Data;
using Platform;

namespace Game.CarReport;

/// <summary>
/// The --car-report command: drives every car template the game ships through the manoeuvres,
/// prints a table and one line of figures per car, and draws each car's acceleration run.
/// </summary>
public static class CarReportRunner
{
    /// <summary>Runs every manoeuvre for one car.</summary>
    public static CarFigures Measure(string car)
    {
        var others = new List<(string, AccelerationRun, Manoeuvres.BrakeRun)>();
        // Only the sprint and the stop are wanted here, so the run ends at the first sample of 100
        // km/h or more, or after 40 s at the latest; a car too slow on that ground keeps NaN as
        // its time.
        foreach (var ground in new[] { Grounds.Gravel(), Grounds.Grass(), Grounds.Sand() })
            others.Add((ground.Caption, Manoeuvres.Accelerate(car, ground, untilKmh: 100f, maxSeconds: 40f), Manoeuvres.Brake(car, ground, abs: 1f)));
        // A car without boost or hitch gets null for that result, and Write then leaves its line
        // out.
        var (boost, hitch) = TestTrack.Features(car);
        // Paired runs differ in a single argument (abs, handbrake or assist), so the gap between
        // their figures shows what that one thing does. Keep the rest of each pair equal.
        return new CarFigures
        {
            Boosted = boost ? Manoeuvres.Accelerate(car, Grounds.Asphalt(), boost: true) : null,
            Towing = hitch
                ? new TowingFigures(Manoeuvres.Accelerate(car, Grounds.Asphalt(), trailer: true), Manoeuvres.Brake(car, Grounds.Asphalt(), abs: 1f, trailer: true), Manoeuvres.LaneChange(car))
                : null,
            Car = car,
            Acceleration = Manoeuvres.Accelerate(car, Grounds.Asphalt()),
            BrakeAbs = Manoeuvres.Brake(car, Grounds.Asphalt(), abs: 1f),
            BrakeNoAbs = Manoeuvres.Brake(car, Grounds.Asphalt(), abs: 0f),
            Circle = Manoeuvres.Circle(car),
            Handbrake = Manoeuvres.HandbrakeTurn(car),
            SteeringOnly = Manoeuvres.HandbrakeTurn(car, handbrake: false),
            Drift = Manoeuvres.DriftRecovery(car),
            DriftWithoutAssist = Manoeuvres.DriftRecovery(car, assist: false),
            OtherGrounds = others,
        };
    }

    /// <summary>
    /// Measures every car, writes the report to <paramref name="output"/> and then the pictures to
    /// <paramref name="picturePath"/> (a car's name is added before the extension when there are
    /// several cars). A picture that cannot be written is logged; the figures are printed anyway.
    /// Returns false when a picture failed.
    /// </summary>
    public static bool Run(TextWriter output, string picturePath)
    {
        var cars = TestTrack.CarNames();
        // ToList drives all the cars here, once; a lazy Select would repeat the runs on each pass
        // over the sequence.
        var all = cars.Select(Measure).ToList();
        Write(output, all);
        bool ok = true;
        foreach (var figures in all)
        {
            // A single car keeps the path exactly as given, even without an extension.
            string path = cars.Count == 1 ? picturePath : WithSuffix(picturePath, figures.Car);
            try
            {
                AccelerationPlot.Save(figures.Acceleration, figures.Car, path);
                Log.Info($"Car report: acceleration picture of {figures.Car} written to {Path.GetFullPath(path)}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Only file errors land here, and the loop goes on to the next car; another kind
                // of exception ends Run.
                Log.Error($"Car report: the picture of {figures.Car} cannot be written to {path}: {ex.Message}");
                ok = false;
            }
        }
        return ok;
    }

    public static void Write(TextWriter o, IReadOnlyList<CarFigures> all)
    {
        var c = CultureInfo.InvariantCulture;
        o.WriteLine("Car report: headless runs with a scripted driver, automatic gearbox.");
        o.WriteLine();
        o.WriteLine(string.Format(c, "{0,-10} {1,-8} {2,11} {3,10} {4,10} {5,12} {6,9} {7,10} {8,-24}",
            "car", "ground", "0-100 km/h", "top speed", "100-0 ABS", "100-0 no ABS", "lateral", "handbrake", "30 deg drift, assisted"));
        foreach (var f in all)
        {
            // The choice rests on Recovered, not on the time being a number: a car that spins
            // through 180 degrees and ends under 5 has a finite time, yet its maximum of 90 or
            // more makes it not recovered.
            string drift = f.Drift.Recovered
                ? string.Format(c, "back under 5 deg in {0:0.0} s (max {1:0} deg)", f.Drift.RecoveredAfterSeconds, f.Drift.MaxDriftDegrees)
                : string.Format(c, "not recovered (max {0:0} deg)", f.Drift.MaxDriftDegrees);
            o.WriteLine(string.Format(c, "{0,-10} {1,-8} {2,9:0.00} s {3,6:0} km/h {4,8:0.0} m {5,10:0.0} m {6,7:0.00} g {7,8:0} deg {8}",
                f.Car, Grounds.AsphaltCaption, f.Acceleration.ZeroTo100Seconds, f.Acceleration.TopKmh, f.BrakeAbs.Metres, f.BrakeNoAbs.Metres,
                f.Circle.LateralG, f.Handbrake.MaxDriftDegrees, drift));
            // The empty fourth column is 11 wide, the same as the speed with its unit in the row
            // above (6 + 5), so the braking distances stay under each other.
            foreach (var (ground, acc, brake) in f.OtherGrounds)
                o.WriteLine(string.Format(c, "{0,-10} {1,-8} {2,9:0.00} s {3,11} {4,8:0.0} m",
                    f.Car, ground, acc.ZeroTo100Seconds, "", brake.Metres));
        }
        o.WriteLine();
        foreach (var f in all)
        {
            o.WriteLine(string.Format(c, "{0}: gears {1}; top speed {2:0.0} km/h after {3:0.0} s, {4} downshifts under full throttle",
                f.Car, f.Acceleration.GearLog(), f.Acceleration.TopKmh, f.Acceleration.TopReachedSeconds, f.Acceleration.Downshifts));
            // LockedShare is a fraction, so 0.42 prints as 42%. Steps below 5 m/s count in the
            // stop but not as locked, so even wheels locked throughout give less than 100%.
            o.WriteLine(string.Format(c, "{0}: without ABS a wheel was locked {1:0}% of the stop; circle best at {2:0} km/h, slip angles front {3:0.0} deg, rear {4:0.0} deg",
                f.Car, f.BrakeNoAbs.LockedShare * 100f, f.Circle.AtKmh, f.Circle.FrontSlipDegrees, f.Circle.RearSlipDegrees));
            if (f.Boosted is { } boosted)
                o.WriteLine(string.Format(c, "{0}: with the boost held: 0-100 km/h in {1:0.00} s, top speed {2:0.0} km/h",
                    f.Car, boosted.ZeroTo100Seconds, boosted.TopKmh));
            if (f.Towing is { } t)
            {
                o.WriteLine(string.Format(c, "{0}: towing the trailer: 0-100 km/h in {1:0.00} s, top speed {2:0.0} km/h, 100-0 with ABS in {3:0.0} m",
                    f.Car, t.Acceleration.ZeroTo100Seconds, t.Acceleration.TopKmh, t.Brake.Metres));
                var l = t.LaneChange;
                // The speed in this text is fixed and matches the default kmh of LaneChange;
                // change both together. The same goes for the 60 km/h of the handbrake line below.
                o.WriteLine(string.Format(c, "{0}: lane change at 80 km/h with the trailer: {1:0.0} m across, trailer swung at most {2:0.0} deg, {3:0.0} deg left 4 s on, car drift at most {4:0.0} deg, {5}",
                    f.Car, l.LateralMetres, l.MaxArticulationDegrees, l.FinalArticulationDegrees, l.MaxDriftDegrees, l.StayedHitched ? "still hitched" : "the hitch let go"));
            }
            o.WriteLine(string.Format(c, "{0}: handbrake turn at 60 km/h: tail out {1:0} deg, turned {2:0} deg; the same steering without the handbrake: {3:0} deg, turned {4:0} deg",
                f.Car, f.Handbrake.MaxDriftDegrees, f.Handbrake.HeadingChangeDegrees, f.SteeringOnly.MaxDriftDegrees, f.SteeringOnly.HeadingChangeDegrees));
            o.WriteLine(string.Format(c, "{0}: the 30 degree drift without the counter-steer assist: {1} (max {2:0} deg)",
                f.Car, f.DriftWithoutAssist.Recovered ? "recovered" : "spun out", f.DriftWithoutAssist.MaxDriftDegrees));
        }
        o.WriteLine();
        foreach (var f in all) o.WriteLine(f.Line());
        o.WriteLine();
        o.WriteLine("Pace: a point-mass lap of the Circuit's centre line on each car's measured lateral grip, acceleration run and ABS stop, against the race driver's flying laps in that car (alone, three laps).");
        foreach (var f in all)
        {
            // The braking distance becomes a constant deceleration, v²/2d: 40 m from 27.8 m/s
            // gives about 9.6 m/s².
            float reference = CircuitPace.ReferenceLap(f.Acceleration, f.BrakeAbs.Metres, f.Circle.LateralG);
            // Drive starts a new engine for each car; if no lap is finished, the best and worst
            // times print as NaN.
            o.WriteLine(CircuitPace.Line(f.Car, reference, CircuitPace.Drive(f.Car)));
        }
    }

    /// <summary>
    /// Keeps the cars' pictures from overwriting each other: out/run.png becomes
    /// out/run-SportsCar.png, and out/run, lacking an extension, gives the same name.
    /// </summary>
    private static string WithSuffix(string path, string car)
    {
        string ext = Path.GetExtension(path);
        if (string.IsNullOrEmpty(ext)) ext = ".png";
        return Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-" + car + ext);
    }
}
