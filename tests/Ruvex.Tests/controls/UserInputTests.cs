/*
 * Checks how UserInput turns keys, mouse and touches into driving values, commands and camera
 * rotation. PlayScene supplies the engine and the simulated input, and Driver creates a UserInput
 * that may or may not be bound to a car. Without a car the pedals, steering and view still work,
 * but the handbrake, boost and commands stay silent. Expected numbers rest on frames of 0.02
 * seconds. Light commands go through a static event, so a test that subscribes must unsubscribe
 * again.
 */
using System.Numerics;
using Platform;
using Ruvex.Tests.Game;
using Ruvex.Tests.Vehicle;

namespace Ruvex.Tests.Controls;

public class UserInputTests
{
    /// <summary>
    /// A driver with neutral controls whose interface, IKeepsCarControl, is what matters: binding a
    /// UserInput must not replace it as the car's control.
    /// </summary>
    private sealed class PathDriver : Behaviour, IKeepsCarControl
    {
        public float Acceleration => 0f;
        public float BrakeReverse => 0f;
        public float Horizontal => 0f;
        public float Pitch => 0f;
        public bool HandBrake => false;
        public bool Boost => false;
    }

    /// <summary>
    /// Passing null leaves the input unbound, which is enough for tests of pedals, steering and
    /// view.
    /// </summary>
    private static UserInput Driver(CarController? car)
    {
        var input = new SceneObject("UserInput").AddComponent<UserInput>();
        if (car != null) input.Initialize(car);
        return input;
    }

    /// <summary>
    /// The axis climbs by 3 per second, or 0.06 a frame: 4 frames give 0.24 and 10 give 0.6, while
    /// 30 would give 1.8 and stop at 1. The forward half feeds the throttle and the backward half
    /// the brake, so the other pedal reads 0.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 10, 0.6f, 0f)]
    [InlineData(Key.W, 4, 0.24f, 0f)]
    [InlineData(Key.S, 10, 0f, 0.6f)]
    [InlineData(Key.S, 30, 0f, 1f)]
    public void Keyboard_pedals_ramp_like_a_stick_and_split_into_throttle_and_brake(Key key, int frames, float acceleration, float brake)
    {
        using var scene = new PlayScene();
        var input = Driver(null);
        scene.Input.Hold(key);
        scene.Frames(frames);

        Assert.Equal(acceleration, input.Acceleration, 4);
        Assert.Equal(brake, input.BrakeReverse, 4);
    }

    [Fact]
    public void Steering_follows_the_keyboard_one_frame_late_at_most_ten_units_a_second()
    {
        using var scene = new PlayScene();
        var input = Driver(null);
        input.HorizontalChangeSpeed = 2f; // slower than the axis ramp of 3 per second, so the smoothing shows
        scene.Input.Hold(Key.D);
        scene.Frames(1);
        // The first frame still steers towards the axis value of the frame before, which is 0.
        Assert.Equal(0f, input.Horizontal);
        scene.Frames(10);
        Assert.Equal(0.4f, input.Horizontal, 4); // 10 frames at 2 x 0.02
    }

    /// <summary>
    /// The default steering speed of 10 per second is 0.2 a frame. After one late frame at -1, five
    /// frames reach 0, four more reach 0.8 and the last one reaches 1.
    /// </summary>
    [Fact]
    public void A_flip_of_the_on_screen_steering_passes_zero_after_a_tenth_and_reaches_full_right_after_a_fifth_of_a_second()
    {
        using var scene = new PlayScene(mobile: true);
        TestMobileUI.Build(new SceneObject("Root"));
        var input = Driver(null);
        scene.Input.SetTouch(1, TestMobileUI.Left, TouchPhase.Began);
        scene.Frames(20);
        Assert.Equal(-1f, input.Horizontal);

        // Lifting one finger and landing the other in the same frame flips the target from -1
        // straight to 1, with no neutral frame in between to alter the timing.
        scene.Input.SetTouch(1, TestMobileUI.Left, TouchPhase.Ended);
        scene.Input.SetTouch(2, TestMobileUI.Right, TouchPhase.Began);
        scene.Frames(1);
        Assert.Equal(-1f, input.Horizontal);
        scene.Frames(5);
        Assert.Equal(0f, input.Horizontal, 4);
        scene.Frames(4);
        Assert.Equal(0.8f, input.Horizontal, 4);
        scene.Frames(1);
        Assert.Equal(1f, input.Horizontal, 5);
    }

