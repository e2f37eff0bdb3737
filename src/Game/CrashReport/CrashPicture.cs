/*
 * Replays the wall crash for each car and renders the wreck to an image through the desktop host.
 * TrySave first checks that a window can open, then gives each car its own CrashRun, drives it
 * into the wall, calls Stage to dress the scene and passes that run's engine to DesktopHost. Stage
 * has to come after the drive, because it aims the camera from where the car ended up. Failures
 * come back as report lines beside the successes.
 */
using System.Numerics;
using Game.CarReport;
using Game.Modelling;
using Platform;
using Platform.Desktop;

namespace Game.CrashReport;

/// <summary>
/// The picture of each car after the 70 km/h wall run: the crash scene given a sun, a road surface
/// and a drawn wall, seen from the front three-quarter, drawn in a window (a desktop, or Xvfb).
/// </summary>
public static class CrashPicture
{
    /// <summary>
    /// CrashReportRunner.Runs holds its own 70 for the wall, so a change here alone makes the
    /// picture show a speed the table doesn't list.
    /// </summary>
    public const float Kmh = 70f;

    /// <summary>Draws every car; returns the lines to print (where each picture went, or why there is none).</summary>
    public static IReadOnlyList<string> TrySave(string path, IReadOnlyList<string> cars)
    {
        if (!DesktopHost.CanOpenWindow(out string why))
            return new[] { $"Crash report: no display ({why}), so no picture was drawn." };
        var lines = new List<string>();
        foreach (var car in cars)
        {
            string file = cars.Count == 1 ? path : WithSuffix(path, car);
            // Checked before the simulation, so an unwritable file costs no crash run and the
            // remaining cars are still drawn.
            if (!DesktopHost.CanWriteScreenshot(file, out why))
            {
                lines.Add($"Crash report: the picture of {car} cannot be written to {file}: {why}");
                continue;
            }
            using var run = new CrashRun(car, CrashTarget.Wall, Kmh);
            run.DriveIn();
            // Braking for 1.5 s after the 0.5 s that DriveIn lets pass shows the car two seconds
            // after the hit. A brake held at a standstill selects reverse, so a longer hold can
            // back the car away from the wall.
            run.Track.Driver.BrakeReverse = 1f;
            run.Track.Run(1.5f);
            Stage(run);
            int code = DesktopHost.Run(run.Track.Engine, new DesktopOptions
            {
                Title = "Ruvex crash report",
                ScreenshotPath = Path.GetFullPath(file),
                Frames = 3,
                Width = 1280,
                Height = 720,
            });
            lines.Add(code == 0
                ? $"Crash report: {car} after the {Kmh:0} km/h wall run drawn to {Path.GetFullPath(file)}"
                : $"Crash report: the picture of {car} failed (exit code {code})");
        }
        return lines;
    }

    /// <summary>The sun, the road, the wall's face and a camera at the car's front left, 6 m off.</summary>
    public static void Stage(CrashRun run)
    {
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(1f, 0.96f, 0.9f);
        light.Intensity = 1.15f;
        light.Shadows = true;
        sun.Transform.EulerAngles = new Vector3(50f, 150f, 0f);

        var road = new SceneObject("Road");
        // The track's ground has a collider but no renderer; its top is at y = 0, where this
        // surface is drawn.
        road.Transform.Position = new Vector3(0f, 0f, CrashRun.TargetDistance - 20f);
        var roadRenderer = road.AddComponent<MeshRenderer>();
        roadRenderer.Mesh = Shapes.Plane(80f, 40, Color.White, "Road");
        roadRenderer.Material = new Material("Asphalt", new Color(0.33f, 0.34f, 0.35f));

        var wall = run.Obstacle;
        var wallRenderer = wall.AddComponent<MeshRenderer>();
        var box = wall.GetComponent<BoxCollider>();
        // A wall carries a BoxCollider and a pole doesn't, so the collider picks the shape, and
        // the drawn wall takes the collider's size.
        wallRenderer.Mesh = box != null
            ? Primitives.Box(box.Size, 0.02f, 2, Color.White, "Wall")
            : Primitives.Cylinder(0.15f, 2f, 24, Color.White, axis: Axis.Y, name: "Pole");
        wallRenderer.Material = new Material("Concrete", new Color(0.62f, 0.61f, 0.58f));

        var car = run.Car.Transform;
        var focus = car.TransformPoint(new Vector3(0f, 0.55f, 1.4f));
        var eye = car.TransformPoint(new Vector3(-3f, 1.5f, 4.6f));
        // Keeps the eye out of the wall: with its centre at z = 120.5 the limit is 119.7, 0.3 m
        // before the face at 120.
        if (box != null) eye.Z = MathF.Min(eye.Z, wall.Transform.Position.Z - 0.8f);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        cam.ClearColor = new Color(0.62f, 0.74f, 0.9f);
        camera.Transform.SetPositionAndRotation(eye, Transform.LookRotation(focus - eye, Vector3.UnitY));
    }

    /// <summary>
    /// Gives each car its own file: "out/crash.png" and "Pickup" make "out/crash-Pickup.png".
    /// </summary>
    private static string WithSuffix(string path, string car)
    {
        string ext = Path.GetExtension(path);
        if (string.IsNullOrEmpty(ext)) ext = ".png";
        return Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-" + car + ext);
    }
}
