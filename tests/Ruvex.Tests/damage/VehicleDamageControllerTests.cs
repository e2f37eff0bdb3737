/*
 * Checks how the damage controller turns a hit into part damage, dents, pushes and loosening
 * forces. Most tests build a DamageBody and feed it NoseHit data through SetDamage, which dents
 * and pushes at once but only collects part damage; FinalizeDamage then deals the collected
 * damage. Others throw bodies together and listen to OnDamageAction. The worked numbers rest on
 * the body's settings, with noise off and a falloff of 1 - x, and change if those do.
 */
using System.Numerics;
using Platform;
using Ruvex.Tests.Vehicle;

namespace Ruvex.Tests.Damage;

public class VehicleDamageControllerTests
{
    /// <summary>
    /// Adds a part with default settings, whose 100 health the tests count down from. The position
    /// is relative to the root, so callers add DamageBody.Centre to place it on the shell.
    /// </summary>
    private static DamageableObject Part(SceneObject root, string name, Vector3 local)
    {
        var so = new SceneObject(name, root);
        so.Transform.LocalPosition = local;
        return so.AddComponent<DamageableObject>();
    }

    [Fact]
    public void A_square_hit_aimed_at_the_centre_deals_a_part_at_the_point_its_full_share_once()
    {
        using var scene = new KitScene();
        var c = DamageBody.Create(scene, new Vector3(0f, 5f, 0f), root => Part(root, "Nose part", DamageBody.Centre + new Vector3(0f, 0f, 2f)));
        var part = c.GetComponentInChildren<DamageableObject>()!;
        var changes = new List<float>();
        part.OnChangeHealthAction += changes.Add;
        int raised = 0;
        c.OnDamageAction += _ => raised++;

        // 50 m/s head-on: k = 0.6, energy 50, radius 3; w = 1 at the point. Two points reach it with 12 and 20.
        c.SetDamage(DamageBody.NoseHit(c, 50f));
        Assert.Equal(100f, part.Health); // collected, not yet dealt
        c.FinalizeDamage();
        Assert.Equal(70f, part.Health, 3);

        // The shares are 20 x 0.6 = 12 and 33.3 x 0.6 = 20. Only the larger is dealt, so health
        // goes from 70 to 50; adding them up would leave 38.
        c.SetDamage(DamageBody.NoseHit(c, 20f));
        c.SetDamage(DamageBody.NoseHit(c, 100f / 3f));
        c.FinalizeDamage();
        Assert.Equal(50f, part.Health, 3);
        Assert.Equal(new[] { -30f, -20f }, changes.Select(v => MathF.Round(v, 3)));
        // The event comes once for each SetDamage call, three in all, while the part's health
        // changed only twice, once for each FinalizeDamage.
        Assert.Equal(3, raised);
    }

    [Fact]
    public void A_grazing_hit_does_nothing()
    {
        using var scene = new KitScene();
        var c = DamageBody.Create(scene, new Vector3(0f, 5f, 0f), root => Part(root, "Nose part", DamageBody.Centre + new Vector3(0f, 0f, 2f)));
        int raised = 0;
        c.OnDamageAction += _ => raised++;
        var hit = DamageBody.NoseHit(c, 40f);
        // The force is at right angles to the surface normal, so nothing of it presses into the
        // body: no event, no dent and no part damage.
        hit.DamageForce = new Vector3(40f, 0f, 0f); // along the surface
        c.SetDamage(hit);
        c.FinalizeDamage();

        Assert.Equal(0, raised);
        Assert.All(DamageBody.Moved(c), m => Assert.Equal(0f, m));
        Assert.Equal(100f, c.GetComponentInChildren<DamageableObject>()!.Health);
    }

    [Fact]
    public void A_hit_on_the_front_left_dents_inward_there_and_leaves_the_rest_of_the_body()
    {
        using var scene = new KitScene();
        var c = DamageBody.Create(scene, new Vector3(0f, 5f, 0f));
        // The hit lies at (-0.8, 1, 2) in the body's own space, the point from which the distances
        // below are measured.
        c.SetDamage(DamageBody.NoseHit(c, 30f, x: -0.8f));
        c.FinalizeDamage();

        var m = c.DamageableMeshes[0];
        var moved = DamageBody.Moved(c);
        int deepest = Array.IndexOf(moved, moved.Max());
        Assert.True(m.Original[deepest].X < -0.5f && m.Original[deepest].Z > 1.8f, $"deepest dent at {m.Original[deepest]}");
        // Inward: the vertices of the nose moved back along -Z only.
        var push = m.Mesh.Vertices[deepest] - m.Original[deepest];
        // With noise off a vertex moves exactly along the force, so X and Y may differ by rounding
        // only.
        Assert.True(push.Z < 0f && MathF.Abs(push.X) < 1e-6f && MathF.Abs(push.Y) < 1e-6f, $"pushed {push}");
        // Radius 3 x 30 / 50 = 1.8 m: nothing further than that moved, the rear half not at all.
        for (int i = 0; i < moved.Length; i++)
            if (Vector3.Distance(m.Original[i], new Vector3(-0.8f, 1f, 2f)) >= 1.8f) Assert.Equal(0f, moved[i]);
        Assert.True(m.Mesh.Version > 0);
        // The undented nose is at Z = 2, so the bounds may shrink but must not grow past it.
        Assert.True(m.Mesh.Bounds.Max.Z <= 2f);
    }

