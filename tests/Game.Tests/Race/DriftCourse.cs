using System.Numerics;
using Game.Data;
using Game.Data.Cars;
using Game.Play;
using Platform;
using Ruvex;
using Ruvex.GameBalance;

namespace Game.Tests.Race;

/// <summary>
/// A flat asphalt pad with a figure-eight path of two linked 270 degree bends (radius
/// <see cref="Radius"/>, a left one and a right one) joined by straights that cross in the middle,
/// and the muscle car put on it with a drift driver by <see cref="DriftDrivers"/>. 50 physics steps a second.
/// </summary>
public sealed class DriftCourse : IDisposable
{
    public const float Radius = 30f;
    public const float Step = 0.02f;

    private readonly Engine _engine;
    private readonly HeadlessHost _host;

    public DriftCourse(DriftAIConfigAsset tuning)
    {
        Log.ConsoleEnabled = false;
        _engine = new Engine();
        GameData.Register(_engine);
        _host = new HeadlessHost(_engine, Step);
        new SceneObject("GroundDetection").AddComponent<GroundDetection>().DefaultGroundConfig = Grounds.Asphalt();
        var ground = new SceneObject("Pad");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 600f);

        var so = new SceneObject("Drift path");
        so.SetActive(false);
        Path = so.AddComponent<AIPath>();
        Path.LoopedPath = true;
        Path.AIConfigAsset = tuning;
        int i = 0;
        foreach (var p in Points())
        {
            var node = new SceneObject($"Waypoint {i++}", so);
            node.Transform.Position = new Vector3(p.X, 0f, p.Y);
            Path.Waypoints.Add(new AIPath.WaypointData(node.Transform, 2f, 2f, 60f));
        }
        so.SetActive(true);

        Driver = DriftDrivers.Place(Path, MuscleCar.CreateTemplate(), 1, tuning: tuning)[0];
        _host.RunFrames(1);
    }

    public AIPath Path { get; }

    public DriftAIControl Driver { get; }

    public CarController Car => Driver.Car;

    private static float Half => Radius / MathF.Sqrt(2f);

    /// <summary>Length of one straight half (from the crossing to a bend).</summary>
    public static float StraightHalf => Radius;

    /// <summary>Length of one bend.</summary>
    public static float BendLength => 1.5f * MathF.PI * Radius;

    /// <summary>Distance along a lap where bend <paramref name="bend"/> (0 or 1) starts.</summary>
    public static float BendStart(int bend) => StraightHalf + bend * (BendLength + 2f * StraightHalf);

    public static float LapLength => 4f * StraightHalf + 2f * BendLength;

    /// <summary>Waypoints about 3 m apart, from the crossing, heading up-left into the left bend.</summary>
    public static List<Vector2> Points()
    {
        var points = new List<Vector2>();
        float c = Radius * MathF.Sqrt(2f);
        void Line(Vector2 from, Vector2 to)
        {
            int n = (int)MathF.Ceiling(Vector2.Distance(from, to) / 3f);
            for (int k = 0; k < n; k++) points.Add(Vector2.Lerp(from, to, k / (float)n));
        }
        void Arc(Vector2 centre, float fromDegrees, float sweepDegrees)
        {
            int n = (int)MathF.Ceiling(MathF.Abs(sweepDegrees) * MathF.PI / 180f * Radius / 3f);
            for (int k = 0; k < n; k++)
            {
                float phi = (fromDegrees + sweepDegrees * k / n) * MathF.PI / 180f;
                points.Add(centre + Radius * new Vector2(MathF.Cos(phi), MathF.Sin(phi)));
            }
        }
        Line(Vector2.Zero, new Vector2(-Half, Half));
        Arc(new Vector2(-c, 0f), 45f, 270f);
        Line(new Vector2(-Half, -Half), new Vector2(Half, Half));
        Arc(new Vector2(c, 0f), 135f, -270f);
        Line(new Vector2(Half, -Half), Vector2.Zero);
        return points;
    }

    public void Frames(int n) => _host.RunFrames(n);

    public void Dispose() => _engine.Dispose();
}
