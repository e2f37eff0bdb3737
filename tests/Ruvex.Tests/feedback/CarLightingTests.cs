/*
 * Drives the lamps of a test car through braking, turn signals, hazard lights, headlights, gear
 * changes and a linked trailer, and checks what the lamps show. The Car helper builds a car in the
 * scene and returns it with its lighting, driver and two materials as one Lamps record; the tests
 * then find lamps by object name. Input given through the driver is checked after a frame, while
 * calls on the lighting or on a lamp can be checked at once. Times are counted in frames of 0.02
 * s. The last test builds a single lamp without a car.
 */
using System.Numerics;
using Platform;
using Ruvex.Tests.Vehicle;

namespace Ruvex.Tests.Feedback;

public class CarLightingTests
{
    /// <summary>
    /// Used as both the colour and the emission of the lit material, so a lamp showing exactly this
    /// value has taken that material over.
    /// </summary>
    private static readonly Color Glow = new(1f, 0.1f, 0.05f);

    private sealed record Lamps(CarController Car, CarLighting Lighting, TestDriver Driver, Material Glass, Material Lit)
    {
        /// <summary>
        /// The name must be that of an object below the car; a car built without a headlight has no
        /// "Head" to look up.
        /// </summary>
        public LightObject Lamp(string name) => Car.Transform.Find(name)!.SceneObject.GetComponent<LightObject>()!;
        /// <summary>
        /// Reads what the renderer's first surface ends up with, not the material's own value: a
        /// soft lamp that is off holds the lit material yet reads black here.
        /// </summary>
        public Color Emission(string name) => Lamp(name).Renderer!.GetSurface(0).EmissionColor;
    }

    // A test car with two brake lamps, a headlight with a beam, a reversing lamp and a turn signal per side.
    private static Lamps Car(KitScene s, bool withHeadlight = true)
    {
        // No emission is given, which is why an unlit lamp is expected to read black.
        var glass = new Material("Glass", new Color(0.3f, 0f, 0f));
        var lit = new Material("Lit", Glow) { EmissionColor = Glow };
        // The lamps are hung on the root before the car is created, and CarLighting is added after
        // them, so they are there by the time it fills lists such as BrakeLights.
        var car = TestCar.Create(new Vector3(0f, 0.5f, 0f), Quaternion.Identity, beforeCreation: root =>
        {
            void Add(string name, CarLightType type, bool soft = false)
            {
                var so = new SceneObject(name, root);
                so.AddComponent<MeshRenderer>().Material = glass;
                var lamp = so.AddComponent<LightObject>();
                lamp.CarLightType = type;
                lamp.OnLightMaterial = lit;
                lamp.IsSoftSwitch = soft;
                // Only the headlight gets a beam, a spot light on a child object that the lamp
                // turns on and off through LightGO.
                if (name == "Head")
                {
                    var beam = new SceneObject("Beam", so);
                    beam.AddComponent<Light>().Kind = LightKind.Spot;
                    lamp.LightGO = beam;
                }
            }
            Add("BrakeL", CarLightType.Brake);
            Add("BrakeR", CarLightType.Brake);
            // The one lamp here that fades.
            if (withHeadlight) Add("Head", CarLightType.Main, soft: true);
            Add("Reverse", CarLightType.Reverse);
            Add("TurnL", CarLightType.TurnLeft);
            Add("TurnR", CarLightType.TurnRight);
            root.AddComponent<CarLighting>();
        });
        var driver = new TestDriver();
        car.CarControl = driver;
        // Gives the new components five frames, 0.1 s, to start before a test reads them.
        s.Steps(5);
        return new Lamps(car, car.GetComponent<CarLighting>()!, driver, glass, lit);
    }

