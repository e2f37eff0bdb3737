using System.Numerics;
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Physics;

/// <summary>
/// The still colliders of a scene loaded in the background get their bodies before the swap, in a world
/// of their own, so the first step does not make them; the live scene never sees them early.
/// </summary>
public class PreparedStaticsTests
{
    // The menu: a floor far off to the side. The level, in two steps: a 60 x 60 grid of triangles at
    // the origin; then a wall, a hidden box, and a box its own script moves when the scene goes live.
    private static TestScene Scene(bool menuKeepsAFloor = false)
    {
        var t = new TestScene();
        t.Engine.Scenes.Register("Menu", () =>
        {
            var floor = new SceneObject("Menu floor");
            floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
            floor.Transform.Position = new Vector3(100f, -0.5f, 0f);
            if (menuKeepsAFloor) floor.KeepAcrossLoads();
        });
        t.Engine.Scenes.RegisterStepped("Level", Level);
        t.Engine.Scenes.Load("Menu");
        return t;
    }

    private static SceneObject? _hidden;

    private static IEnumerable<float> Level()
    {
        new SceneObject("Ground").AddComponent<MeshCollider>().Mesh = PhysicsScene.GridMesh(60, 1f, new Vector3(-30f, 0f, -30f));
        yield return 0.5f;
        Box("Wall", new Vector3(0f, 1f, 10f));
        _hidden = Box("Hidden", new Vector3(0f, 1f, -10f));
        _hidden.SetActive(false);
        Box("Mover", new Vector3(10f, 1f, 0f)).AddComponent<MoveOnCreate>();
        yield return 1f;
    }

    private static SceneObject Box(string name, Vector3 at)
    {
        var so = new SceneObject(name);
        so.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        so.Transform.Position = at;
        return so;
    }

    private sealed class MoveOnCreate : Behaviour
    {
        protected internal override void OnCreate() => Transform.Position += new Vector3(0f, 0f, 5f);
    }

    private static bool Down(float x, float z, out RaycastHit hit) => Platform.Physics.Raycast(new Vector3(x, 20f, z), -Vector3.UnitY, out hit, 40f);

    [Fact]
    public void The_level_collides_from_its_first_step_with_bodies_made_before_the_swap_and_the_menu_never_meets_them()
    {
        using var t = Scene();
        t.Engine.Scenes.StepBudgetMs = 0; // one piece a frame
        var op = t.Engine.Scenes.LoadAsync("Level")!;
        var progress = new List<float>();
        int preparedBeforeSwap = 0;
        while (!op.IsDone && progress.Count < 100)
        {
            t.Host.RunFrames(1);
            progress.Add(op.Progress);
            if (op.IsDone) break;
            preparedBeforeSwap = t.Engine.Physics.PreparedCount;
            // The live world is the menu's: the level's ground is not in it yet.
            Assert.False(Down(0f, 0f, out _), $"the menu's world has the level's ground at frame {progress.Count}");
            Assert.True(Down(100f, 0f, out _));
        }
        Assert.True(op.IsDone && !op.Failed);
        // The grid's 7,200 triangles go in slices over several frames, the bar moving between 0.9 and 0.99.
        Assert.True(progress.Count(p => p > 0.9f && p < 0.99f) >= 2, string.Join(" ", progress));
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1], string.Join(" ", progress));
        Assert.Equal(3, preparedBeforeSwap); // ground, wall, mover: not the hidden box

        Assert.True(Down(0f, 0f, out var ground));
        Assert.Equal("Ground", ground.Collider.Name);
        Assert.Equal(0f, ground.Point.Y, 4);
        Assert.True(Down(0f, 10f, out var wall));
        Assert.Equal("Wall", wall.Collider.Name);
        // The mover is where its script put it, not where it was made ahead; the hidden box is nowhere.
        Assert.True(Down(10f, 5f, out var mover));
        Assert.Equal("Mover", mover.Collider.Name);
        Assert.True(Down(10f, 0f, out var under));
        Assert.Equal("Ground", under.Collider.Name);
        Assert.True(Down(0f, -10f, out var hidden));
        Assert.Equal("Ground", hidden.Collider.Name);
        Assert.False(Down(100f, 0f, out _)); // the menu's floor went with the menu
        Assert.Equal(2, t.Engine.Physics.ClaimedCount); // ground and wall; the mover was made anew
        Assert.Equal(0, t.Engine.Physics.PreparedCount);

        // Shown later, the hidden box is made then.
        _hidden!.SetActive(true);
        Assert.True(Down(0f, -10f, out hidden));
        Assert.Equal("Hidden", hidden.Collider.Name);
    }

    [Fact]
    public void A_collider_kept_from_the_old_scene_keeps_its_world_and_the_level_is_made_in_it_the_ordinary_way()
    {
        using var t = Scene(menuKeepsAFloor: true);
        var op = t.Engine.Scenes.LoadAsync("Level")!;
        for (int i = 0; i < 100 && !op.IsDone; i++) t.Host.RunFrames(1);
        Assert.True(op.IsDone && !op.Failed);
        Assert.True(Down(100f, 0f, out var kept));
        Assert.Equal("Menu floor", kept.Collider.Name);
        Assert.True(Down(0f, 0f, out var ground));
        Assert.Equal("Ground", ground.Collider.Name);
        Assert.True(Down(0f, 10f, out _));
        Assert.Equal(0, t.Engine.Physics.ClaimedCount);
        Assert.Equal(0, t.Engine.Physics.PreparedCount);
    }
}
