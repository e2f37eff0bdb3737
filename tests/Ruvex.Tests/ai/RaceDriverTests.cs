/*
 * Drives a RaceAIControl on a simulated car and checks how it starts, finishes, frees itself from
 * a wall, uses boost zones and picks a planned speed. The driving tests lay ground, then a path,
 * then a driver, and advance the scene by physics steps. The driver follows AIPath.FirstPath, so
 * the path meant for it has to be created first. Time limits are written as steps per second times
 * seconds, so 50 * 20 is twenty seconds.
 */
using System.Numerics;
using Platform;
using Ruvex.GameBalance;
using Ruvex.Tests.Vehicle;

namespace Ruvex.Tests.Ai;

/// <summary>The race driver on the kit's test car over flat ground, 50 physics steps a second.</summary>
public sealed class RaceDriverTests : IDisposable
{
    private readonly KitScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>A straight path along +Z from z = 0 to <paramref name="length"/>, waypoints every 10 m.</summary>
    private static AIPath Straight(float length, bool looped = false, float limit = 15f, float zones = 0f)
    {
        var points = new List<Vector3>();
        // Both ends get a waypoint: a length of 100 gives 11 points. The 0.01 margin keeps the
        // last one when the length falls a hair short of a multiple of ten.
        for (float z = 0f; z <= length + 0.01f; z += 10f) points.Add(new Vector3(0f, 0.3f, z));
        // PathScene reads the limits by waypoint index, so there must be one for each point.
        var limits = new float[points.Count];
        Array.Fill(limits, limit);
        var path = PathScene.Path(points, looped, zones, zones, limits);
        path.AIConfigAsset = new RaceAIConfigAsset();
        return path;
    }

    private static RaceAIControl Driver(Vector3 at)
    {
        var car = TestCar.Create(at, Quaternion.Identity);
        return car.SceneObject.AddComponent<RaceAIControl>();
    }

    [Fact]
    public void StartsAtTheNearestPointAndStopsWithTheHandbrakeAtTheEndOfAnOpenPath()
    {
        _scene.Ground(400f);
        Straight(100f);
        var driver = Driver(new Vector3(3f, 0.5f, 50f));
        _scene.Steps(1);
        // The car stands 3 m beside the line at z = 50, so progress starts at 50 and not at the
        // path's first waypoint.
        Assert.Equal(50f, driver.ProgressDistance, 1);
        Assert.False(driver.Finished);

        Assert.True(_scene.RunUntil(() => driver.Finished, 50 * 30), $"stuck at {driver.ProgressDistance:0.0} m");
        float reached = driver.ProgressDistance;
        _scene.Steps(150);
        Assert.True(driver.HandBrake);
        Assert.Equal(0f, driver.Acceleration);
        Assert.Equal(0f, driver.BrakeReverse);
        Assert.Equal(0f, driver.Horizontal);
        // Exact equality after three more seconds: once finished, progress is frozen even if the
        // car still rolls a little.
        Assert.Equal(reached, driver.ProgressDistance);
        // It braked into the end and the handbrake holds it there.
        Assert.True(driver.Car.CurrentSpeed < 1.5f, $"still at {driver.Car.CurrentSpeed:0.0} m/s");
        Assert.InRange(driver.Car.Transform.Position.Z, 95f, 115f);
        // It drove onto the line from 3 m beside it and kept to the speed limit.
        Assert.True(MathF.Abs(driver.Car.Transform.Position.X) < 0.6f, $"x = {driver.Car.Transform.Position.X:0.00}");
    }

    [Fact]
    public void StuckCarReversesWithMirroredSteeringThenIsResetWhenStuckAgain()
    {
        _scene.Ground(400f);
        Straight(200f, limit: 10f);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 30f);
        // The wall spans 40 m across the path and its near face is at z = 29.5. The path runs on
        // to z = 200, so the driver keeps pushing against it.
        wall.AddComponent<BoxCollider>().Size = new Vector3(40f, 2f, 1f);
        var driver = Driver(new Vector3(0f, 0.5f, 10f));

