/*
 * Drives a PursuitAIControl car against a scripted target on a headless engine and checks when it
 * gives chase, whether it catches up and how it stops. The constructor builds a new engine, ground
 * and host for each test; Target and Chaser then add the two cars, and Wall an obstacle. Nothing
 * moves until the host runs frames, and at 0.02 s a frame 50 of them make one second, so limits
 * are written as 50 * seconds. Dispose ends the engine after each test.
 */
using System.Numerics;
using Game.Data;
using Game.Data.Cars;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests.Race;

/// <summary>A pursuit sports car and a target sports car tagged "Player" on a large flat asphalt apron.</summary>
[Collection(EngineCollection.Name)]
public sealed class PursuitTests : IDisposable
{
    private readonly Engine _engine;
    private readonly HeadlessHost _host;

    public PursuitTests()
    {
        Log.ConsoleEnabled = false;
        _engine = new Engine();
        GameData.Register(_engine);
        _host = new HeadlessHost(_engine, 0.02f);
        new SceneObject("GroundDetection").AddComponent<GroundDetection>().DefaultGroundConfig = Grounds.Asphalt();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 1500f);
        // The box is 1 m thick and centred at y = -0.5, so its top lies at y = 0. It spans z from
        // -500 to 3500, and a target at 22.2 m/s covers only about 1330 m in a minute.
        ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 4000f);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>Holds a speed straight ahead: the scripted line.</summary>
    private sealed class Cruise : Behaviour, ICarControl
    {
        public CarController? Car;
        public float Speed;
        public float Acceleration { get; private set; }
        public float BrakeReverse { get; private set; }
        public float Horizontal => 0f;
        public float Pitch => 0f;
        public bool HandBrake => Speed <= 0f;
        public bool Boost => false;

        /// <summary>
        /// Takes the car's control again on each physics step, then holds the speed with a dead
        /// band: full throttle below Speed, a light brake above Speed + 1, coasting between. With
        /// Speed 0 a standing car gets no throttle and HandBrake is on, which makes the parked
        /// target.
        /// </summary>
        protected override void OnFixedStep()
        {
            base.OnFixedStep();
            if (Car == null) return;
            Car.CarControl = this;
            Acceleration = Car.CurrentSpeed < Speed ? 1f : 0f;
            BrakeReverse = Car.CurrentSpeed > Speed + 1f ? 0.3f : 0f;
        }
    }

    private CarController Target(Vector3 at, float speed)
    {
        var car = EngineObject.Instantiate(SportsCar.CreateTemplate(), at + Vector3.UnitY * 0.6f, Quaternion.Identity);
        car.SceneObject.Tag = GameController.PlayerTag;
        var cruise = new SceneObject("Cruise").AddComponent<Cruise>();
        cruise.Car = car;
        cruise.Speed = speed;
        return car;
    }

    private PursuitAIControl Chaser(Vector3 at, float heading)
    {
        var car = EngineObject.Instantiate(SportsCar.CreateTemplate(), at + Vector3.UnitY * 0.6f, Euler.ToQuaternion(0f, heading, 0f));
        var chaser = car.SceneObject.AddComponent<PursuitAIControl>();
        chaser.AIConfigAsset = CircuitPursuit.Tuning();
        return chaser;
    }

    private static void Wall(Vector3 centre, Vector3 size)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = centre;
        wall.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Measured between the cars' transforms, not their bumpers, so the limits of 5 and 5.5 m
    /// include parts of both cars' lengths.
    /// </summary>
    private float Gap(CarController a, CarController b) => Vector3.Distance(a.Transform.Position, b.Transform.Position);

    [Fact]
    public void Catches_a_car_driving_a_straight_line_at_80_kmh_within_a_minute()
    {
        var target = Target(new Vector3(0f, 0f, 0f), 80f / 3.6f);
        var chaser = Chaser(new Vector3(-20f, 0f, -10f), 0f);
        _host.RunFrames(2);
        Assert.True(chaser.InPursuit, "a target 22 m away is noticed at once");
        _host.RunFrames(50 * 10);
        // The target must really be near its 22.2 m/s by now (21 m/s is 75.6 km/h), or catching it
        // would prove little.
        Assert.True(target.CurrentSpeed > 21f, $"the target runs at {target.CurrentSpeed * 3.6f:0} km/h");
        float seconds = 0f;
        // The condition adds one step each time it is evaluated, so seconds counts from here on;
        // the last check adds the 10 s already run.
        bool caught = _host.RunUntil(() => { seconds += 0.02f; return Gap(target, chaser.Car) < 5f; }, 50 * 50);
        Assert.True(caught, $"still {Gap(target, chaser.Car):0} m behind after a minute");
        Assert.True(seconds + 10f < 60f);
    }

    [Fact]
    public void Runs_up_to_a_standing_car_within_20_s_without_pushing_it()
    {
        var target = Target(new Vector3(0f, 0f, 100f), 0f);
        var chaser = Chaser(new Vector3(0f, 0f, 0f), 0f);
        _host.RunFrames(25);
        // Read after half a second, so the drop from the 0.6 m spawn height does not count as a
        // push.
        var standing = target.Transform.Position;
        Assert.True(chaser.InPursuit, "the target straight ahead in clear sight is seen at the first check");
        Assert.True(_host.RunUntil(() => Gap(target, chaser.Car) < 5.5f, 50 * 20), $"still {Gap(target, chaser.Car):0.0} m away");
        _host.RunFrames(50 * 5);
        Assert.True(Vector3.Distance(standing, target.Transform.Position) < 0.5f, "the stopped target was pushed");
        Assert.True(chaser.Car.CurrentSpeed < 1f);
    }

    /// <summary>
    /// The last case lies sqrt(25² + 12²) = 27.7 m away, so nearness alone must be enough there.
    /// </summary>
    [Theory]
    [InlineData(0f, -100f, false, false)]  // behind it, in clear sight: not noticed
    [InlineData(0f, 100f, true, false)]    // ahead, behind a wall
    [InlineData(0f, 100f, false, true)]    // ahead in clear sight
    [InlineData(25f, -12f, false, true)]   // behind it but within 30 m
    public void Notices_a_target_close_by_or_in_clear_sight_ahead(float x, float z, bool wall, bool noticed)
    {
        Target(new Vector3(x, 0f, z), 0f);
        // The wall stands halfway, 3 m high and 10 m to either side of the straight line between
        // the cars.
        if (wall) Wall(new Vector3(0f, 1.5f, 50f), new Vector3(20f, 3f, 1f));
        var chaser = Chaser(Vector3.Zero, 0f);
        _host.RunFrames(50 * 6);
        Assert.Equal(noticed, chaser.InPursuit);
        if (!noticed) Assert.True(chaser.HandBrake && chaser.Acceleration == 0f, "a waiting chaser stands on its handbrake");
    }
}
