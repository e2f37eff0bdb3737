using Game.Data;
using Game.Play;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Play;

/// <summary>The line-following driver takes the player's car round the City's loop, through both roundabouts and the old quarter's lanes.</summary>
[Collection(EngineCollection.Name)]
public class CityDriveTests
{
    [Fact]
    public void The_line_follower_drives_a_full_lap_of_the_streets_on_asphalt_without_leaving_the_road_or_a_reset()
    {
        using var d = new CircuitDrive(scene: CityLevel.Name);
        Assert.True(d.Loaded);
        var driver = LineFollower.TakeOver(CityLevel.Road);
        var car = d.Car;
        float worstOffLine = 0f, worstAt = 0f, fastest = 0f;
        var grounds = new HashSet<string>();
        var lap = new List<string>();
        using (var capture = Log.Capture())
        {
            // Driving allocates nothing once under way (the first crossing is in the first seconds).
            d.RunSeconds(10f);
            long start = GC.GetAllocatedBytesForCurrentThread();
            d.RunSeconds(10f);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);

            for (int second = 0; second < 240 && lap.Count < 1; second++)
            {
                d.Host.RunFrames(60, _ =>
                {
                    if (driver.OffLine > worstOffLine) worstAt = driver.Along;
                    worstOffLine = MathF.Max(worstOffLine, driver.OffLine);
                    fastest = MathF.Max(fastest, d.Kmh);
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
        // About 1.5 km of streets and tight corners: between 30 and 90 km/h on average.
        float length = CityLevel.Road.Path.Length;
        Assert.InRange(length / seconds * 3.6f, 30f, 90f);
        Assert.True(worstOffLine < CityLayout.HalfWidth, $"the car was {worstOffLine:0.0} m off the centre line at {worstAt:0} m ({CityLevel.Road.Path.PieceAt(worstAt).Name})");
        // The loop runs on asphalt all the way: the street, never a pavement's edge into the park or the grass.
        Assert.Equal(new[] { Grounds.AsphaltCaption }, grounds.ToArray());
        Log.Info($"City autodrive: {time}; at most {worstOffLine:0.0} m off the centre line; top speed {fastest:0} km/h");
    }
}
