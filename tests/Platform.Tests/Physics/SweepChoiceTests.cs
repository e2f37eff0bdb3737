using System.Numerics;
using Platform;

namespace Platform.Tests.Physics;

/// <summary>
/// A fast body with continuous collision is swept by Jitter2 only in the steps where it can reach
/// something. Each run is made twice, swept only then and swept in every step: neither may pass through
/// what it meets, both must come out alike, and the first must have been swept in some steps, not all.
/// </summary>
public class SweepChoiceTests
{
    private static readonly Vector3 CarSize = new(1.9f, 1.3f, 4.4f);

    public enum Run { BoxWallAt70, MeshWallAt70, KerbAt70, HeadOnAt70, LandsOnMeshAt20, LandsOnTerrainAt20 }

    [Theory]
    // Against still things the two runs agree to the bit; two cars spinning off each other drift apart a little.
    [InlineData(Run.BoxWallAt70, 0f)]
    [InlineData(Run.MeshWallAt70, 0f)]
    [InlineData(Run.KerbAt70, 0f)]
    [InlineData(Run.HeadOnAt70, 0.5f)]
    [InlineData(Run.LandsOnMeshAt20, 0f)]
    [InlineData(Run.LandsOnTerrainAt20, 0f)]
    public void A_fast_car_swept_only_near_things_stops_as_one_swept_always(Run run, float apart)
    {
        var always = Simulate(run, onlyInReach: false);
        var chosen = Simulate(run, onlyInReach: true);
        foreach (var r in new[] { always, chosen })
        {
            if (run is Run.LandsOnMeshAt20 or Run.LandsOnTerrainAt20)
            {
                Assert.True(r.Lowest > 0.45f, $"the box's centre went down to {r.Lowest:0.00} m (its half height is 0.65 m over the ground at 0)");
                Assert.InRange(r.End.Y, 0.5f, 1f);
            }
            else if (run == Run.KerbAt70 && r.Deepest > -2f)
            {
                // Over the kerb, not through it: thrown clear of its top while its middle passes over it.
                Assert.True(r.LowestOverKerb > 0.14f, $"the box's bottom went through the kerb at {r.LowestOverKerb:0.00} m (its top is at 0.15 m)");
            }
            else
            {
                // The thing's face is at z = 0; the box's centre stays its half length short of it.
                Assert.True(r.Deepest < -2f, $"the box's centre reached z = {r.Deepest:0.00} m");
                Assert.True(r.EndVelocity.Z < 1f, $"still moving on at {r.EndVelocity.Z:0.0} m/s");
            }
        }
        Assert.True(chosen.SweptSteps > 0, "never swept: the run does not reach anything");
        Assert.True(chosen.SweptSteps < chosen.Steps / 2, $"swept in {chosen.SweptSteps} of {chosen.Steps} steps, while far from everything too");
        Assert.True(Vector3.Distance(always.End, chosen.End) <= apart, $"ended at {chosen.End}, swept always at {always.End}");
    }

    private readonly record struct Outcome(float Deepest, float Lowest, float LowestOverKerb, Vector3 End, Vector3 EndVelocity, long SweptSteps, int Steps);