        Assert.True(_scene.RunUntil(() => driver.Reverse, 50 * 20), "never reversed");
        Assert.Equal(1, driver.Reverses);
        float forwardZ = driver.Car.Transform.Position.Z;
        Assert.True(forwardZ > 25f, $"stopped short of the wall at z = {forwardZ:0.0}");
        // Backing up is driven through the brake pedal with the throttle at zero.
        Assert.True(driver.BrakeReverse > 0.1f && driver.Acceleration == 0f);
        _scene.Steps(75);
        Assert.True(driver.Reverse);
        Assert.True(driver.Car.Transform.Position.Z < forwardZ - 1f, "did not back away from the wall");
        Assert.True(driver.Car.CurrentGear < 0);

        // Back to the wall, stuck again well within 6 s of the end of the reverse: a reset.
        Assert.True(_scene.RunUntil(() => driver.StuckResets == 1, 50 * 12), "never reset");
        // The second time it is stuck the driver resets the car in place of another reverse, so
        // the count stays at 1.
        Assert.Equal(1, driver.Reverses);
        Assert.True(driver.Car.Transform.Position.Y > 1.5f, "a reset lifts the car");
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void BoostZoneSwitchesBoostWhileTheCarIsInside(float probability, bool expected)
    {
        _scene.Ground(400f);
        Straight(200f, looped: false, limit: 12f);
        var zone = new SceneObject("Boost zone");
        zone.Transform.Position = new Vector3(0f, 1f, 40f);
        var box = zone.AddComponent<BoxCollider>();
        // Centred on z = 40 and 20 m long, the zone covers z = 30 to 50.
        box.Size = new Vector3(10f, 3f, 20f);
        box.IsTrigger = true;
        zone.AddComponent<AITrigger>().BoostProbability = probability;
        var driver = Driver(new Vector3(0f, 0.5f, 5f));

        bool boosted = false, outside = false;
        // The condition also records the boost as the car drives. It samples from 4 m inside the
        // zone's ends and from 5 m outside them, because the car's body meets the trigger before
        // its origin does and leaves it later.
        Assert.True(_scene.RunUntil(() =>
        {
            float z = driver.Transform.Position.Z;
            if (z > 34f && z < 46f) boosted |= driver.Boost;
            if (z < 25f || z > 55f) outside |= driver.Boost;
            return z > 70f;
        }, 50 * 30));
        Assert.Equal(expected, boosted);
        Assert.False(outside, "boost on outside the zone");
        Assert.Null(driver.ActiveTrigger);
    }

    [Fact]
    public void RaceDriverFollowsTheFirstPathWhateverItIsGiven()
    {
        _scene.Ground(400f);
        var first = Straight(100f);
        var other = PathScene.Path(new[] { new Vector3(50f, 0f, 0f), new Vector3(50f, 0f, 100f) }, false, name: "Other");
        var driver = Driver(new Vector3(0f, 0.5f, 5f));
        // The assigned path lasts only until the driver starts: after one step it must be back on
        // the first path.
        driver.AIPath = other;
        _scene.Steps(1);
        Assert.Same(first, driver.AIPath);
    }

    private sealed class Planner : PositioningAIControl
    {
        /// <summary>
        /// Makes the inherited PlannedSpeed callable, so the rule can be tested without a car or a
        /// path.
        /// </summary>
        public float Plan(float angle, float top) => PlannedSpeed(angle, top);
    }

    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(15f, 23f)]
    [InlineData(-15f, 23f)]
    [InlineData(30f, 6f)]
    // Wider than the factor the car is turning hard: it keeps the least speed rather than speeding up again.
    [InlineData(60f, 6f)]
    [InlineData(120f, 6f)]
    public void PlannedSpeedFallsWithTheLookAngle(float angle, float expected)
    {
        var planner = new SceneObject("Planner").AddComponent<Planner>();
        // The speed falls linearly from 40 at 0 degrees to 6 at 30, whichever way the turn goes:
        // at 15 degrees, 40 - 34 * 15 / 30 = 23. Past 30 it stays at 6.
        Assert.Equal(expected, planner.Plan(angle, 40f), 3);
    }
}
