/*
 * Turns one finished AccelerationRun into a PNG chart. Speed, engine speed and gear share the time
 * axis, but each is scaled on its own vertical axis because their ranges differ so much. The
 * sample lists must be equally long, which Manoeuvres.Accelerate ensures by adding to all four on
 * every step.
 */
using ScottPlot;

namespace Game.CarReport;

/// <summary>Draws speed, engine speed and gear over time of an acceleration run into a PNG (headless).</summary>
public static class AccelerationPlot
{
    public static void Save(AccelerationRun run, string car, string path, int width = 1200, int height = 700)
    {
        var plot = new Plot();
        plot.Title($"{car}: full throttle from standing (automatic gearbox)");
        plot.XLabel("time (s)");

        var time = run.Seconds.ToArray();
        var speed = plot.Add.ScatterLine(time, run.Kmh.ToArray());
        speed.LegendText = "speed (km/h)";
        speed.LineWidth = 2.5f;
        speed.Color = Colors.Crimson;
        plot.Axes.Left.Label.Text = "speed (km/h)";

        var rpm = plot.Add.ScatterLine(time, run.EngineRpm.ToArray());
        rpm.LegendText = "engine (rev/min)";
        rpm.LineWidth = 1.5f;
        rpm.Color = Colors.SteelBlue;
        rpm.Axes.YAxis = plot.Axes.Right;
        plot.Axes.Right.Label.Text = "engine speed (rev/min)";

        var gearAxis = plot.Axes.AddRightAxis();
        gearAxis.LabelText = "gear";
        var gear = plot.Add.ScatterLine(time, run.Gear.ToArray());
        gear.LegendText = "gear";
        gear.LineWidth = 2f;
        gear.Color = Colors.DarkGreen;
        gear.ConnectStyle = ConnectStyle.StepHorizontal;
        gear.Axes.YAxis = gearAxis;

        plot.Axes.SetLimitsX(0, time.Length > 0 ? time[^1] : 1);
        // Leaves 10 % headroom, so a top speed of 200 km/h gives 220; the floor of 50 keeps a
        // readable scale for a car that hardly moved.
        plot.Axes.SetLimitsY(0, Math.Max(50, run.TopKmh * 1.1), plot.Axes.Left);
        plot.Axes.SetLimitsY(0, 8000, plot.Axes.Right);
        // Max throws on an empty list, hence the Count test; with 5 as the highest gear the axis
        // runs from -0.5 to 6.5.
        plot.Axes.SetLimitsY(-0.5, Math.Max(run.Gear.Count > 0 ? run.Gear.Max() : 1, 1) + 1.5, gearAxis);
        plot.ShowLegend(Alignment.LowerRight);

        // NaN means 100 km/h was not reached, so there is no time to mark.
        if (!float.IsNaN(run.ZeroTo100Seconds))
        {
            var mark = plot.Add.VerticalLine(run.ZeroTo100Seconds);
            mark.LinePattern = LinePattern.Dashed;
            mark.Color = Colors.Gray;
            mark.Text = FormattableString.Invariant($"100 km/h at {run.ZeroTo100Seconds:0.00} s");
        }

        // GetFullPath gives even a bare file name a folder.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        plot.SavePng(path, width, height);
    }
}