    [Fact]
    public void On_screen_pedals_and_arrows_win_over_the_keys_and_left_wins_over_right()
    {
        using var scene = new PlayScene(mobile: true);
        TestMobileUI.Build(new SceneObject("Root"));
        var input = Driver(null);
        scene.Input.Hold(Key.S).Hold(Key.D);
        scene.Input.SetTouch(1, TestMobileUI.Throttle, TouchPhase.Began);
        scene.Input.SetTouch(2, TestMobileUI.Left, TouchPhase.Began);
        scene.Input.SetTouch(3, TestMobileUI.Right, TouchPhase.Began);
        scene.Frames(10);

        Assert.Equal(1f, input.Acceleration);
        Assert.Equal(0.6f, input.BrakeReverse, 4); // the keyboard brake still counts: only the on-screen brake sets it to 1
        // D and the right arrow both pull to the right, so -1 shows that the left arrow beats the
        // two of them together.
        Assert.Equal(-1f, input.Horizontal);
    }

    [Fact]
    public void Handbrake_and_boost_combine_keys_and_buttons_only_while_a_car_is_bound()
    {
        using var scene = new PlayScene(mobile: true);
        TestMobileUI.Build(new SceneObject("Root"));
        // Both inputs live in the same scene and see the same keys and touches, so the missing car
        // alone explains why the unbound one stays off.
        var unbound = Driver(null);
        var car = PlayScene.Car("Car", new Vector3(0f, 0.1f, 0f));
        var bound = Driver(car);

        scene.Input.Hold(Key.Space);
        scene.Input.SetTouch(1, TestMobileUI.Boost, TouchPhase.Began);
        scene.Frames(2);
        Assert.Equal((true, true), (bound.HandBrake, bound.Boost));
        Assert.Equal((false, false), (unbound.HandBrake, unbound.Boost));

        // The second half swaps the source: the handbrake now comes from its button with the key
        // released, so either source is enough by itself.
        scene.Input.Release(Key.Space);
        scene.Input.SetTouch(1, TestMobileUI.Boost, TouchPhase.Ended);
        scene.Input.SetTouch(2, TestMobileUI.HandBrake, TouchPhase.Began);
        scene.Frames(2);
        Assert.Equal((true, false), (bound.HandBrake, bound.Boost));
    }

    [Fact]
    public void Held_command_buttons_fire_once_per_press()
    {
        using var scene = new PlayScene();
        var car = PlayScene.Car("Car", new Vector3(0f, 0.1f, 0f));
        var input = Driver(car);
        int views = 0;
        var lights = new List<(CarController, LightCommand)>();
        // The delegate is kept in a variable so that the finally block removes this very handler.
        // The event is static, and a handler left on it would also hear later tests.
        Action<CarController, LightCommand> record = (c, command) => lights.Add((c, command));
        UserInput.LightCommandAction += record;
        try
        {
            input.OnChangeViewAction += () => views++;
            // Five command keys go down together and stay down for ten frames, yet each may fire
            // only once. The expected light commands also fix the order within that frame: main
            // lights, left, right, alarm.
            scene.Input.Hold(Key.C).Hold(Key.L).Hold(Key.Z).Hold(Key.X).Hold(Key.H);
            scene.Frames(10);
            Assert.Equal(1, views);
            Assert.Equal(new[] { (car, LightCommand.SwitchMainLights), (car, LightCommand.LeftTurn), (car, LightCommand.RightTurn), (car, LightCommand.Alarm) }, lights);

            // A frame with the keys up has to pass before C counts as a new press. The light count
            // must stay at 4, since releasing a key issues nothing.
            scene.Input.Release(Key.C).Release(Key.L).Release(Key.Z).Release(Key.X).Release(Key.H);
            scene.Frames(1);
            scene.Press(Key.C);
            Assert.Equal(2, views);
            Assert.Equal(4, lights.Count);
        }
        finally
        {
            UserInput.LightCommandAction -= record;
        }
    }

    [Theory]
    [InlineData(Key.E, 1)]
    [InlineData(Key.Q, -1)]
    public void The_gear_keys_shift_one_gear_however_long_they_are_held(Key key, int gear)
    {
        using var scene = new PlayScene();
        // A manual gearbox, so only the keys shift; a change takes well under the second held here.
        var car = PlayScene.Car("Car", new Vector3(0f, 0.1f, 0f), configure: c => c.Gearbox.AutomaticGearBox = false);
        Driver(car);
        scene.Frames(2);
        Assert.Equal(0, car.CurrentGear);
        scene.Input.Hold(key);
        // Sixty frames are 1.2 seconds, enough for several shifts if a held key repeated. The
        // closing check on InChangeGear shows that no further shift is under way.
        scene.Frames(60);
        Assert.Equal(gear, car.CurrentGear);
        Assert.False(car.InChangeGear);
    }

