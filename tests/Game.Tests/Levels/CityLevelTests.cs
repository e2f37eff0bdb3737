/*
 * Builds the City from its level code without cars or a controller and checks the result headless.
 * The first two tests read only the static plan in CityLayout, so they need no engine. The others
 * call LoadBare for an engine of their own, then cast rays, step the physics through a
 * HeadlessHost or inspect components, and dispose the engine when they end. Raycasts and the
 * daylight setting are reached through static members, and sharing one xUnit collection keeps
 * these tests from running in parallel with others in it.
 */
using System.Numerics;
using Game.Data;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests.Levels;

/// <summary>The City's plan, its grounds, its loose props and its lamps, in the level built bare (no cars, no controller).</summary>
[Collection(EngineCollection.Name)]
public class CityLevelTests
{
    [Fact]
    public void The_loop_closes_on_itself_and_its_start_grid_stands_behind_the_line_on_the_avenue()
    {
        var path = CityLayout.Path;
        Assert.True(Vector2.Distance(path.End, path.Start) < 0.01f, $"the loop ends at {path.End}, {Vector2.Distance(path.End, path.Start):0.00} m from its start {path.Start}");
        // The difference is not wrapped to 0..360, so 360 means one net full turn; a figure of
        // eight would also close on itself but give 0.
        float turned = path.EndHeading - path.StartHeading;
        Assert.Equal(360f, turned, 0.01f);
        for (int i = 0; i < CityLayout.StartCount; i++)
        {
            // The plan is two-dimensional: a world position's X and Z become the X and Y of the
            // path's points.
            var (p, _) = CityLayout.StartPose(i);
            path.Nearest(new Vector2(p.X, p.Z), out float along);
            // Distance is measured along the path, so each slot must lie at least 5 m short of the
            // start line.
            Assert.InRange(along, 0f, CityLayout.StartLine - 5f);
            Assert.True(MathF.Abs(p.X - CityLayout.AvenueX) < CityLayout.AvenueWidth * 0.5f - 1.5f, $"slot {i} at {p} is not on the avenue");
        }
    }

    [Fact]
    public void No_pavement_reaches_into_a_roundabouts_plaza_and_every_outline_runs_anticlockwise()
    {
        foreach (var block in CityLayout.Blocks())
        {
            var outline = CityLayout.Outline(block);
            float area = 0f;
            for (int i = 0; i < outline.Count; i++)
            {
                var a = outline[i];
                var b = outline[(i + 1) % outline.Count];
                // Shoelace sum, twice the signed area, positive when anticlockwise with X to the
                // right and Z up. The unit square (0,0), (1,0), (1,1), (0,1) adds 0 + 1 + 1 + 0 =
                // 2; walked the other way it gives -2.
                area += a.X * b.Y - b.X * a.Y;
                foreach (var r in CityLayout.Roundabouts)
                {
                    // The nearest point of this edge to the plaza's centre.
                    var ab = b - a;
                    // Projects the centre on the edge and clamps to its ends. For an edge from
                    // (0,0) to (10,0), a centre at (4,3) gives t = 0.4 and d = 3, while (-3,4)
                    // clamps to t = 0 and d = 5. Two equal neighbouring points would make t NaN,
                    // which fails the assertion below.
                    float t = Math.Clamp(Vector2.Dot(r - a, ab) / ab.LengthSquared(), 0f, 1f);
                    float d = Vector2.Distance(a + ab * t, r);
                    Assert.True(d >= CityLayout.PlazaRadius, $"the block at {block.Min}..{block.Max} reaches {d:0.0} m from the roundabout at {r}");
                }
            }
            Assert.True(area > 0f, $"the block at {block.Min}..{block.Max} runs clockwise");
        }
    }

