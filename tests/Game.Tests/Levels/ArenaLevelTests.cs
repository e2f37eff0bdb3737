/*
 * Checks the drift arena in two ways: its course and grid as plain geometry, without an engine,
 * and its props and lamps in a loaded scene. The scene test sets the static time of day first,
 * then loads the level through LoadBare, lets it run for a second and compares the bodies with
 * where they stood. The old time of day is put back whatever happens, since other tests share it.
 */
using System.Numerics;
using Game.Data;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Levels;

/// <summary>The drift arena built bare (no cars): its course, its loose props and its floodlights.</summary>
[Collection(EngineCollection.Name)]
public class ArenaLevelTests
{
    [Fact]
    public void The_course_closes_on_itself_inside_the_tyre_walls_and_the_grid_stands_behind_the_line()
    {
        var path = ArenaLayout.Path;
        Assert.True(Vector2.Distance(path.End, path.Start) < 0.01f, $"the loop ends {Vector2.Distance(path.End, path.Start):0.00} m from its start");
        // The turns add up to one full circle, so the end meets the start in direction as well as
        // in place.
        Assert.Equal(360f, path.EndHeading - path.StartHeading, 0.01f);
        // Room to slide wide of the paint before the walls.
        for (float s = 0f; s < path.Length; s += 2f)
        {
            path.PoseAt(s, out var p, out _);
            // The smaller of the distances to the side and end walls. The path is flat, so its Y
            // is the world's Z.
            float room = MathF.Min(ArenaLayout.PadHalfX - ArenaLayout.WallInset - MathF.Abs(p.X), ArenaLayout.PadHalfZ - ArenaLayout.WallInset - MathF.Abs(p.Y));
            Assert.True(room > ArenaLayout.HalfWidth + 8f, $"the course at {s:0} m ({path.PieceAt(s).Name}) runs {room:0.0} m from the walls");
        }
        for (int i = 0; i < ArenaLayout.StartCount; i++)
        {
            var (p, _) = ArenaLayout.StartPose(i);
            path.Nearest(new Vector2(p.X, p.Z), out float along);
            // Each slot must be at least 5 m short of the line. One placed behind the loop's start
            // would be measured near its far end and fail.
            Assert.InRange(along, 0f, ArenaLayout.StartLine - 5f);
        }
    }

    public static TheoryData<TimeOfDay> Times() => new() { TimeOfDay.Day, TimeOfDay.Dusk };

    [Theory]
    [MemberData(nameof(Times))]
    public void Tyre_walls_and_cones_sleep_where_placed_and_the_floodlights_light_the_pad_at_dusk_only(TimeOfDay time)
    {
        var before = DaylightSetting.Current;
        // Has to be set before LoadBare builds the level for that time.
        DaylightSetting.Current = time;
        try
        {
            using var engine = LoadBare();
            var bodies = All<RigidBody>(engine);
            // Keyed by instance, so each body keeps its own entry however bodies compare.
            var placed = new Dictionary<RigidBody, Vector3>(ReferenceEqualityComparer.Instance);
            foreach (var b in bodies) placed[b] = b.Position;
            new HeadlessHost(engine, 0.02f).RunSeconds(1f);
            Assert.Contains(bodies, b => b.SceneObject.Name == "Tyre wall");
            Assert.Contains(bodies, b => b.SceneObject.Name == "Cone");
            // Sleep is checked along with position: a body still awake may not have drifted a
            // centimetre yet.
            Assert.All(bodies, b => Assert.True(b.IsSleeping && Vector3.Distance(placed[b], b.Position) < 0.01f, $"a {b.SceneObject.Name} at {b.Position} is awake or moved"));

            // The stands' lamps glow at dusk only.
            var standLamps = All<MeshRenderer>(engine).Where(r => r.SceneObject.Name == "Stand lamps").ToList();
            Assert.Equal(2, standLamps.Count);
            Assert.All(standLamps, r => Assert.Equal(time == TimeOfDay.Dusk, r.Material!.EmissionColor != Color.Black));

            // Leaves out the directional light, so by day nothing may remain.
            var lights = All<Light>(engine).Where(l => l.Kind != LightKind.Directional).ToList();
            if (time == TimeOfDay.Day)
            {
                Assert.Empty(lights);
                return;
            }
            Assert.Equal(8, lights.Count);
            Assert.All(lights, l =>
            {
                // Above the beams of the cars parked on the grid, which took every lamp of a frame near it when
                // they ranked higher; level with the player's own, which stay nearest a chase camera.
                Assert.True(l.Priority > Ruvex.CarLighting.BeamPriority);
                Assert.Equal(Ruvex.CarLighting.PlayerBeamPriority, l.Priority);
                // The beam's axis meets the ground on the pad, inside the walls, and within its reach.
                var from = l.Transform.Position;
                var dir = l.Transform.Forward;
                Assert.True(dir.Y < -0.2f, $"a floodlight at {from} points {dir}");
                // Follows the beam to height zero. From 10 m up with a slope of -0.5 it goes 20 m
                // along the beam; the check on dir.Y above keeps the divisor away from zero.
                var ground = from + dir * (-from.Y / dir.Y);
                Assert.True(ArenaLayout.OnPad(new Vector2(ground.X, ground.Z)), $"a floodlight at {from} lights {ground}, off the pad");
                // The spot must lie within 70 % of the range: a lamp reaching 50 m may be at most
                // 35 m from it.
                Assert.True(Vector3.Distance(from, ground) < l.Range * 0.7f, $"a floodlight at {from} reaches only {l.Range:0} m");
            });
        }
        finally
        {
            DaylightSetting.Current = before;
        }
    }

    /// <summary>
    /// Collects into a new list, so callers can filter it or keep it while the scene runs.
    /// </summary>
    private static List<T> All<T>(Engine engine) where T : class
    {
        var list = new List<T>();
        engine.FindAll(list);
        return list;
    }

    /// <summary>
    /// Registers the level's own build method under a test name and loads it with one frame run.
    /// The caller owns the engine and must dispose it.
    /// </summary>
    private static Engine LoadBare()
    {
        Log.ConsoleEnabled = false;
        var engine = new Engine();
        try
        {
            GameData.Register(engine);
            engine.Scenes.Register("Arena (bare)", ArenaLevel.Build);
            Assert.True(engine.Scenes.Load("Arena (bare)"));
            new HeadlessHost(engine, 0.02f).RunFrames(1);
            return engine;
        }
        catch
        {
            // A failed load never reaches the caller's using, so the engine has to be disposed
            // here.
            engine.Dispose();
            throw;
        }
    }
}
