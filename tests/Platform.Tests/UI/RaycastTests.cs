/*
 * Checks which graphic a UI raycast picks where graphics overlap, and that the full hit list is
 * ordered topmost first. Both tests build a UiScene, place images by their bottom-left corner and
 * query the engine's Ui straight away, without running a frame themselves. The first switches
 * parts of a small overlapping tree off and asks for the top hit alone. The second spreads
 * graphics over three canvases and compares the hit list with the draw list, which runs in the
 * opposite direction.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.UI;

public class RaycastTests
{
    // A (0..100) with a child A1 (60..90), then B (50..150) drawn over both.
    [Theory]
    [InlineData("", 75, 75, "B")]              // the later sibling is on top
    [InlineData("", 70, 70, "B")]              // ... also over the earlier sibling's child
    [InlineData("", 25, 25, "A")]
    [InlineData("", 120, 120, "B")]
    [InlineData("", 200, 200, null)]
    [InlineData("B-no-raycast", 70, 70, "A1")] // B lets the pointer through: A's child is over A
    [InlineData("B-inactive", 75, 75, "A1")]
    [InlineData("B-disabled", 55, 55, "A")]
    [InlineData("A1-inactive", 70, 70, "B")]
    [InlineData("A-inactive", 70, 70, "B")]    // takes A1 with it
    [InlineData("A-inactive B-no-raycast", 70, 70, null)]
    public void The_topmost_active_raycast_target_is_hit(string change, float x, float y, string? expected)
    {
        using var ui = new UiScene();
        var a = UiScene.Image(ui.Root, "A", 0, 0, 100, 100);
        var a1 = UiScene.Image(a.SceneObject, "A1", 60, 60, 30, 30);
        var b = UiScene.Image(ui.Root, "B", 50, 50, 100, 100);
        // Changes are found as substrings, so one row can combine two of them. "A1-inactive" does
        // not contain "A-inactive", so it leaves A itself active.
        if (change.Contains("B-no-raycast")) b.RaycastTarget = false;
        if (change.Contains("B-inactive")) b.SceneObject.SetActive(false);
        if (change.Contains("B-disabled")) b.Enabled = false;
        if (change.Contains("A1-inactive")) a1.SceneObject.SetActive(false);
        if (change.Contains("A-inactive")) a.SceneObject.SetActive(false);

        var hit = ui.Engine.Ui.RaycastTop(new Vector2(x, y));

        Assert.Equal(expected, hit == null ? null : hit.Name);
    }

    [Fact]
    public void A_higher_sort_order_canvas_is_on_top_whatever_the_creation_order_and_ray_casts_list_every_hit_topmost_first()
    {
        using var ui = new UiScene();
        // The scene's own canvas has order 0 and exists first, then 5, then -1, so creation order
        // differs from sort order.
        var over = UiScene.NewCanvas("Over", sortOrder: 5);
        var under = UiScene.NewCanvas("Under", sortOrder: -1);
        UiScene.Image(ui.Root, "Middle", 0, 0, 100, 100);
        UiScene.Image(under.SceneObject, "Bottom", 0, 0, 100, 100);
        var top = UiScene.Image(over.SceneObject, "Top", 0, 0, 100, 100);
        UiScene.Image(top.SceneObject, "TopChild", 10, 10, 10, 10);

        var hits = new List<UiRect>();
        int n = ui.Engine.Ui.RaycastAll(new Vector2(15, 15), hits);

        Assert.Equal(4, n);
        Assert.Equal(new[] { "TopChild", "Top", "Middle", "Bottom" }, hits.Select(h => h.Name));
        // DrawOrder counts on across the canvases rather than restarting at 0 in each one.
        var drawn = ui.Engine.Ui.DrawList.ToArray().Select(g => $"{g.Name}@{g.DrawOrder}");
        Assert.Equal(new[] { "Bottom@0", "Middle@1", "Top@2", "TopChild@3" }, drawn);
    }
}
