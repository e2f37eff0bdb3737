using System.Diagnostics;
using System.Numerics;
using Platform;

namespace Bench.Vehicles;

/// <summary>What one measured vehicle run gave: wall time and managed allocation over its steps, and where the vehicles ended.</summary>
public readonly record struct VehicleRun(int Vehicles, int Steps, double WallSeconds, long Bytes, int OffRoad, float MeanSpeed, float Closest)
{
    public double SimPerWall => Steps * JitterBaseline.Step / WallSeconds;
    public double StepMicroseconds => WallSeconds * 1e6 / Steps;
    public double BytesPerStep => Bytes / (double)Steps;
}

/// <summary>
/// Vehicles circling the ring road, headless, one physics step (0.02 s) per frame: through the
/// engine (scene objects, rigid bodies, wheel colliders) and, for comparison, straight on Jitter2.
/// Each run first drives unmeasured for the warm-up, then measures the given game time.
/// </summary>
public static class VehicleBenchmark
{
    /// <summary>Vehicle counts measured, in the order of the summary lines.</summary>
    public static readonly int[] Counts = { 1, 10, 50 };

    /// <summary>
    /// Runs both variants for each count, <paramref name="repeats"/> times each in turn, keeping the
    /// fastest run of each (other work on the machine only ever slows a run down); prints one detail
    /// line per variant and count, then (last) one summary line per count. Returns 1 when a vehicle
    /// left the road, stopped or ended up against another, or when Jitter2 ran threaded, since then
    /// the run did not measure what it claims to.
    /// </summary>
    public static int Report(VehicleFactory factory, float warmUpSeconds, float seconds, int repeats)
    {
        // One unmeasured pass of each, long enough in wall time for the runtime to finish compiling the hot code.
        RunEngine(factory, 10, warmUpSeconds, seconds / 3f);
        RunBaseline(10, warmUpSeconds, seconds / 3f);

        var summary = new List<string>();
        bool sound = true;
        foreach (int count in Counts)
        {
            var ours = RunEngine(factory, count, warmUpSeconds, seconds);
            var baseline = RunBaseline(count, warmUpSeconds, seconds);
            for (int r = 1; r < repeats; r++)
            {
                ours = Faster(ours, RunEngine(factory, count, warmUpSeconds, seconds));
                baseline = Faster(baseline, RunBaseline(count, warmUpSeconds, seconds));
            }
            Console.WriteLine(Detail("engine", ours));
            Console.WriteLine(Detail("jitter", baseline));
            sound &= Sound(ours) && Sound(baseline);
            summary.Add(FormattableString.Invariant(
                $"vehicles={count} sim_per_wall={ours.SimPerWall:0.0} step_us={ours.StepMicroseconds:0.0} bytes_per_step={ours.BytesPerStep:0.##} baseline_ratio={ours.StepMicroseconds / baseline.StepMicroseconds:0.00}"));
        }
        if (!sound) Console.Error.WriteLine("vehicle benchmark: a vehicle left the road, stopped or ran into another; the figures do not describe circling vehicles");
        // Both variants step with multiThread: false; Jitter2 makes its worker pool only for a threaded step.
        if (Jitter2.Parallelization.ThreadPool.InstanceInitialized)
        {
            Console.Error.WriteLine("vehicle benchmark: Jitter2 started its worker threads; the runs were not single-threaded");
            sound = false;
        }
        foreach (var line in summary) Console.WriteLine(line);
        return sound ? 0 : 1;
    }

    private static VehicleRun Faster(VehicleRun a, VehicleRun b) => b.WallSeconds < a.WallSeconds ? b : a;

    // A run counts when every vehicle is still on the road, they average this speed (m/s) and no two centres are nearer than a car length (m).
    private const float SoundMeanSpeed = 5f;
    private const float SoundSpacing = 4.5f;

    private static bool Sound(VehicleRun run) => run.OffRoad == 0 && run.MeanSpeed > SoundMeanSpeed && run.Closest > SoundSpacing;

    private static string Detail(string variant, VehicleRun run) => FormattableString.Invariant(
        $"vehicle_run={variant} vehicles={run.Vehicles} steps={run.Steps} sim_per_wall={run.SimPerWall:0.0} step_us={run.StepMicroseconds:0.0} bytes_per_step={run.BytesPerStep:0.##} off_road={run.OffRoad} mean_speed={run.MeanSpeed:0.0}");

    public static VehicleRun RunEngine(VehicleFactory factory, int count, float warmUpSeconds, float seconds)
    {
        using var engine = new Engine();
        engine.Clock.FixedDeltaTime = JitterBaseline.Step;
        var fleet = new IBenchVehicle[count];
        engine.Scenes.Register("Vehicles", () => BuildScene(factory, fleet));
        engine.Scenes.Load("Vehicles");
        var host = new HeadlessHost(engine, JitterBaseline.Step);
        host.RunFrames(StepsIn(warmUpSeconds));

        int steps = StepsIn(seconds);
        GC.Collect();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.RunFrames(steps);
        var wall = Stopwatch.GetElapsedTime(start);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return Finish(count, steps, wall.TotalSeconds, bytes, i => fleet[i].Position, i => fleet[i].ForwardSpeed);
    }

    public static VehicleRun RunBaseline(int count, float warmUpSeconds, float seconds)
    {
        using var baseline = new JitterBaseline(count);
        int warmUp = StepsIn(warmUpSeconds);
        for (int i = 0; i < warmUp; i++) baseline.StepOnce();

        int steps = StepsIn(seconds);
        GC.Collect();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++) baseline.StepOnce();
        var wall = Stopwatch.GetElapsedTime(start);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return Finish(count, steps, wall.TotalSeconds, bytes, baseline.Position, baseline.ForwardSpeed);
    }

    /// <summary>Ground box, ring road and the fleet, with one object that drives them all each physics step.</summary>
    private static void BuildScene(VehicleFactory factory, IBenchVehicle[] fleet)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f * RingTrack.GroundThickness, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(RingTrack.GroundSize, RingTrack.GroundThickness, RingTrack.GroundSize);

        var (vertices, triangles) = RingTrack.Road();
        new SceneObject("Road").AddComponent<MeshCollider>().Mesh = new Mesh("Ring road") { Vertices = vertices, Triangles = triangles };

        for (int i = 0; i < fleet.Length; i++)
        {
            RingTrack.StartPose(i, fleet.Length, out var position, out var rotation);
            fleet[i] = factory(position, rotation);
        }
        new SceneObject("Drivers").AddComponent<Drivers>().Fleet = fleet;
    }

    private static int StepsIn(float seconds) => (int)MathF.Round(seconds / JitterBaseline.Step);

    private static VehicleRun Finish(int count, int steps, double wallSeconds, long bytes, Func<int, Vector3> position, Func<int, float> speed)
    {
        int offRoad = 0;
        float speedSum = 0f;
        float closest = float.PositiveInfinity; // between two centres at the end: a pile-up leaves two closer than a car length
        for (int i = 0; i < count; i++)
        {
            var p = position(i);
            if (!RingTrack.OnRoad(p)) offRoad++;
            speedSum += speed(i);
            for (int k = 0; k < i; k++) closest = MathF.Min(closest, Vector3.Distance(p, position(k)));
        }
        return new VehicleRun(count, steps, wallSeconds, bytes, offRoad, speedSum / count, closest);
    }

    private sealed class Drivers : Behaviour
    {
        public IBenchVehicle[] Fleet = Array.Empty<IBenchVehicle>();

        protected override void OnFixedStep()
        {
            for (int i = 0; i < Fleet.Length; i++) Fleet[i].Drive();
        }
    }
}
