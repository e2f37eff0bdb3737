using System.Numerics;
using Game.Play;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Play;

/// <summary>A car that leaves the Circuit (off the terrain's edge, or under the ground) is put back on the road.</summary>
[Collection(EngineCollection.Name)]
public class LevelBoundsTests
{
    private static readonly LevelBounds Bounds = CircuitLevel.Road.Bounds;

    [Fact]
    public void Reversing_off_the_terrain_edge_behind_the_grid_puts_the_car_back_on_the_road_within_a_second_and_logs_it()
    {
        using var d = new CircuitDrive();
        d.RunSeconds(1f);
        var car = d.Car;
        // 25 m inside the edge straight behind the grid, rolling backward toward it at 15 m/s, reverse held.
        var back = -car.Transform.Forward;
        float toEdge = EdgeDistance(car.RB.Position, back);
        car.RB.Position += back * (toEdge - 25f);
        car.RB.Velocity = back * 15f;
        d.Host.Input.Hold(Key.S);

        using var capture = Log.Capture();
        int outside = -1, inside = -1;
        // At 15 m/s the edge is reached after about 1.7 s: put back within a second of that, and never seen beyond it.
        for (int frame = 0; frame < 600 && inside < 0; frame++)
        {
            d.Host.RunFrames(1);
            var p = car.RB.Position;
            if (outside < 0 && Vector2.Distance(new Vector2(p.X, p.Z), Clamp(p)) > 0.5f) outside = frame;
            if (capture.Entries.Any(e => e.Message.Contains("left the level", StringComparison.Ordinal))) inside = frame;
        }
        d.Host.Input.Release(Key.S);
        Assert.True(inside > 0, "the car was never put back");
        Assert.True(outside < 0, $"seen beyond the edge at frame {outside}");
        Assert.InRange(inside, 60, 160);
        var logged = capture.Entries.Single(e => e.Message.Contains("left the level", StringComparison.Ordinal));
        Assert.Matches(@"^\[.+\] left the level at -?\d+\.\d,-?\d+\.\d,-?\d+\.\d; put back on the road at \d+ m$", logged.Message);
        Assert.Equal(LogLevel.Info, logged.Level);

        d.RunSeconds(1f);
        AssertOnTheRoad(d);
        Assert.Equal(1, Find.First<LevelBoundsWatcher>()!.PutBacks);
    }

    [Theory]
    [InlineData(-700f, 3f, 0f)]     // beyond the west edge, over nothing
    [InlineData(200f, -40f, 0f)]    // under the infield, fallen through the ground
    [InlineData(0f, 3f, 1000f)]     // beyond the north edge
    public void A_car_placed_outside_the_bounds_or_below_the_floor_is_back_on_the_road_at_rest_within_a_second(float x, float y, float z)
    {
        using var d = new CircuitDrive();
        d.RunSeconds(1f);
        var car = d.Car;
        using var capture = Log.Capture();
        car.RB.Position = new Vector3(x, y, z);
        car.RB.Velocity = new Vector3(0f, -30f, 0f);
        d.RunSeconds(1f);
        Assert.Single(capture.Entries, e => e.Message.Contains("left the level", StringComparison.Ordinal));
        AssertOnTheRoad(d);
        Assert.True(car.RB.Velocity.Length() < 2f, $"still moving at {car.RB.Velocity.Length():0.0} m/s");
        Assert.Same(car, d.Car);
    }

    [Fact]
    public void A_ten_minute_random_drive_with_bursts_of_reversing_near_the_edge_keeps_the_car_inside_the_level()
    {
        using var d = new CircuitDrive();
        d.RunSeconds(1f);
        var car = d.Car;
        // Start 60 m from the edge behind the grid, so reversing takes the car off it again and again.
        var back = -car.Transform.Forward;
        car.RB.Position += back * (EdgeDistance(car.RB.Position, back) - 60f);
        var random = new Random(11);
        Key[] drive = { Key.W, Key.S, Key.A, Key.D };
        int worstSecond = -1;
        float highest = 0f;
        using var capture = Log.Capture();
        for (int second = 0; second < 600; second++)
        {
            if (second % 3 == 0)
            {
                foreach (var key in drive) d.Host.Input.Release(key);
                // Mostly reverse, with some steering and some forward runs.
                d.Host.Input.Hold(random.NextDouble() < 0.7 ? Key.S : Key.W);
                int steer = random.Next(3);
                if (steer > 0) d.Host.Input.Hold(steer == 1 ? Key.A : Key.D);
            }
            d.RunSeconds(1f);
            var p = car.RB.Position;
            float above = p.Y - CircuitGround.PaddedHeight(p.X, p.Z);
            if (!Bounds.Contains(p) && worstSecond < 0) worstSecond = second;
            highest = MathF.Max(highest, above);
        }
        int putBacks = capture.Entries.Count(e => e.Message.Contains("left the level", StringComparison.Ordinal));
        Assert.True(worstSecond < 0, $"outside the level at second {worstSecond}");
        // Never in free fall: at each sample the car is near the ground (the jump lifts it a few metres at most).
        Assert.True(highest < 15f, $"{highest:0.0} m above the ground");
        Assert.True(putBacks > 0, "the drive never left the level: the soak tests nothing");
        Log.Info($"Level bounds soak: {putBacks} put-backs in 600 s, at most {highest:0.0} m above the ground");
    }

    private static Vector2 Clamp(Vector3 p) =>
        new(Math.Clamp(p.X, Bounds.Min.X, Bounds.Max.X), Math.Clamp(p.Z, Bounds.Min.Y, Bounds.Max.Y));

    /// <summary>Metres from <paramref name="p"/> along <paramref name="direction"/> (flat) to the rectangle's edge.</summary>
    private static float EdgeDistance(Vector3 p, Vector3 direction)
    {
        float best = float.PositiveInfinity;
        if (direction.X > 1e-4f) best = MathF.Min(best, (Bounds.Max.X - p.X) / direction.X);
        if (direction.X < -1e-4f) best = MathF.Min(best, (Bounds.Min.X - p.X) / direction.X);
        if (direction.Z > 1e-4f) best = MathF.Min(best, (Bounds.Max.Y - p.Z) / direction.Z);
        if (direction.Z < -1e-4f) best = MathF.Min(best, (Bounds.Min.Y - p.Z) / direction.Z);
        return best;
    }

    private static void AssertOnTheRoad(CircuitDrive d)
    {
        var p = d.Car.RB.Position;
        float off = CircuitLevel.Road.Path.Nearest(new Vector2(p.X, p.Z), out float along);
        Assert.True(off < 1f, $"{off:0.0} m off the centre line");
        var centre = CircuitLevel.Road.CentreAt(along, out float heading);
        Assert.InRange(p.Y - centre.Y, -0.5f, 1.5f);
        var f = d.Car.Transform.Forward;
        float facing = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI) - heading;
        facing = ((facing % 360f) + 540f) % 360f - 180f;
        Assert.InRange(facing, -10f, 10f);
    }
}