    [Fact]
    public void Dents_grow_with_the_force_stay_within_the_limit_and_never_cross_the_centre()
    {
        using var scene = new KitScene();
        var c = DamageBody.Create(scene, new Vector3(0f, 5f, 0f));
        c.MaxDentDepth = 0.3f;
        // Create has already set the controller up with the default depth, so setup is run again
        // after the limit is changed.
        c.Setup();
        var depths = new List<float>();
        foreach (float force in new[] { 10f, 20f })
        {
            // Each force gets a scene and body of its own; on a shared body the second dent would
            // add to the first and spoil the comparison.
            using var fresh = new KitScene();
            var one = DamageBody.Create(fresh, new Vector3(0f, 5f, 0f));
            one.SetDamage(DamageBody.NoseHit(one, force));
            one.FinalizeDamage();
            depths.Add(one.DeepestDent());
        }
        Assert.True(depths[1] > 1.5f * depths[0], $"dents {depths[0]:0.000} and {depths[1]:0.000} m");

        // Far more than the body can take, from every side: each vertex keeps within the limit and on its side of the centre.
        c.DamageFactor = 5f;
        c.MaxDeformRadiusInMaxMag = 6f;
        var centre = c.CenterPoint;
        // Twenty hits of 200 from each of five directions, starting only 0.5 m from the centre,
        // push vertices far harder than the 0.3 m limit allows. Only the limit can keep them in
        // place.
        foreach (var dir in new[] { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY })
            for (int i = 0; i < 20; i++)
                c.SetDamage(new DamageData { DamagePoint = centre + dir * 0.5f, DamageForce = -dir * 200f, SurfaceNormal = -dir, MassFactor = 1f });
        c.FinalizeDamage();

        var m = c.DamageableMeshes[0];
        var localCentre = DamageBody.Centre;
        for (int i = 0; i < m.Verts.Length; i++)
        {
            var v = m.Mesh.Vertices[i];
            Assert.True(Vector3.Distance(v, m.Original[i]) <= 0.3f + 1e-5f);
            // A positive dot product means the vertex still lies on the same side of the centre as
            // at the start; zero or less would mean the shell has turned inside out there.
            Assert.True(Vector3.Dot(v - localCentre, m.Original[i] - localCentre) > 0f, $"vertex {m.Original[i]} crossed the centre to {v}");
        }
        // The lower bound shows that the limit was really approached; without it, hits that barely
        // dented the body would pass too.
        Assert.InRange(c.DeepestDent(), 0.25f, 0.3f + 1e-5f);
    }

    [Fact]
    public void Movable_parts_are_pushed_and_detachable_parts_feel_the_hit_at_each_check_point_in_reach()
    {
        using var scene = new KitScene();
        var c = DamageBody.Create(scene, new Vector3(0f, 5f, 0f), root =>
        {
            var moveable = new SceneObject("Lamp", root);
            moveable.Transform.LocalPosition = DamageBody.Centre + new Vector3(0f, 0f, 1.9f);
            moveable.AddComponent<MoveableDO>();
            var panel = new SceneObject("Panel", root).AddComponent<DetachableObject>();
            // High enough that the hit lowers LooseHealth without loosening the panel, so the
            // remainder can be read.
            panel.LooseForce = 1000f;
            // Two points at the nose and one at the tail, out of reach.
            panel.DamageCheckPoints = new[] { DamageBody.Centre + new Vector3(0f, 0f, 2f), DamageBody.Centre + new Vector3(0.5f, 0f, 2f), DamageBody.Centre - new Vector3(0f, 0f, 2f) };
        });
        var lamp = c.GetComponentInChildren<MoveableDO>()!;
        var start = lamp.Transform.LocalPosition;
        var panel = c.GetComponentInChildren<DetachableObject>()!;

        // FinalizeDamage is not called: pushes and loosening forces must take effect within
        // SetDamage itself.
        c.SetDamage(DamageBody.NoseHit(c, 25f));

        // Energy 25, k 0.6, radius 1.5; dent scale 0.006; 0.1 m from the point w = 1 - 0.01 / 2.25.
        float w = 1f - 0.01f / 2.25f;
        // The lamp sits 0.1 m behind the hit point and has no mesh, so its origin counts as its
        // centre. The push is 0.006 x 25 x 0.3 x 0.9956, about 0.045 m towards the tail.
        Assert.Equal(-0.006f * 25f * 0.3f * w, (lamp.Transform.LocalPosition - start).Z, 4);
        // The point at the hit has weight 1 and the one 0.5 m aside 1 - 0.25 / 2.25 = 0.889, so
        // the panel loses 15 x 1.889 = 28.3. The tail point is 4 m away, beyond the 1.5 m radius,
        // and adds nothing.
        float expected = 25f * 0.6f * (1f + (1f - 0.25f / 2.25f));
        Assert.Equal(1000f - expected, panel.LooseHealth, 3);
    }

