using Game.Play;
using Game.Scenes.Levels;

namespace Game.Tests.Race;

public sealed class CircuitRacingPathTests
{
    [Fact]
    public void Speed_limits_follow_the_bends_and_brake_for_them_in_time()
    {
        var (distances, curvature) = CircuitRacingPath.Samples();
        var limits = CircuitRacingPath.SpeedLimits(distances);
        var path = CircuitLayout.Path;
        for (int i = 0; i < limits.Length; i++)
        {
            if (curvature[i] > 0f)
                Assert.True(limits[i] <= MathF.Sqrt(CircuitRacingPath.CorneringGrip / curvature[i]) + 0.01f, $"too fast in {path.PieceAt(distances[i]).Name} at {distances[i]:0} m");
            int next = (i + 1) % limits.Length;
            float ds = next == 0 ? path.Length - distances[i] : distances[next] - distances[i];
            // A drop from one waypoint to the next is never steeper than the braking allows (1 m of rounding).
            float drop = limits[i] * limits[i] - limits[next] * limits[next];
            Assert.True(drop <= 2f * CircuitRacingPath.Braking * (ds + 1f), $"braking too late at {distances[i]:0} m");
        }
        Assert.Equal(MathF.Sqrt(CircuitRacingPath.CorneringGrip * CircuitLayout.HairpinRadius), limits.Min(), 1);
        Assert.Equal(CircuitRacingPath.TopSpeed, limits.Max(), 1);
    }

    [Fact]
    public void A_cars_own_limits_take_the_bends_at_its_grip_and_brake_for_them_at_its_deceleration()
    {
        var (distances, curvature) = CircuitRacingPath.Samples();
        var waypoints = CircuitRacingPath.SpeedLimits(distances);
        var length = CircuitLayout.Path.Length;
        var reference = CircuitRacingPath.SpeedProfile(CarHandling.Reference);
        var hatchback = CarHandling.Of(Game.Data.Cars.Hatchback.Name);
        var own = CircuitRacingPath.SpeedProfile(hatchback);
        // The reference car's own limits are the path's (off the metre where a bend ends and the limit leaps up).
        for (int i = 0; i < distances.Count; i++)
        {
            var piece = CircuitLayout.Path.PieceAt(distances[i]);
            if (distances[i] - piece.Start < 1f || piece.End - distances[i] < 1f) continue;
            Assert.True(MathF.Abs(waypoints[i] - reference.At(distances[i], length)) < 0.5f, $"at {distances[i]:0.0} m: {waypoints[i]:0.00} against {reference.At(distances[i], length):0.00}");
        }

        float grip = CircuitRacingPath.CorneringGrip * hatchback.LateralG / CarHandling.Reference.LateralG;
        float braking = CircuitRacingPath.Braking * hatchback.Deceleration / CarHandling.Reference.Deceleration;
        var turn1 = CircuitLayout.Path.Pieces[1];
        Assert.Equal(MathF.Sqrt(grip * MathF.Abs(turn1.Radius)), own.At(turn1.Start + turn1.Length * 0.5f, length), 0.3f);
        // Down from the top speed at its own deceleration: it starts braking farther from the bend.
        float start = turn1.Start - (CircuitRacingPath.TopSpeed * CircuitRacingPath.TopSpeed - grip * MathF.Abs(turn1.Radius)) / (2f * braking);
        Assert.Equal(CircuitRacingPath.TopSpeed, own.At(start - 5f, length), 0.5f);
        Assert.True(own.At(start + 20f, length) < reference.At(start + 20f, length) - 1f);
        // A car with more grip or stronger brakes than the path was set for keeps the path's limits.
        var muscle = CircuitRacingPath.SpeedProfile(CarHandling.Of(Game.Data.Cars.MuscleCar.Name));
        for (float d = 0f; d < length; d += 10f) Assert.Equal(reference.At(d, length), muscle.At(d, length), 0.01f);
    }

    [Fact]
    public void Passing_room_keeps_a_car_on_the_asphalt()
    {
        const float carHalfWidth = 1f;
        Assert.True(CircuitRacingPath.StraightZone + carHalfWidth <= CircuitLayout.RoadWidth * 0.5f);
        Assert.True(CircuitRacingPath.BendZone < CircuitRacingPath.StraightZone);
    }

    [Theory]
    // A 1 km straight from standing: 2 m/s² to 30 m/s, then flat out at 30; braking at 5 m/s².
    [InlineData(1000f, 2f, 30f, 5f, 1000f / 30f + 30f / 2f / 2f + 30f / 5f / 2f)]
    public void Point_mass_lap_of_an_open_straight_matches_the_kinematics(float length, float accel, float top, float brake, float expected)
    {
        int n = (int)length + 1;
        var curvature = new float[n];
        // The ends stand still: a tight bend of radius ~0 there.
        curvature[0] = curvature[^1] = 1e6f;
        var speeds = PointMassLap.Speeds(curvature, 1f, 10f, top, _ => accel, _ => brake, closed: false);
        float time = PointMassLap.Time(speeds, 1f, closed: false);
        Assert.Equal(expected, time, 0);
    }
}
