/*
 * Places a fresh sports car on an asphalt test track, lets it run briefly, then works its lights
 * and reads the lamps back. One test covers the lamp groups and headlight beams, the other the
 * brake glow and the blinking. Glow is read from the material the lamp is drawn with, so brake and
 * tail checks see the visible result and not a flag.
 */
using System.Numerics;
using Game.CarReport;
using Game.Data;
using Game.Data.Cars;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests.Cars;

/// <summary>The sports car's lamps driven headless: groups, beams, the brake and the blink on the real template.</summary>
[Collection(EngineCollection.Name)]
public class SportsCarLightsTests
{
    /// <summary>
    /// Single throws on no match as well as on two, so each lookup also proves that the lamp's name
    /// is unique in the car.
    /// </summary>
    private static LightObject Lamp(CarController car, string name) =>
        car.SceneObject.GetComponentsInChildren<LightObject>().Single(l => l.SceneObject.Name == name);

    private static float Glow(LightObject lamp) => lamp.Renderer!.GetSurface(0).EmissionColor.R;

    [Fact]
    public void Every_lamp_group_is_there_and_the_headlights_carry_forward_spot_beams()
    {
        using var track = new TestTrack(Grounds.Asphalt());
        var car = track.Place(SportsCar.Name, Vector3.Zero);
        track.Run(0.1f);
        var lighting = car.GetComponent<CarLighting>()!;
        Assert.Equal(2, lighting.MainLights.Count);
        Assert.Equal(2, lighting.BrakeLights.Count);
        Assert.Equal(2, lighting.ReverseLights.Count);
        Assert.Equal(2, lighting.LeftTurnLights.Count);
        Assert.Equal(2, lighting.RightTurnLights.Count);
        Assert.All(lighting.LeftTurnLights, l => Assert.True(l.Transform.Position.X < 0f, "left lamps on the left"));

        lighting.SwitchMainLights();
        foreach (var head in lighting.MainLights)
        {
            var beam = head.LightGO!.GetComponent<Light>()!;
            Assert.True(beam.IsActiveAndEnabled);
            Assert.Equal(LightKind.Spot, beam.Kind);
            // Straight ahead and a little down, onto the road.
            var forward = beam.Transform.Forward;
            // Z above 0.99 keeps the beam within about 8 degrees of straight ahead; Y below -0.03
            // tips it down by at least about 1.7 degrees.
            Assert.True(forward.Z > 0.99f && forward.Y < -0.03f, $"beam {forward}");
            Assert.Equal(CarLighting.BeamPriority, beam.Priority);
        }
    }

    [Fact]
    public void Braking_brightens_the_tail_lamps_for_as_long_as_the_pedal_is_down_and_the_indicator_blinks_at_one_hertz()
    {
        using var track = new TestTrack(Grounds.Asphalt());
        var car = track.Place(SportsCar.Name, Vector3.Zero);
        track.Run(1f);
        var tail = Lamp(car, CarParts.TaillightLeft);
        float dim = Glow(tail);
        Assert.InRange(dim, 0.2f, 0.6f);

        track.Driver.BrakeReverse = 1f;
        track.Step();
        Assert.True(Glow(tail) > dim + 0.4f, $"brake glow {Glow(tail)} over {dim}");
        // One step after release the glow must equal the earlier value exactly, so a slow fade
        // would fail.
        track.Driver.BrakeReverse = 0f;
        track.Step();
        Assert.Equal(dim, Glow(tail));

        var lighting = car.GetComponent<CarLighting>()!;
        lighting.TurnsEnable(TurnsStates.Right);
        var signal = Lamp(car, CarLamps.RearTurnRight);
        int flips = 0;
        // The state is sampled after switching on, so lighting up at once is not counted as a
        // flip.
        bool was = signal.LightIsOn;
        for (int i = 0; i < 200; i++)
        {
            track.Step();
            if (signal.LightIsOn != was) flips++;
            was = signal.LightIsOn;
        }
        // four seconds: eight half periods of 0.5 s
        Assert.Equal(8, flips);
    }
}
