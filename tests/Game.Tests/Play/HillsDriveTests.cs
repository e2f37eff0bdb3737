using Game.Data;
using Game.Play;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Play;

/// <summary>The line-following driver takes the player's car along the Hills' road from the start to the finish, and stops there.</summary>
[Collection(EngineCollection.Name)]
public class HillsDriveTests
{
    [Fact]
    public void The_line_follower_drives_from_start_to_finish_over_asphalt_gravel_the_fords_sand_and_dirt_and_stops_at_the_end()
    {
        using var d = new CircuitDrive(scene: HillsLevel.Name);
        Assert.True(d.Loaded);
        var driver = LineFollower.TakeOver(HillsLevel.Road);
        var car = d.Car;
        var path = HillsLevel.Road.Path;
        float worstOffLine = 0f, worstAt = 0f, furthest = 0f, fastest = 0f, atJump = 0f;
        var grounds = new HashSet<string>();
        using (var capture = Log.Capture())
        {
            for (int second = 0; second < 240 && furthest < HillsLayout.Finish; second++)
                d.Host.RunFrames(60, _ =>
                {
                    // Measured up to the finish, not over the jump's flight.
                    if (driver.OffLine > worstOffLine) worstAt = driver.Along;
                    worstOffLine = MathF.Max(worstOffLine, driver.OffLine);
                    furthest = MathF.Max(furthest, driver.Along);
                    fastest = MathF.Max(fastest, car.CurrentSpeed);
                    // The speed it takes up the jump's kick ramp.
                    if (driver.Along > HillsLayout.JumpAt - 2f && driver.Along < HillsLayout.JumpAt + HillsLayout.JumpLength)
                        atJump = MathF.Max(atJump, car.CurrentSpeed);
                    foreach (var wheel in car.Wheels)
                        if (wheel.IsGrounded && wheel.CurrentGroundConfig is { } ground) grounds.Add(ground.Caption);
                });
            // Then it comes to rest short of the road's end, facing on along it.
            d.RunSeconds(10f);
            Assert.DoesNotContain(capture.Entries, e => e.Message.Contains("left the level", StringComparison.Ordinal));
        }

        Assert.Same(car, d.Car);
        Assert.True(furthest >= HillsLayout.Finish, $"the car got only {furthest:0} m of {path.Length:0} m");
        Assert.True(worstOffLine < HillsLayout.HalfWidth, $"the car was {worstOffLine:0.0} m off the centre line at {worstAt:0} m ({path.PieceAt(worstAt).Name})");
        Assert.True(d.Kmh < 1f, $"still at {d.Kmh:0} km/h past the finish");
        // Slowed for the jump alone: the road's straights are driven at the car's pace.
        Assert.True(atJump > 0f && atJump < HillsLevel.JumpSpeed + 1f, $"up the jump at {atJump * 3.6f:0} km/h");
        Assert.True(fastest > HillsLevel.JumpSpeed + 5f, $"at most {fastest * 3.6f:0} km/h");
        Assert.InRange(driver.Along, HillsLayout.Finish - 15f, path.Length);
        var expected = new[] { Grounds.AsphaltCaption, Grounds.GravelCaption, Grounds.SandCaption, Grounds.DirtCaption };
        Assert.True(expected.All(grounds.Contains), $"the wheels felt {string.Join(", ", grounds)}");
    }
}
