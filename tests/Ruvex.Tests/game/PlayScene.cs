/*
 * Builds a small drivable world for tests with no display. The constructor creates the engine,
 * registers the settings asset, then makes the host, the ground detection and a flat ground; a
 * test then feeds `Input` and advances time with `Frames`. The static builders take no engine
 * argument, and the tests call them only once a scene has been constructed. Cars and players start
 * as detached templates and become live through `Instantiate`. Disposing the scene disposes the
 * engine.
 */
using System.Numerics;
using Platform;
using Ruvex.GameBalance;
using Ruvex.Tests.Foundation;
using Ruvex.Tests.Vehicle;

namespace Ruvex.Tests.Game;

/// <summary>
/// A headless driving scene: flat ground, settings with car templates and the two player templates
/// (the mobile one carrying small on-screen controls), one physics step per 0.02 s frame.
/// </summary>
internal sealed class PlayScene : IDisposable
{
    public const float Frame = 0.02f;

    public PlayScene(bool mobile = false, bool withTemplates = true)
    {
        Engine = TestEngine.Create();
        if (mobile) Engine.Device.Platform = RuntimePlatformKind.Android;
        Game = new GameSettings();
        Resources = new ResourcesSettings();
        // Without templates both prefab fields keep their defaults, which lets a test run with
        // settings that name no player.
        if (withTemplates)
        {
            Resources.PlayerControllerPrefab = PlayerTemplate(mobile: false);
            Resources.PlayerControllerPrefab_ForMobile = PlayerTemplate(mobile: true);
        }
        // The asset is given the same two objects that `Game` and `Resources` expose, so a test
        // adjusts the settings through those properties.
        Engine.Assets.Add("Settings", new Settings { GameSettings = Game, ResourcesSettings = Resources });
        Host = new HeadlessHost(Engine, Frame);
        var detection = new SceneObject("GroundDetection").AddComponent<GroundDetection>();
        detection.DefaultGroundConfig.WheelStiffness = 1f;
        var ground = new SceneObject("Ground");
        // A box 1 high centred at y = -0.5 has its top at -0.5 + 0.5 = 0, so heights in the tests
        // are measured from the ground surface.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public ScriptedInput Input => Host.Input;
    public GameSettings Game { get; }
    public ResourcesSettings Resources { get; }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>A car template (detached) named <paramref name="name"/>, matched by <paramref name="vehicleName"/>.</summary>
    public static CarController CarTemplate(string name, string vehicleName)
    {
        var root = SceneObject.CreateDetached(name);
        var box = root.AddComponent<BoxCollider>();
        // Centre 0.5 with height 1 makes the box span 0 to 1, so the root's origin lies on its
        // underside.
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.Size = new Vector3(1.8f, 1f, 4.2f);
        root.AddComponent<RigidBody>().Mass = 1200f;
        var car = root.AddComponent<CarController>();
        car.VehicleName = vehicleName;
        var com = new SceneObject("COM", root);
        com.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        car.COM = com.Transform;
        var view = new SceneObject("BodyView", root);
        view.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        view.AddComponent<MeshRenderer>().Mesh = KitScene.BoxMesh(new Vector3(1.8f, 1f, 4.2f));
        car.Engine.MotorTorqueFromRpmCurve = TestCar.TorqueCurve();
        // Cloned so that a test changing one car's ratios does not change the array `TestCar`
        // shares with other cars.
        car.Gearbox.GearsRatio = (float[])TestCar.Gears.Clone();
        car.Gearbox.MainRatio = TestCar.MainRatio;
        car.Gearbox.ReversGearRatio = TestCar.ReverseRatio;
        return car;
    }

    /// <summary>A live car in the scene, copied from a fresh template.</summary>
    public static CarController Car(string name, Vector3 position, string tag = SceneObject.Untagged, string vehicleName = "", Action<CarController>? configure = null)
    {
        var template = CarTemplate(name, vehicleName);
        template.Tag = tag;
        // Runs on the template before it is copied, so the live car is created with the configured
        // values already in place.
        configure?.Invoke(template);
        var car = EngineObject.Instantiate(template, position, Quaternion.Identity);
        // Set again on the copy so that it carries exactly the requested name, whatever
        // `Instantiate` called it.
        car.SceneObject.Name = name;
        return car;
    }

    public static GameController Controller(Action<GameController>? configure = null)
    {
        var so = new SceneObject("GameController");
        var gc = so.AddComponent<GameController>();
        configure?.Invoke(gc);
        return gc;
    }

    public static PlayerController PlayerTemplate(bool mobile)
    {
        var root = SceneObject.CreateDetached("Player");
        var player = root.AddComponent<PlayerController>();
        // The input driver is the first entry in the list; tests fetch it as
        // `InitializeObjects[0]`, so another part must go after it.
        player.InitializeObjects.Add(new SceneObject("UserInput", root).AddComponent<UserInput>());
        if (mobile) TestMobileUI.Build(root);
        return player;
    }

    /// <summary>A tap: a finger down at <paramref name="at"/> this frame and up the next (a click on release).</summary>
    public void Tap(Vector2 at, int finger = 5)
    {
        // Each phase gets a frame of its own; setting both before one frame would leave only the
        // second state to be seen.
        Input.SetTouch(finger, at, TouchPhase.Began);
        Frames(1);
        Input.SetTouch(finger, at, TouchPhase.Ended);
        Frames(1);
    }

    public void Press(Key key)
    {
        Input.Tap(key);
        Frames(1);
    }

    public void Dispose() => Engine.Dispose();
}
