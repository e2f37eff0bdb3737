/*
 * Plays scenarios on the Circuit through CircuitDrive and judges them by outcome: position, speed,
 * heading, panel text and camera pose. Each test builds its own drive, scripts keys, a gamepad or
 * touches on d.Host.Input, and advances time with RunSeconds, RunFrames or Tap. Held input stays
 * down until it is released, so tests let go of one key before the next phase. d.Car, d.Player,
 * d.Rig and d.Panel are looked up on each access, so tests that replace the car keep the old one
 * in a local. The helpers at the end wrap angles, flatten vectors and format gears.
 */
using System.Numerics;
using Game.Data;
using Game.Data.Bikes;
using Game.Data.Cars;
using Game.Data.Player;
using Game.Tests.Levels;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests.Play;

/// <summary>
/// The Circuit played headless through the game's own templates: what a player gets at the start,
/// driving with the keyboard, the game controller's keys, the camera views and the car panel.
/// </summary>
[Collection(EngineCollection.Name)]
public class CircuitPlayTests
{
    [Fact]
    public void The_level_starts_the_player_in_the_red_car_on_pole_with_its_camera_and_panel()
    {
        using var d = new CircuitDrive();
        Assert.True(d.Loaded);
        // StartLog covers the load and the first frame only. Entries of a level other than Info
        // count as trouble and are joined into the failure message.
        var trouble = d.StartLog.Where(e => e.Level != LogLevel.Info).Select(e => $"{e.Level}: {e.Message}").ToList();
        Assert.True(trouble.Count == 0, string.Join("\n", trouble));
        Assert.Contains(d.StartLog, e => e.Message == "Player for SportsCar is initialized");

        Assert.Equal("PlayerController_SportsCar", d.Player.Name);
        Assert.Equal(SportsCar.Name, d.Car.VehicleName);
        Assert.True(d.Car.CompareTag(GameController.PlayerTag));
        var pole = Find.AllWithTag(GameController.RespawnTag)[0].Transform;
        Assert.True(Flat(d.Car.Transform.Position - pole.Position).Length() < 0.3f, $"car at {d.Car.Transform.Position}, pole at {pole.Position}");
        // The order is part of the check: index 0 is the car the player starts in, and N walks the
        // grid in this sequence.
        Assert.Equal(new[] { SportsCar.Name, GameData.SecondCarName, Hatchback.Name, MuscleCar.Name, PoliceCar.Name, Pickup.Name, SportsBike.Name }, d.Controller.AllCars.Select(c => c.VehicleName));
        // The pickup's trailer stands behind it, its coupling within reach of the tow ball.
        var trailer = Assert.Single(Find.All<TrailerController>());
        var pickup = d.Controller.AllCars.Single(c => c.VehicleName == Pickup.Name);
        Assert.True(Vector3.Distance(trailer.TrailerConnectorPosition!.Position, pickup.TrailerConnectorPosition!.Position) < 0.3f);

        Assert.Same(d.Player.SceneObject.GetComponentInChildren<UserInput>(), d.Car.CarControl);
        Assert.Same(d.Car, d.Rig.Vehicle);
        Assert.Same(d.Car, d.Panel.Vehicle);
        Assert.Same(d.Rig.MainCamera, d.Engine.Rendering.MainCamera);
        Assert.Single(Find.All<GroundDetection>());
        Assert.Single(Find.All<PlayerController>());
    }

    [Fact]
    public void Full_throttle_takes_the_car_past_100_kmh_in_10_s_straight_up_the_asphalt()
    {
        using var d = new CircuitDrive();
        var start = d.Car.Transform.Position;
        float heading = d.Heading;

        d.Host.Input.Hold(Key.W);
        d.RunSeconds(10f);

        Assert.True(d.Kmh > 100f, $"{d.Kmh:0.0} km/h after 10 s");
        Assert.True(d.Car.CurrentGear >= 3, $"gear {d.Car.CurrentGear}");
        // 150 m in 10 s is a mean of 15 m/s, which is what an even pull from rest to 108 km/h
        // covers.
        Assert.True(Flat(d.Car.Transform.Position - start).Length() > 150f, $"moved {Flat(d.Car.Transform.Position - start).Length():0} m");
        Assert.InRange(d.Heading - heading, -2f, 2f);
        Assert.Equal(Grounds.AsphaltCaption, GroundUnder(d.Car));
        Assert.All(d.Car.Wheels, w => Assert.True(w.IsGrounded, $"{w.Name} is off the ground"));
    }

