/*
 * Tests the built Circuit: its load log, start grid, ground types, longest straight, jump, loose
 * props, gantry and triangle counts. One loaded scene serves the whole class, so tests that add a
 * car or a box destroy it and run a frame before they end. Some compare the scene with the
 * layout's own figures, often by casting rays down onto it; others let simple cars or boxes move
 * for a few seconds and measure what became of them. Distances along the road come from
 * CircuitLayout, with the sideways offset as a second number.
 */
using System.Numerics;
using Game.Data;
using Game.Scenes.Levels;
using Platform;
using Game.Tests.Support;
using Ruvex;

namespace Game.Tests.Levels;

[Collection(EngineCollection.Name)]
public class CircuitLevelTests : IClassFixture<CircuitScene>
{
    /// <summary>
    /// The fixture is created once for the class, so whatever a test moves or adds is still there
    /// for the next one.
    /// </summary>
    private readonly CircuitScene _scene;

    public CircuitLevelTests(CircuitScene scene) => _scene = scene;

    [Fact]
    public void The_circuit_loads_and_settles_without_a_warning_or_an_error()
    {
        Assert.True(_scene.Loaded);
        // Anything above Info counts as trouble, and the messages are joined so that a failure
        // lists them all.
        var trouble = _scene.LoadLog.Where(e => e.Level != LogLevel.Info).Select(e => $"{e.Level}: {e.Message}").ToList();
        Assert.True(trouble.Count == 0, string.Join("\n", trouble));
        Assert.Contains(_scene.LoadLog, e => e.Message == "Dominant textures cached");
        Assert.Equal(CircuitLevel.OverviewCamera, _scene.Engine.Rendering.MainCamera!.SceneObject.Name);
        Assert.NotNull(_scene.Engine.Rendering.Sun);
        Assert.True(_scene.Engine.Rendering.Sun!.Shadows);

        // Each component joined the scene once (a copy adopted while the scene was staged would join twice).
        var components = _scene.All<Component>();
        // Compared by instance: a component listed twice makes the full count larger than the
        // distinct one.
        Assert.Equal(components.Count, components.Distinct(ReferenceEqualityComparer.Instance).Count());
    }

    [Fact]
    public void Every_start_position_is_on_the_asphalt_facing_along_the_road_in_grid_order()
    {
        var starts = new List<SceneObject>();
        _scene.Engine.FindAllWithTag("Respawn", starts);
        Assert.True(starts.Count >= 2, $"{starts.Count} start positions");
        // The index does double duty: the tagged objects must come in the same order as StartPose
        // numbers them, with the pole at 0.
        for (int i = 0; i < starts.Count; i++)
        {
            var t = starts[i].Transform;
            Assert.True(Physics.Raycast(t.Position, -Vector3.UnitY, out var hit, 1f), $"{starts[i].Name}: no ground within 1 m below");
            Assert.Equal(Grounds.AsphaltCaption, CircuitScene.GroundAt(hit));
            // The road is a mesh and the open ground a terrain, so this shows that the slot is on
            // the road itself.
            Assert.IsType<MeshCollider>(hit.Collider);

            float along = CircuitLayout.Spline.NearestDistance(t.Position);
            var tangent = CircuitLayout.Spline.TangentAt(along);
            // The tangent is flattened first, so a slope does not count as a turn. A dot product
            // of 0.999 allows about 2.6 degrees.
            Assert.True(Vector3.Dot(t.Forward, Vector3.Normalize(tangent with { Y = 0f })) > 0.999f, $"{starts[i].Name} faces {t.Forward}, the road runs {tangent}");

            var (position, rotation) = CircuitLevel.StartPose(i);
            Assert.True(Vector3.Distance(position, t.Position) < 1e-3f && Quaternion.Dot(rotation, t.Rotation) > 0.9999f, $"StartPose({i}) is not {starts[i].Name}");
        }
        // The pole sits near the start of the start-finish straight, ahead of the rest.
        Assert.InRange(CircuitLayout.Spline.NearestDistance(starts[0].Transform.Position), 0f, 100f);
        // Indices wrap in both directions: with 8 slots, 56 gives slot 0 and -1 gives slot 7.
        Assert.Equal(CircuitLevel.StartPose(0), CircuitLevel.StartPose(starts.Count * 7));
        Assert.Equal(CircuitLevel.StartPose(starts.Count - 1), CircuitLevel.StartPose(-1));
    }

