/*
 * Drives GameController through a small play scene: a test places cars and templates, creates the
 * controller, runs a frame so that start-up can bind a player, then presses keys or taps touch
 * buttons. The checks centre on the chain from PlayerCar1 to its player object, its UserInput and
 * the audio listener, which has to move as a whole when the car is switched, reset or reloaded.
 * The list of inputs and the controller instance are static, so they are shared by whatever is
 * alive at the time.
 */
using System.Numerics;
using Platform;

namespace Ruvex.Tests.Game;

public class GameControllerTests
{
    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Nearness is not transitive, so a hash that varied could differ for two vectors that
        /// Equals accepts; a constant one cannot.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    private static int LiveCars()
    {
        int n = 0;
        // A car already marked for destruction is left out, so the count is right even while the
        // old car waits to be removed.
        foreach (var c in Find.All<CarController>()) if (!c.SceneObject.IsDestroyRequested) n++;
        return n;
    }

    /// <summary>
    /// IsType wants exactly UserInput, so this also fails for a car that has no driver.
    /// </summary>
    private static UserInput DriverOf(GameController gc) => Assert.IsType<UserInput>(gc.PlayerCar1!.CarControl);

    [Fact]
    public void Start_up_binds_a_player_named_after_the_tagged_car_and_hears_the_scene_from_it()
    {
        using var scene = new PlayScene();
        using var log = Log.Capture();
        var car = PlayScene.Car("Blue", new Vector3(0f, 0.1f, 0f), GameController.PlayerTag);
        var gc = PlayScene.Controller();
        scene.Frames(1);

        Assert.Same(car, gc.PlayerCar1);
        Assert.Equal(new[] { car }, gc.AllCars);
        Assert.Equal("PlayerController_Blue", gc.Player1!.Name);
        Assert.True(log.Contains(LogLevel.Info, "Player for Blue is initialized"));
        Assert.Same(car, DriverOf(gc).Car);
        // A second entry would mean that two drivers were bound at start-up.
        Assert.Same(DriverOf(gc), Assert.Single(UserInput.Inputs));
        var listener = car.GetComponent<AudioListener>();
        Assert.True(listener != null && listener.Enabled);
        Assert.Same(listener, AudioListener.Current);
        Assert.Equal(QualitySettings.NeverSleep, scene.Engine.Quality.SleepTimeout);
        // The two lists run in parallel: the entry at an index in one is the source for the
        // vehicle at the same index in the other.
        Assert.Equal(gc.AllVehicles.Count, gc.VehiclePrefabs.Count);
    }

    [Fact]
    public void N_cycles_through_the_player_cars_and_moves_the_player_and_the_listener()
    {
        using var scene = new PlayScene();
        var first = PlayScene.Car("First", new Vector3(0f, 0.1f, 0f), GameController.PlayerTag);
        var second = PlayScene.Car("Second", new Vector3(6f, 0.1f, 0f), GameController.PlayerTag);
        // Carries no player tag, so it must stay out of AllCars and out of the cycle.
        PlayScene.Car("Parked", new Vector3(-6f, 0.1f, 0f));
        var gc = PlayScene.Controller();
        scene.Frames(1);
        Assert.Equal(new[] { first, second }, gc.AllCars);
        var firstPlayer = gc.Player1!;

        scene.Press(Key.N);
        Assert.Same(second, gc.PlayerCar1);
        Assert.Equal("PlayerController_Second", gc.Player1!.Name);
        // Switching to another car replaces the player object instead of renaming it.
        Assert.True(firstPlayer == null);
        Assert.False(first.GetComponent<AudioListener>()!.Enabled);
        Assert.True(second.GetComponent<AudioListener>()!.Enabled);
        // The driver is read one frame after the switch, which gives the new player's input time
        // to attach.
        scene.Frames(1);
        Assert.Same(second, DriverOf(gc).Car);
        Assert.False(EngineObject.IsPresent(first.CarControl)); // the first car no longer has a live driver

        // The second car is the last in the list, so the next press wraps round to the first.
        scene.Press(Key.N);
        Assert.Same(first, gc.PlayerCar1);
        Assert.Equal("PlayerController_First", gc.Player1!.Name);
    }

