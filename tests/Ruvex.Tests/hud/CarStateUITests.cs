/*
 * Checks that the car panel shows the state of the vehicle it is bound to: speed, gear, engine
 * speed, gauges, warning lights and damage. Most tests call `Setup` for a floating car with a
 * bound panel, write a value straight into the car, step the scene and read the widget. The
 * warning light test needs real tyre grip, so it parks a car on the ground instead. Damage colours
 * are checked without a step, because they follow health events. A second class checks that the
 * dial's numbers agree with the needle and the red threshold.
 */
using System.Numerics;
using System.Reflection;
using Platform;
using Ruvex.GameBalance;
using Ruvex.Tests.Vehicle;

namespace Ruvex.Tests.Hud;

public class CarStateUITests
{
    /// <summary>
    /// Creates the scene, car, driver and panel in that order. `beforeCreation` changes the car's
    /// root before the car goes live and `panelSetup` changes the panel template before it is
    /// copied. The caller owns the returned scene and must dispose it.
    /// </summary>
    private static (KitScene Scene, CarController Car, TestDriver Driver, CarStateUI Panel) Setup(
        MeasurementSystem units = MeasurementSystem.KM, Action<SceneObject>? beforeCreation = null, Action<CarStateUI>? panelSetup = null)
    {
        var s = new KitScene(units);
        // With no gravity and no ground laid, the car hangs at y = 5, so falling or wheel contact
        // does not disturb the speeds a test sets.
        PhysicsWorld.Of(s.Engine).Gravity = Vector3.Zero;
        // The automatic gearbox is off so that it does not replace the gear a test writes.
        var car = TestCar.Create(new Vector3(0f, 5f, 0f), Quaternion.Identity, c => c.Gearbox.AutomaticGearBox = false, beforeCreation);
        var driver = new TestDriver();
        car.CarControl = driver;
        var panel = Panel.Create(panelSetup);
        Assert.True(panel.Initialize(car));
        // One step lets the panel write its first values before a test reads them.
        s.Steps(1);
        return (s, car, driver, panel);
    }