    /// <summary>
    /// Each row holds a name, a spot, the expected ground and whether the terrain should be hit.
    /// Only X and Z are passed on, as the test finds the height with a ray.
    /// </summary>
    public static TheoryData<string, float, float, string, bool> GroundSpots()
    {
        var data = new TheoryData<string, float, float, string, bool>();
        void Add(string where, Vector3 p, string ground, bool terrain) => data.Add(where, p.X, p.Z, ground, terrain);
        Add("middle of the start-finish straight", CircuitLayout.SurfacePoint(600f, 0f, out _), Grounds.AsphaltCaption, false);
        Add("on a kerb of the sweeper", CircuitLayout.SurfacePoint(1650f, CircuitLayout.HalfWidth - 0.4f, out _), Grounds.AsphaltCaption, false);
        Add("the verge of the start-finish straight", CircuitLayout.SurfacePoint(600f, 12f, out _), Grounds.GrassCaption, true);
        Add("the verge of the south straight", CircuitLayout.SurfacePoint(3000f, 11f, out _), Grounds.GrassCaption, true);
        var t1 = CircuitLayout.Path.Pieces.First(p => p.Name == "Turn 1");
        // A negative offset here and a positive one at the hairpin: the two bends turn opposite
        // ways, so their outer sides have opposite signs.
        Add("the gravel trap outside turn 1", CircuitLayout.SurfacePoint(t1.Start + t1.Length * 0.5f, -(CircuitLayout.HalfWidth + 18f), out _), Grounds.GravelCaption, true);
        var hairpin = CircuitLayout.Path.Pieces.First(p => p.Name == "Hairpin");
        Add("the gravel trap outside the hairpin", CircuitLayout.SurfacePoint(hairpin.Start + hairpin.Length * 0.5f, CircuitLayout.HalfWidth + 15f, out _), Grounds.GravelCaption, true);
        // The middle between two corners of the landing area, which are flat points whose Y is the
        // world's Z.
        var landing = (CircuitGround.LandingMin + CircuitGround.LandingMax) * 0.5f;
        Add("the sand of the jump's landing", new Vector3(landing.X, 0f, landing.Y), Grounds.SandCaption, true);
        Add("the paddock apron", new Vector3(80f, 0f, -100f), Grounds.AsphaltCaption, false);
        Add("the jump ramp", CircuitScenery.RampFoot + new Vector3(0f, 0f, 8f), Grounds.AsphaltCaption, false);
        return data;
    }

    [Theory]
    [MemberData(nameof(GroundSpots))]
    public void The_ground_type_under_a_spot_is_the_one_a_driver_sees_there(string where, float x, float z, string ground, bool onTerrain)
    {
        Assert.True(CircuitScene.Down(x, z, out var hit), $"nothing under {where}");
        // Checks the collider as well as the type, since a paved patch and the terrain below it
        // are separate surfaces.
        Assert.Equal(onTerrain, hit.Collider is TerrainCollider);
        Assert.True(ground == CircuitScene.GroundAt(hit), $"{where} at ({x:0.0}, {z:0.0}) is {CircuitScene.GroundAt(hit)}, not {ground}");
    }

