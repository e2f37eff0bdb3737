using System.Numerics;
using Game.Data;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Levels;

/// <summary>Checks every level with a road loop: nothing solid stands on the road anywhere round it.</summary>
[Collection(EngineCollection.Name)]
public class LevelRoadTests
{
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var road in LevelRoad.All) data.Add(road.Scene);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Nothing_solid_stands_on_the_road_anywhere_round_the_loop(string scene)
    {
        var road = LevelRoad.Of(scene)!;
        using var engine = LoadBare(road);

        var obstacles = LevelCheck.Obstacles(road);
        Assert.True(obstacles.Count == 0, $"{obstacles.Count} obstacles on the road of {scene}:\n" + string.Join("\n", obstacles));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bounds_hold_the_whole_road_with_room_beside_it_and_the_floor_lies_below_all_ground(string scene)
    {
        var road = LevelRoad.Of(scene)!;
        using var engine = LoadBare(road);

        var b = road.Bounds;
        for (float s = 0f; s < road.Path.Length; s += 5f)
        {
            var p = road.CentreAt(s, out _);
            Assert.True(b.Contains(p), $"the road at {s:0} m ({p}) lies outside the bounds of {scene}");
            float room = MathF.Min(MathF.Min(p.X - b.Min.X, b.Max.X - p.X), MathF.Min(p.Z - b.Min.Y, b.Max.Y - p.Z));
            Assert.True(room > 50f, $"the road at {s:0} m is {room:0} m from the edge of {scene}");
        }
        // The ground never dips to the floor: a car resting anywhere on it is inside.
        float lowest = float.PositiveInfinity;
        var terrain = Find.First<TerrainCollider>();
        if (terrain != null)
            foreach (float h in terrain.Data!.Heights) lowest = MathF.Min(lowest, h + terrain.Transform.Position.Y);
        else
        {
            // A level built on flat slabs: the ground at the bounds' corners, where it ends.
            foreach (var (x, z) in new[] { (b.Min.X + 1f, b.Min.Y + 1f), (b.Max.X - 1f, b.Min.Y + 1f), (b.Min.X + 1f, b.Max.Y - 1f), (b.Max.X - 1f, b.Max.Y - 1f) })
            {
                Assert.True(CircuitScene.Down(x, z, out var hit), $"no ground at ({x:0}, {z:0}) inside the bounds of {scene}");
                lowest = MathF.Min(lowest, hit.Point.Y);
            }
        }
        Assert.True(lowest > b.Floor + 5f, $"the ground of {scene} dips to {lowest:0.0} m, the floor is at {b.Floor:0.0} m");
    }

    [Fact]
    public void The_check_finds_a_wall_laid_across_the_road_and_says_where()
    {
        var road = CircuitLevel.Road;
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        engine.Scenes.Register("Strip", () =>
        {
            // The first 300 m of the loop as a flat slab to drive on, with one wall across it at 200 m.
            var floor = new SceneObject("Floor");
            floor.Transform.Position = road.CentreAt(150f, out _) - Vector3.UnitY * 0.5f;
            floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 320f);
            floor.AddComponent<Ruvex.ObjectGroundEntity>();
            var wall = new SceneObject("Wall");
            wall.Transform.Position = road.CentreAt(200f, out _) + new Vector3(9f, 0.5f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 0.3f);
            var post = new SceneObject("Post beside the road");
            post.Transform.Position = road.CentreAt(100f, out _) + new Vector3(road.HalfWidth + 0.5f, 0.5f, 0f);
            post.AddComponent<BoxCollider>().Size = new Vector3(0.12f, 1f, 0.12f);
        });
        Assert.True(engine.Scenes.Load("Strip"));
        new HeadlessHost(engine, 0.02f).RunFrames(1);

        var obstacle = Assert.Single(LevelCheck.Obstacles(road));
        Assert.Equal("Wall", obstacle.Name);
        Assert.InRange(obstacle.From, 198f, 201f);
    }

    [Fact]
    public void A_barrier_run_whose_line_reaches_across_another_part_of_the_loop_is_laid_only_up_to_it()
    {
        // The wall outside Turn 3, carried 40 m on past the bend, would cross Turn 5 on the way back from the hairpin.
        var turn3 = CircuitLayout.Path.Pieces.First(p => p.Name == "Turn 3");
        var run = new Barriers.Run("Test wall", turn3.Start - 20f, turn3.End + 40f, -(CircuitLayout.HalfWidth + 37f), Barriers.Kind.Concrete);
        var stretch = Assert.Single(Barriers.ClearStretches(run, 0.6f));
        Assert.Equal(run.From, stretch.From);
        Assert.InRange(stretch.To, turn3.End - 5f, turn3.End);

        // A run clear of the loop is laid whole.
        var clear = run with { To = turn3.End - 10f };
        Assert.Equal(new[] { (clear.From, clear.To) }, Barriers.ClearStretches(clear, 0.6f));
    }

    /// <summary>The level on its own (no cars, no controller), built and stepped once.</summary>
    private static Engine LoadBare(LevelRoad road)
    {
        Log.ConsoleEnabled = false;
        var engine = new Engine();
        try
        {
            GameData.Register(engine);
            engine.Scenes.Register(road.Scene + " (bare)", road.BuildBare);
            Assert.True(engine.Scenes.Load(road.Scene + " (bare)"));
            new HeadlessHost(engine, 0.02f).RunFrames(1);
            return engine;
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }
}