    [Fact]
    public void Braking_lights_the_brake_lamps_and_releasing_darkens_them_in_the_next_frame_while_a_broken_lamp_stays_dark()
    {
        using var s = new KitScene();
        s.Ground();
        var c = Car(s);
        Assert.Equal(2, c.Lighting.BrakeLights.Count);
        Assert.Equal(Color.Black, c.Emission("BrakeL"));

        c.Driver.BrakeReverse = 1f;
        s.Steps(1);
        Assert.True(c.Lighting.InBrake);
        Assert.Equal(Glow, c.Emission("BrakeL"));
        Assert.Equal(Glow, c.Emission("BrakeR"));
        c.Driver.BrakeReverse = 0f;
        s.Steps(1);
        Assert.Equal(Color.Black, c.Emission("BrakeL"));
        // A lamp without soft switching gets its glass material back, so off is a change of
        // material here and not just a black emission.
        Assert.Same(c.Glass, c.Lamp("BrakeL").Renderer!.GetMaterial(0));

        // Broken while lit: the glass breaks dark and ignores every later brake.
        c.Driver.BrakeReverse = 1f;
        s.Steps(1);
        c.Lamp("BrakeL").Kill();
        Assert.False(c.Lamp("BrakeL").LightIsOn);
        // Released and pressed again, so that the broken lamp gets a new switch-on to refuse.
        c.Driver.BrakeReverse = 0f;
        s.Steps(1);
        c.Driver.BrakeReverse = 1f;
        s.Steps(1);
        Assert.False(c.Lamp("BrakeL").LightIsOn);
        Assert.False(c.Lamp("BrakeL").Renderer!.Enabled);
        // The other lamp proves that this last brake did reach the lighting.
        Assert.True(c.Lamp("BrakeR").LightIsOn);
    }

    [Fact]
    public void A_turn_signal_blinks_half_a_second_on_and_half_off_and_the_same_key_again_stops_it()
    {
        using var s = new KitScene();
        s.Ground();
        var c = Car(s);
        var events = new List<(CarLightType, bool)>();
        c.Lighting.OnSetActiveLight += (type, on) => events.Add((type, on));
        c.Lighting.TurnsEnable(TurnsStates.Left);
        var left = c.Lamp("TurnL");
        // 0.02 s frames: record the time of every change over three seconds
        var changes = new List<float>();
        bool was = left.LightIsOn;
        Assert.True(was);
        // 150 frames make 3 s and a half-second phase is 25 frames, so the changes fall on frames
        // 25, 50 and so on up to 150.
        for (int i = 1; i <= 150; i++)
        {
            s.Steps(1);
            if (left.LightIsOn != was) changes.Add(i * 0.02f);
            was = left.LightIsOn;
            Assert.False(c.Lamp("TurnR").LightIsOn);
        }
        Assert.Equal(new[] { 0.5f, 1f, 1.5f, 2f, 2.5f, 3f }, changes.Select(t => MathF.Round(t, 2)).ToArray());

        c.Lighting.TurnsEnable(TurnsStates.Left);
        Assert.Equal(TurnsStates.Off, c.Lighting.CurrentTurnsState);
        // The lamp changed six times while blinking without raising an event: listeners hear only
        // the signal being set and cleared.
        Assert.Equal(new[] { (CarLightType.TurnLeft, true), (CarLightType.TurnLeft, false) }, events);
        // 60 frames are 1.2 s, time enough for a signal that was still blinking to change twice.
        s.Steps(60);
        Assert.False(left.LightIsOn);
    }

    [Fact]
    public void The_hazard_lights_replace_a_turn_signal_and_blink_both_sides_together()
    {
        using var s = new KitScene();
        s.Ground();
        var c = Car(s);
        c.Lighting.TurnsEnable(TurnsStates.Left);
        s.Steps(10);
        c.Lighting.TurnsEnable(TurnsStates.Alarm);
        Assert.Equal(TurnsStates.Alarm, c.Lighting.CurrentTurnsState);
        // 60 frames are 1.2 s: lit to 0.5 s, dark to 1 s, then lit again. Counting in the 0.2 s
        // already spent on the left signal gives 1.4 s, which is in the same lit phase.
        for (int i = 0; i < 60; i++)
        {
            s.Steps(1);
            Assert.Equal(c.Lamp("TurnL").LightIsOn, c.Lamp("TurnR").LightIsOn);
        }
        Assert.True(c.Lamp("TurnL").LightIsOn, "lit again after 1.2 s");
        c.Lighting.SwithOffAllLights();
        Assert.False(c.Lamp("TurnL").LightIsOn || c.Lamp("TurnR").LightIsOn);
    }

