/*
 * Checks the physics queries (ray casts, sphere casts, overlaps and batched probes) against scenes
 * small enough that the right answers can be worked out by hand. The tests open a PhysicsScene,
 * add colliders and then query through the static Physics class or the scene's world; the scene is
 * disposed when the test ends. Most query without running a step first, so they also require
 * colliders to be found as soon as they are set up. Two tests share Targets, whose positions along
 * X are repeated in the InlineData of the tests that aim at them.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Physics;

using Physics = Platform.Physics;

public class QueryTests
{
    /// <summary>
    /// Unit length, so a hit's distance can be read as metres fallen from the ray's origin.
    /// </summary>
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>One target of each kind, side by side along X, each with its top at y = 1.</summary>
    private static Dictionary<string, Collider> Targets(PhysicsScene t)
    {
        // The box and sphere keep their default sizes and are centred at y = 0.5, which puts their
        // tops at y = 1. Their colliders are added only where the dictionary is built.
        var box = new SceneObject("BoxTarget");
        box.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var sphere = new SceneObject("SphereTarget");
        sphere.Transform.Position = new Vector3(10f, 0.5f, 0f);
        // Four 1 m cells from (18, 1, -2) span x = 18 to 22 and z = -2 to 2, so a ray at x = 20, z
        // = 0 meets the middle of the grid.
        var mesh = t.StaticMesh(PhysicsScene.GridMesh(4, 1f, new Vector3(18f, 1f, -2f)), "MeshTarget");
        var terrainObject = new SceneObject("TerrainTarget");
        terrainObject.Transform.Position = new Vector3(28f, 0f, -2f);
        // Five heights a side over 4 m give 1 m cells. Heights are in metres and not multiplied by
        // the size's Y of 2, so filling them with 1 puts the surface at y = 1.
        var data = new TerrainData(5, new Vector3(4f, 2f, 4f));
        var heights = new float[5, 5];
        for (int z = 0; z < 5; z++) for (int x = 0; x < 5; x++) heights[z, x] = 1f;
        data.Heights = heights;
        var terrain = terrainObject.AddComponent<TerrainCollider>();
        terrain.Data = data;
        var capsuleObject = new SceneObject("CapsuleTarget");
        capsuleObject.Transform.Position = new Vector3(40f, 0.5f, 0f);
        var capsule = capsuleObject.AddComponent<CapsuleCollider>();
        capsule.Direction = 0; // lying along X: 0.5 m radius, so its top is at y = 1 along its length
        capsule.Height = 3f;
        var hullObject = new SceneObject("HullTarget");
        hullObject.Transform.Position = new Vector3(50f, 0f, 0f);
        var hull = hullObject.AddComponent<MeshCollider>();
        hull.Convex = true;
        // A square base on y = 0 with its apex at (0, 1, 0): the ray at x = 50 comes down exactly
        // on the apex.
        hull.Mesh = new Mesh("Pyramid")
        {
            Vertices = new[] { new Vector3(-1f, 0f, -1f), new Vector3(1f, 0f, -1f), new Vector3(-1f, 0f, 1f), new Vector3(1f, 0f, 1f), new Vector3(0f, 1f, 0f) },
            Triangles = new[] { 0, 1, 2, 1, 3, 2, 0, 4, 1, 1, 4, 3, 3, 4, 2, 2, 4, 0 },
        };
        return new Dictionary<string, Collider>
        {
            ["box"] = box.AddComponent<BoxCollider>(),
            ["sphere"] = sphere.AddComponent<SphereCollider>(),
            ["mesh"] = mesh,
            ["terrain"] = terrain,
            ["capsule"] = capsule,
            ["hull"] = hull,
        };
    }

    [Theory]
    [InlineData("box", 0f)]
    [InlineData("sphere", 10f)]
    [InlineData("mesh", 20f)]
    [InlineData("terrain", 30f)]
    [InlineData("capsule", 40.9f)] // on its length: a capsule standing up would be missed here
    [InlineData("hull", 50f)]
    public void A_ray_straight_down_hits_each_kind_of_collider_on_top(string kind, float x)
    {
        using var t = new PhysicsScene();
        var targets = Targets(t);
        // From y = 5 to a top at y = 1 is 4 m, well within the reach of 10. The last assertion
        // repeats the ray with a reach of 3.9, which ends 0.1 m short.
        Assert.True(Physics.Raycast(new Vector3(x, 5f, 0f), Down, out var hit, 10f));
        Assert.Same(targets[kind], hit.Collider);
        Assert.Null(hit.Body);
        Assert.Equal(4f, hit.Distance, 1e-3f);
        Assert.Equal(1f, hit.Point.Y, 1e-3f);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f, $"normal {hit.Normal}");
        // Only the mesh and the terrain report a triangle. The hull is made from a mesh too, but
        // as a convex shape it must give a negative index like the box, sphere and capsule.
        Assert.Equal(kind is "mesh" or "terrain", hit.TriangleIndex >= 0);
        Assert.False(Physics.Raycast(new Vector3(x, 5f, 0f), Down, out _, 3.9f), "beyond the maximum distance");
    }

    [Theory]
    [InlineData("mesh", 20f)]
    [InlineData("terrain", 30f)]
    public void Triangle_surfaces_are_one_sided_and_hit_from_above_only(string kind, float x)
    {
        using var t = new PhysicsScene();
        var targets = Targets(t);
        // Going up from y = -5, the ray would meet the surface at y = 1 after 6 m, so a reach of
        // 10 rules out a miss for lack of length. Hitting some other collider would not fail the
        // test; hitting the target from below would.
        Assert.False(Physics.Raycast(new Vector3(x, -5f, 0.1f), Vector3.UnitY, out var hit, 10f) && hit.Collider == targets[kind]);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]   // on a cell's diagonal (the edge shared by its two triangles)
    [InlineData(0.25f, 0.75f)] // diagonal again
    [InlineData(1f, 0.4f)]     // on a grid line between two cells
    [InlineData(0.3f, 2f)]     // on a grid line the other way
    [InlineData(1f, 1f)]       // on a vertex shared by six triangles
    [InlineData(0.2f, 0.3f)]   // inside a triangle
    public void A_ray_through_a_mesh_seam_still_hits(float x, float z)
    {
        using var t = new PhysicsScene();
        var mesh = t.StaticMesh(PhysicsScene.GridMesh(4, 1f, Vector3.Zero));
        Assert.True(Physics.Raycast(new Vector3(x, 2f, z), Down, out var hit, 5f), "missed at a seam");
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(2f, hit.Distance, 1e-4f);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Span<RaycastHit> all = new RaycastHit[4];
        // One hit per collider, not per triangle: on a seam the ray touches two or more triangles
        // of the same mesh, and they must still count as one.
        Assert.Equal(1, Physics.RaycastAll(new Vector3(x, 2f, z), Down, all, 5f));
        Assert.True(Physics.SphereCast(new Vector3(x, 2f, z), 0.1f, Down, out var swept, 5f));
        // The swept distance is how far the sphere's centre travels: it starts 2 m up and stops
        // 0.1 m, its radius, above the surface.
        Assert.Equal(1.9f, swept.Distance, 1e-3f);
    }

    [Theory]
    [InlineData(2f, 1f, 1f, 1f)]     // scaled twice along X: the box reaches x = ±1
    [InlineData(1f, 3f, 1f, 0.5f)]
    [InlineData(-2f, 1f, 1f, 1f)]    // mirrored: still a box of the same size
    public void Colliders_take_the_lossy_scale_of_their_object(float sx, float sy, float sz, float halfWidth)
    {
        using var t = new PhysicsScene();
        var parent = new SceneObject("Parent");
        // The scale is split between parent and child, so the expected size comes out only if both
        // are combined. With (1, 3, 1) the box is 3 m high and its centre rises to 1.5, giving y =
        // 0 to 3, hence a top at sy.
        parent.Transform.LocalScale = new Vector3(1f, sy, sz);
        var so = new SceneObject("Scaled", parent);
        so.Transform.LocalScale = new Vector3(sx, 1f, 1f);
        var box = so.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.5f, 0f); // scaled too: the box sits on y = 0
        // Two rays 1 cm either side of the expected edge pin the half width down: the inner must
        // hit, the outer must miss.
        Assert.True(Physics.Raycast(new Vector3(halfWidth - 0.01f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(sy, hit.Point.Y, 1e-4f);
        Assert.False(Physics.Raycast(new Vector3(halfWidth + 0.01f, 10f, 0f), -Vector3.UnitY, out _, 20f));
        var bounds = box.WorldBounds;
        // A negative scale must not swap the bounds: for sx = -2 the minimum is still x = -1 and
        // the maximum x = 1.
        Assert.Equal(new Vector3(-halfWidth, 0f, -0.5f * sz), bounds.Min);
        Assert.Equal(new Vector3(halfWidth, sy, 0.5f * sz), bounds.Max);
    }

    [Fact]
    public void Layer_masks_triggers_and_an_ignored_body_are_passed_through()
    {
        using var t = new PhysicsScene();
        var ground = t.Ground();
        var trigger = new SceneObject("Trigger");
        trigger.Transform.Position = new Vector3(0f, 3f, 0f);
        var zone = trigger.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        var car = t.BoxBody(new Vector3(0f, 1.5f, 0f), Vector3.One, name: "Car");
        car.SceneObject.Layer = 8;
        // Straight below the probe lie the trigger (top at y = 3.5), the car (top at 2) and the
        // ground (top at 0). Each query leaves out a different set of these, and the collider it
        // returns shows which were passed through.
        var probe = new Vector3(0f, 5f, 0f);

        Assert.True(Physics.Raycast(probe, Down, out var hit, 10f));
        Assert.Same(car, hit.Body);
        Assert.Same(car.GetComponent<BoxCollider>(), hit.Collider);
        Assert.True(Physics.Raycast(probe, Down, out hit, 10f, -1, hitTriggers: true));
        Assert.Same(zone, hit.Collider);
        // The mask has every bit but 8, the car's layer, so the ray goes on to the ground.
        Assert.True(Physics.Raycast(probe, Down, out hit, 10f, ~(1 << 8)));
        Assert.Same(ground, hit.Collider);
        Assert.True(Physics.Raycast(probe, Down, out hit, 10f, -1, false, car));
        Assert.Same(ground, hit.Collider);
        Assert.True(Physics.SphereCast(probe, 0.2f, Down, out hit, 10f, -1, false, car));
        Assert.Same(ground, hit.Collider);
        // The centre stops one radius above the ground: 5 - 0.2 = 4.8.
        Assert.Equal(4.8f, hit.Distance, 1e-3f);

        // A mask of -1 passes this layer by although its bit is set; a mask holding just that bit
        // does find it.
        ground.SceneObject.Layer = PhysicsWorld.IgnoreRaycastLayer;
        Assert.False(Physics.Raycast(probe, Down, out _, 10f, -1, false, car));
        Assert.True(Physics.Raycast(probe, Down, out _, 10f, 1 << PhysicsWorld.IgnoreRaycastLayer, false, car));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(~(1 << 8))]
    public void Batched_probes_find_what_single_ray_casts_find(int layerMask)
    {
        using var t = new PhysicsScene();
        t.Ground(top: -1f, size: 120f);
        Targets(t);
        var tilted = new SceneObject("Tilted");
        tilted.Transform.SetPositionAndRotation(new Vector3(60f, 0.5f, 0f), Euler.ToQuaternion(20f, 35f, 10f));
        // On layer 8, so the second mask leaves this box out and the first lets it be hit.
        tilted.AddComponent<BoxCollider>().Size = new Vector3(3f, 1f, 2f);
        tilted.Layer = 8;
        // Flush with the ground, as a road laid on it: the lowest rays hit both at exactly the same distance.
        var flush = new SceneObject("Flush");
        flush.Transform.Position = new Vector3(30f, -1.5f, 0f);
        flush.AddComponent<BoxCollider>().Size = new Vector3(70f, 1f, 3f);
        // Lies across the rays' paths between y = -0.5 and 0.5. Probe takes no argument for
        // triggers, so it must agree with a ray cast that passes them by.
        var zone = new SceneObject("Trigger").AddComponent<BoxCollider>();
        zone.Size = new Vector3(200f, 1f, 4f);
        zone.IsTrigger = true;
        var own = t.BoxBody(new Vector3(0f, 1.8f, 0f), new Vector3(200f, 0.3f, 3f), name: "Own"); // over every ray but the lowest
        t.Steps(1);

        // Four rays a batch, like a vehicle's wheels: across every target, some tilted, some too short to reach.
        var world = t.World;
        // Counted so that the test cannot pass on misses alone. The loop makes 179 batches, 716
        // rays, so more than 179 must hit.
        int compared = 0, hits = 0;
        for (float x = -2f; x < 64f; x += 0.37f)
        {
            var rays = new (Vector3 Origin, Vector3 Direction, float Reach)[4];
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            for (int k = 0; k < 4; k++)
            {
                // Origins step down from y = 2.5 to 1.6 while reaches grow from 1 to 3.4 m. The
                // first ray ends near y = 1.54, above the level tops at y = 1; the last gets to
                // about y = -1.5, past the ground at -1.
                var origin = new Vector3(x + 0.5f * k, 2.5f - 0.3f * k, k % 2 == 0 ? -0.6f : 0.7f);
                var direction = Vector3.Normalize(new Vector3(0.2f * (k - 1.5f), -1f, 0.1f * k));
                float reach = 1f + 0.8f * k;
                rays[k] = (origin, direction, reach);
                min = Vector3.Min(min, Vector3.Min(origin, origin + direction * reach));
                max = Vector3.Max(max, Vector3.Max(origin, origin + direction * reach));
            }
            // Comes before the batch's probes and is given a box holding all four rays from end to
            // end. The body to ignore is named here once, whereas Racast takes it with each call.
            world.BeginProbes(Bounds.FromMinMax(min, max), own);
            foreach (var (origin, direction, reach) in rays)
            {
                bool expected = world.Raycast(origin, direction, out var single, reach, layerMask, false, own);
                bool actual = world.Probe(origin, direction, reach, layerMask, out var batched);
                Assert.Equal(expected, actual);
                compared++;
                if (!expected) continue;
                hits++;
                // Where ground and flush box lie at the same distance, both ways must also settle
                // the tie on the same collider.
                Assert.Same(single.Collider, batched.Collider);
                Assert.Equal(single.Distance, batched.Distance, 1e-5f);
                Assert.True(Vector3.Distance(single.Normal, batched.Normal) < 1e-5f, $"normal {batched.Normal} instead of {single.Normal}");
                Assert.Equal(single.TriangleIndex, batched.TriangleIndex);
            }
        }
        Assert.True(hits > compared / 4, $"only {hits} of {compared} rays hit something");
    }

    [Fact]
    public void Raycast_all_sorts_nearest_first_and_keeps_as_many_as_fit()
    {
        using var t = new PhysicsScene();
        // Built farthest first, so returning hits in order of creation would fail. The walls' near
        // faces are at z = 1.75, 4.75, 7.75 and 10.75.
        for (int i = 3; i >= 0; i--)
        {
            var so = new SceneObject("Wall" + i);
            so.Transform.Position = new Vector3(0f, 0f, 2f + 3f * i);
            so.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.5f);
        }
        Span<RaycastHit> hits = new RaycastHit[8];
        int n = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 100f);
        Assert.Equal(4, n);
        for (int i = 0; i < n; i++) Assert.Equal(1.75f + 3f * i, hits[i].Distance, 1e-3f);
        Span<RaycastHit> two = new RaycastHit[2];
        // With room for two, the nearest two must be kept, Wall0 and Wall1, though these were
        // created last.
        Assert.Equal(2, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, two, 100f));
        Assert.Equal("Wall1", two[1].Collider.Name);
        // A reach of 9 takes in the faces up to 7.75 and leaves out the one at 10.75.
        Assert.Equal(3, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 9f));
    }

    [Fact]
    public void Overlap_sphere_finds_each_touching_collider_once()
    {
        using var t = new PhysicsScene();
        var mesh = t.StaticMesh(PhysicsScene.GridMesh(4, 1f, new Vector3(-2f, 0f, -2f)));
        var near = t.SphereBody(new Vector3(0.8f, 0.5f, 0f), 0.5f, name: "Near");
        near.UseGravity = false;
        var far = t.SphereBody(new Vector3(3f, 0.5f, 0f), 0.5f, name: "Far");
        far.UseGravity = false;
        Span<Collider> found = new Collider[8];
        // The near sphere's centre is about 0.85 m away, under the radii's sum of 0.9, and the far
        // one's about 3 m. The query is centred over a vertex of the mesh, where several triangles
        // touch it, yet the mesh may be listed only once.
        int n = Physics.OverlapSphere(new Vector3(0f, 0.2f, 0f), 0.4f, found);
        Assert.Equal(2, n);
        Assert.Contains(mesh, found[..n].ToArray());
        Assert.Contains(near.GetComponent<SphereCollider>()!, found[..n].ToArray());
    }

    [Fact]
    public void Overlap_box_follows_its_turn_and_finds_meshes_and_boxes_it_touches()
    {
        using var t = new PhysicsScene();
        var mesh = t.StaticMesh(PhysicsScene.GridMesh(4, 1f, new Vector3(-2f, 0f, -2f)));
        // A thin post 1.5 m off the box's long axis: a long box turned 90 degrees reaches it, unturned it does not.
        var post = new SceneObject("Post");
        post.Transform.Position = new Vector3(1.5f, 0.5f, 0f);
        var postCollider = post.AddComponent<BoxCollider>();
        postCollider.Size = new Vector3(0.1f, 1f, 0.1f);
        Span<Collider> found = new Collider[8];
        var centre = new Vector3(0f, 0.5f, 0f);
        var halfExtents = new Vector3(0.5f, 0.3f, 2f);

        // Unturned, the box ends at x = 0.5, short of the post's side at 1.45, and its underside
        // at y = 0.2 clears the mesh at y = 0. Turned, its 2 m half length lies along X and takes
        // in the post.
        Assert.Equal(0, Physics.OverlapBox(centre, halfExtents, Quaternion.Identity, found));
        int n = Physics.OverlapBox(centre, halfExtents, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), found);
        Assert.Equal(postCollider, Assert.Single(found[..n].ToArray()));

        // Lowered onto the ground, it touches the mesh too, each collider once.
        n = Physics.OverlapBox(centre with { Y = 0.2f }, halfExtents, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), found);
        Assert.Equal(2, n);
        Assert.Contains(mesh, found[..n].ToArray());
    }
}