    [Fact]
    public void The_longest_straight_runs_over_a_kilometre_of_unbroken_level_asphalt()
    {
        // The longest stretch whose direction stays within half a degree of where it began, paved all along.
        var spline = CircuitLayout.Spline;
        float longest = 0f, begin = 0f;
        var heading = spline.TangentAt(0f);
        for (float s = 0f; s < spline.Length; s += 5f)
        {
            // Probe a little off the centre line and between sections: a ray straight down a mesh seam can slip through it.
            var p = spline.PositionAt(s + 0.77f) + Vector3.UnitX * 0.31f;
            // The ray reaches from 2 m above the road to 1 m below it. The hit must also be within
            // 2 cm of the spline's height and tilted by less than about 0.8 degrees.
            bool paved = Physics.Raycast(p + Vector3.UnitY * 2f, -Vector3.UnitY, out var hit, 3f)
                && CircuitScene.GroundAt(hit) == Grounds.AsphaltCaption
                && MathF.Abs(hit.Point.Y - p.Y) < 0.02f && hit.Normal.Y > 0.9999f;
            bool straight = Vector3.Dot(spline.TangentAt(s), heading) > 0.99996f;
            if (!paved || !straight)
            {
                // A gap or a bend starts a new stretch here with its own heading, so this sample
                // adds nothing to the longest. The walk ends with the lap and does not join a
                // straight across it.
                begin = s;
                heading = spline.TangentAt(s);
            }
            longest = MathF.Max(longest, s - begin);
        }
        Assert.True(longest >= 1000f, $"the longest straight is {longest} m");
    }