    private static Outcome Simulate(Run run, bool onlyInReach)
    {
        using var t = new PhysicsScene();
        t.World.SweepOnlyInReach = onlyInReach;
        var profile = t.World.Profile;
        profile.Enabled = true;
        var car = t.BoxBody(Vector3.Zero, CarSize, 1400f, "Car");
        car.ContinuousCollision = true;
        switch (run)
        {
            case Run.BoxWallAt70:
            {
                var wall = new SceneObject("Wall");
                wall.Transform.Position = new Vector3(0f, 2f, 0.15f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(60f, 4f, 0.3f);
                Drive(car, y: 2f);
                break;
            }
            case Run.MeshWallAt70:
                t.StaticMesh(Slab(height: 4f), "Wall");
                Drive(car, y: 2f);
                break;
            case Run.KerbAt70:
                // A 15 cm kerb; the box rides 5 cm over the ground, so its lower 10 cm meet the kerb's face.
                t.StaticMesh(Slab(height: 0.15f), "Kerb");
                Drive(car, y: 0.7f);
                break;
            case Run.HeadOnAt70:
            {
                // Another car coming the other way, its front face at z = 0 to begin with.
                var other = t.BoxBody(new Vector3(0.3f, 2f, 2.2f), CarSize, 1400f, "Other");
                other.ContinuousCollision = true;
                other.UseGravity = false;
                other.Velocity = new Vector3(0f, 0f, -70f);
                Drive(car, y: 2f);
                car.Transform.Position = new Vector3(0f, 2f, -84f);
                break;
            }
            case Run.LandsOnMeshAt20:
                t.StaticMesh(PhysicsScene.GridMesh(8, 8f, new Vector3(-32f, 0f, -32f)));
                Drop(car);
                break;
            case Run.LandsOnTerrainAt20:
            {
                var so = new SceneObject("Terrain");
                so.Transform.Position = new Vector3(-32f, 0f, -32f);
                so.AddComponent<TerrainCollider>().Data = new TerrainData(9, new Vector3(64f, 5f, 64f)) { Heights = new float[9, 9] };
                Drop(car);
                break;
            }
        }
        const int steps = 150;
        float deepest = float.NegativeInfinity, lowest = float.PositiveInfinity, overKerb = float.PositiveInfinity;
        for (int i = 0; i < steps; i++)
        {
            t.Steps(1);
            deepest = MathF.Max(deepest, car.Position.Z);
            lowest = MathF.Min(lowest, car.Position.Y);
            // The box's lowest point, turned as it is, while its middle passes over the kerb (a 2 m window: it moves 1.4 m a step).
            if (MathF.Abs(car.Position.Z - 0.15f) < 1f)
            {
                var half = CarSize * 0.5f;
                float down = MathF.Abs(Vector3.Transform(Vector3.UnitX, car.Rotation).Y) * half.X
                    + MathF.Abs(Vector3.Transform(Vector3.UnitY, car.Rotation).Y) * half.Y
                    + MathF.Abs(Vector3.Transform(Vector3.UnitZ, car.Rotation).Y) * half.Z;
                overKerb = MathF.Min(overKerb, car.Position.Y - down);
            }
        }
        return new Outcome(deepest, lowest, overKerb, car.Position, car.Velocity, profile.SweptBodies, steps);
    }

    /// <summary>Straight at a thing whose face is at z = 0, from 40 m away, at 70 m/s, no gravity.</summary>
    private static void Drive(RigidBody car, float y)
    {
        car.UseGravity = false;
        car.Transform.Position = new Vector3(0.3f, y, -42f);
        car.Velocity = new Vector3(0f, 0f, 70f);
    }

    /// <summary>Falling at 20 m/s with its bottom 3 m over the ground, then under gravity.</summary>
    private static void Drop(RigidBody car)
    {
        car.Transform.Position = new Vector3(1.3f, 3.65f, 2.1f);
        car.Velocity = new Vector3(0f, -20f, 0f);
    }

    /// <summary>
    /// A 0.3 m thick slab across x of the given height as a closed strip of triangles: its front faces -z
    /// at z = 0, its top faces up, its back faces +z at z = 0.3.
    /// </summary>
    private static Mesh Slab(float height)
    {
        var vertices = new[]
        {
            new Vector3(-18f, 0f, 0f), new Vector3(18f, 0f, 0f), new Vector3(-18f, height, 0f), new Vector3(18f, height, 0f),
            new Vector3(-18f, height, 0.3f), new Vector3(18f, height, 0.3f), new Vector3(-18f, 0f, 0.3f), new Vector3(18f, 0f, 0.3f),
        };
        // The normal of each is cross(second - first, third - first).
        var triangles = new[] { 0, 2, 1, 1, 2, 3, 2, 4, 3, 3, 4, 5, 6, 7, 4, 7, 5, 4 };
        return new Mesh("Slab") { Vertices = vertices, Triangles = triangles };
    }
}
