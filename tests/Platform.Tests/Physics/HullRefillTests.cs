/*
 * Checks HullShape on its own and as the shape of a convex MeshCollider in a stepping
 * PhysicsScene. The first test gives the same points to HullShape and to Jitter's PointCloudShape
 * and demands exactly equal answers. The other two build a mesh with Cube, edit its vertices, set
 * it on the collider again and step before looking at the result. They read the collider's shape
 * list and also cast rays, so a shape left stale in the world would show.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Platform;

namespace Platform.Tests.Physics;

using Physics = Platform.Physics;

/// <summary>A convex mesh collider's hull, refilled in place when its mesh is dented.</summary>
public class HullRefillTests
{
    [Theory]
    [InlineData(37, false)] // not a multiple of four: the last points go one by one
    [InlineData(8, true)]   // a cube's corners: support points tie along the axes
    public void A_hull_answers_as_the_point_cloud_shape_does_to_the_bit(int count, bool cube)
    {
        // The fixed seed gives the same points and directions on each run, so a mismatch can be
        // reproduced.
        var random = new Random(7);
        var points = new Vector3[count + 3];
        for (int i = 0; i < count; i++)
            points[i] = cube
                ? new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.25f : 0.25f, (i & 4) == 0 ? -1f : 1f)
                : new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() - 0.5f, random.NextSingle() * 4f - 2f);
        // Repeats, as a mesh's seams have them, count once.
        points[count] = points[0];
        points[count + 1] = points[3];
        points[count + 2] = points[count - 1];
        var scale = new Vector3(1.2f, 0.9f, 1.1f);

        var hull = new HullShape();
        Assert.True(hull.SetPoints(points, scale));
        // For 37 points the array holds 40 entries; the three repeats at its end must not be
        // counted.
        Assert.Equal(count, hull.Count);
        var unique = new List<JVector>();
        foreach (var p in points)
        {
            // The cloud gets points already scaled, while the hull takes the scale as an argument.
            // First-seen order is kept, since it may decide which of two tied points is returned.
            var s = (p * scale).ToJ();
            if (!unique.Contains(s)) unique.Add(s);
        }
        var cloud = new PointCloudShape(unique);

        // Along an axis four cube corners tie: for +X they all have x = 0.5 * 1.2 = 0.6. Both
        // shapes must then pick the same corner, not just an equally far one.
        var directions = new List<JVector> { JVector.UnitX, -JVector.UnitX, JVector.UnitY, -JVector.UnitY, JVector.UnitZ, -JVector.UnitZ };
        for (int i = 0; i < 200; i++) directions.Add(new JVector(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
        foreach (var d in directions)
        {
            hull.SupportMap(d, out var a);
            cloud.SupportMap(d, out var b);
            Assert.Equal(b, a);
        }
        hull.CalculateMassInertia(out var inertiaA, out var comA, out float volumeA);
        cloud.CalculateMassInertia(out var inertiaB, out var comB, out float volumeB);
        Assert.Equal(volumeB, volumeA);
        Assert.Equal(comB, comA);
        Assert.Equal(inertiaB, inertiaA);
        // Turned about two axes, so the extents come from slanted directions and not simply from
        // the points' own minima and maxima.
        var q = JQuaternion.CreateFromMatrix(JMatrix.CreateRotationY(0.7f) * JMatrix.CreateRotationX(0.2f));
        var at = new JVector(3f, 1f, -2f);
        hull.CalculateBoundingBox(q, at, out var boxA);
        cloud.CalculateBoundingBox(q, at, out var boxB);
        Assert.Equal(boxB.Min, boxA.Min);
        Assert.Equal(boxB.Max, boxA.Max);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the body's centre of mass found from its shapes
    public void A_dented_hull_is_refilled_in_place_collides_where_its_points_now_are_and_allocates_nothing(bool autoCentre)
    {
        using var t = new PhysicsScene();
        t.Ground();
        var mesh = Cube(1f);
        var so = new SceneObject("Car");
        // The ground's top is at 0 and the cube's half side is 0.5, so it starts just touching,
        // with its top at 1.
        so.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var collider = so.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.Mesh = mesh;
        var rb = so.AddComponent<RigidBody>();
        rb.Mass = 1200f;
        if (!autoCentre) rb.CenterOfMass = new Vector3(0f, -0.1f, 0f);
        t.Steps(30);
        // Kept to prove after the dent that this very object was changed, not swapped for a new
        // one.
        var shape = Assert.Single(collider.Shapes);
        ulong id = shape.ShapeId;

        // A dent in the top: its four corners pushed down by 20 cm.
        Dent(collider, mesh, 0.2f);
        t.Steps(1);
        Assert.Same(shape, Assert.Single(collider.Shapes));
        Assert.Equal(id, shape.ShapeId);
        // The top corners went from 0.5 to 0.3 in the mesh, so with the body at 0.5 the top is at
        // 0.8. The ray below must find the same height through the world.
        Assert.InRange(collider.WorldBounds.Max.Y, 0.79f, 0.81f);
        Assert.True(Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 5f));
        Assert.InRange(hit.Point.Y, 0.79f, 0.81f);

        // Dented again and again, as a car scraping a barrier is: nothing allocated once warm.
        for (int i = 0; i < 4; i++)
        {
            Dent(collider, mesh, 0.001f);
            t.Steps(1);
        }
        // The counter covers the current thread, and the measured loop includes Dent, so that
        // helper must not allocate either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            Dent(collider, mesh, 0.001f);
            t.Steps(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 24 small dents since then took off 24 mm: 0.8 - 0.024 = 0.776.
        Assert.InRange(collider.WorldBounds.Max.Y, 0.77f, 0.79f);
        // It still rests on the ground it stood on.
        Assert.InRange(rb.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_hull_flattened_by_a_dent_stops_colliding_as_a_freshly_made_flat_one_would()
    {
        using var t = new PhysicsScene();
        var mesh = Cube(1f);
        var so = new SceneObject("Panel");
        so.Transform.Position = new Vector3(0f, 5f, 0f);
        var collider = so.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.Mesh = mesh;
        var rb = so.AddComponent<RigidBody>();
        // Kinematic, so it hangs at y = 5 with no ground below. The rays run from y = 8 down to 3
        // and pass through that height.
        rb.IsKinematic = true;
        t.Steps(2);
        Assert.True(Physics.Raycast(new Vector3(0f, 8f, 0f), -Vector3.UnitY, out _, 5f));
        var v = mesh.Vertices;
        // With every point in one plane the hull has no volume, and the collider must end up with
        // no shape at all.
        for (int i = 0; i < v.Length; i++) v[i].Y = 0f;
        mesh.Vertices = v;
        collider.Mesh = null;
        collider.Mesh = mesh;
        t.Steps(1);
        Assert.Empty(collider.Shapes);
        Assert.False(Physics.Raycast(new Vector3(0f, 8f, 0f), -Vector3.UnitY, out _, 5f));
    }

    /// <summary>Moves the top corners down by <paramref name="depth"/> and sets the mesh again, as the damage write-back does.</summary>
    private static void Dent(MeshCollider collider, Mesh mesh, float depth)
    {
        var v = mesh.Vertices;
        // Each top corner is stored three times, once per face, and all 12 entries move together.
        // The test of Y > 0 leaves the bottom alone.
        for (int i = 0; i < v.Length; i++)
            if (v[i].Y > 0f) v[i].Y -= depth;
        mesh.MarkChanged();
        // The same Mesh object goes back in, so passing through null makes both assignments a
        // change of value.
        collider.Mesh = null;
        collider.Mesh = mesh;
    }

    /// <summary>A cube of side <paramref name="size"/> about the origin, each face with its own four corners (24 vertices).</summary>
    private static Mesh Cube(float size)
    {
        float h = size / 2f;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int start = vertices.Count;
                for (int k = 0; k < 4; k++)
                {
                    // The two low bits of k choose the corner: k = 2 gives u = -h, w = h.
                    float u = (k & 1) == 0 ? -h : h, w = (k & 2) == 0 ? -h : h;
                    vertices.Add(axis switch
                    {
                        0 => new Vector3(sign * h, u, w),
                        1 => new Vector3(u, sign * h, w),
                        _ => new Vector3(u, w, sign * h),
                    });
                }
                triangles.AddRange(new[] { start, start + 1, start + 2, start + 1, start + 3, start + 2 });
            }
        return new Mesh("Cube") { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
    }
}