    [Fact]
    public void A_scene_without_cars_gets_the_first_car_template_at_the_respawn_point()
    {
        using var scene = new PlayScene();
        // The first entry is no car and has to be passed over, so the spawned car must come from
        // the second.
        scene.Game.AvailableVehicles.Add(new SceneObject("NotACar").AddComponent<UserInput>());
        scene.Game.AvailableVehicles.Add(PlayScene.CarTemplate("Coupe", "Coupe"));
        var spawn = new SceneObject("Spawn") { Tag = GameController.RespawnTag };
        var rotation = Euler.ToQuaternion(0f, 90f, 0f);
        spawn.Transform.SetPositionAndRotation(new Vector3(10f, 0.2f, 5f), rotation);
        var gc = PlayScene.Controller();
        scene.Frames(1);

        var car = gc.PlayerCar1!;
        Assert.Equal("Coupe", car.Name);
        // Created before the first physics step, which has moved it a little since.
        Assert.Equal(new Vector3(10f, 0.2f, 5f), car.Transform.Position, new Vector3Near(0.02f));
        // A quaternion and its negative describe the same rotation, so the dot product is compared
        // by magnitude.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(rotation, car.Transform.Rotation)), 5);
        Assert.Equal(new[] { spawn.Transform }, gc.StartPositions);
        // A spawned car has to be entered in both lists, as a car found in the scene would be.
        Assert.Contains(car, gc.AllCars);
        Assert.Contains(car, gc.AllVehicles);
        Assert.Equal("PlayerController_Coupe", gc.Player1!.Name);
    }

    [Fact]
    public void With_no_car_and_no_template_start_up_stops_and_the_keys_do_nothing_harmful()
    {
        using var scene = new PlayScene();
        using var log = Log.Capture();
        var gc = PlayScene.Controller();
        scene.Frames(1);
        Assert.Null(gc.PlayerCar1);
        Assert.Null(gc.Player1);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("no car template"));

