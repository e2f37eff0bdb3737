/*
 * Checks that terrain behaves as solid ground for ray casts, sphere casts, overlaps, wheel probes
 * and resting bodies. Terrain builds a collider from a height function, and GridAsMesh turns the
 * same function into a triangle mesh that serves as the reference answer. Other tests use flat or
 * evenly sloping ground, where the right height is known exactly. The last test runs queries and
 * contacts together and requires that they allocate nothing once warmed up.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Physics;

using Physics = Platform.Physics;

/// <summary>Static terrain goes to the world as one height field: rays, sweeps, overlaps and contacts against its grid.</summary>
public class HeightFieldTests
{
    /// <summary>
    /// 33 points over 32 m make 32 cells of 1 m, so a grid index is also a distance in metres from
    /// the terrain's corner.
    /// </summary>
    private const int Resolution = 33;
    private const float Size = 32f;

    /// <summary>
    /// Stays between 0.7 and 2.94 over the grid, below the height where the test rays start and
    /// under the 5 m height given to TerrainData.
    /// </summary>
    private static float Hill(int x, int z) => 1.5f + 0.8f * MathF.Sin(x * 0.45f) * MathF.Cos(z * 0.3f) + 0.02f * x;

    private static TerrainCollider Terrain(Vector3 position, Func<int, int, float> height)
    {
        var so = new SceneObject("Terrain");
        so.Transform.Position = position;
        var data = new TerrainData(Resolution, new Vector3(Size, 5f, Size));
        var h = new float[Resolution, Resolution];
        // The array is indexed [z, x] while the height function takes (x, z). The values are
        // metres: a function returning 2 carries a 1 m box at 2.5.
        for (int z = 0; z < Resolution; z++) for (int x = 0; x < Resolution; x++) h[z, x] = height(x, z);
        data.Heights = h;
        var terrain = so.AddComponent<TerrainCollider>();
        terrain.Data = data;
        return terrain;
    }

    /// <summary>The same grid as a triangle mesh, triangles in the terrain's order.</summary>
    private static Mesh GridAsMesh(Func<int, int, float> height)
    {
        float cell = Size / (Resolution - 1);
        var vertices = new Vector3[Resolution * Resolution];
        for (int z = 0; z < Resolution; z++)
            for (int x = 0; x < Resolution; x++)
                vertices[z * Resolution + x] = new Vector3(x * cell, height(x, z), z * cell);
        var triangles = new List<int>();
        for (int z = 0; z < Resolution - 1; z++)
            for (int x = 0; x < Resolution - 1; x++)
            {
                // The cell's corners: a and b on the near row, c and d on the far one. Both
                // triangles share the diagonal b-c and are wound to face up. The first cell gives
                // 0, 33, 1 and 1, 33, 34. The order matters, because the ray test compares
                // triangle indices with the terrain's.
                int a = z * Resolution + x, b = a + 1, c = a + Resolution, d = c + 1;
                triangles.AddRange(new[] { a, c, b, b, c, d });
            }
        return new Mesh("Grid") { Vertices = vertices, Triangles = triangles.ToArray() };
    }

    [Fact]
    public void Rays_and_wheel_probes_meet_the_grid_where_the_same_triangles_as_a_mesh_are_met()
    {
        using var t = new PhysicsScene();
        var terrain = Terrain(Vector3.Zero, Hill);
        // The reference mesh lies 100 m away in the same world, so a ray of 20 m can meet one
        // surface only.
        var meshOffset = new Vector3(100f, 0f, 0f);
        var mesh = t.StaticMesh(GridAsMesh(Hill));
        mesh.Transform.Position = meshOffset;
        // A step runs after the mesh was moved, before the first ray is cast.
        t.Steps(1);
        var world = t.World;
        Assert.Single(world.JitterWorld!.DynamicTree.Proxies, p => p is HeightField); // the terrain is one entry

        // A fixed seed gives the same 300 rays on each run, so a failure can be repeated.
        var random = new Random(7);
        int hits = 0, edges = 0;
        for (int i = 0; i < 300; i++)
        {
            // Straight down (the wheels' case), on grid lines and vertices every so often, and slanted.
            float x = i % 10 == 0 ? MathF.Round(random.NextSingle() * 31f) : random.NextSingle() * 32f;
            // With x rounded at each tenth ray and z at each seventh, rays 0, 70, 140, 210 and 280
            // fall exactly on a vertex.
            float z = i % 7 == 0 ? MathF.Round(random.NextSingle() * 31f) : random.NextSingle() * 32f;
            var origin = new Vector3(x, 6f, z);
            var direction = i % 3 == 0 ? Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -1f, random.NextSingle() - 0.5f)) : -Vector3.UnitY;
            bool onTerrain = Physics.Raycast(origin, direction, out var hit, 20f);
            // The mesh decides what is right: where it is missed, as when a slanted ray leaves at
            // the border, the terrain must be missed too.
            if (!Physics.Raycast(origin + meshOffset, direction, out var expected, 20f))
            {
                Assert.False(onTerrain, $"hit beside the grid at {origin}");
                continue;
            }
            Assert.True(onTerrain, $"missed at {origin}");
            Assert.Same(terrain, hit.Collider);
            Assert.Equal(expected.Distance, hit.Distance, 1e-4f);
            // On an edge either neighbour is right (the distance says so); otherwise the very same triangle.
            if (expected.TriangleIndex == hit.TriangleIndex) Assert.True(Vector3.Dot(expected.Normal, hit.Normal) > 0.9999f);
            else edges++;

            // The bounds reach 20 m around the origin on each axis, so they hold the whole 20 m
            // probe that follows.
            world.BeginProbes(Bounds.FromMinMax(origin - new Vector3(20f), origin + new Vector3(20f)), null);
            Assert.True(world.Probe(origin, direction, 20f, -1, out var probed));
            Assert.Same(terrain, probed.Collider);
            Assert.Equal(hit.Distance, probed.Distance, 1e-5f);
            hits++;
        }
        // Keeps the loop from passing on misses alone.
        Assert.True(hits > 250, $"hits {hits}");
        Assert.True(edges < 30, $"edge hits {edges}");

        // From below the ground is not there; past the reach neither.
        Assert.False(Physics.Raycast(new Vector3(10f, -5f, 10f), Vector3.UnitY, out var under, 20f) && under.Collider == terrain);
        // A reach of 2 m from y = 6 ends at y = 4, still above the highest ground.
        Assert.False(Physics.Raycast(new Vector3(10f, 6f, 10f), -Vector3.UnitY, out _, 2f));
    }

    [Fact]
    public void A_ray_meets_a_plane_grid_at_its_interpolated_height_even_moved_and_turned()
    {
        using var t = new PhysicsScene();
        // The height rises evenly along both axes, so interpolation inside any triangle is exact:
        // at (3.3, 7.9) it is 1 + 0.33 + 0.395 = 1.725.
        var terrain = Terrain(new Vector3(-16f, 0f, -16f), static (x, z) => 1f + 0.1f * x + 0.05f * z);
        var data = terrain.Data!;
        foreach (var (x, z) in new[] { (3.3f, 7.9f), (16f, 16f), (0.5f, 31.5f), (20f, 4.25f) })
        {
            Assert.True(Physics.Raycast(new Vector3(-16f + x, 10f, -16f + z), -Vector3.UnitY, out var hit, 20f));
            Assert.Equal(data.GetHeight(x, z), hit.Point.Y, 1e-4f);
            Assert.True(Vector3.Dot(hit.Normal, data.GetNormal(x, z)) > 0.9999f);
        }

        // Moved by code, the ground follows.
        terrain.Transform.Position = new Vector3(-16f, 2f, -16f);
        terrain.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // now spans -X, -Z from (-16, -16)
        t.Steps(1);
        // Half a turn about Y sends the local point (10, 4) to (-10, -4) from the terrain's
        // origin. With the 2 m lift, its height is 2 + 1 + 1 + 0.2 = 4.2.
        Assert.True(Physics.Raycast(new Vector3(-16f - 10f, 10f, -16f - 4f), -Vector3.UnitY, out var moved, 20f));
        Assert.Equal(2f + data.GetHeight(10f, 4f), moved.Point.Y, 1e-4f);
    }

    [Fact]
    public void A_box_dropped_on_the_grid_rests_on_it_and_sleeps_and_contacts_name_the_terrain()
    {
        using var t = new PhysicsScene();
        var terrain = Terrain(new Vector3(-16f, 0f, -16f), static (x, z) => 2f);
        var box = t.BoxBody(new Vector3(0.3f, 5f, 0.7f), Vector3.One);
        var log = box.SceneObject.AddComponent<ContactNames>();
        t.Steps(200);
        Assert.Equal(2.5f, box.Position.Y, 0.02f);
        Assert.Equal(0.3f, box.Position.X, 0.02f);
        Assert.True(Vector3.Dot(box.Transform.Up, Vector3.UnitY) > 0.999f);
        Assert.True(box.IsSleeping);
        Assert.Same(terrain, log.First);
        // The box rests across several cells, yet the terrain counts as one collider and gives one
        // begin.
        Assert.Equal(1, log.Begins);

        // On the hills it settles on the surface and stays put, its bottom at the ground under it.
        using var h = new PhysicsScene();
        // The first scene has not been disposed yet, but the static Physics calls below answer for
        // the newer one, as the check against hills shows.
        var hills = Terrain(Vector3.Zero, Hill);
        var ball = h.SphereBody(new Vector3(16f, 6f, 10f), 0.5f);
        // Drag takes the speed out of the rolling ball so that it comes to rest within the 300
        // steps.
        ball.Drag = 2f;
        h.Steps(300);
        // The ray starts inside the ball's own collider and still has to report the ground beneath
        // it.
        Assert.True(Physics.Raycast(ball.Position, -Vector3.UnitY, out var below, 5f));
        Assert.Same(hills, below.Collider);
        // On a slope the ground straight below is a little farther than the radius, so the margin
        // is wider than on flat ground.
        Assert.Equal(0.5f, below.Distance, 0.05f);
    }

    [Fact]
    public void Sphere_casts_and_overlaps_find_the_grid()
    {
        using var t = new PhysicsScene();
        var terrain = Terrain(new Vector3(-16f, 0f, -16f), static (x, z) => 1f);
        Assert.True(Physics.SphereCast(new Vector3(0.2f, 5f, 0.3f), 0.5f, -Vector3.UnitY, out var hit, 10f));
        Assert.Same(terrain, hit.Collider);
        // Distance is how far the sphere's centre travels: from 5 down to 1.5, where its underside
        // touches y = 1. Point lies on the surface itself.
        Assert.Equal(3.5f, hit.Distance, 1e-3f);
        Assert.Equal(1f, hit.Point.Y, 1e-3f);
        Assert.True(hit.Normal.Y > 0.999f);
        Assert.False(Physics.SphereCast(new Vector3(0.2f, 5f, 0.3f), 0.5f, -Vector3.UnitY, out _, 3f));

        var found = new Collider[4];
        // The sphere's underside is at 1.3 - 0.4 = 0.9, below the ground at 1. From 1.5 it is at
        // 1.1, so the next check finds nothing.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(0f, 1.3f, 0f), 0.4f, found));
        Assert.Same(terrain, found[0]);
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0f, 1.5f, 0f), 0.4f, found));
        // A turned box finds the grid where a corner dips into it, and not a hand's breadth above.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        // The sizes are half extents, so turned by 45 degrees a corner reaches 0.4 · 1.414 = 0.57
        // down, to y = 0.93. Unturned, the box would stop at 1.1 and miss, so this also checks
        // that the rotation is used.
        Assert.Equal(1, Physics.OverlapBox(new Vector3(0f, 1.5f, 0f), new Vector3(0.4f), turned, found));
        Assert.Same(terrain, found[0]);
        Assert.Equal(0, Physics.OverlapBox(new Vector3(0f, 1.8f, 0f), new Vector3(0.4f), turned, found));
    }

    [Fact]
    public void Contacts_and_queries_on_the_grid_allocate_nothing_per_step()
    {
        using var t = new PhysicsScene();
        Terrain(Vector3.Zero, Hill);
        var pushed = t.BoxBody(new Vector3(10f, 5f, 10f), Vector3.One);
        var ball = t.SphereBody(new Vector3(20f, 5f, 12f), 0.5f);
        // Starts half sunk, so the deep-contact path (and the per-thread scratch Jitter2 makes for it on
        // first use) runs during the warm-up.
        var sunk = new Vector3(5f, 0f, 5f);
        Assert.True(Physics.Raycast(sunk + new Vector3(0f, 9f, 0f), -Vector3.UnitY, out var ground, 20f));
        t.BoxBody(ground.Point, Vector3.One, name: "Sunk");
        var found = new Collider[4];
        int frame = 0;
        // The delegate is created once, outside the measured frames, and both runs share it and
        // the result buffer, so neither adds to the count.
        Action<int> step = i =>
        {
            pushed.AddForce(new Vector3(MathF.Sin(frame++ * 0.05f) * 30f, 0f, 4f));
            ball.AddForce(new Vector3(2f, 0f, MathF.Cos(frame * 0.05f) * 3f));
            // The remainder moves the queries across the grid, x from 0 to 29, so they meet many
            // cells and not just one.
            Physics.Raycast(new Vector3(frame % 30, 8f, 7f), -Vector3.UnitY, out _, 20f);
            Physics.SphereCast(new Vector3(7f, 8f, frame % 30), 0.3f, -Vector3.UnitY, out _, 20f);
            Physics.OverlapSphere(ball.Position, 0.6f, found);
            t.World.BeginProbes(Bounds.FromMinMax(new Vector3(0f, -1f, 0f), new Vector3(32f, 9f, 32f)), null);
            t.World.Probe(new Vector3(frame % 31, 8f, 15.5f), -Vector3.UnitY, 20f, -1, out _);
        };
        t.Host.RunFrames(600, step);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.RunFrames(200, step);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the box was still awake and being simulated, so the zero was not measured on
        // a sleeping body.
        Assert.False(pushed.IsSleeping);
    }

    private sealed class ContactNames : Behaviour
    {
        public int Begins;
        public Collider? First;

        protected internal override void OnContactBegin(Contact contact)
        {
            Begins++;
            // Keeps the collider of the first begin only, while Begins goes on counting.
            First ??= contact.Collider;
        }
    }
}
