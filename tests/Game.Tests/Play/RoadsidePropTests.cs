using System.Numerics;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Play;

/// <summary>Light roadside things give way to a car: only walls, barriers and buildings stop one.</summary>
[Collection(EngineCollection.Name)]
public class RoadsidePropTests
{
    [Fact]
    public void A_car_hitting_a_marker_post_at_110_kmh_knocks_it_over_and_keeps_its_speed()
    {
        using var d = new CircuitDrive();
        // A post on the verge of the back straight, right of the road; the car lines up 40 m before it.
        var back = CircuitLayout.Path.Pieces.First(p => p.Name == "Back straight");
        float lateral = CircuitLayout.HalfWidth + 2.5f;
        var spot = CircuitLayout.SurfacePoint(back.Start + 187f, lateral, out _);
        var post = Find.All<RigidBody>().Where(b => b.SceneObject.Name == "Post")
            .OrderBy(b => Vector2.Distance(new Vector2(b.Position.X, b.Position.Z), new Vector2(spot.X, spot.Z))).First();
        var placed = post.Position;
        float offset = CircuitLayout.Path.Nearest(new Vector2(placed.X, placed.Z), out float postAlong);
        Assert.True(MathF.Abs(offset - lateral) < 0.3f, $"the post stands {offset:0.0} m from the centre line");

        var start = CircuitLayout.SurfacePoint(postAlong - 40f, lateral, out float heading);
        var car = d.Car;
        car.RB.Position = start + Vector3.UnitY * 0.6f;
        car.RB.Rotation = Euler.ToQuaternion(0f, heading, 0f);
        car.RB.Velocity = Vector3.Transform(Vector3.UnitZ, car.RB.Rotation) * (110f / 3.6f);
        d.Host.Input.Hold(Key.W);
        d.RunSeconds(0.2f);
        float before = d.Kmh;
        Assert.InRange(before, 100f, 125f);

        // 40 m at 110 km/h is 1.3 s; a second on from the hit.
        float fastestPost = 0f;
        d.Host.RunFrames(138, _ => fastestPost = MathF.Max(fastestPost, post.Velocity.Length()));
        float after = d.Kmh;
        float moved = Vector3.Distance(post.Position, placed);
        var up = post.Transform.Up;
        Assert.True(after > 80f, $"the car slowed from {before:0} to {after:0} km/h");
        Assert.True(moved > 1f || up.Y < 0.7f, $"the post moved {moved:0.00} m and stands with up {up}");
        Assert.True(Vector3.Dot(car.Transform.Position - placed, car.Transform.Forward) > 10f, "the car did not get past the post");
        // Struck by something far heavier, a light post leaves at up to about twice the car's speed, never more.
        Assert.InRange(fastestPost, 10f, 2.2f * before / 3.6f);
    }
}
