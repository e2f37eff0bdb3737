using System.Globalization;
using Game.CarReport;
using Game.Data;
using Platform;
using Ruvex;

namespace Game.CrashReport;

/// <summary>
/// The --crash-report command: every car of the game into a concrete wall square-on at 30, 50 and
/// 70 km/h and into a pole off-centre at 50 km/h; a table and one line per run for scripts.
/// </summary>
public static class CrashReportRunner
{
    /// <summary>The runs, in the order they are printed.</summary>
    public static readonly (CrashTarget Target, float Kmh)[] Runs =
    {
        (CrashTarget.Wall, 30f), (CrashTarget.Wall, 50f), (CrashTarget.Wall, 70f), (CrashTarget.Pole, 50f),
    };

    public static CrashFigures Measure(string car, CrashTarget target, float kmh)
    {
        using var run = new CrashRun(car, target, kmh);
        return run.Run();
    }

    /// <summary>The templates that dent and shed parts: every car of the game (a two-wheeler has no panels to lose).</summary>
    public static IReadOnlyList<string> CarNames()
    {
        using var track = new TestTrack(Grounds.Asphalt());
        var names = new List<string>();
        foreach (var template in track.Templates())
            if (template.GetComponent<VehicleDamageController>() != null) names.Add(template.VehicleName);
        return names;
    }

    /// <summary>Runs every car and prints the report; returns the process exit code.</summary>
    public static int Run(TextWriter output, string picturePath)
    {
        var all = new List<CrashFigures>();
        var cars = CarNames();
        foreach (var car in cars)
            foreach (var (target, kmh) in Runs)
                all.Add(Measure(car, target, kmh));
        Write(output, all);
        output.WriteLine();
        foreach (var line in CrashPicture.TrySave(picturePath, cars)) output.WriteLine(line);
        return 0;
    }

    public static void Write(TextWriter o, IReadOnlyList<CrashFigures> all)
    {
        var c = CultureInfo.InvariantCulture;
        o.WriteLine("Crash report: headless runs on asphalt into a concrete wall square-on and a pole 0.5 m off-centre; afterwards the car backs away 10 m if it can.");
        o.WriteLine();
        o.WriteLine(string.Format(c, "{0,-10} {1,-6} {2,6} {3,8} {4,11} {5,6} {6,4} {7,7} {8,-19} {9,-6} {10}",
            "car", "target", "km/h", "impact", "deepest dent", "loose", "off", "engine", "wheels FL FR RL RR", "drives", "panels"));
        foreach (var f in all)
        {
            var wheels = string.Join(" ", f.WheelHealth.Select(h => h.ToString("0", c).PadLeft(3)));
            o.WriteLine(string.Format(c, "{0,-10} {1,-6} {2,6:0} {3,8:0.0} {4,8:0.0} cm {5,6} {6,4} {7,6:0}% {8,-19} {9,-6} {10}",
                f.Car, f.Target == CrashTarget.Wall ? "wall" : "pole", f.SpeedKmh, f.ImpactKmh, f.DeepestDentCm, f.PartsLoose, f.PartsOff,
                f.EngineHealth, wheels, f.Drives ? "yes" : string.Format(c, "no ({0:0.0} m)", f.DroveMetres), f.PartNames));
        }
        o.WriteLine();
        foreach (var f in all) o.WriteLine(f.Line());
    }
}
