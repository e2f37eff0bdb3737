using System.Numerics;
using Game.Data;
using Game.Play;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Play;

/// <summary>
/// The line-following driver takes the player's car a full lap of a looped level: the City's streets,
/// through both roundabouts and the old quarter's lanes, and the drift arena's course of linked bends.
/// </summary>
[Collection(EngineCollection.Name)]
public class LoopLapTests
{
    /// <param name="Warmup">Seconds driven before the allocation check (the first crossing of the line is in them).</param>
    /// <param name="OnSurface">Where the car must stay, over (x, z); null: anywhere the bounds allow.</param>
    public sealed record Loop(string Scene, LevelRoad Road, float HalfWidth, float Warmup, int MaxSeconds, float MinKmh, float MaxKmh, Func<Vector2, bool>? OnSurface)
    {
        public override string ToString() => Scene;
    }

    public static TheoryData<Loop> Loops() => new()
    {
        // About 1.5 km of streets and tight corners: between 30 and 90 km/h on average.
        new Loop(CityLevel.Name, CityLevel.Road, CityLayout.HalfWidth, 10f, 240, 30f, 90f, null),
        new Loop(ArenaLevel.Name, ArenaLevel.Road, ArenaLayout.HalfWidth, 5f, 180, 30f, 110f, ArenaLayout.OnPad),
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void The_line_follower_drives_a_full_lap_on_asphalt_without_leaving_the_road_or_a_reset(Loop loop)
    {
        using var d = new CircuitDrive(scene: loop.Scene);
        Assert.True(d.Loaded);
        var driver = LineFollower.TakeOver(loop.Road);
        var car = d.Car;
        float worstOffLine = 0f, worstAt = 0f, fastest = 0f;
        var offSurface = Vector3.Zero;
        var grounds = new HashSet<string>();
        var lap = new List<string>();
        using (var capture = Log.Capture())
        {
            // Driving allocates nothing once under way.
            d.RunSeconds(loop.Warmup);
            long start = GC.GetAllocatedBytesForCurrentThread();
            d.RunSeconds(loop.Warmup);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);

            for (int second = 0; second < loop.MaxSeconds && lap.Count < 1; second++)
            {
                d.Host.RunFrames(60, _ =>
                {
                    if (driver.OffLine > worstOffLine) worstAt = driver.Along;
                    worstOffLine = MathF.Max(worstOffLine, driver.OffLine);
                    fastest = MathF.Max(fastest, d.Kmh);
                    var p = car.Transform.Position;
                    if (loop.OnSurface != null && !loop.OnSurface(new Vector2(p.X, p.Z))) offSurface = p;
                    foreach (var wheel in car.Wheels)
                        if (wheel.IsGrounded && wheel.CurrentGroundConfig is { } ground) grounds.Add(ground.Caption);
                });
                lap = capture.Entries.Where(e => e.Message.StartsWith("Lap ", StringComparison.Ordinal)).Select(e => e.Message).ToList();
            }
            Assert.DoesNotContain(capture.Entries, e => e.Message.Contains("left the level", StringComparison.Ordinal));
        }

        Assert.Same(car, d.Car);
        var time = Assert.Single(lap);
        var match = System.Text.RegularExpressions.Regex.Match(time, @"^Lap 1: (\d+\.\d\d) s$");
        Assert.True(match.Success, time);
        float seconds = float.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(loop.Road.Path.Length / seconds * 3.6f, loop.MinKmh, loop.MaxKmh);
        Assert.True(offSurface == Vector3.Zero, $"the car left the drivable area at {offSurface}");
        Assert.True(worstOffLine < loop.HalfWidth, $"the car was {worstOffLine:0.0} m off the centre line at {worstAt:0} m ({loop.Road.Path.PieceAt(worstAt).Name})");
        // The loop runs on asphalt all the way: never a pavement's edge into a park or the grass.
        Assert.Equal(new[] { Grounds.AsphaltCaption }, grounds.ToArray());
        Log.Info($"{loop.Scene} autodrive: {time}; at most {worstOffLine:0.0} m off the centre line; top speed {fastest:0} km/h");
    }
}