        // Both keys act on the current car, which is null here; they must neither throw nor create
        // one.
        scene.Press(Key.F2);
        scene.Press(Key.N);
        Assert.Null(gc.PlayerCar1);
        Assert.Equal(0, LiveCars());
        Assert.Contains("[GameController] No car to switch to", log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void F2_replaces_the_car_by_a_fresh_copy_two_metres_above_its_spot_facing_the_same_way()
    {
        using var scene = new PlayScene();
        var template = PlayScene.CarTemplate("Sedan", "Sedan");
        scene.Game.AvailableVehicles.Add(template);
        // The object is called Wreck but its vehicle name is Sedan, so a new car named Sedan shows
        // that the copy came from the template and not from the old car.
        var old = PlayScene.Car("Wreck", new Vector3(0f, 0.1f, 0f), GameController.PlayerTag, vehicleName: "Sedan");
        var gc = PlayScene.Controller();
        scene.Frames(1);
        var heading = Euler.ToQuaternion(0f, 135f, 0f);
        old.RB.Position = new Vector3(20f, 0.1f, -7f);
        old.RB.Rotation = heading;
        old.RB.IsKinematic = true; // holds still through the reset frame's physics step
        old.RB.Velocity = Vector3.Zero;
        old.RB.AngularVelocity = Vector3.Zero;
        // An unusual value that marks the old car's state; finding it on the new car would mean
        // that state was carried over.
        old.EngineRPM = 4321f;
        // The pose was set on the rigid body, so a few frames pass before the transform is read as
        // the reference.
        scene.Frames(3);
        var spot = old.Transform.Position;
        var facing = old.Transform.Rotation;
        var oldPlayer = gc.Player1!;

        scene.Press(Key.F2);
        var fresh = gc.PlayerCar1!;
        Assert.NotSame(old, fresh);
        Assert.True(old == null);
        Assert.True(oldPlayer == null);
        Assert.Equal("Sedan", fresh.Name);
        Assert.Equal(spot + new Vector3(0f, 2f, 0f), fresh.Transform.Position);
        Assert.Equal(facing, fresh.Transform.Rotation);
        Assert.NotEqual(4321f, fresh.EngineRPM);
        Assert.Same(fresh, gc.AllVehicles[0]);
        // The template keeps its place in the list while the live car is swapped, so a later reset
        // again starts from a clean source.
        Assert.Same(template, gc.VehiclePrefabs[0]);
        Assert.Same(fresh, gc.AllCars[0]);
        Assert.Equal("PlayerController_Sedan", gc.Player1!.Name);
        // The new player's input is checked after one more frame, as when switching cars.
        scene.Frames(1);
        Assert.Same(fresh, DriverOf(gc).Car);
        Assert.Equal(1, LiveCars());
    }

    [Fact]
    public void A_car_without_a_template_of_its_own_can_be_reset_again_and_again()
    {
        using var scene = new PlayScene();
        // No template carries this vehicle name, so the car itself has to serve as the source for
        // its copy.
        PlayScene.Car("Custom", new Vector3(0f, 0.1f, 0f), GameController.PlayerTag, vehicleName: "One-off");
        var gc = PlayScene.Controller();
        scene.Frames(1);

        for (int i = 0; i < 3; i++)
        {
            var before = gc.PlayerCar1!.Transform.Position;
            scene.Press(Key.F2);
            // The old car moves a little in the reset frame's physics step before the copy is made.
            Assert.InRange(gc.PlayerCar1!.Transform.Position.Y - before.Y, 1.97f, 2.03f);
            // Here the source entry is the live car, so each reset must point it at the new copy.
            // An entry left on the destroyed car would have nothing to copy in the next round.
            Assert.Same(gc.PlayerCar1, gc.VehiclePrefabs[0]);
            scene.Frames(1);
            Assert.Equal(1, LiveCars());
        }
    }

    [Fact]
    public void A_reset_whose_stand_in_template_is_no_car_changes_nothing()
    {
        using var scene = new PlayScene();
        using var log = Log.Capture();
        var trailerTemplate = PlayScene.CarTemplate("Trailer", "Trailer");
        var body = trailerTemplate.SceneObject;
        // Removed at once, not at the end of the frame, so the body carries no CarController when
        // the plain vehicle is added and copied.
        EngineObject.DestroyImmediate(trailerTemplate);
        var vehicle = body.AddComponent<VehicleController>();
        // Puts a live copy of the plain vehicle into the scene beside the car.
        EngineObject.Instantiate(vehicle);
        var car = PlayScene.Car("Custom", new Vector3(8f, 0.1f, 0f), GameController.PlayerTag, vehicleName: "One-off");
        var gc = PlayScene.Controller();
        scene.Frames(1);

        scene.Press(Key.F2);
        // The reset must find out that it has no usable source before it touches the old car, so
        // the car stays bound and alive and only a warning is logged.
        Assert.Same(car, gc.PlayerCar1);
        Assert.True(car != null);
        Assert.Contains("[GameController] No car template to reset Custom from", log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Switching_to_the_only_car_binds_the_same_player_again_with_one_set_of_listeners()
    {
        using var scene = new PlayScene(mobile: true);
        var car = PlayScene.Car("Solo", new Vector3(0f, 0.1f, 0f), GameController.PlayerTag);
        var gc = PlayScene.Controller();
        scene.Frames(1);
        var player = gc.Player1!;
        // Kept to show that rebinding leaves the same input in place and does not build a second
        // one.
        var input = DriverOf(gc);
        int lefts = 0;
        Action<CarController, LightCommand> count = (c, command) => { if (c == car && command == LightCommand.LeftTurn) lefts++; };
        // The event is static, so the handler has to be removed even when an assertion fails;
        // otherwise it would keep counting in later tests.
        UserInput.LightCommandAction += count;
        try
        {
            // With one car the next car is the same one, so the button and the key each bind the
            // same player again.
            scene.Tap(TestMobileUI.NextCar);
            scene.Press(Key.N);
            Assert.Same(player, gc.Player1);
            Assert.Same(car, gc.PlayerCar1);
            Assert.Same(input, car.CarControl);
            Assert.Single(UserInput.Inputs);

            scene.Tap(TestMobileUI.LeftTurn);
            // If each binding added its listeners again, this single tap would be counted three
            // times: once for start-up and once for each switch.
            Assert.Equal(1, lefts);
        }
        finally
        {
            UserInput.LightCommandAction -= count;
        }
    }

    [Fact]
    public void The_repair_button_keeps_working_after_the_player_and_its_controls_were_replaced()
    {
        using var scene = new PlayScene(mobile: true);
        var car = PlayScene.Car("Solo", new Vector3(0f, 0.1f, 0f), GameController.PlayerTag);
        var gc = PlayScene.Controller();
        scene.Frames(1);
        var firstUI = MobileUI.Instance;

        scene.Tap(TestMobileUI.Repair);
        var second = gc.PlayerCar1!;
        Assert.True(car == null);
        // The touch controls are replaced along with the player, so the next tap lands on a new
        // MobileUI that the controller has to be listening to.
        Assert.NotSame(firstUI, MobileUI.Instance);
        Assert.Equal(1, LiveCars());

        scene.Tap(TestMobileUI.Repair);
        // Only a repair button hooked up again after the first reset can have replaced this second
        // car.
        Assert.True(second == null);
        Assert.Equal(1, LiveCars());
        Assert.Single(UserInput.Inputs);

        // A held throttle touch must reach the newest driver, which shows that the rest of the new
        // controls are connected as well.
        scene.Input.SetTouch(1, TestMobileUI.Throttle, TouchPhase.Began);
        scene.Frames(1);
        Assert.Equal(1f, DriverOf(gc).Acceleration);
    }

    [Fact]
    public void The_reset_car_button_runs_the_vehicles_own_reset()
    {
        using var scene = new PlayScene(mobile: true);
        var car = PlayScene.Car("Solo", new Vector3(0f, 0.1f, 0f), GameController.PlayerTag);
        PlayScene.Controller();
        scene.Frames(1);
        int resets = 0;
        // Unlike the repair button, this one raises the car's own action and leaves the car in
        // place.
        car.ResetVehicleAction += () => resets++;

        scene.Tap(TestMobileUI.ResetCar);
        Assert.Equal(1, resets);
        Assert.True(car != null);
    }

    /// <summary>
    /// One press moves the scale by 0.1: three minus presses give 0.7, ten plus presses reach 2 and
    /// twelve stay there, and fifteen minus presses stop at 0.1. Three up and three down come back
    /// to 1, which hides the label again.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1.1f, "Time scale: 1.1", true)]
    [InlineData(10, 0, 2f, "Time scale: 2", true)]
    [InlineData(12, 0, 2f, "Time scale: 2", true)]
    [InlineData(0, 3, 0.7f, "Time scale: 0.7", true)]
    [InlineData(0, 15, 0.1f, "Time scale: 0.1", true)]
    [InlineData(3, 3, 1f, "Time scale: 1", false)]
    public void The_keypad_changes_the_time_scale_within_a_tenth_and_two_and_shows_it_while_it_is_not_one(int plus, int minus, float scale, string text, bool shown)
    {
        using var scene = new PlayScene();
        var label = new SceneObject("TimeScale").AddComponent<Text>();
        PlayScene.Car("Car", new Vector3(0f, 0.1f, 0f), GameController.PlayerTag);
        // The label is handed over before the first frame, in which the controller hides it
        // because the scale is 1.
        PlayScene.Controller(gc => gc.TimeScaleText = label);
        scene.Frames(1);
        Assert.False(label.SceneObject.ActiveSelf);

        // A frame with the key up between presses, so each press is a new one.
        for (int i = 0; i < plus; i++) { scene.Press(Key.KeypadPlus); scene.Frames(1); }
        for (int i = 0; i < minus; i++) { scene.Press(Key.KeypadMinus); scene.Frames(1); }

        // Repeated steps of 0.1 do not add up exactly in single precision, so the scale is
        // compared to five places, while the text must match exactly.
        Assert.Equal(scale, scene.Engine.Clock.TimeScale, 5);
        Assert.Equal(text, label.Value);
        Assert.Equal(shown, label.SceneObject.ActiveSelf);
    }

    [Fact]
    public void F3_reloads_the_active_scene_with_a_fresh_controller()
    {
        using var scene = new PlayScene();
        var built = new List<GameController>();
        // Runs on each load, so the list ends up with one controller per load, in order.
        scene.Engine.Scenes.Register("Level", () =>
        {
            PlayScene.Car("Car", new Vector3(0f, 0.1f, 0f), GameController.PlayerTag);
            built.Add(PlayScene.Controller());
        });
        scene.Engine.Scenes.Load("Level");
        scene.Frames(1);

        scene.Press(Key.F3);
        // One more frame lets the reloaded scene's controller start and bind its player.
        scene.Frames(1);
        Assert.Equal(2, built.Count);
        // The first controller goes with its scene, and Instance must move on to the second.
        Assert.True(built[0] == null);
        Assert.Same(built[1], GameController.Instance);
        Assert.Equal("PlayerController_Car", built[1].Player1!.Name);
    }

    [Fact]
    public void A_missing_player_template_is_reported_and_the_car_still_gets_the_listener()
    {
        using var scene = new PlayScene(withTemplates: false);
        using var log = Log.Capture();
        var car = PlayScene.Car("Car", new Vector3(0f, 0.1f, 0f), GameController.PlayerTag);
        var gc = PlayScene.Controller();
        scene.Frames(1);

        Assert.Null(gc.Player1);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("no player template"));
        // The listener belongs to the car, so a failure to create the player must not stop the
        // controller from switching it on.
        Assert.True(car.GetComponent<AudioListener>()!.Enabled);
    }
}
