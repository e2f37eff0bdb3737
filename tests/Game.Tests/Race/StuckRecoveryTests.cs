/*
 * Puts a RaceAIControl car where it cannot drive on and checks its two ways out: reversing, then a
 * reset. The constructor builds the engine, the ground and an open path of waypoints; each test
 * adds walls first and then the car through Car, which faces it across the path. The host is then
 * run until the driver's state or counters change, with a time limit at 50 frames a second.
 */
using System.Numerics;
using Game.Data;
using Game.Data.Cars;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests.Race;

/// <summary>The race driver on the sports car, stuck against walls on a flat asphalt apron with a straight path along +Z.</summary>
[Collection(EngineCollection.Name)]
public sealed class StuckRecoveryTests : IDisposable
{
    private readonly Engine _engine;
    private readonly HeadlessHost _host;

    public StuckRecoveryTests()
    {
        Log.ConsoleEnabled = false;
        _engine = new Engine();
        GameData.Register(_engine);
        _host = new HeadlessHost(_engine, 0.02f);
        new SceneObject("GroundDetection").AddComponent<GroundDetection>().DefaultGroundConfig = Grounds.Asphalt();
        // Wall serves as the ground here: its top lies at y = 0 and it spans z from -50 to 350,
        // beyond both ends of the path.
        Wall(new Vector3(0f, -0.5f, 150f), new Vector3(400f, 1f, 400f));
        var so = new SceneObject("Path");
        // Kept inactive until all 31 waypoints, 0 to 300 m, are listed, so that the path does not
        // start up empty.
        so.SetActive(false);
        var path = so.AddComponent<AIPath>();
        path.LoopedPath = false;
        path.AIConfigAsset = CircuitRacingPath.Tuning();
        for (int i = 0; i <= 30; i++)
        {
            var node = new SceneObject($"Waypoint {i}", so);
            node.Transform.Position = new Vector3(0f, 0f, i * 10f);
            path.Waypoints.Add(new AIPath.WaypointData(node.Transform, 2f, 2f, 15f));
        }
        so.SetActive(true);
    }

    public void Dispose() => _engine.Dispose();

    private static void Wall(Vector3 centre, Vector3 size)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = centre;
        wall.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>The sports car at (0, z) facing +X (across the path), with its race driver.</summary>
    private RaceAIControl Car(float z)
    {
        var car = EngineObject.Instantiate(SportsCar.CreateTemplate(), new Vector3(0f, 0.6f, z), Euler.ToQuaternion(0f, 90f, 0f));
        var driver = car.SceneObject.AddComponent<RaceAIControl>();
        // One frame lets the new driver start before a test reads it.
        _host.RunFrames(1);
        return driver;
    }

    private static float Heading(CarController car) => car.Transform.EulerAngles.Y;

    [Fact]
    public void Nose_against_a_wall_it_reverses_turns_and_carries_on()
    {
        // The near face is at x = 2.9, just ahead of the nose, and the wall runs from z = 33 to
        // 47, so steering alone cannot clear it.
        Wall(new Vector3(3.4f, 1f, 40f), new Vector3(1f, 2f, 14f));
        var driver = Car(40f);
        Assert.True(_host.RunUntil(() => driver.Reverse, 50 * 15), "never reversed");
        // Horizontal is already mirrored when Reverse is seen, so the sign is turned back: 0.8 now
        // means -0.8, to the left, going forward.
        float steerForward = -driver.Horizontal;
        Assert.True(steerForward < -0.5f, $"it steered {steerForward:0.00} toward the path on the left");
        Assert.True(driver.Horizontal > 0.5f, "reversing mirrors the steering");
        Assert.True(_host.RunUntil(() => !driver.Reverse, 50 * 5));

        float progress = driver.ProgressDistance;
        // The car starts near 40 m, so 80 m more still ends well before the path does.
        Assert.True(_host.RunUntil(() => driver.ProgressDistance > progress + 80f, 50 * 30), $"stuck at {driver.ProgressDistance:0} m");
        Assert.Equal(1, driver.Reverses);
        Assert.Equal(0, driver.StuckResets);
        float heading = Heading(driver.Car);
        // The remainder folds the angle to -180 to 180, so 350 degrees counts as -10 and passes.
        Assert.True(MathF.Abs(MathF.IEEERemainder(heading, 360f)) < 20f, $"heading {heading:0} degrees, not along the path");
    }

    [Fact]
    public void Boxed_in_it_reverses_once_and_is_reset_when_stuck_again()
    {
        // Walls 0.6 m off the nose and the tail, and close either side: no way out.
        Wall(new Vector3(3.0f, 1f, 40f), new Vector3(0.6f, 2f, 8f));
        Wall(new Vector3(-3.0f, 1f, 40f), new Vector3(0.6f, 2f, 8f));
        Wall(new Vector3(0f, 1f, 42.6f), new Vector3(6f, 2f, 0.6f));
        Wall(new Vector3(0f, 1f, 37.4f), new Vector3(6f, 2f, 0.6f));
        var driver = Car(40f);
        Assert.True(_host.RunUntil(() => driver.StuckResets == 1, 50 * 20), $"no reset after {driver.Reverses} reverses");
        Assert.Equal(1, driver.Reverses);
        // Read as soon as the reset is counted, while the car is still in the air; it was placed
        // at only 0.6 m, and further frames would let it fall.
        Assert.True(driver.Car.Transform.Position.Y > 1.5f, "a reset lifts the car");
    }
}
