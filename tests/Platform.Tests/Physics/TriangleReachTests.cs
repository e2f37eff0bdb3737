using System.Numerics;
using Platform;

namespace Platform.Tests.Physics;

/// <summary>
/// Mesh triangles a moving shape cannot reach within the step are left out of the narrow phase; each
/// run here is made twice, once with that and once with every pair tested in full, and must come out
/// the same to the bit, with no contact lost.
/// </summary>
public class TriangleReachTests
{
    private static readonly Vector3 CarSize = new(1.9f, 1.3f, 4.4f);

    public enum Run { SlidesOverASlope, TumblesSpinning, HitsAWallAt60, LandsAt40 }

    [Theory]
    [InlineData(Run.SlidesOverASlope)]
    [InlineData(Run.TumblesSpinning)]
    [InlineData(Run.HitsAWallAt60)]
    [InlineData(Run.LandsAt40)]
    public void Leaving_out_unreachable_triangles_changes_nothing_and_loses_no_contact(Run run)
    {
        var full = Simulate(run, checkSkips: true, out long rejectedFull, out long missed, out int contactsFull);
        var skipped = Simulate(run, checkSkips: false, out long rejected, out _, out int contacts);
        Assert.Equal(0, missed);
        Assert.True(rejected > 0, "no triangle pair was out of reach: the run does not test the filter");
        Assert.Equal(rejectedFull, rejected);
        Assert.True(contacts > 0, "the body never touched the mesh");
        Assert.Equal(contactsFull, contacts);
        Assert.Equal(full.Position, skipped.Position);
        Assert.Equal(full.Rotation, skipped.Rotation);
    }

    private static (Vector3 Position, Quaternion Rotation) Simulate(Run run, bool checkSkips, out long rejected, out long missed, out int contacts)
    {
        using var t = new PhysicsScene();
        var profile = t.World.Profile;
        profile.Enabled = true;
        profile.CheckSkips = checkSkips;
        var car = t.BoxBody(Vector3.Zero, CarSize, 1400f, "Car");
        car.ContinuousCollision = true;
        var counter = car.SceneObject.AddComponent<ContactCounter>();
        switch (run)
        {
            case Run.SlidesOverASlope:
                // A grid with a 10 % rise in its far half: the tilted triangles' planes cut the box's reach.
                t.StaticMesh(Slope(PhysicsScene.GridMesh(12, 3f, new Vector3(-18f, 0f, -18f))));
                car.Transform.Position = new Vector3(0.3f, 0.66f, -14f);
                car.Velocity = new Vector3(1f, 0f, 25f);
                break;
            case Run.TumblesSpinning:
                t.StaticMesh(PhysicsScene.GridMesh(12, 3f, new Vector3(-18f, 0f, -18f)));
                car.Transform.Position = new Vector3(0f, 3.5f, -10f);
                car.Velocity = new Vector3(0f, 0f, 12f);
                car.AngularVelocity = new Vector3(14f, 3f, 0f);
                car.MaxAngularVelocity = 50f;
                break;
            case Run.HitsAWallAt60:
                t.StaticMesh(PhysicsScene.GridMesh(12, 3f, new Vector3(-18f, 0f, -18f)));
                t.StaticMesh(Wall(z: 10f), "Wall");
                // Floating 35 cm over the grid, as a car's body rides on its wheels.
                car.UseGravity = false;
                car.Transform.Position = new Vector3(0f, 1f, -12f);
                car.Velocity = new Vector3(0f, 0f, 60f);
                break;
            case Run.LandsAt40:
                // Across, 5 cm short of a wall, whose triangles then lie beside its box.
                t.StaticMesh(PhysicsScene.GridMesh(12, 3f, new Vector3(-18f, 0f, -18f)));
                t.StaticMesh(Wall(z: 10f), "Wall");
                car.Transform.SetPositionAndRotation(new Vector3(0.2f, 7f, 9f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
                car.Velocity = new Vector3(0f, -40f, 0f);
                break;
        }
        t.Steps(120);
        rejected = profile.TrianglePairsRejected;
        missed = profile.MissedContacts;
        contacts = counter.Contacts;
        return (car.Position, car.Rotation);
    }

    /// <summary>Raises the grid's vertices past z = 0 along a 10 % slope.</summary>
    private static Mesh Slope(Mesh grid)
    {
        var v = grid.Vertices;
        for (int i = 0; i < v.Length; i++)
            if (v[i].Z > 0f) v[i].Y = v[i].Z * 0.1f;
        grid.Vertices = v;
        return grid;
    }

    /// <summary>A 4 m tall wall of two triangles across x, facing -z, at <paramref name="z"/>.</summary>
    private static Mesh Wall(float z)
    {
        var vertices = new[] { new Vector3(-18f, 0f, z), new Vector3(18f, 0f, z), new Vector3(-18f, 4f, z), new Vector3(18f, 4f, z) };
        // cross(b - a, c - a) points to -z.
        return new Mesh("Wall") { Vertices = vertices, Triangles = new[] { 0, 2, 1, 1, 2, 3 } };
    }

    private sealed class ContactCounter : Behaviour
    {
        public int Contacts;

        protected internal override void OnContactBegin(Contact contact) => Contacts++;

        protected internal override void OnContactStay(Contact contact) => Contacts++;
    }
}