    [Fact]
    public void Ignored_meshes_are_not_dented_and_each_body_dents_its_own_copy_of_a_shared_mesh()
    {
        using var scene = new KitScene();
        var shared = DamageBody.Shell(DamageBody.Centre, DamageBody.Size);
        // A copy of the values, because comparing the mesh's vertices with the same array would
        // pass even if a dent had been written into it.
        var before = (Vector3[])shared.Vertices.Clone();
        VehicleDamageController Make(Vector3 at) => DamageBody.Create(scene, at, root =>
        {
            var ignoredBranch = new SceneObject("Wheel", root);
            ignoredBranch.AddComponent<MeshRenderer>().Mesh = shared;
            new SceneObject("Tyre", ignoredBranch).AddComponent<MeshRenderer>().Mesh = shared;
            var ignoredMesh = new SceneObject("Trim", root).AddComponent<MeshRenderer>();
            ignoredMesh.Mesh = shared;
            var dc = root.GetComponent<VehicleDamageController>()!;
            // Ignoring a transform covers its whole branch, so Wheel and its child Tyre both drop
            // out, whereas the other list names a single renderer. Both entries are made on the
            // template and must still hold on the created copy.
            dc.IgnoreFindInChildsMeshesAndColliders.Add(ignoredBranch.Transform);
            dc.IgnoreDeformMeshes.Add(ignoredMesh);
            root.Transform.Find("Shell")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh = shared;
        });
        var a = Make(new Vector3(0f, 5f, 0f));
        var b = Make(new Vector3(10f, 5f, 0f));

        // Four renderers use the shared mesh, but only Shell is left after the ignore lists are
        // applied.
        Assert.Single(a.DamageableMeshes);
        a.SetDamage(DamageBody.NoseHit(a, 40f));
        a.FinalizeDamage();

        Assert.True(a.DeepestDent() > 0.02f);
        Assert.Equal(0f, b.DeepestDent());
        Assert.Equal(before, shared.Vertices);
        // An ignored renderer keeps the shared mesh, while the dentable Shell has been given a
        // copy of its own; that copy is what keeps the second body and the shared vertices
        // unchanged.
        Assert.Same(shared, a.Transform.Find("Trim")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh);
        Assert.NotSame(shared, a.Transform.Find("Shell")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh);
    }

    [Fact]
    public void A_mesh_collider_takes_the_dents_and_is_rebuilt_from_them()
    {
        using var scene = new KitScene();
        var c = DamageBody.Create(scene, new Vector3(0f, 5f, 0f), root =>
        {
            var hull = new SceneObject("Hull", root).AddComponent<MeshCollider>();
            hull.Convex = true;
            hull.Mesh = DamageBody.Shell(DamageBody.Centre, DamageBody.Size * 0.98f);
            // Leaves the hull as the only enabled collider on the body.
            root.GetComponent<BoxCollider>()!.Enabled = false;
        });
        var collider = c.GetComponentInChildren<MeshCollider>()!;
        var record = Assert.Single(c.DamageableMeshes, m => m.MeshCollider != null);
        // The collider must use the very mesh the controller dents, or the drawn dents would never
        // reach the collision shape.
        Assert.Same(record.Mesh, collider.Mesh);
        float noseBefore = collider.WorldBounds.Max.Z;

        c.SetDamage(DamageBody.NoseHit(c, 50f));
        c.FinalizeDamage();
        scene.Steps(1);

        Assert.True(collider.WorldBounds.Max.Z < noseBefore - 0.05f, $"nose of the shape from {noseBefore:0.000} to {collider.WorldBounds.Max.Z:0.000}");
    }

