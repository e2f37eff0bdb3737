/*
 * Drives a small wheeled test car on a flat pad through the game controller, once from the
 * keyboard and once by touch, and checks how far it gets. Level builds the engine, ground, tagged
 * car and controller in that order and hands the engine back for the test to dispose. Each test
 * then feeds input through the headless host and steps it in frames of 0.02 s. Centre and Tap turn
 * an on-screen button into touch input for the phone case.
 */
using System.Numerics;
using Game.Data;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests;

/// <summary>The game's own player templates driving a wheeled car through the game controller, headless.</summary>
[Collection(EngineCollection.Name)]
public class PlayerDrivingTests
{
    /// <summary>
    /// Assembles the car on a detached object, so its collider, centre of mass, wheels and curves
    /// are set before the instance returned here is placed at the given position.
    /// </summary>
    private static CarController WheeledCar(Vector3 position)
    {
        var root = SceneObject.CreateDetached("Hatchback");
        root.Tag = GameController.PlayerTag;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.65f, 0f);
        box.Size = new Vector3(1.8f, 0.5f, 4.2f);
        root.AddComponent<RigidBody>().Mass = 1200f;
        var car = root.AddComponent<CarController>();
        var com = new SceneObject("COM", root);
        com.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        car.COM = com.Transform;
        var wheels = new List<Wheel>();
        // The sign of z picks each wheel's job: the pair at 1.35 gets SteerPercent 1 and no drive,
        // the pair at -1.35 gets 0 and drives, so the car steers at the front and pushes from the
        // rear.
        foreach (var (x, z) in new[] { (-0.8f, 1.35f), (0.8f, 1.35f), (-0.8f, -1.35f), (0.8f, -1.35f) })
        {
            var w = new SceneObject("Wheel", root);
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.34f;
            wc.Spring = 35000f;
            wc.Damper = 4000f;
            var wheel = w.AddComponent<Wheel>();
            wheel.MaxBrakeTorque = 3000f;
            wheel.SteerPercent = z > 0 ? 1f : 0f;
            wheel.DriveWheel = z < 0;
            wheels.Add(wheel);
        }
        car.Wheels = wheels.ToArray();
        car.Engine.MaxMotorTorque = 600f;
        car.Engine.MotorTorqueFromRpmCurve = new Curve(new Keyframe(0f, 0.5f), new Keyframe(3f, 1f), new Keyframe(5.5f, 1f), new Keyframe(8f, 0.6f));
        car.Gearbox.GearsRatio = new[] { 3.5f, 2.1f, 1.4f, 1.0f };
        car.Gearbox.MainRatio = 3.9f;
        car.Gearbox.ReversGearRatio = 3.2f;
        car.Steer.SteerLimitCurve = Curve.Linear(0f, 1f, 40f, 0.3f);
        car.Steer.SteerChangeSpeedToVelocity = Curve.Constant(150f);
        car.Steer.SteerChangeSpeedFromVelocity = Curve.Constant(60f);
        return EngineObject.Instantiate(car, position, Quaternion.Identity);
    }

    /// <summary>
    /// The platform and screen size are set before the game data is registered and before the
    /// controller exists, so the choice of a desktop or a mobile player sees their final values.
    /// </summary>
    private static (Engine Engine, HeadlessHost Host, GameController Controller) Level(bool mobile)
    {
        Log.ConsoleEnabled = false;
        var engine = new Engine();
        if (mobile) engine.Device.Platform = RuntimePlatformKind.Android;
        engine.Device.ScreenWidth = 1920;
        engine.Device.ScreenHeight = 1080;
        GameData.Register(engine);
        var host = new HeadlessHost(engine, 0.02f);
        new SceneObject("GroundDetection").AddComponent<GroundDetection>().DefaultGroundConfig.WheelStiffness = 1f;
        var ground = new SceneObject("Ground");
        // The box is 1 m tall and centred at -0.5, which puts its top face at y = 0, half a metre
        // below the car's starting position.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
        WheeledCar(new Vector3(0f, 0.5f, 0f));
        var gc = new SceneObject("GameController").AddComponent<GameController>();
        // 50 frames of 0.02 s give the car one second to drop and settle before a test reads its
        // start position.
        host.RunFrames(50);
        return (engine, host, gc);
    }

    [Fact]
    public void On_a_desktop_W_drives_the_players_car_forward()
    {
        var (engine, host, gc) = Level(mobile: false);
        using var _ = engine;
        var car = gc.PlayerCar1!;
        Assert.Equal("PlayerController_Hatchback", gc.Player1!.Name);
        float start = car.Transform.Position.Z;

        host.Input.Hold(Key.W);
        host.RunFrames(150);
        Assert.True(car.Transform.Position.Z - start > 5f, $"moved {car.Transform.Position.Z - start} m");
        Assert.True(Vector3.Dot(car.RB.Velocity, Vector3.UnitZ) > 3f);
    }

    [Fact]
    public void On_a_phone_a_finger_on_the_throttle_drives_it_and_the_repair_button_gives_a_fresh_car()
    {
        var (engine, host, gc) = Level(mobile: true);
        using var _ = engine;
        var car = gc.PlayerCar1!;
        var throttle = Centre(MobileUI.Instance!.AccelerometrButton!);
        float start = car.Transform.Position.Z;

        host.Input.SetTouch(1, throttle, TouchPhase.Began);
        host.RunFrames(150);
        Assert.True(car.Transform.Position.Z - start > 5f, $"moved {car.Transform.Position.Z - start} m");
        host.Input.SetTouch(1, throttle, TouchPhase.Ended);
        host.RunFrames(1);

        // The repair button sits in the drawer, so the drawer is opened first and gets 60 frames
        // (1.2 s) to move before the button's centre is read.
        var drawer = gc.Player1!.SceneObject.GetComponentInChildren<MobileButtonsPanel>()!;
        Tap(host, Centre(drawer.OpenButton!));
        host.RunFrames(60);
        var spot = car.Transform.Position;
        Tap(host, Centre(MobileUI.Instance!.RepairButton!));

        var fresh = gc.PlayerCar1!;
        // The local still refers to the old object, so this holds through the engine's own
        // equality, which reports a destroyed object as null; Assert.Null would test the bare
        // reference and fail.
        Assert.True(car == null);
        Assert.InRange(fresh.Transform.Position.Y - spot.Y, 1.8f, 2.2f);
        Assert.Equal(spot.Z, fresh.Transform.Position.Z, 0);
        Assert.Equal("PlayerController_Hatchback", gc.Player1!.Name);
    }

    private static Vector2 Centre(Button button)
    {
        var rect = button.GetComponent<UiRect>()!;
        return rect.ScreenMin + rect.ScreenSize / 2f;
    }

    /// <summary>
    /// Press and release fall in separate frames so that the game sees both phases. Finger 7 keeps
    /// the tap apart from finger 1, which works the throttle.
    /// </summary>
    private static void Tap(HeadlessHost host, Vector2 at)
    {
        host.Input.SetTouch(7, at, TouchPhase.Began);
        host.RunFrames(1);
        host.Input.SetTouch(7, at, TouchPhase.Ended);
        host.RunFrames(1);
    }
}