    [Fact]
    public void The_reset_key_runs_the_cars_own_reset_once()
    {
        using var scene = new PlayScene();
        var car = PlayScene.Car("Car", new Vector3(0f, 0.05f, 0f));
        Driver(car);
        int resets = 0;
        car.ResetVehicleAction += () => resets++;
        // The car needs time to come to rest first, because the reset height is measured from
        // where it stands.
        scene.Frames(50);
        float settled = car.RB.Position.Y;
        scene.Input.Hold(Key.R);
        scene.Frames(1);

        Assert.Equal(1, resets);
        // The reset lifts the car by 2. The height is read right after the single frame, before
        // the car has time to drop back.
        Assert.Equal(settled + 2f, car.RB.Position.Y, 1);
        scene.Frames(10);
        Assert.Equal(1, resets);
    }

    [Fact]
    public void Without_a_car_no_command_is_issued()
    {
        using var scene = new PlayScene();
        var input = Driver(null);
        int commands = 0;
        Action<CarController, LightCommand> count = (_, _) => commands++;
        UserInput.LightCommandAction += count;
        try
        {
            // L would switch the lights of a bound car, and the direct call to OnLeftTurn bypasses
            // the keys; neither may raise the event. W shows that the input itself is running.
            scene.Input.Hold(Key.L).Hold(Key.W);
            scene.Frames(5);
            input.OnLeftTurn();
            Assert.Equal(0, commands);
            Assert.True(input.Acceleration > 0f);
        }
        finally
        {
            UserInput.LightCommandAction -= count;
        }
    }

    /// <summary>
    /// Both cars already have a driver when they are bound. The first gives way to the UserInput;
    /// the second keeps its PathDriver, although its UserInput still counts as initialized.
    /// </summary>
    [Fact]
    public void Binding_takes_over_a_pursuit_style_driver_but_leaves_a_path_driver_in_charge()
    {
        using var scene = new PlayScene();
        var pursued = EngineObject.Instantiate(WithDriver<TestDriverComponent>("Pursuit"));
        var raced = EngineObject.Instantiate(WithDriver<PathDriver>("Race"));
        var a = Driver(pursued);
        var b = Driver(raced);

        Assert.Same(a, pursued.CarControl);
        Assert.IsType<PathDriver>(raced.CarControl);
        Assert.True(b.IsInitialized);
    }

    /// <summary>
    /// Returns a template and not a live car. The driver is added before the caller instantiates
    /// it, so the live car starts with that driver in control.
    /// </summary>
    private static CarController WithDriver<T>(string name) where T : Component, ICarControl, new()
    {
        var template = PlayScene.CarTemplate(name, name);
        template.SceneObject.AddComponent<T>();
        return template;
    }

    [Fact]
    public void A_desktop_mouse_turns_the_view_while_the_left_button_is_held()
    {
        using var scene = new PlayScene();
        var input = Driver(null);
        input.CameraRotateSensitivity = 2f;
        scene.Input.MousePosition = new Vector2(100f, 100f);
        // This frame records the starting mouse position; without it the first delta would not be
        // measured from (100, 100).
        scene.Frames(1);
        scene.Input.MousePosition = new Vector2(130f, 90f);
        scene.Input.SetMouseButton(MouseButton.Left, true);
        scene.Frames(1);

        Assert.True(input.ManualCameraRotation);
        // The mouse moved by (30, -10), and a sensitivity of 2 doubles that. The movement counts
        // in the very frame in which the button goes down.
        Assert.Equal(new Vector2(60f, -20f), input.ViewDelta);
        Assert.Equal(new Vector2(130f, 90f), input.PrevMousePos);

        scene.Input.SetMouseButton(MouseButton.Left, false);
        scene.Frames(1);
        Assert.False(input.ManualCameraRotation);
        Assert.Equal(Vector2.Zero, input.ViewDelta);
    }

    [Fact]
    public void A_touch_that_begins_on_a_button_never_turns_the_camera_even_after_sliding_off()
    {
        using var scene = new PlayScene(mobile: true);
        TestMobileUI.Build(new SceneObject("Root"));
        var input = Driver(null);
        // Where a touch begins decides its role for as long as it lasts. The finger later moves by
        // 50 over empty screen, and the view must still not turn.
        scene.Input.SetTouch(1, TestMobileUI.Throttle, TouchPhase.Began);
        scene.Frames(1);
        scene.Input.SetTouch(1, TestMobileUI.Nowhere, TouchPhase.Moved);
        scene.Frames(1);
        scene.Input.SetTouch(1, TestMobileUI.Nowhere + new Vector2(50f, 0f), TouchPhase.Moved);
        scene.Frames(1);

        Assert.False(input.ManualCameraRotation);
        Assert.Equal(Vector2.Zero, input.ViewDelta);
    }

