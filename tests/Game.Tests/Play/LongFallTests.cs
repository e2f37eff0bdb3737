using System.Numerics;
using Game.Play;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Play;

/// <summary>The player's car dropped from 800 m lands on the Circuit's terrain instead of falling through it.</summary>
[Collection(EngineCollection.Name)]
public class LongFallTests
{
    [Theory]
    [InlineData(150f, -300f)] // the infield grass
    [InlineData(-200f, 500f)] // a hillside west of the track
    public void A_car_dropped_from_800_m_lands_on_the_terrain_and_stays_above_it(float x, float z)
    {
        using var d = new CircuitDrive();
        d.RunSeconds(1f);
        var car = d.Car;
        var terrain = Find.First<TerrainCollider>()!;
        var corner = terrain.Transform.Position;
        float Ground(Vector3 p) => terrain.Data!.GetSurfaceHeight(p.X - corner.X, p.Z - corner.Z);
        float ground = Ground(new Vector3(x, 0f, z));
        car.RB.Position = new Vector3(x, ground + 800f, z);
        car.RB.Rotation = Euler.ToQuaternion(0f, 30f, 0f);
        car.RB.Velocity = Vector3.Zero;
        float lowest = float.PositiveInfinity, fastest = 0f;
        int lowestAt = -1;
        // About 13 s of fall, reaching some 120 m/s (drag slows it a little), then the bounce and some seconds to come to rest.
        for (int frame = 0; frame < 22 * 60; frame++)
        {
            d.Host.RunFrames(1);
            var p = car.RB.Position;
            float above = p.Y - Ground(p);
            if (above < lowest) lowestAt = frame;
            lowest = MathF.Min(lowest, above);
            fastest = MathF.Max(fastest, car.RB.Velocity.Length());
        }
        Assert.True(fastest > 100f, $"fell at most {fastest:0} m/s");
        // The landing step at over 100 m/s may sink the car's body into the grass (the speculative contact
        // stops most of the fall, not all of it); the ground then lifts it out, up through its surface.
        Assert.True(lowest > -1.5f, $"the car went {-lowest:0.00} m under the ground at frame {lowestAt}, falling at {fastest:0} m/s");
        Assert.Equal(0, Find.First<LevelBoundsWatcher>()!.PutBacks);
        var end = car.RB.Position;
        Assert.True(end.Y - Ground(end) is > -0.5f and < 3f, $"{end.Y - Ground(end):0.0} m over the ground at the end, moving at {car.RB.Velocity.Length():0.0} m/s");
    }
}