    /// <summary>
    /// The nose starts 1.5 m from the wall's face at Z = 3.5. Even at 0.8 m/s it gets there in
    /// about 1.9 s, within the 3 s that 150 steps take, so the slow row tests an ignored contact
    /// and not a missed one.
    /// </summary>
    [Theory]
    [InlineData(0.8f, false)] // 0.8 x factor 1 <= 1: ignored
    [InlineData(6f, true)]
    public void A_body_thrown_at_a_wall_is_damaged_only_by_a_hit_above_the_threshold(float speed, bool dented)
    {
        using var scene = new KitScene();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 4f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 4f, 1f);
        var c = DamageBody.Create(scene, new Vector3(0f, 0.2f, 0f));
        var rb = c.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        var hits = new List<(float Time, DamageData Data)>();
        // The game time is stored with each hit because points handled in the same collision share
        // it, which lets the checks below group them.
        c.OnDamageAction += data => hits.Add((Time.GameTime, data));
        rb.Velocity = new Vector3(0f, 0f, speed);
        scene.Steps(150);

        Assert.Equal(dented, c.DeepestDent() > 0.001f);
        Assert.Equal(dented, hits.Count > 0);
        if (!dented) return;
        // At most two points per processed collision, and processed collisions at least 0.1 s apart.
        var times = hits.Select(h => h.Time).Distinct().ToList();
        Assert.All(times, t => Assert.InRange(hits.Count(h => h.Time == t), 1, 2));
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] >= 0.1f - 1e-4f);
        var first = hits[0].Data;
        Assert.True(first.DamageForce.Z < -0.8f * speed, $"force {first.DamageForce}"); // into the body
        // A wall without a RigidBody counts with full weight, unlike the light ball in the next
        // test.
        Assert.Equal(1f, first.MassFactor);
    }

    [Fact]
    public void A_light_object_hurts_by_the_root_of_its_mass_share()
    {
        using var scene = new KitScene();
        var c = DamageBody.Create(scene, new Vector3(0f, 0.2f, 0f));
        c.GetComponent<RigidBody>()!.UseGravity = false;
        var ball = new SceneObject("Ball");
        // The ball's front is 1.7 m from the nose, so at 10 m/s it hits after about 0.17 s, well
        // within the 50 steps.
        ball.Transform.Position = new Vector3(0f, 1f, 4f);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        var rb = ball.AddComponent<RigidBody>();
        rb.Mass = 50f; // 5 % of the body
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, -10f);
        var hits = new List<DamageData>();
        c.OnDamageAction += hits.Add;
        scene.Steps(50);

        Assert.NotEmpty(hits);
        // 50 kg against 1000 kg is a share of 0.05, whose root is about 0.224. The first hit is
        // used, as later contacts may follow a bounce.
        Assert.Equal(MathF.Sqrt(0.05f), hits[0].MassFactor, 4);
    }

    [Fact]
    public void Processing_a_hit_on_drawn_meshes_allocates_nothing()
    {
        using var scene = new KitScene();
        var c = DamageBody.Create(scene, new Vector3(0f, 5f, 0f), root => Part(root, "Nose part", DamageBody.Centre + new Vector3(0f, 0f, 2f)));
        c.UseNoise = true;
        // One hit is processed before measuring, so that first-use costs such as compilation and
        // buffers are not counted.
        c.SetDamage(DamageBody.NoseHit(c, 5f));
        c.FinalizeDamage();
        // Counts only this thread's allocations, so tests running in parallel do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // Building the hit data is measured as well, so DamageData has to stay a value type.
            // The force rises from 5 to 24, which widens the reach and dents more vertices with
            // each pass.
            c.SetDamage(DamageBody.NoseHit(c, 5f + i));
            c.FinalizeDamage();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void CopySettings_takes_the_strengths_and_leaves_the_lists()
    {
        // Both controllers are made without a scene object, so copying must work before creation
        // and touch plain settings only.
        var from = new VehicleDamageController
        {
            DamageFactor = 2f, MaxCollisionMagnitude = 40f, MaxImpulseMagnitude = 30f, MaxDeformRadiusInMaxMag = 2f, DeformMultiplier = 0.5f,
            MaxContactPoints = 3, MinTimeBetweenCollisions = 0.2f, UseNoise = false, NoiseSize = 4, CalculateNormals = false,
            DamageDistanceCurve = Curve.Constant(0.5f),
        };
        from.IgnoreDeformMeshes.Add(new MeshRenderer());
        var to = new VehicleDamageController();
        to.CopySettings(from);

        Assert.Equal((2f, 40f, 30f, 2f, 0.5f, 3, 0.2f, false, 4, false),
            (to.DamageFactor, to.MaxCollisionMagnitude, to.MaxImpulseMagnitude, to.MaxDeformRadiusInMaxMag, to.DeformMultiplier,
                to.MaxContactPoints, to.MinTimeBetweenCollisions, to.UseNoise, to.NoiseSize, to.CalculateNormals));
        Assert.Equal(0.5f, to.DamageDistanceCurve.Evaluate(0.3f));
        Assert.Empty(to.IgnoreDeformMeshes);
    }
}