    [Fact]
    public void A_finger_landing_beside_a_button_press_in_the_same_frame_still_takes_the_camera()
    {
        using var scene = new PlayScene(mobile: true);
        TestMobileUI.Build(new SceneObject("Root"));
        var input = Driver(null);
        // Both fingers land in one frame, so the check for buttons has to be made per finger; a
        // single test for any pressed button would wrongly block the second one.
        scene.Input.SetTouch(1, TestMobileUI.Throttle, TouchPhase.Began);
        scene.Input.SetTouch(2, TestMobileUI.Nowhere, TouchPhase.Began);
        scene.Frames(1);
        scene.Input.SetTouch(2, TestMobileUI.Nowhere + new Vector2(10f, 0f), TouchPhase.Moved);
        scene.Frames(1);

        Assert.True(input.ManualCameraRotation);
        Assert.Equal(new Vector2(10f, 0f), input.ViewDelta);
    }

    [Fact]
    public void Only_the_finger_that_started_the_rotation_drives_it_and_lifting_it_ends_the_rotation()
    {
        using var scene = new PlayScene(mobile: true);
        TestMobileUI.Build(new SceneObject("Root"));
        var input = Driver(null);
        input.CameraRotateSensitivity = 0.5f;
        // The second point is 150 above the first and still over no button, so finger 2 could have
        // started a rotation had it come first.
        var a = TestMobileUI.Nowhere;
        var b = TestMobileUI.Nowhere + new Vector2(0f, 150f);

        scene.Input.SetTouch(1, a, TouchPhase.Began);
        scene.Frames(1);
        Assert.True(input.ManualCameraRotation);
        Assert.Equal(Vector2.Zero, input.ViewDelta);

        scene.Input.SetTouch(2, b, TouchPhase.Began);
        // Finger 2 lands in the frame in which finger 1 moves by (40, 20). At half sensitivity the
        // view turns by (20, 10), so the newcomer adds nothing.
        scene.Input.SetTouch(1, a + new Vector2(40f, 20f), TouchPhase.Moved);
        scene.Frames(1);
        Assert.Equal(new Vector2(20f, 10f), input.ViewDelta);

        scene.Input.SetTouch(2, b + new Vector2(300f, 0f), TouchPhase.Moved);
        scene.Frames(1);
        Assert.Equal(Vector2.Zero, input.ViewDelta); // finger 1 stood still

        // Finger 2 is still down when finger 1 lifts. The rotation must end and not pass over to
        // the finger that remains.
        scene.Input.SetTouch(1, a + new Vector2(40f, 20f), TouchPhase.Ended);
        scene.Frames(2);
        Assert.False(input.ManualCameraRotation);
    }

    [Fact]
    public void Drivers_list_themselves_while_they_live_and_say_when_they_go()
    {
        using var scene = new PlayScene();
        var input = Driver(null);
        int gone = 0;
        input.OnDestroyAction += () => gone++;
        Assert.Contains(input, UserInput.Inputs);

        // The object leaves the static list and raises its event once the following frame has run.
        // The count of 1 rules out a second call.
        EngineObject.Destroy(input.SceneObject);
        scene.Frames(1);
        Assert.DoesNotContain(input, UserInput.Inputs);
        Assert.Equal(1, gone);
    }

    [Fact]
    public void A_frame_of_driving_with_the_on_screen_controls_allocates_nothing()
    {
        using var scene = new PlayScene(mobile: true);
        TestMobileUI.Build(new SceneObject("Root"));
        var car = PlayScene.Car("Car", new Vector3(0f, 0.1f, 0f));
        var input = Driver(car);
        scene.Input.Hold(Key.W).Hold(Key.D).Hold(Key.Space);
        scene.Input.SetTouch(1, TestMobileUI.Boost, TouchPhase.Began);
        scene.Input.SetTouch(2, TestMobileUI.Nowhere, TouchPhase.Began);
        // These frames let one-time work such as JIT compilation and growing buffers happen before
        // the measurement starts.
        scene.Frames(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // The finger moves one pixel further each round, so camera rotation is really
            // exercised; it stays between x 640 and 739, clear of the buttons.
            scene.Input.SetTouch(2, TestMobileUI.Nowhere + new Vector2(i, 0f), TouchPhase.Moved);
            scene.Engine.RunFrame(PlayScene.Frame);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Zero bytes would mean little if the input had gone idle, so this first confirms that
        // boost and camera rotation were still active at the end.
        Assert.True(input.Boost && input.ManualCameraRotation);
        Assert.Equal(0, allocated);
    }
}
