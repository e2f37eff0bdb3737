/*
 * Tests the police light bar twice: the flash pattern as a plain function of time, then the bar on
 * a car placed on a test track. The second test steps the simulation and compares, after each
 * step, the lens materials with the state of the lamps, while counting the lit steps of each side.
 */
using System.Numerics;
using Game.CarReport;
using Game.Data;
using Game.Data.Cars;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Cars;

[Collection(EngineCollection.Name)]
public class LightBarTests
{
    /// <summary>
    /// The last row is red again after blue at 0.7 s, so it checks that the pattern starts over.
    /// </summary>
    [Theory]
    // Red's turn: flash, gap, flash, dark; then blue's the same.
    [InlineData(0.05f, true, false)]
    [InlineData(0.18f, false, false)]
    [InlineData(0.3f, true, false)]
    [InlineData(0.38f, false, false)]
    [InlineData(0.45f, false, true)]
    [InlineData(0.7f, false, true)]
    [InlineData(0.85f, true, false)]
    public void The_pattern_flashes_red_twice_then_blue_twice(float t, bool red, bool blue)
    {
        Assert.Equal((red, blue), LightBar.PatternAt(t));
    }

    [Fact]
    public void The_police_cars_bar_lights_its_lenses_and_lamps_in_turn_and_never_both_sides_at_once()
    {
        using var track = new TestTrack(Grounds.Asphalt());
        var car = track.Place(PoliceCar.Name, Vector3.Zero);
        var bar = car.GetComponentInChildren<LightBar>()!;
        int red = 0, blue = 0;
        for (int i = 0; i < 100; i++)
        {
            track.Step();
            // A lens counts as lit when it carries the lit material, so lens and lamp are read
            // separately and must agree in the same step.
            bool redLit = bar.Red!.Material == bar.RedLit, blueLit = bar.Blue!.Material == bar.BlueLit;
            Assert.Equal(redLit, bar.RedLamp!.Enabled);
            Assert.Equal(blueLit, bar.BlueLamp!.Enabled);
            Assert.False(redLit && blueLit, $"both sides lit at step {i}");
            if (redLit) red++;
            if (blueLit) blue++;
        }
        // Two seconds: five turns a side, each lit for two flashes of 0.12 s (six steps).
        Assert.InRange(red, 20, 32);
        // A side stuck on would count 100 steps and one stuck dark 0, so both fail here.
        Assert.InRange(blue, 20, 32);
    }
}