    [Fact]
    public void A_placeholder_car_on_the_pole_settles_on_the_asphalt_and_coasts_up_the_straight_at_250_kmh_on_all_four_wheels()
    {
        var (position, rotation) = CircuitLevel.StartPose(0);
        var car = new PlaceholderCar(position, rotation);
        // Lets the suspension come to rest, so the launch below starts from a steady car.
        _scene.Host.RunSeconds(2f);
        foreach (var w in car.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit), "a wheel is in the air after settling");
            Assert.Equal(Grounds.AsphaltCaption, GroundDetection.GetGroundEntity(hit.Collider!.SceneObject)!.GetGroundConfig(hit.Point).Caption);
        }
        Assert.True(car.Body.Velocity.Length() < 0.2f, $"the car creeps at {car.Body.Velocity.Length()} m/s");

        // 250 km/h is 69.4 m/s, which would cover about 555 m in 8 s without any loss; the test
        // asks for 450.
        car.Launch(250f / 3.6f);
        int steps = 0, airborne = 0;
        float worstDrift = 0f;
        _scene.Host.RunSeconds(8f, _ =>
        {
            steps++;
            foreach (var w in car.Wheels) if (!w.IsGrounded) airborne++;
            // The straight runs along Z, so any change in X is drift.
            worstDrift = MathF.Max(worstDrift, MathF.Abs(car.Body.Position.X - position.X));
        });
        // Counts single wheels, not whole cars: in 400 steps, 8 of the 1600 wheel-steps may be off
        // the ground.
        Assert.True(airborne <= steps / 50, $"wheels were off the road in {airborne} of {4 * steps} wheel-steps");
        Assert.True(worstDrift < 2f, $"drifted {worstDrift} m across the road");
        Assert.True(car.Body.Position.Z - position.Z > 450f, $"covered only {car.Body.Position.Z - position.Z} m");
        // Takes the car out of the shared scene; the frame that follows lets the removal take
        // effect.
        EngineObject.Destroy(car.Body.SceneObject);
        _scene.Host.RunFrames(1);
    }

    [Fact]
    public void A_car_rolling_off_the_asphalt_crosses_the_kerb_onto_grass_without_losing_the_ground()
    {
        var start = CircuitLayout.SurfacePoint(600f, 3f, out float heading);
        // Turned 20 degrees off the road's heading. At 15 m/s that is about 5 m/s sideways, enough
        // to carry the car from 3 m off the centre line to beyond the edge within 2.5 s.
        var car = new PlaceholderCar(start + Vector3.UnitY * CircuitLayout.StartHeight, Euler.ToQuaternion(0f, heading + 20f, 0f));
        _scene.Host.RunSeconds(1f);
        car.Launch(15f);
        int longestAirborne = 0, airborne = 0;
        _scene.Host.RunSeconds(2.5f, _ =>
        {
            bool anyUp = false;
            foreach (var w in car.Wheels) anyUp |= !w.IsGrounded;
            // Counts frames in a row with at least one wheel up and starts again at zero once all
            // four touch, so short hops are not added together.
            airborne = anyUp ? airborne + 1 : 0;
            longestAirborne = Math.Max(longestAirborne, airborne);
        });
        Assert.True(longestAirborne <= 3, $"a wheel hung in the air for {longestAirborne} frames at the kerb");
        foreach (var w in car.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            // All four wheels must have ended on the terrain, which shows that the car really
            // crossed the edge.
            Assert.IsType<TerrainCollider>(hit.Collider);
            Assert.Equal(Grounds.GrassCaption, GroundDetection.GetGroundEntity(hit.Collider!.SceneObject)!.GetGroundConfig(hit.Point).Caption);
        }
        EngineObject.Destroy(car.Body.SceneObject);
        _scene.Host.RunFrames(1);
    }

    [Fact]
    public void The_jump_climbs_at_a_sensible_angle_and_a_slick_box_dropped_on_it_slides_down()
    {
        var foot = CircuitScenery.RampFoot;
        Assert.True(CircuitScene.Down(foot.X, foot.Z + 8f, out var hit));
        // The Y of a unit normal is the cosine of the slope: 0.970 gives about 14 degrees. The
        // clamp keeps a value rounded just past 1 from turning into NaN.
        float angle = MathF.Acos(Math.Clamp(hit.Normal.Y, -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(angle, 12f, 15f);
        // The normal of a surface that rises toward +Z leans back toward -Z.
        Assert.True(hit.Normal.Z < 0f, "the ramp should rise toward +Z");

        var box = new SceneObject("Slick box");
        box.Transform.Position = hit.Point + hit.Normal * 0.6f;
        // Tilted with the ramp, so the box lands flat on its face and does not tumble.
        box.Transform.Rotation = Euler.ToQuaternion(-CircuitScenery.RampAngle, 0f, 0f);
        var collider = box.AddComponent<BoxCollider>();
        collider.Material = new PhysicsMaterial("Ice", 0f, 0f);
        box.AddComponent<RigidBody>().Mass = 20f;
        var start = box.Transform.Position;
        _scene.Host.RunSeconds(2f);
        var end = box.Transform.Position;
        // Without friction a 14 degree slope gives about 2.4 m/s², nearly 5 m in 2 s, so 1 m
        // leaves a wide margin. Downhill is toward -Z.
        Assert.True(start.Z - end.Z > 1f, $"the box slid {start.Z - end.Z} m down the slope");
        Assert.True(end.Y < start.Y, "the box should lose height");
        // The height of the box's centre over the surface tells a box that slid on the ramp from
        // one that sank into it.
        Assert.True(CircuitScene.Down(end.X, end.Z, out var under, end.Y + 0.1f) && end.Y - under.Point.Y > 0.3f, "the box sank into the ramp");
        EngineObject.Destroy(box);
        _scene.Host.RunFrames(1);
    }

    [Fact]
    public void A_car_taking_the_jump_at_72_kmh_flies_off_the_table_and_rolls_out_upright_onto_the_sand()
    {
        var foot = CircuitScenery.RampFoot;
        // Starts 40 m before the foot of the ramp, unrotated, so it faces +Z and the climb.
        var car = new PlaceholderCar(new Vector3(foot.X, foot.Y + CircuitLayout.StartHeight, foot.Z - 40f), Quaternion.Identity);
        _scene.Host.RunSeconds(1f);
        car.Launch(20f);
        float highest = 0f;
        int airborne = 0;
        _scene.Host.RunSeconds(8f, _ =>
        {
            highest = MathF.Max(highest, car.Body.Position.Y - foot.Y);
            // Counts only frames with all four wheels up, so a single wheel lifting on the ramp is
            // not taken for flight.
            bool flying = true;
            foreach (var w in car.Wheels) flying &= !w.IsGrounded;
            if (flying) airborne++;
        });
        Assert.True(highest > 3f, $"the car rose only {highest} m");
        Assert.True(airborne > 25, $"the car flew for only {airborne} frames");
        // Allows a lean of about 18 degrees from upright.
        Assert.True(car.Body.Transform.Up.Y > 0.95f, $"the car came down on its side or roof (up {car.Body.Transform.Up})");
        var at = car.Body.Position;
        Assert.InRange(at.Z, CircuitGround.LandingMin.Y, CircuitGround.LandingMax.Y);
        foreach (var w in car.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit), "a wheel is off the ground after landing");
            Assert.Equal(Grounds.SandCaption, GroundDetection.GetGroundEntity(hit.Collider!.SceneObject)!.GetGroundConfig(hit.Point).Caption);
        }
        EngineObject.Destroy(car.Body.SceneObject);
        _scene.Host.RunFrames(1);
    }

    [Theory]
    [InlineData("Cone", CircuitScenery.ConeMass, 0f, 0.05f)]
    [InlineData("Crate", CircuitScenery.CrateMass, 0f, 0.05f)]
    [InlineData("Barrel", CircuitScenery.BarrelMass, 0f, 0.05f)]
    // Tall and thin on the gently sloping verge, a post rocks a little longer before it rests; on the
    // terrain's height field one of the 108 rocks 7 cm onto its foot before it sleeps.
    [InlineData("Post", CircuitScenery.PostMass, 2f, 0.1f)]
    public void Loose_props_are_light_bodies_that_rest_where_they_stand(string name, float mass, float settling, float reach)
    {
        // Extra time before measuring, zero for all but the posts.
        _scene.Host.RunSeconds(settling);
        var props = _scene.All<RigidBody>().Where(b => b.SceneObject.Name == name).ToList();
        Assert.True(props.Count >= 5, $"{props.Count} {name} props");
        foreach (var body in props)
        {
            Assert.False(body.IsKinematic);
            Assert.Equal(mass, body.Mass);
            // Compared with the position the fixture recorded, not with one read now, so movement
            // since then counts.
            var placed = _scene.PlacedAt[body];
            Assert.True(Vector3.Distance(placed, body.Position) < reach && body.Velocity.Length() < 0.1f,
                $"a {name} placed at {placed} stands at {body.Position} moving at {body.Velocity.Length():0.00} m/s");
            // Resting on something, neither sunk into it nor floating: probe down from just above the base's corners.
            bool supported = false;
            foreach (var (x, z) in new[] { (-0.15f, -0.15f), (0.15f, 0.15f), (-0.15f, 0.15f), (0.15f, -0.15f) })
                supported |= Physics.Raycast(body.Position + new Vector3(x, 0.03f, z), -Vector3.UnitY, out _, 0.1f, -1, false, body);
            Assert.True(supported, $"a {name} at {body.Position} has nothing right under it");
        }
    }

    [Fact]
    public void A_crate_hit_by_a_car_sized_box_flies_off()
    {
        var crate = _scene.All<RigidBody>().First(b => b.SceneObject.Name == "Crate");
        var at = crate.Position;
        var ram = new SceneObject("Ram");
        // The ram starts 8 m to the side and is 2 m long, so its front has about 7 m to go: some
        // 0.6 s at 12 m/s, well within the 1.5 s run.
        ram.Transform.Position = at + new Vector3(8f, 0.8f, 0f);
        ram.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.2f, 1.8f);
        var body = ram.AddComponent<RigidBody>();
        body.Mass = 1200f;
        body.Velocity = new Vector3(-12f, 0f, 0f);
        _scene.Host.RunSeconds(1.5f);
        Assert.True(Vector3.Distance(crate.Position, at) > 1f, $"the crate moved {Vector3.Distance(crate.Position, at)} m");
        EngineObject.Destroy(ram);
        _scene.Host.RunFrames(1);
    }

    [Fact]
    public void The_stands_are_full_of_people_within_a_modest_triangle_budget_and_the_start_gantry_names_the_circuit()
    {
        // The 100 m stand is built only to be counted and never joins the scene; the other total
        // adds up the stands that are there.
        int stands = 0, hundred = PropModels.Grandstand(100f).TriangleCount;
        var sizes = new List<int>();
        foreach (var r in _scene.Engine.Rendering.MeshRenderers)
            if (r.SceneObject.Name == "Grandstand")
            {
                stands += r.Mesh!.TriangleCount;
                sizes.Add(r.Mesh.TriangleCount);
            }
        Assert.Equal(3, sizes.Count);
        // Without people a 100 m stand is a few hundred triangles; its crowd is two boxes a spectator.
        Assert.True(hundred > 5_000, $"a 100 m stand has only {hundred} triangles: nobody in it");
        Assert.InRange(stands, 15_000, 60_000);

        // The board's letters: red blocks on both faces, above the beam and between the legs, as wide
        // on the front as on the back, and the word readable (not mirrored) from the grid.
        var gantry = _scene.All<MeshRenderer>().Single(r => r.SceneObject.Name == "Start gantry").Mesh!;
        // The letters share the gantry's mesh, so they are picked out by vertex colour: strong red
        // with little green.
        var red = Enumerable.Range(0, gantry.VertexCount).Where(i => gantry.Colors[i].R > 0.6f && gantry.Colors[i].G < 0.2f).Select(i => gantry.Vertices[i]).ToList();
        var front = red.Where(v => v.Z < 0f).ToList();
        var back = red.Where(v => v.Z > 0f).ToList();
        // Equal counts show that both faces carry the same word.
        Assert.True(front.Count > 200 && front.Count == back.Count, $"{front.Count} letter corners in front, {back.Count} behind");
        Assert.All(red, v => Assert.InRange(v.Y, 7.9f, 9.6f));
        float width = front.Max(v => v.X) - front.Min(v => v.X);
        Assert.InRange(width, 4f, CircuitLayout.HalfWidth * 2f);
        // Read from the grid (behind the gantry, looking along +Z, +X on the right), the C comes first:
        // the leftmost stroke is the C's full-height one, not the top bar of a mirrored T.
        float left = front.Min(v => v.X);
        var stroke = front.Where(v => v.X < left + 0.01f).ToList();
        // A C begins with a tall stroke on its left. A mirrored word would begin with the end of a
        // T's bar, which is far shorter than 1 m.
        Assert.True(stroke.Max(v => v.Y) - stroke.Min(v => v.Y) > 1f, "the word reads backwards from the grid");
    }

    [Fact]
    public void The_road_and_ground_stay_within_their_triangle_budgets()
    {
        int road = 0, terrain = 0;
        foreach (var r in _scene.Engine.Rendering.MeshRenderers)
        {
            // Meshes are sorted by their direct parent's name, and one at the root belongs to
            // neither group. Only the full meshes are counted, not the coarse ones.
            var parent = r.Transform.Parent;
            if (parent == null) continue;
            if (parent.SceneObject.Name == "Road") road += r.Mesh!.TriangleCount;
            if (parent.SceneObject.Name == "Terrain") terrain += r.Mesh!.TriangleCount;
        }
        Assert.InRange(road, 10_000, 40_000);
        Assert.InRange(terrain, 50_000, 120_000);
    }

    [Fact]
    public void Far_squares_of_ground_are_drawn_coarse()
    {
        var squares = _scene.Engine.Rendering.MeshRenderers.Where(r => r.LodMesh != null && r.Transform.Parent != null && r.Transform.Parent.SceneObject.Name == "Terrain").ToList();
        // 220 / 16 is 13.75, rounded up to 14, so the last row and column hold squares only 12
        // cells wide.
        Assert.Equal(14 * 14, squares.Count); // 220 cells a side in squares of 16
        Assert.All(squares, r =>
        {
            // Cells twice as wide leave a quarter of the triangles: at two a cell, 16 by 16 cells
            // make 512 and 8 by 8 make 128. The ratio is exact for the 12-cell squares too, as 12
            // is even.
            Assert.Equal(r.Mesh!.TriangleCount, 4 * r.LodMesh!.TriangleCount);
            Assert.Equal(CircuitGround.CoarseFrom, r.LodDistance);
        });
    }
}
