using System.Numerics;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests.Play;

/// <summary>The player's car driven into the Circuit's concrete wall beside the start-finish straight.</summary>
[Collection(EngineCollection.Name)]
public class BarrierHitTests
{
    private const float Kmh = 56f;

    /// <summary>
    /// Glancing hits at speed are over within the step that finds them: the car slides along the wall
    /// further in a step than a contact point may drift. The first contact must still reach the car.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(30f)]
    public void A_hit_at_56_kmh_raises_the_collision_event_at_the_first_contact(float degrees)
    {
        using var d = new CircuitDrive();
        d.RunSeconds(1f);
        var car = d.Car;
        // 6 m left of the centre line, 3.2 m from the wall's face, turned toward it.
        var p = CircuitLayout.SurfacePoint(300f, -6f, out float heading);
        var rotation = Euler.ToQuaternion(0f, heading - degrees, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        car.RB.Position = new Vector3(p.X, car.Transform.Position.Y, p.Z);
        car.RB.Rotation = rotation;
        car.RB.Velocity = forward * (Kmh / 3.6f);
        car.RB.AngularVelocity = Vector3.Zero;
        d.Host.Input.Hold(Key.W);

        int hits = 0, hitFrame = -1;
        float hitSpeed = 0f, intoWall = 0f, push = 0f;
        car.CollisionAction += (_, contact) =>
        {
            if (!contact.SceneObject.Name.StartsWith("Stands wall", StringComparison.Ordinal)) return;
            if (hits++ > 0) return;
            hitFrame = d.Engine.Clock.FrameCount;
            var normal = contact.GetPoint(0).Normal; // from the wall toward the car
            hitSpeed = contact.RelativeVelocity.Length() * 3.6f;
            intoWall = -Vector3.Dot(contact.RelativeVelocity, normal);
            push = Vector3.Dot(contact.Impulse, normal);
        };

        // The wall runs along the road: the car's speed across it (toward the wall, to the left) shows when it is hit.
        var right = TrackPath.Right(heading);
        var left = new Vector3(-right.X, 0f, -right.Y);
        float across = Vector3.Dot(car.RB.Velocity, left);
        int stopFrame = -1;
        for (int i = 0; i < 90 && stopFrame < 0; i++)
        {
            d.Host.RunFrames(1);
            float now = Vector3.Dot(car.RB.Velocity, left);
            if (now < across - 1f) stopFrame = d.Engine.Clock.FrameCount;
            across = now;
        }

        Assert.True(stopFrame > 0, "the car never reached the wall");
        Assert.True(hits > 0, "no collision event for the hit");
        Assert.Equal(stopFrame, hitFrame);
        Assert.InRange(hitSpeed, 0.9f * Kmh, 1.1f * Kmh);
        float expectedInto = Kmh / 3.6f * MathF.Sin(degrees * MathF.PI / 180f);
        Assert.InRange(intoWall, 0.8f * expectedInto, 1.2f * expectedInto);
        Assert.True(push > 0.2f * car.RB.Mass * expectedInto, $"pushed off the wall with {push:0} N s");
    }

    /// <summary>
    /// Far above the car's top speed the barriers still hold: the car, swept each step, meets the rail or
    /// the wall instead of passing through (without sweeping it passed the armco at 65-70 m/s and the pit wall at 100).
    /// </summary>
    [Theory]
    [InlineData("Back straight rail", 80f, 90f)]
    [InlineData("Back straight rail", 80f, 45f)]
    [InlineData("Sweeper rail", 80f, 45f)]
    [InlineData("Pit wall", 100f, 90f)]
    public void A_car_launched_into_a_barrier_far_above_its_top_speed_stays_on_the_road_side(string barrier, float speed, float degrees)
    {
        using var d = new CircuitDrive();
        d.RunSeconds(1f);
        var car = d.Car;
        // Standing on its wheels as it settled on the grid.
        var grid = car.RB.Position;
        float ride = grid.Y - CircuitLayout.RoadHeight(grid.X, grid.Z);
        var (along, lateral) = barrier switch
        {
            "Pit wall" => (440f, 9.5f),
            "Sweeper rail" => (PieceMiddle("Sweeper"), -(CircuitLayout.HalfWidth + 14f)),
            _ => (PieceMiddle("Back straight"), -(CircuitLayout.HalfWidth + 10f)),
        };
        // 8 m short of the barrier's line, turned toward it.
        float side = MathF.Sign(lateral);
        var p = CircuitLayout.SurfacePoint(along, lateral - side * 8f, out float heading);
        var rotation = Euler.ToQuaternion(0f, heading + side * degrees, 0f);
        car.RB.Position = p + Vector3.UnitY * ride;
        car.RB.Rotation = rotation;
        car.RB.Velocity = Vector3.Transform(Vector3.UnitZ, rotation) * speed;
        car.RB.AngularVelocity = Vector3.Zero;

        float furthest = float.NegativeInfinity;
        for (int i = 0; i < 120; i++)
        {
            d.Host.RunFrames(1);
            furthest = MathF.Max(furthest, side * Lateral(car.RB.Position));
        }
        // The car's centre stays short of the barrier's centre line by at least the barrier's half-thickness.
        Assert.True(furthest < MathF.Abs(lateral) - 0.1f, $"the car's centre reached {furthest:0.00} m from the centre line; the {barrier} stands at {MathF.Abs(lateral):0.00} m");
        Assert.Equal(0, Find.First<Game.Play.LevelBoundsWatcher>()!.PutBacks);
    }

    private static float PieceMiddle(string name)
    {
        foreach (var piece in CircuitLayout.Path.Pieces)
            if (piece.Name == name) return (piece.Start + piece.End) * 0.5f;
        throw new ArgumentException(name);
    }

    /// <summary>Signed metres right of the centre line at the nearest point.</summary>
    private static float Lateral(Vector3 p)
    {
        CircuitLayout.Path.Nearest(new Vector2(p.X, p.Z), out float along);
        CircuitLayout.Path.PoseAt(along, out var centre, out float heading);
        return Vector2.Dot(new Vector2(p.X, p.Z) - centre, TrackPath.Right(heading));
    }
}
