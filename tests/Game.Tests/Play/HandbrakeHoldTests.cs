using System.Numerics;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Play;

/// <summary>The player's car parked with the handbrake on the Circuit's slopes stays where it is parked.</summary>
[Collection(EngineCollection.Name)]
public class HandbrakeHoldTests
{
    [Theory]
    [InlineData("ramp", 0f)]     // on the 13-degree jump ramp, nose up
    [InlineData("ramp", 180f)]   // and nose down
    [InlineData("grade", 0f)]    // on the steepest stretch of the east rise (3 %)
    [InlineData("grade", 180f)]
    public void With_the_handbrake_held_the_car_moves_less_than_2_cm_in_60_s(string slope, float turn)
    {
        using var d = new CircuitDrive();
        d.RunSeconds(1f);
        Park(d, slope, turn);
        d.Host.Input.Hold(Key.Space);
        d.RunSeconds(3f);
        var parked = d.Car.RB.Position;
        d.RunSeconds(10f);
        float early = Vector3.Distance(parked, d.Car.RB.Position);
        d.RunSeconds(50f);
        float moved = Vector3.Distance(parked, d.Car.RB.Position);
        Assert.True(moved < 0.02f, $"moved {moved * 100f:0.0} cm in 60 s on the {slope} ({early * 100f:0.0} cm in the first 10 s) v={d.Car.RB.Velocity}");
        Assert.True(d.Car.RB.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void Without_the_handbrake_a_car_in_neutral_rolls_down_the_ramp()
    {
        using var d = new CircuitDrive();
        d.RunSeconds(1f);
        Park(d, "ramp", 0f);
        d.RunSeconds(3f);
        Assert.Equal(0, d.Car.CurrentGear);
        // Nothing holds a free-rolling car on 13 degrees: it runs back off the ramp's foot.
        Assert.True(d.Car.RB.Velocity.Length() > 1f, $"{d.Car.RB.Velocity.Length():0.00} m/s");
    }

    /// <summary>Puts the car at rest on <paramref name="slope"/>, facing up it turned by <paramref name="turn"/> degrees.</summary>
    private static void Park(CircuitDrive d, string slope, float turn)
    {
        var car = d.Car;
        Vector3 at;
        float pitch, yaw;
        if (slope == "ramp")
        {
            float a = CircuitScenery.RampAngle * MathF.PI / 180f;
            at = CircuitScenery.RampFoot + new Vector3(0f, MathF.Sin(a), MathF.Cos(a)) * 9f;
            pitch = CircuitScenery.RampAngle;
            yaw = 0f; // the ramp climbs toward +Z
        }
        else
        {
            at = SteepestGrade(out yaw);
            pitch = MathF.Atan(0.03f) * 180f / MathF.PI;
        }
        // Nose up the slope (or down it when turned round), a few centimetres above it.
        float nose = turn == 0f ? -pitch : pitch;
        car.RB.Position = at + Vector3.UnitY * 0.1f;
        car.RB.Rotation = Euler.ToQuaternion(nose, yaw + turn, 0f);
        car.RB.Velocity = Vector3.Zero;
        car.RB.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The centre-line point where the road climbs most steeply, and the uphill heading there.</summary>
    private static Vector3 SteepestGrade(out float uphill)
    {
        var path = CircuitLayout.Path;
        float best = 0f, bestAt = 0f, bestHeading = 0f;
        for (float s = 0f; s < path.Length; s += 1f)
        {
            var a = CircuitLevel.Road.CentreAt(s, out float heading);
            var b = CircuitLevel.Road.CentreAt(s + 1f, out _);
            float grade = MathF.Abs(b.Y - a.Y);
            if (grade > best)
            {
                best = grade;
                bestAt = s;
                bestHeading = b.Y > a.Y ? heading : heading + 180f;
            }
        }
        Assert.InRange(best, 0.028f, 0.032f);
        uphill = bestHeading;
        return CircuitLevel.Road.CentreAt(bestAt, out _);
    }
}