    /// <summary>
    /// Counts listeners through the private field that the compiler creates under the event's own
    /// name, since code outside the class cannot read an event's list. The field is null when
    /// nobody subscribes, which counts as 0.
    /// </summary>
    private static int HealthSubscribers(DamageableObject part)
    {
        var field = typeof(DamageableObject).GetField(nameof(DamageableObject.OnChangeHealthAction), BindingFlags.Instance | BindingFlags.NonPublic)!;
        return (field.GetValue(part) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    /// <summary>
    /// 10 m/s is 36 km/h and about 22.4 mph, shown as the whole number 22.
    /// </summary>
    [Theory]
    [InlineData(MeasurementSystem.KM, "kmh", "36")]
    [InlineData(MeasurementSystem.Mile, "mph", "22")]
    public void Speed_is_shown_in_the_unit_of_the_settings_and_written_only_when_the_number_changes(MeasurementSystem units, string unit, string shown)
    {
        var (s, car, _, panel) = Setup(units);
        using (s)
        {
            Assert.Equal(unit, panel.MeasurementUnits!.Value);
            car.RB.Velocity = new Vector3(0f, 0f, 10f);
            s.Steps(1);
            Assert.Equal(shown, panel.CurrentSpeedText!.Value);
            int version = panel.CurrentSpeedText.Version;
            for (int i = 0; i < 10; i++)
            {
                // 10.01 m/s is about 36.04 km/h or 22.39 mph, so the speed changes but the shown
                // number does not, and the text's version must stay the same. The velocity is set
                // again before each step to keep it constant.
                car.RB.Velocity = new Vector3(0f, 0f, 10.01f);
                s.Steps(1);
            }
            Assert.Equal(version, panel.CurrentSpeedText.Version);
        }
    }

    [Fact]
    public void Gear_shows_R_N_and_the_number_and_N_while_a_shift_is_in_progress()
    {
        var (s, car, _, panel) = Setup();
        using (s)
        {
            var text = panel.CurrentGearText!;
            foreach (var (gear, expected) in new[] { (-1, "R"), (0, "N"), (3, "3") })
            {
                car.CurrentGear = gear;
                s.Steps(1);
                Assert.Equal(expected, text.Value);
            }
            // An unchanged gear must not rewrite the text, so five more steps leave the version as
            // it was.
            int version = text.Version;
            s.Steps(5);
            Assert.Equal(version, text.Version);

            car.CurrentGear = 4;
            // The new gear is already set, but a running timer must win and show N. 0.3 s is much
            // longer than one step, so the timer is still running when the panel reads it.
            car.ChangeGearTimer = 0.3f;
            s.Steps(1);
            Assert.Equal("N", text.Value);
            car.ChangeGearTimer = 0f;
            s.Steps(1);
            Assert.Equal("4", text.Value);
        }
    }

    /// <summary>
    /// The needle runs from 120 to -120 degrees and the arc from 0.1 to 0.75. Half of 7000 gives
    /// 120 - 240 * 0.5 = 0 degrees and 0.1 + 0.65 * 0.5 = 0.425. The 9000 row shows that both stop
    /// at the end of the scale.
    /// </summary>
    [Theory]
    [InlineData(0f, 120f, 0.1f)]
    [InlineData(3500f, 0f, 0.425f)]
    [InlineData(7000f, -120f, 0.75f)]
    [InlineData(9000f, -120f, 0.75f)]
    public void Needle_and_arc_follow_the_engine_speed(float rpm, float angle, float fill)
    {
        var (s, car, _, panel) = Setup();
        using (s)
        {
            car.Enabled = false; // holds the engine speed the test sets
            car.EngineRPM = rpm;
            s.Steps(1);
            Assert.Equal(angle, Panel.Angle(panel.ArrowRotateTransform!), 2);
            Assert.Equal(fill, panel.FillTachometrImage!.FillAmount, 4);
        }
    }

    /// <summary>
    /// The limits belong to the lower state: exactly 6700, which is 300 below the cut-off, is still
    /// medium, and exactly 5500 is still low.
    /// </summary>
    [Theory]
    [InlineData(6801f, CarStateUI.RpmState.High)]
    [InlineData(6700f, CarStateUI.RpmState.Medium)]
    [InlineData(5501f, CarStateUI.RpmState.Medium)]
    [InlineData(5500f, CarStateUI.RpmState.Low)]
    public void Engine_speed_states_against_a_cut_off_of_7000(float rpm, CarStateUI.RpmState state) =>
        Assert.Equal(state, CarStateUI.GetRpmState(rpm, 7000f));

    [Fact]
    public void A_change_of_state_blends_the_gear_ring_and_needle_colour_in_a_tenth_of_a_second_and_a_new_crossing_restarts_from_the_current_colour()
    {
        var (s, car, _, panel) = Setup();
        using (s)
        {
            car.Enabled = false;
            // Fixes the thresholds for this test: 6900 is above 6700 and so high, 1000 is low and
            // 6000 is medium.
            car.Engine.CutOffRPM = 7000f;
            car.EngineRPM = 6900f;
            s.Steps(7); // 0.1 s of blend, a frame for float rounding and the routine's last step
            Assert.Equal(Panel.High, panel.CurrentGearText!.Color);
            Assert.Equal(Panel.High, panel.GearCircleImage!.Color);
            Assert.Equal(Panel.High, panel.ArrowImage!.Color);
            Assert.False(panel.IsBlendingColor);

            car.EngineRPM = 1000f;
            // Two steps are fewer than the five a full blend takes, so the colour is caught
            // between its two ends.
            s.Steps(2);
            var midway = panel.CurrentGearText.Color;
            Assert.NotEqual(Panel.High, midway);
            Assert.NotEqual(Panel.Low, midway);
            // Crosses into another state while the blend to low is still running. The next colour
            // must start from `midway`; starting from either end colour would make a visible jump.
            car.EngineRPM = 6000f;
            s.Steps(1);
            // One step of 0.2 from the midway colour toward the medium colour.
            var expected = Color.Lerp(midway, Panel.Medium, 0.2f);
            var actual = panel.CurrentGearText.Color;
            Assert.Equal(expected.R, actual.R, 4);
            Assert.Equal(expected.G, actual.G, 4);
            Assert.Equal(expected.B, actual.B, 4);
        }
    }

    [Fact]
    public void Turbo_and_boost_gauges_show_only_for_cars_that_have_them_and_follow_pressure_and_reserve()
    {
        var (plain, _, _, plainPanel) = Setup();
        using (plain)
        {
            Assert.False(plainPanel.TurboStateGO!.ActiveSelf);
            Assert.False(plainPanel.BoostStateGO!.ActiveSelf);
        }

        // The equipment is set before the car is created, so it is already there when `Setup`
        // binds the panel and the gauges are shown or hidden.
        var (s, car, _, panel) = Setup(beforeCreation: root =>
        {
            var c = root.GetComponent<CarController>()!;
            c.Engine.EnableTurbo = true;
            c.Engine.EnableBoost = true;
            c.Engine.BoostAmount = 2f;
        });
        using (s)
        {
            Assert.True(panel.TurboStateGO!.ActiveSelf);
            Assert.True(panel.BoostStateGO!.ActiveSelf);
            // The disabled car no longer updates its own pressure and reserve, so the values below
            // hold through the step.
            car.Enabled = false;
            car.CurrentTurbo = 0.5f;
            car.BoostAmount = 0.5f;
            s.Steps(1);
            Assert.Equal(-45f, Panel.Angle(panel.TurboArrowTransform!), 2);
            // The bar shows the share of the full reserve that is left: 0.5 of 2 is 0.25.
            Assert.Equal(0.25f, panel.BoostFillImage!.FillAmount, 4);
        }
    }

    [Fact]
    public void The_handbrake_icon_lights_at_once_and_fades_out_in_a_tenth_of_a_second()
    {
        var (s, _, driver, panel) = Setup();
        using (s)
        {
            var icon = panel.HandbrakeIcon!;
            Assert.Equal(0f, icon.Color.A);
            Assert.Equal(0f, panel.ABSIcon!.Color.A);
            Assert.Equal(0f, panel.TCSIcon!.Color.A);
            driver.HandBrake = true;
            s.Steps(1);
            Assert.Equal(1f, icon.Color.A);
            Assert.Equal(1f, icon.Color.R); // only the alpha changes
            driver.HandBrake = false;
            s.Steps(2);
            // Each step takes 0.02 / 0.1 = 0.2 off the alpha, so two steps leave 0.6 and three
            // more reach 0. The final check has no tolerance, so the fade must end at exactly
            // zero.
            Assert.Equal(0.6f, icon.Color.A, 4);
            s.Steps(3);
            Assert.Equal(0f, icon.Color.A);
        }
    }

    [Fact]
    public void The_ABS_light_shows_under_a_locking_brake_and_the_TCS_light_under_wheelspin()
    {
        // Does not use `Setup`: wheelspin and locking need tyres pressed on the ground, so gravity
        // stays on and a ground is laid.
        using var s = new KitScene();
        s.Ground();
        var (car, driver) = TestCar.Parked(s, c =>
        {
            c.Steer.ABS = 1f;
            c.Steer.TCS = 1f;
        });
        var panel = Panel.Create();
        panel.Initialize(car);

        // The highest alpha seen is kept, because a light may go on and off during the run and
        // could be dark at the last step.
        float tcsSeen = 0f, absSeen = 0f;
        driver.Acceleration = 1f;
        for (int i = 0; i < 60; i++)
        {
            s.Steps(1);
            tcsSeen = MathF.Max(tcsSeen, panel.TCSIcon!.Color.A);
            Assert.Equal(0f, panel.ABSIcon!.Color.A);
        }
        Assert.Equal(1f, tcsSeen);

        driver.Acceleration = 0f;
        // Brings the car to a steady 25 m/s with no throttle, so that the brakes have speed to
        // work against. Setting the velocity each step makes this independent of how far the car
        // got before.
        for (int i = 0; i < 20; i++)
        {
            car.RB.Velocity = car.Transform.Forward * 25f;
            s.Steps(1);
        }
        driver.BrakeReverse = 1f;
        for (int i = 0; i < 60; i++)
        {
            s.Steps(1);
            absSeen = MathF.Max(absSeen, panel.ABSIcon!.Color.A);
        }
        Assert.Equal(1f, absSeen);
    }

    /// <summary>
    /// Icons show the car from above: a wheel's X becomes the icon's X and its Z the icon's Y.
    /// Undamaged parts have a colour of their own, damaged ones blend by remaining health and dead
    /// ones get another fixed colour.
    /// </summary>
    [Fact]
    public void Damage_diagram_lays_the_wheels_out_top_down_and_colours_them_and_the_engine_from_their_health()
    {
        DamageableObject? engine = null;
        var (s, car, _, panel) = Setup(beforeCreation: root =>
        {
            var part = new SceneObject("Engine", root).AddComponent<DamageableObject>();
            root.GetComponent<CarController>()!.EngineDamageableObject = part;
        });
        using (s)
        {
            engine = car.EngineDamageableObject!;
            var icons = panel.WheelImages;
            Assert.Equal(4, icons.Count);
            Assert.Equal(new[] { "Wheel_0", "Wheel_1", "Wheel_2", "Wheel_3" }, icons.Select(i => i.Name));
            Assert.False(panel.WheelImageRef!.SceneObject.ActiveSelf);
            // The scale puts the farthest wheel 20 units from the centre. The distance is about
            // 1.569, so k is about 12.75 and the first icon lands near (-10.2, 17.2).
            float k = 20f / new Vector3(0.8f, 0f, 1.35f).Length();
            var expected = new[] { new Vector2(-0.8f, 1.35f), new Vector2(0.8f, 1.35f), new Vector2(-0.8f, -1.35f), new Vector2(0.8f, -1.35f) };
            for (int j = 0; j < 4; j++)
            {
                var at = icons[j].Rect!.AnchoredPosition;
                Assert.Equal(expected[j].X * k, at.X, 3);
                Assert.Equal(expected[j].Y * k, at.Y, 3);
                Assert.Equal(Panel.Full, icons[j].Color);
            }
            Assert.True(panel.EngineImage!.SceneObject.ActiveSelf);
            Assert.Equal(Panel.Full, panel.EngineImage.Color);

            // Damage is a share of the current, still full, health: half leaves 0.5 for the wheel,
            // and a quarter leaves 0.75 for the engine.
            car.Wheels[1].SetDamage(car.Wheels[1].Health * 0.5f);
            car.Wheels[2].Kill();
            engine.SetDamage(engine.Health * 0.25f);
            var half = Color.Lerp(Panel.LowHp, Panel.Hight, 0.5f);
            // No step has run since the damage, so the colours must have been set by the health
            // events themselves and not by a frame update.
            Assert.Equal(half, icons[1].Color);
            Assert.Equal(Panel.Dead, icons[2].Color);
            Assert.Equal(Panel.Full, icons[0].Color);
            Assert.Equal(Color.Lerp(Panel.LowHp, Panel.Hight, 0.75f), panel.EngineImage.Color);
        }
    }

    [Fact]
    public void Initializing_twice_leaves_one_set_of_icons_and_one_subscription_per_part_and_destroying_removes_them()
    {
        var (s, car, _, panel) = Setup(beforeCreation: root =>
        {
            var part = new SceneObject("Engine", root).AddComponent<DamageableObject>();
            root.GetComponent<CarController>()!.EngineDamageableObject = part;
        });
        using (s)
        {
            // Damaged before the second binding, so the new icon has to read the current health;
            // no further event will come to colour it.
            car.Wheels[0].SetDamage(car.Wheels[0].Health * 0.5f);
            Assert.True(panel.Initialize(car));
            s.Steps(1);

            // The first count looks at the icon objects in the scene and the second at the panel's
            // own list. Leftover icons from the first binding would raise only the scene count.
            Assert.Equal(4, Panel.ShownWheelIcons(panel).Count);
            Assert.Equal(4, panel.WheelImages.Count);
            foreach (var wheel in car.Wheels) Assert.Equal(1, HealthSubscribers(wheel));
            Assert.Equal(1, HealthSubscribers(car.EngineDamageableObject!));
            Assert.Equal(Color.Lerp(Panel.LowHp, Panel.Hight, 0.5f), panel.WheelImages[0].Color);

            EngineObject.Destroy(panel.SceneObject);
            s.Steps(1);
            // A subscription left behind would keep calling into the destroyed panel whenever a
            // part is damaged.
            foreach (var wheel in car.Wheels) Assert.Equal(0, HealthSubscribers(wheel));
            Assert.Equal(0, HealthSubscribers(car.EngineDamageableObject!));
            car.Wheels[3].SetDamage(10f); // nobody left to colour: no error
        }
    }

    [Fact]
    public void A_vehicle_that_is_not_a_car_shows_its_speed_only()
    {
        using var s = new KitScene();
        PhysicsWorld.Of(s.Engine).Gravity = Vector3.Zero;
        var vehicle = KitScene.Car(new Vector3(0f, 5f, 0f), Quaternion.Identity);
        var panel = Panel.Create();
        // Capturing starts before the binding, so errors from both `Initialize` and the steps
        // would be caught.
        using var log = Log.Capture();
        Assert.True(panel.Initialize(vehicle));
        vehicle.RB.Velocity = new Vector3(0f, 0f, 20f);
        s.Steps(2);
        // 20 m/s is 72 km/h. The speed and the wheel icons need only a vehicle, while the gauges
        // and the engine icon need a car and stay hidden.
        Assert.Equal("72", panel.CurrentSpeedText!.Value);
        Assert.False(panel.TurboStateGO!.ActiveSelf);
        Assert.False(panel.BoostStateGO!.ActiveSelf);
        Assert.False(panel.EngineImage!.SceneObject.ActiveSelf);
        Assert.Equal(4, panel.WheelImages.Count);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Wheels_all_at_the_origin_put_their_icons_on_the_centre()
    {
        var (s, car, _, panel) = Setup();
        using (s)
        {
            // With the farthest wheel at distance 0, a plain 20 / distance scale would give
            // positions that are not numbers. The panel is bound again because the layout is
            // worked out at binding.
            foreach (var wheel in car.Wheels) wheel.LocalPositionOnAwake = Vector3.Zero;
            panel.Initialize(car);
            foreach (var icon in panel.WheelImages) Assert.Equal(Vector2.Zero, icon.Rect!.AnchoredPosition);
        }
    }
}

/// <summary>
/// Checks that the dial markings are laid out from the same angles and thresholds that drive the
/// needle and its colour.
/// </summary>
public class TachometerFaceTests
{
    /// <summary>
    /// There is one number per full thousand, counting 0: a top of 7200 gives 0 to 7, which is 8.
    /// The red band starts 300 below the cut-off, so 7000 gives 6700.
    /// </summary>
    [Theory]
    [InlineData(7200f, 7000f, 8, 6700f)]
    [InlineData(9000f, 8500f, 10, 8200f)]
    [InlineData(4800f, 4500f, 5, 4200f)]
    public void Numbers_sit_where_the_needle_points_at_each_thousand_and_the_red_band_starts_where_the_needle_turns_red(
        float maxRpm, float cutOffRpm, int numbers, float redFrom)
    {
        using var s = new KitScene();
        PhysicsWorld.Of(s.Engine).Gravity = Vector3.Zero;
        var car = TestCar.Create(new Vector3(0f, 5f, 0f), Quaternion.Identity, c =>
        {
            c.Engine.MaxRPM = maxRpm;
            c.Engine.CutOffRPM = cutOffRpm;
        });
        TachometerFace? face = null;
        var panel = Panel.Create(p =>
        {
            var so = new SceneObject("Marks", p.SceneObject);
            so.AddComponent<UiRect>();
            face = so.AddComponent<TachometerFace>();
            p.TachometerMarks = face;
        });
        // Twice: a second binding replaces the markings instead of adding to them.
        Assert.True(panel.Initialize(car));
        Assert.True(panel.Initialize(car));
        s.Steps(1);

        // Until here `face` is the template's component. `Create` returns a copy, so the live
        // markings have to be fetched from the copied panel.
        face = panel.TachometerMarks!;
        Assert.Equal(redFrom, face.RedFromRpm);
        Assert.Equal(CarStateUI.RpmState.High, CarStateUI.GetRpmState(redFrom + 1f, cutOffRpm));
        Assert.Equal(CarStateUI.RpmState.Medium, CarStateUI.GetRpmState(redFrom, cutOffRpm));
        Assert.Equal(numbers, face.Numbers.Count);
        int shown = 0;
        // Counts the texts present under the face, so numbers left by the first binding would show
        // even if the face's own list had been reset.
        foreach (var t in face.SceneObject.GetComponentsInChildren<Text>()) shown++;
        Assert.Equal(numbers, shown);
        for (int k = 0; k < numbers; k++)
        {
            var number = face.Numbers[k];
            Assert.Equal(k.ToString(System.Globalization.CultureInfo.InvariantCulture), number.Value);
            // The same line the needle follows: with a top of 7200, the 3 sits at 120 - 240 * 3000
            // / 7200 = 20 degrees.
            float needle = panel.ZeroRpmArrowAngle + (panel.MaxRpmArrowAnle - panel.ZeroRpmArrowAngle) * (k * 1000f / maxRpm);
            var at = number.Rect!.AnchoredPosition;
            // Measures the angle from straight up, positive to the left, to match the needle's
            // rotation. Hence X is negated and passed first.
            float angle = MathF.Atan2(-at.X, at.Y) * (180f / MathF.PI);
            Assert.Equal(needle, angle, 2);
            Assert.Equal(face.NumberRadius, at.Length(), 2);
            // With a cut-off of 7000 the 7 is red, since 7000 is past 6700. With 4500 no number is
            // red, since 4000 is below 4200.
            Assert.Equal(k * 1000f >= redFrom ? face.RedColor : face.NumberColor, number.Color);
        }
    }
}