    [Theory]
    [InlineData(Key.D, 1)]
    [InlineData(Key.A, -1)]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.Left, -1)]
    public void Steering_at_60_kmh_turns_the_car_the_way_of_the_key(Key key, int side)
    {
        using var d = new CircuitDrive();
        d.Host.Input.Hold(Key.W);
        d.RunSeconds(4f);
        // Guards the premise: the limits on turn and remaining speed below only make sense for an
        // entry near 60 km/h.
        Assert.InRange(d.Kmh, 50f, 75f);
        float heading = d.Heading;

        d.Host.Input.Release(Key.W).Hold(key);
        d.RunSeconds(1.5f);

        // Headings grow clockwise, so side makes a turn toward the key positive: with A, from 10
        // to -30 degrees gives -40 * -1 = 40, past the limit of 35. The subtraction is not
        // wrapped, so it relies on the turn staying clear of the seam at 180 degrees.
        float turned = (d.Heading - heading) * side;
        Assert.True(turned > 35f, $"turned {turned:0.0} degrees toward {side} in 1.5 s");
        Assert.True(d.Kmh > 35f, $"slowed to {d.Kmh:0.0} km/h in the turn");
    }

    [Fact]
    public void A_gamepad_drives_it_too_right_trigger_for_throttle_left_stick_to_steer_north_button_for_the_view()
    {
        using var d = new CircuitDrive();
        d.Host.Input.SetPad(0, true).SetPadAxis(0, PadAxis.RightTrigger, 1f);
        d.RunSeconds(4f);
        Assert.InRange(d.Kmh, 50f, 75f);
        float heading = d.Heading;

        d.Host.Input.SetPadAxis(0, PadAxis.RightTrigger, 0f).SetPadAxis(0, PadAxis.LeftX, 1f);
        d.RunSeconds(1.5f);
        Assert.True(d.Heading - heading > 35f, $"turned {d.Heading - heading:0.0} degrees");

        // Down for one frame and up for the next makes a single press, which must move the view by
        // exactly one, from 0 to 1.
        d.Host.Input.SetPadButton(0, PadButton.North, true);
        d.Host.RunFrames(1);
        d.Host.Input.SetPadButton(0, PadButton.North, false);
        d.Host.RunFrames(1);
        Assert.Equal(1, d.Rig.ActivePresetIndex);
    }

    [Fact]
    public void On_a_phone_the_on_screen_throttle_and_steering_drive_the_car()
    {
        using var d = new CircuitDrive(mobile: true);
        d.Host.RunFrames(1); // the buttons are laid out in the frame after the player appeared
        var ui = MobileUI.Instance!;
        Assert.True(ui.Transform.IsChildOf(d.Player.Transform), "the on-screen controls come with the player");
        // One Began keeps finger 1 on the throttle for the whole four seconds, until the Ended
        // below. Steering then uses finger 2, so the two touches stay separate.
        d.Host.Input.SetTouch(1, Centre(ui.AccelerometrButton!), TouchPhase.Began);
        d.RunSeconds(4f);
        Assert.InRange(d.Kmh, 50f, 75f);
        float heading = d.Heading;

        d.Host.Input.SetTouch(1, Centre(ui.AccelerometrButton!), TouchPhase.Ended);
        d.Host.Input.SetTouch(2, Centre(ui.LeftButton!), TouchPhase.Began);
        d.RunSeconds(1.5f);
        Assert.True(heading - d.Heading > 35f, $"turned {heading - d.Heading:0.0} degrees left");
    }

    [Fact]
    public void F2_gives_a_fresh_car_2_m_above_the_old_spot_facing_the_same_way_and_a_new_player_drives_it()
    {
        using var d = new CircuitDrive();
        d.Host.Input.Hold(Key.W);
        d.RunSeconds(3f);
        d.Host.Input.Release(Key.W).Hold(Key.Space);
        d.RunSeconds(4f);
        d.Host.Input.Release(Key.Space);
        // The car must stand still here, or the spot and heading noted next would not be where F2
        // finds it.
        Assert.True(d.Kmh < 0.5f, $"still at {d.Kmh:0.0} km/h");
        var old = d.Car;
        var oldPlayer = d.Player;
        var spot = old.Transform.Position;
        float heading = d.Heading;

        d.Tap(Key.F2);

        var fresh = d.Car;
        // The local still holds its reference, so this relies on the engine's == treating a
        // destroyed object as null. A plain "is null" would test only the reference and fail.
        Assert.True(old == null, "the old car is still there");
        Assert.True(oldPlayer == null, "the old player object is still there");
        // A range around 2 m, because Tap runs two frames and the fresh car is already free to
        // fall.
        Assert.InRange(fresh.Transform.Position.Y - spot.Y, 1.8f, 2.2f);
        Assert.True(Flat(fresh.Transform.Position - spot).Length() < 0.1f, $"fresh car at {fresh.Transform.Position}, old spot {spot}");
        Assert.InRange(d.Heading - heading, -1f, 1f);
        Assert.True(d.Kmh < 1f, $"the fresh car starts at {d.Kmh:0.0} km/h");
        Assert.Equal("PlayerController_SportsCar", d.Player.Name);
        Assert.Single(Find.All<PlayerController>());
        Assert.Same(fresh, d.Controller.AllCars[0]);
        Assert.Same(fresh, d.Rig.Vehicle);
        Assert.Same(fresh, d.Panel.Vehicle);

        float highest = float.MinValue;
        bool landed = false;
        for (int i = 0; i < 180; i++)
        {
            d.Host.RunFrames(1);
            // Latches on the first frame with all wheels down, so the 2 m drop itself does not
            // count as a bounce. If the car never landed, highest would stay at float.MinValue and
            // pass, and the check that each wheel is grounded would catch it.
            landed |= fresh.Wheels.All(w => w.IsGrounded);
            if (landed) highest = MathF.Max(highest, fresh.Transform.Position.Y - spot.Y);
        }
        Assert.True(highest < 0.2f, $"bounced {highest:0.00} m above the road after landing");
        Assert.InRange(fresh.Transform.Position.Y - spot.Y, -0.05f, 0.05f);
        Assert.All(fresh.Wheels, w => Assert.True(w.IsGrounded, $"{w.Name} is off the ground"));
        d.Host.Input.Hold(Key.W);
        d.RunSeconds(3f);
        Assert.True(Flat(fresh.Transform.Position - spot).Length() > 10f, "the new player does not drive the fresh car");
    }

    [Fact]
    public void N_hands_the_player_to_the_blue_car_leaves_the_red_one_standing_and_goes_on_through_the_grid_back_round()
    {
        using var d = new CircuitDrive();
        var red = d.Car;
        d.Tap(Key.N);

        var blue = d.Car;
        Assert.Equal(GameData.SecondCarName, blue.VehicleName);
        Assert.Equal("PlayerController_SportsCarBlue", d.Player.Name);
        Assert.Single(Find.All<PlayerController>());
        Assert.Same(blue, d.Rig.Vehicle);
        Assert.Same(blue, d.Panel.Vehicle);
        // Hearing moves with the player: the listener of the car taken over is on and that of the
        // car left behind is off.
        Assert.True(blue.GetComponent<AudioListener>()!.Enabled);
        Assert.False(red.GetComponent<AudioListener>()!.Enabled);

        var redSpot = red.Transform.Position;
        var blueSpot = blue.Transform.Position;
        d.Host.Input.Hold(Key.W);
        d.RunSeconds(3f);
        Assert.True(Flat(blue.Transform.Position - blueSpot).Length() > 10f, "the blue car did not move");
        Assert.True(Flat(red.Transform.Position - redSpot).Length() < 0.5f, "the red car drove off without a driver");

        d.Host.Input.Release(Key.W);
        // On through the rest of the grid, and round to the first.
        foreach (var name in new[] { Hatchback.Name, MuscleCar.Name, PoliceCar.Name, Pickup.Name, SportsBike.Name })
        {
            d.Tap(Key.N);
            Assert.Equal(name, d.Car.VehicleName);
        }
        // The seventh press on a grid of seven: one to the blue car, five through the loop, and
        // this one back to the first. Assert.Same shows it is the same red car, not a new one.
        d.Tap(Key.N);
        Assert.Same(red, d.Car);
        Assert.Equal("PlayerController_SportsCar", d.Player.Name);
        Assert.Single(Find.All<PlayerController>());
    }

    [Fact]
    public void F3_builds_the_level_afresh_with_the_player_back_in_the_red_car_on_pole()
    {
        using var d = new CircuitDrive();
        d.Host.Input.Hold(Key.W);
        d.RunSeconds(3f);
        d.Host.Input.Release(Key.W);
        // Leaves the red car first, so that being back in it after F3 can only come from the
        // restart.
        d.Tap(Key.N);
        var before = d.Controller;

        d.Tap(Key.F3);
        d.Host.RunFrames(1);

        // d.Controller is fixed when the drive is built and still names the old level's
        // controller, so the new one and its player have to be fetched from Instance.
        var controller = GameController.Instance!;
        Assert.True(before == null, "the old level's controller survived the restart");
        Assert.Equal("PlayerController_SportsCar", controller.Player1!.Name);
        Assert.Single(Find.All<PlayerController>());
        Assert.Single(Find.All<GameController>());
        // One car for each available vehicle also means that none of the old level's cars is left
        // over.
        Assert.Equal(B.GameSettings.AvailableVehicles.Count, Find.All<CarController>().Count);
        var pole = Find.AllWithTag(GameController.RespawnTag)[0].Transform;
        Assert.True(Flat(controller.PlayerCar1!.Transform.Position - pole.Position).Length() < 0.3f, "the player's car is not on pole");
    }

    [Fact]
    public void Keypad_plus_and_minus_step_the_time_scale_between_0_1_and_2_and_the_text_shows_it_while_it_is_not_1()
    {
        using var d = new CircuitDrive();
        var text = d.Controller.TimeScaleText!;
        Assert.False(text.SceneObject.ActiveSelf);

        // The rows build on each other: 1 to 1.1, nine more to 2, back to 1.9, nine down to 1.
        // Nine of the 25 presses reach 0.1 and the other 16 must hold there, after which nine up
        // give 1 again.
        var steps = new (Key Key, int Presses, float Scale, string? Shown)[]
        {
            (Key.KeypadPlus, 1, 1.1f, "Time scale: 1.1"),
            (Key.KeypadPlus, 9, 2f, "Time scale: 2"),
            (Key.KeypadMinus, 1, 1.9f, "Time scale: 1.9"),
            (Key.KeypadMinus, 9, 1f, null),
            (Key.KeypadMinus, 25, 0.1f, "Time scale: 0.1"),
            (Key.KeypadPlus, 9, 1f, null),
        };
        foreach (var (key, presses, scale, shown) in steps)
        {
            for (int i = 0; i < presses; i++) d.Tap(key);
            // Compared exactly, so a scale that gathered rounding error over many presses would
            // fail.
            Assert.Equal(scale, Time.TimeScale);
            Assert.Equal(shown is not null, text.SceneObject.ActiveSelf);
            if (shown is not null) Assert.Equal(shown, text.Value);
        }
    }

    [Fact]
    public void The_view_key_cycles_the_four_views_stores_each_under_CameraIndex0_and_a_reset_keeps_it()
    {
        using var d = new CircuitDrive();
        Assert.Equal(0, d.Rig.ActivePresetIndex);
        for (int expected = 1; expected <= CameraRigTemplate.ViewCount; expected++)
        {
            d.Tap(Key.C);
            // With four views the presses give 1, 2, 3 and then 4 % 4 = 0.
            int view = expected % CameraRigTemplate.ViewCount;
            Assert.Equal(view, d.Rig.ActivePresetIndex);
            // The default of -1 keeps a key that was never written from passing as view 0.
            Assert.Equal(view, d.Engine.Store!.GetInt("CameraIndex0", -1));
        }

        // The loop ended on view 0, so two presses give view 2. Being neither the first view nor
        // the next one, it shows that the reset kept the choice.
        d.Tap(Key.C);
        d.Tap(Key.C);
        d.Tap(Key.F2);
        Assert.Equal(2, d.Rig.ActivePresetIndex);
    }

    [Fact]
    public void A_stored_first_person_view_starts_the_level_in_first_person_at_the_drivers_eyes()
    {
        using var d = new CircuitDrive(storedView: CameraRigTemplate.FirstPersonView);
        d.RunSeconds(0.5f);
        Assert.Equal(CameraRigTemplate.FirstPersonView, d.Rig.ActivePresetIndex);
        Assert.True(d.Rig.ActivePreset!.IsFirstPerson);
        var eyes = d.Car.FirstPersonCameraPos!.Position;
        var camera = d.Rig.MainCamera!.Transform.Position;
        Assert.True(Vector3.Distance(eyes, camera) < 0.1f, $"camera at {camera}, driver's eyes at {eyes}");
    }

    [Fact]
    public void The_panel_shows_the_gear_and_the_rounded_speed_the_car_has()
    {
        using var d = new CircuitDrive();
        d.Host.Input.Hold(Key.W);
        var seen = new HashSet<int>();
        for (int i = 0; i < 12; i++)
        {
            d.RunSeconds(1f);
            int gear = d.Car.CurrentGear;
            seen.Add(gear);
            // Through a gear change the panel shows neutral.
            Assert.Equal(d.Car.InChangeGear ? "N" : GearText(gear), d.Panel.CurrentGearText!.Value);
            // The speed is written ten times a second: at most a tenth of a second of acceleration behind.
            int shown = int.Parse(d.Panel.CurrentSpeedText!.Value, System.Globalization.CultureInfo.InvariantCulture);
            // The car gains about 10 km/h a second, so a tenth of a second of lag is about 1 km/h.
            // Rounding adds up to 0.5 either way, hence -1.5 to 0.5.
            Assert.InRange(shown - d.Car.SpeedInHour, -1.5f, 0.5f);
        }
        Assert.True(seen.Count >= 3, $"gears seen: {string.Join(", ", seen)}");

        d.Host.Input.Release(Key.W).Hold(Key.S);
        // Braking ends below 2 km/h, or after 600 frames, because S held at a standstill would
        // back the car up. Space then brings it to rest.
        for (int i = 0; i < 600 && d.Kmh > 2f; i++) d.Host.RunFrames(1);
        d.Host.Input.Release(Key.S).Hold(Key.Space);
        d.RunSeconds(1f);
        Assert.True(d.Kmh < 0.5f, $"still at {d.Kmh:0.0} km/h");
        Assert.Equal("0", d.Panel.CurrentSpeedText!.Value);
        Assert.Equal(GearText(d.Car.CurrentGear), d.Panel.CurrentGearText!.Value);
    }

    [Fact]
    public void At_60_frames_and_50_steps_a_second_the_chase_camera_and_the_drawn_car_move_evenly()
    {
        using var d = new CircuitDrive();
        d.Host.Input.Hold(Key.W);
        d.RunSeconds(10f);
        var cameraSteps = new List<float>();
        var carOnScreen = new List<Vector3>();
        var previous = d.Rig.MainCamera!.Transform.Position;
        for (int i = 0; i < 60; i++)
        {
            d.Host.RunFrames(1);
            var eye = d.Rig.MainCamera!.Transform;
            cameraSteps.Add(Vector3.Distance(previous, eye.Position));
            previous = eye.Position;
            // Takes the pose the car is drawn at, not that of the last physics step, and expresses
            // it in the camera's space. With smooth following that point hardly moves from frame
            // to frame.
            PhysicsWorld.GetRenderPose(d.Car.Transform, out var drawn, out _);
            carOnScreen.Add(eye.InverseTransformPoint(drawn));
        }

        float mean = cameraSteps.Average();
        // 0.45 m a frame at 60 frames is 27 m/s, about 97 km/h. The evenness limit scales with the
        // mean: at 0.5 m a frame, neighbouring steps may differ by less than 0.015 m.
        Assert.True(mean > 0.45f, $"{mean:0.00} m a frame: not at speed");
        // A frame holds one or two physics steps, or none: drawn at the last step, the car and camera would move 0, 0.7 or 1.4 m a frame.
        for (int i = 1; i < cameraSteps.Count; i++)
            Assert.True(MathF.Abs(cameraSteps[i] - cameraSteps[i - 1]) < 0.03f * mean, $"frame {i}: {cameraSteps[i - 1]:0.000} then {cameraSteps[i]:0.000} m");
        for (int i = 1; i < carOnScreen.Count; i++)
            Assert.True(Vector3.Distance(carOnScreen[i], carOnScreen[i - 1]) < 0.02f, $"frame {i}: the car jumps by {Vector3.Distance(carOnScreen[i], carOnScreen[i - 1]):0.000} m in the view");
    }

    [Fact]
    public void Backing_up_the_chase_camera_swings_round_smoothly_to_look_where_the_car_goes()
    {
        using var d = new CircuitDrive();
        d.RunSeconds(1f);
        float forwardYaw = CameraYaw(d);
        Assert.InRange(Angle(forwardYaw - d.Heading), -3f, 3f);

        d.Host.Input.Hold(Key.S);
        var yaws = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            d.Host.RunFrames(1);
            yaws.Add(CameraYaw(d));
        }

        Assert.True(d.Car.CurrentGear == -1 && d.Kmh > 5f, $"gear {d.Car.CurrentGear} at {d.Kmh:0.0} km/h");
        float behind = Angle(yaws[^1] - d.Heading);
        Assert.True(MathF.Abs(behind) > 150f, $"the camera looks {behind:0} degrees off the car's nose while reversing");
        // The swing is timed from the first frame over 5 degrees off the starting view to the
        // first within 5 degrees of the final one. The last frame matches itself, so arrived is
        // always found. Twenty frames are a third of a second.
        int firstMoved = yaws.FindIndex(y => MathF.Abs(Angle(y - forwardYaw)) > 5f);
        int arrived = yaws.FindIndex(y => MathF.Abs(Angle(y - yaws[^1])) < 5f);
        Assert.True(arrived - firstMoved >= 20, $"the swing took {arrived - firstMoved} frames: a snap, not a turn");
        // One way round (the way it set off: half a turn either way ends in the same place), never more
        // than 15 degrees in a frame, never back.
        float direction = MathF.Sign(Angle(yaws[firstMoved] - forwardYaw));
        for (int i = 1; i < yaws.Count; i++)
        {
            // Wrapped, so crossing the seam from 179 to -179 degrees counts as a step of 2, not
            // -358.
            float step = Angle(yaws[i] - yaws[i - 1]);
            Assert.True(MathF.Abs(step) < 15f, $"frame {i}: the camera turned {step:0.0} degrees at once");
            Assert.True(step * direction > -0.5f, $"frame {i}: the camera turned back by {step:0.0} degrees");
        }
    }

    [Fact]
    public void A_wall_behind_the_car_pulls_the_chase_camera_in_front_of_it()
    {
        using var d = new CircuitDrive();
        var car = d.Car.Transform;
        var wall = new SceneObject("Test wall");
        // Turned with the car, so its 0.4 m thickness lies along the car's forward axis. Centred 3
        // m back, its near face is 2.8 m behind the car's origin, which is where the limit below
        // comes from.
        wall.Transform.SetPositionAndRotation(car.Position - car.Forward * 3f + Vector3.UnitY * 2f, car.Rotation);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 4f, 0.4f);
        d.RunSeconds(1f);

        var eye = d.Rig.MainCamera!.Transform.Position;
        float behindCar = Vector3.Dot(car.Position - eye, car.Forward);
        Assert.InRange(behindCar, 0f, 2.8f - d.Rig.MainCamera.NearClip);
        // The ray runs from the rig to the camera and on by the near clip distance, so the wall
        // may not stand in that last stretch either.
        var toEye = eye - d.Rig.Transform.Position;
        Assert.False(Physics.Raycast(d.Rig.Transform.Position, Vector3.Normalize(toEye), out var hit, toEye.Length() + d.Rig.MainCamera.NearClip)
            && hit.Collider.SceneObject == wall, "the wall stands between the car and the camera");
    }

    /// <summary>
    /// Gives the middle of a button in screen pixels for a scripted touch. The layout must have run
    /// first, as the position comes from the laid-out rectangle.
    /// </summary>
    private static Vector2 Centre(Button button)
    {
        var rect = button.GetComponent<UiRect>()!;
        return rect.ScreenMin + rect.ScreenSize / 2f;
    }

    private static string GearText(int gear) =>
        gear < 0 ? "R" : gear == 0 ? "N" : gear.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Uses the same convention as CircuitDrive.Heading, degrees clockwise from +Z, so the two can
    /// be subtracted.
    /// </summary>
    private static float CameraYaw(CircuitDrive d)
    {
        var f = d.Rig.MainCamera!.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }

    /// <summary>
    /// Wraps an angle to the range from -180 up to but not including 180. For 350: 350 + 540 = 890,
    /// which leaves 170 after 360s, and minus 180 gives -10. Adding 540 keeps the sum positive for
    /// negative input: -190 becomes 170.
    /// </summary>
    private static float Angle(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    /// <summary>
    /// Drops the height, so lengths and distances are measured over the ground.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    private static string GroundUnder(CarController car)
    {
        // The ray starts 1 m above the car's origin and is 3 m long, so it finds ground down to 2
        // m below the origin. Finding none fails the test here, before hit is used.
        Assert.True(Physics.Raycast(car.Transform.Position + Vector3.UnitY, -Vector3.UnitY, out var hit, 3f, LayerMask.Of(0).Value, false, car.RB), "no ground under the car");
        return CircuitScene.GroundAt(hit);
    }
}
