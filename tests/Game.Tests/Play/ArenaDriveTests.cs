/*
 * Hands the player's car to a LineFollower in the arena scene and runs until the log reports a
 * lap. Each frame records the distance off the line, any place off the pad and the grounds under
 * the wheels; the limits are checked once the run is over. The lap time comes from the captured
 * log text, so the wording of that message matters here.
 */
using System.Numerics;
using Game.Data;
using Game.Play;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Play;

/// <summary>The line-following driver takes the player's car round the drift arena's course of linked bends.</summary>
[Collection(EngineCollection.Name)]
public class ArenaDriveTests
{
    [Fact]
    public void The_line_follower_drives_a_full_lap_of_the_course_on_asphalt_without_leaving_the_pad_or_a_reset()
    {
        using var d = new CircuitDrive(scene: ArenaLevel.Name);
        Assert.True(d.Loaded);
        var driver = LineFollower.TakeOver(ArenaLevel.Road);
        var car = d.Car;
        float worstOffLine = 0f, worstAt = 0f;
        var offPad = Vector3.Zero;
        var grounds = new HashSet<string>();
        var lap = new List<string>();
        using (var capture = Log.Capture())
        {
            // These seconds warm the code up, so that the next five can be held to zero allocated
            // bytes.
            d.RunSeconds(5f);
            long start = GC.GetAllocatedBytesForCurrentThread();
            d.RunSeconds(5f);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);

            for (int second = 0; second < 180 && lap.Count < 1; second++)
            {
                d.Host.RunFrames(60, _ =>
                {
                    // This has to come before the maximum is raised, or the comparison would never
                    // hold and the place would stay at 0.
                    if (driver.OffLine > worstOffLine) worstAt = driver.Along;
                    worstOffLine = MathF.Max(worstOffLine, driver.OffLine);
                    var p = car.Transform.Position;
                    // Zero stands for never off the pad; otherwise the last such position is kept
                    // for the message.
                    if (!ArenaLayout.OnPad(new Vector2(p.X, p.Z))) offPad = p;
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
        float length = ArenaLevel.Road.Path.Length;
        // Metres per second times 3.6 is km/h: 900 m in 60 s would be 54 km/h.
        Assert.InRange(length / seconds * 3.6f, 30f, 110f);
        Assert.True(offPad == Vector3.Zero, $"the car left the pad at {offPad}");
        Assert.True(worstOffLine < ArenaLayout.HalfWidth, $"the car was {worstOffLine:0.0} m off the centre line at {worstAt:0} m ({ArenaLevel.Road.Path.PieceAt(worstAt).Name})");
        // An exact match also fails if no wheel ever reported a ground.
        Assert.Equal(new[] { Grounds.AsphaltCaption }, grounds.ToArray());
        Log.Info($"Arena autodrive: {time}; at most {worstOffLine:0.0} m off the centre line");
    }
}
