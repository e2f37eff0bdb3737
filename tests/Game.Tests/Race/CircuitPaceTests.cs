/*
 * Measures the sports car's acceleration, braking and cornering, turns them into a point-mass
 * reference lap, and compares the race driver's laps on the Circuit with it. The reference
 * therefore moves with the car's handling instead of being a fixed time.
 */
using Game.CarReport;
using Game.Data;
using Game.Data.Cars;
using Game.Tests.Support;
using Xunit.Abstractions;

namespace Game.Tests.Race;

[Collection(EngineCollection.Name)]
public sealed class CircuitPaceTests(ITestOutputHelper output)
{
    [Fact]
    public void The_race_drivers_best_lap_is_within_a_tenth_of_the_point_mass_reference()
    {
        var acceleration = Manoeuvres.Accelerate(SportsCar.Name, Grounds.Asphalt());
        var brake = Manoeuvres.Brake(SportsCar.Name, Grounds.Asphalt(), abs: 1f);
        var circle = Manoeuvres.Circle(SportsCar.Name);
        float reference = CircuitPace.ReferenceLap(acceleration, brake.Metres, circle.LateralG);
        var ai = CircuitPace.Drive(SportsCar.Name);
        output.WriteLine(CircuitPace.Line(SportsCar.Name, reference, ai));

        Assert.Equal(3, ai.Laps);
        Assert.Equal(0, ai.Resets);
        // A point mass on the grip limit everywhere is the faster; the driver within 10 % of it.
        Assert.InRange(ai.Best, reference, reference * 1.1f);
        // Consistency check: with a best lap of 100 s, the worst must stay under 105 s.
        Assert.True(ai.Worst < ai.Best * 1.05f, $"worst lap {ai.Worst:0.00} s");
    }
}