    [Fact]
    public void Headlights_switch_their_beam_at_once_and_fade_their_glow_in_a_tenth_of_a_second_and_out_in_half_a_second()
    {
        using var s = new KitScene();
        s.Ground();
        var c = Car(s);
        var head = c.Lamp("Head");
        var beam = head.LightGO!;
        Assert.False(beam.ActiveSelf);
        // A soft lamp holds the lit material even while off and is darkened through the surface's
        // emission, unlike the brake lamps, which swap materials.
        Assert.Same(c.Lit, head.Renderer!.GetMaterial(0));
        Assert.Equal(Color.Black, c.Emission("Head"));

        c.Lighting.SwitchMainLights();
        Assert.True(c.Lighting.MainLightsIsOn);
        Assert.True(beam.ActiveSelf);
        // Two frames are 0.04 s into a fade of 0.1 s, so the glow must lie between dark and full;
        // five more make 0.14 s, past its end.
        s.Steps(2);
        Assert.InRange(c.Emission("Head").R, 0.2f, 1.9f);
        s.Steps(5);
        Assert.Equal((Glow * head.Intensity) with { A = 1f }, c.Emission("Head"));

        c.Lighting.SwitchMainLights();
        Assert.False(beam.ActiveSelf);
        // 12 frames are 0.24 s, about half of the 0.5 s fade; 15 more reach 0.54 s, when it must
        // be over.
        s.Steps(12);
        Assert.InRange(c.Emission("Head").R, 0.5f, 1.5f);
        s.Steps(15);
        Assert.Equal(Color.Black, c.Emission("Head"));
    }

    [Fact]
    public void Reversing_lights_follow_the_gear_and_a_car_without_headlights_ignores_the_switch()
    {
        using var s = new KitScene();
        s.Ground();
        var c = Car(s, withHeadlight: false);
        // No frame is stepped between setting the gear and reading the lamp, so the lamp has to
        // follow the change itself.
        c.Car.CurrentGear = -1;
        Assert.True(c.Lamp("Reverse").LightIsOn);
        c.Car.CurrentGear = 1;
        Assert.False(c.Lamp("Reverse").LightIsOn);

        c.Lighting.SwitchMainLights();
        // With no main lamp to switch, the state stays off and does not report headlights the car
        // lacks.
        Assert.False(c.Lighting.MainLightsIsOn);
    }

    [Fact]
    public void A_trailers_lighting_follows_the_car_while_linked_and_goes_dark_when_let_go()
    {
        using var s = new KitScene();
        s.Ground();
        var car = Car(s);
        var trailer = Car(s);
        // From here the car's lighting passes its switching on; the trailer is not switched
        // directly until the link is cut.
        car.Lighting.AdditionalLighting = trailer.Lighting;
        car.Lighting.SwitchMainLights();
        car.Lighting.TurnsEnable(TurnsStates.Right);
        s.Steps(10);
        // At a standstill a held brake soon selects reverse: one frame of it lights the brakes.
        car.Driver.BrakeReverse = 1f;
        s.Steps(1);
        Assert.True(trailer.Lamp("Head").LightIsOn);
        Assert.True(trailer.Lamp("TurnR").LightIsOn);
        Assert.True(trailer.Lamp("BrakeL").LightIsOn);

        // The link is cut first, then the trailer is darkened by its own call. The car's headlight
        // must stay lit, so nothing travels back to it.
        car.Lighting.AdditionalLighting = null;
        trailer.Lighting.SwithOffAllLights();
        Assert.False(trailer.Lamp("Head").LightIsOn || trailer.Lamp("TurnR").LightIsOn || trailer.Lamp("BrakeL").LightIsOn);
        Assert.True(car.Lamp("Head").LightIsOn);
    }

    [Fact]
    public void A_lamps_animator_hears_when_it_lights_and_when_it_breaks()
    {
        using var s = new KitScene();
        var so = new SceneObject("Lamp");
        so.AddComponent<MeshRenderer>();
        var animator = so.AddComponent<Animator>();
        // The lamp reports through these two names, so both parameters are in place before its
        // first frame.
        animator.Parameters.Add(new AnimatorParameter { Name = "LightIsOn", Kind = AnimatorParameterKind.Bool });
        animator.Parameters.Add(new AnimatorParameter { Name = "IsBroken", Kind = AnimatorParameterKind.Bool });
        var lamp = so.AddComponent<LightObject>();
        lamp.EnableOnStart = true;
        s.Steps(1);
        Assert.True(animator.GetBool("LightIsOn"));
        lamp.Kill();
        Assert.True(animator.GetBool("IsBroken"));
        // A broken lamp refuses to light even when switched directly.
        lamp.Switch(true, true);
        Assert.False(lamp.LightIsOn);
    }
}