    /// <summary>
    /// Each row is a name for messages, x, z, the expected ground caption and the expected height;
    /// a NaN height leaves the height unchecked. The captions are written with their full namespace
    /// because this method's own name hides the Grounds class.
    /// </summary>
    public static TheoryData<string, float, float, string, float> Grounds() => new()
    {
        { "the avenue", 0f, -150f, Game.Data.Grounds.AsphaltCaption, 0f },
        { "a pavement", 11f, -150f, Game.Data.Grounds.AsphaltCaption, CityLayout.KerbHeight },
        { "the old quarter's lane", 150f, 230f, Game.Data.Grounds.AsphaltCaption, 0f },
        { "the park", -50f, 150f, Game.Data.Grounds.GrassCaption, CityLayout.KerbHeight },
        { "a roundabout's island", 200f + 6f, -100f, Game.Data.Grounds.GrassCaption, 0.15f },
        { "the car park's deck", -160f, -60f, Game.Data.Grounds.AsphaltCaption, CityBuild.DeckHeight },
        { "the grass beyond the edge", 0f, 470f, Game.Data.Grounds.GrassCaption, float.NaN },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void Each_surface_gives_its_ground_type_at_its_height(string where, float x, float z, string ground, float height)
    {
        // Not named again below, but the ray hits the colliders of the scene it holds, so it has
        // to live until the test ends.
        using var engine = LoadBare();
        Assert.True(CircuitScene.Down(x, z, out var hit), $"nothing under {where}");
        Assert.Equal(ground, CircuitScene.GroundAt(hit));
        if (!float.IsNaN(height)) Assert.True(MathF.Abs(hit.Point.Y - height) < 0.02f, $"{where} is at {hit.Point.Y:0.000} m, not {height:0.000} m");
    }

    [Fact]
    public void Every_kind_of_street_furniture_stands_in_the_city_and_all_of_it_sleeps_where_it_was_placed()
    {
        using var engine = LoadBare();
        // Loose props: what is moved by code (the garage door, the moving platform) is kinematic and no prop.
        var bodies = All<RigidBody>(engine).Where(b => !b.IsKinematic).ToList();
        var placed = new Dictionary<RigidBody, Vector3>(ReferenceEqualityComparer.Instance);
        // These positions already include the single step LoadBare ran, so the 1 cm limit below
        // covers movement during the following second.
        foreach (var b in bodies) placed[b] = b.Position;
        new HeadlessHost(engine, 0.02f).RunSeconds(1f);

        var kinds = bodies.GroupBy(b => b.SceneObject.Name).ToDictionary(g => g.Key, g => g.Count());
        foreach (var kind in new[] { "Street lamp", "Bench", "Bin", "Hydrant", "Bollard", "Parked car", "Cone", "Barrel" })
            Assert.True(kinds.GetValueOrDefault(kind) > 0, $"no {kind} in the city: {string.Join(", ", kinds.Select(k => $"{k.Key} {k.Value}"))}");
        Assert.True(kinds["Street lamp"] > 100, $"{kinds["Street lamp"]} street lamps");
        var awake = bodies.Where(b => !b.IsSleeping).Select(b => b.SceneObject.Name).ToList();
        Assert.True(awake.Count == 0, $"{awake.Count} props awake: {string.Join(", ", awake.Distinct())}");
        var moved = bodies.Where(b => Vector3.Distance(placed[b], b.Position) > 0.01f).ToList();
        Assert.True(moved.Count == 0, $"{moved.Count} props moved as the city went live, the first a {moved.FirstOrDefault()?.SceneObject.Name} at {moved.FirstOrDefault()?.Position}");
    }

    [Fact]
    public void A_car_driven_into_a_parked_car_wakes_it_and_pushes_it_while_props_far_away_sleep_on()
    {
        using var engine = LoadBare();
        var host = new HeadlessHost(engine, 0.02f);
        host.RunSeconds(0.5f);
        // The smallest X wins and Z only breaks near ties, 100 m of Z weighing as much as 0.1 m of
        // X, so the choice does not hang on the order FindAll returns.
        var parked = All<RigidBody>(engine).Where(b => b.SceneObject.Name == "Parked car").OrderBy(b => b.Position.X + b.Position.Z * 0.001f).First();
        var far = All<RigidBody>(engine).Where(b => !b.IsKinematic && Vector3.Distance(b.Position, parked.Position) > 100f).ToList();
        var start = parked.Position;
        // 12 m behind it along its own length, rolling at 8 m/s into its tail (or nose).
        var forward = parked.Transform.Forward;
        // The 12 m is from centre to centre. Nothing drives the car after its launch, but 8 m/s
        // for 3 s could cover 24 m, enough to reach the parked car and push it.
        var car = new PlaceholderCar(start - forward * 12f + Vector3.UnitY * 0.4f, parked.Transform.Rotation);
        car.Launch(8f);
        host.RunSeconds(3f);

        float pushed = Vector3.Distance(start, parked.Position);
        Assert.True(pushed > 0.5f, $"the parked car moved only {pushed:0.00} m");
        Assert.All(far, b => Assert.True(b.IsSleeping, $"a {b.SceneObject.Name} at {b.Position} woke up"));
    }

    [Fact]
    public void A_car_rolling_square_at_a_kerb_mounts_it_and_rolls_on_over_the_park()
    {
        using var engine = LoadBare();
        var host = new HeadlessHost(engine, 0.02f);
        // North off z = 100 onto the park, along a line with no tree near it.
        float kerb = CityLayout.ParkMin.Y + CityLayout.StreetWidth * 0.5f;
        var trees = All<BoxCollider>(engine).Where(c => c.SceneObject.Name == "Tree").Select(c => c.Transform.Position).ToList();
        // Steps east 1 m at a time until no tree short of 25 m past the kerb is within 3 m of the
        // line. A lone tree at x = -89 would move the line to x = -86.
        float x = -90f;
        while (trees.Any(t => MathF.Abs(t.X - x) < 3f && t.Z < kerb + 25f)) x += 1f;
        var car = new PlaceholderCar(new Vector3(x, 0.4f, kerb - 8f), Quaternion.Identity);
        // Lets the car settle on its suspension first; Launch then replaces its whole velocity,
        // including any left from the drop.
        host.RunSeconds(0.5f);
        car.Launch(6f);
        host.RunSeconds(3f);

        var p = car.Body.Position;
        // With the centre 6 m past the kerb, the rear wheels, 1.35 m behind it, are over too, so
        // all four can be held to the park's height below.
        Assert.True(p.Z > kerb + 6f, $"the car got only to z = {p.Z:0.0}, the kerb is at {kerb:0.0}");
        Assert.True(car.Body.Velocity.Z > 2f, $"it rolls on at only {car.Body.Velocity.Z:0.0} m/s");
        foreach (var wheel in car.Wheels)
        {
            Assert.True(wheel.GetGroundHit(out var hit), "a wheel is off the ground");
            Assert.True(MathF.Abs(hit.Point.Y - CityLayout.KerbHeight) < 0.03f, $"a wheel stands at {hit.Point.Y:0.000} m, not on the park");
        }
    }

    public static TheoryData<TimeOfDay> Times() => new() { TimeOfDay.Day, TimeOfDay.Dusk };

    [Theory]
    [MemberData(nameof(Times))]
    public void Street_lamps_and_lit_windows_light_at_dusk_the_lamps_below_the_cars_beams_and_stay_dark_by_day(TimeOfDay time)
    {
        var before = DaylightSetting.Current;
        // Has to be set before LoadBare, because the lamps' lights and the lit windows are there
        // or missing according to the time the city is built with. The setting is static and
        // outlives the engine, hence the restore in the finally block.
        DaylightSetting.Current = time;
        try
        {
            using var engine = LoadBare();
            var lamps = All<RigidBody>(engine).Where(b => b.SceneObject.Name == "Street lamp").ToList();
            var lights = lamps.Select(l => l.SceneObject.GetComponentInChildren<Light>()).ToList();
            // Lit windows glow at dusk, drawn apart; by day they are part of their building.
            var windows = All<MeshRenderer>(engine).Where(r => r.SceneObject.Name == CityModels.LitPart).ToList();
            if (time == TimeOfDay.Day)
            {
                // By day the lamps carry no Light component at all, rather than a disabled one.
                Assert.All(lights, l => Assert.True(l == null));
                Assert.Empty(windows);
                return;
            }
            Assert.NotEmpty(windows);
            Assert.All(windows, w => Assert.True(w.Material!.EmissionColor.R > 0.5f));
            // The null check comes first so that a lamp without a light fails as an assertion. The
            // direction test, a dot product above 0.99, allows about 8 degrees off vertical.
            Assert.All(lights, l =>
            {
                Assert.True(l != null && l.Enabled);
                Assert.Equal(LightKind.Spot, l!.Kind);
                Assert.True(l.Priority < Ruvex.CarLighting.BeamPriority);
                // Hung over the road, pointing down.
                Assert.True(Vector3.Dot(l.Transform.Forward, -Vector3.UnitY) > 0.99f);
            });
        }
        finally
        {
            DaylightSetting.Current = before;
        }
    }

    internal static List<T> All<T>(Engine engine) where T : class
    {
        var list = new List<T>();
        engine.FindAll(list);
        return list;
    }

    /// <summary>The City on its own, built and stepped once.</summary>
    internal static Engine LoadBare()
    {
        Log.ConsoleEnabled = false;
        var engine = new Engine();
        try
        {
            GameData.Register(engine);
            engine.Scenes.Register("City (bare)", CityLevel.Build);
            Assert.True(engine.Scenes.Load("City (bare)"));
            // Callers therefore see the city after one 0.02 s step, not exactly as built.
            new HeadlessHost(engine, 0.02f).RunFrames(1);
            return engine;
        }
        catch
        {
            // The caller's using only takes over once the engine is returned, so a failed load or
            // assertion has to dispose it here before passing the exception on.
            engine.Dispose();
            throw;
        }
    }
}
