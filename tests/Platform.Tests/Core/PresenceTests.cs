/*
 * Checks how engine objects compare with null after destruction, and how lookups walk the tree.
 * Destroying an object leaves the reference itself in place; once the frame has ended, the
 * equality operators and Equals report it as null, and IsPresent applies that rule to interface
 * references. The lookup tests build small trees and compare the results by identity and order.
 */
using Platform;

namespace Platform.Tests.Core;

public class PresenceTests
{
    private interface IMarker
    {
    }

    private sealed class Marked : Behaviour, IMarker
    {
    }

    [Fact]
    public void A_destroyed_object_and_its_subtree_compare_equal_to_null_only_after_the_frame_ends()
    {
        using var t = new TestScene();
        var root = new SceneObject("Root");
        var child = new SceneObject("Child", root);
        var rec = child.AddComponent<Recorder>();
        // Held through the interface, where == would compare plain references, which is why
        // IsPresent is asked below.
        IMarker marker = root.AddComponent<Marked>();

        EngineObject.Destroy(root);
        Assert.True(root != null);
        Assert.True(rec != null);

        t.Host.RunFrames(1);
        Assert.True(root == null);
        Assert.True(child == null);
        Assert.True(rec == null);
        // The reference still points to an object, so Equals can be called on it; it is the
        // comparison that answers null.
        Assert.True(root!.Equals(null));
        Assert.False(EngineObject.IsPresent(marker)); // an interface reference goes through the same rule
        // Destroying the root reaches the child, yet its hook runs once.
        Assert.Equal(1, t.Calls.Count(c => c == "Child:destroyed"));
        Assert.Null(t.Engine.FindFirst<Recorder>());
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object_and_a_delayed_destroy_waits_for_game_time()
    {
        using var t = new TestScene();
        var so = new SceneObject("X");
        var a = so.AddComponent<Marked>();
        EngineObject.Destroy(a);
        t.Host.RunFrames(1);
        Assert.True(a == null);
        Assert.True(so != null);
        Assert.Null(so.GetComponent<Marked>());

        EngineObject.Destroy(so, 0.5f);
        // 0.4 s is short of the 0.5 s delay, and 0.2 s more brings the total to 0.6 s, past it.
        t.Host.RunSeconds(0.4f);
        Assert.True(so != null);
        t.Host.RunSeconds(0.2f);
        Assert.True(so == null);
    }

    [Fact]
    public void Lookups_find_classes_and_interfaces_up_and_down_the_tree_with_or_without_inactive_objects()
    {
        using var t = new TestScene();
        var root = new SceneObject("Root");
        var mid = new SceneObject("Mid", root);
        var leaf = new SceneObject("Leaf", mid);
        var top = root.AddComponent<Marked>();
        var bottom = leaf.AddComponent<Marked>();

        Assert.Same(top, mid.GetComponentInParent<IMarker>());
        Assert.Same(bottom, leaf.GetComponentInParent<IMarker>()); // the object itself comes first
        Assert.Same(top, root.GetComponentInChildren<Marked>());
        Assert.Equal(new[] { top, bottom }, root.GetComponentsInChildren<Marked>());

        // Switching off Mid also takes Leaf out of the active objects, though Leaf itself was
        // never switched off.
        mid.SetActive(false);
        Assert.Equal(new[] { top }, root.GetComponentsInChildren<Marked>());
        Assert.Equal(new[] { top, bottom }, root.GetComponentsInChildren<Marked>(includeInactive: true));
        Assert.Same(top, leaf.GetComponentInParent<Marked>()); // inactive objects on the way are skipped
        Assert.Same(bottom, leaf.GetComponentInParent<Marked>(includeInactive: true));
        Assert.Equal(new[] { top }, Find.All<Marked>());
        Assert.Equal(new[] { top, bottom }, Find.All<Marked>(includeInactive: true));
    }

    [Fact]
    public void Finding_by_tag_and_type_keeps_creation_order()
    {
        using var t = new TestScene();
        var a = new SceneObject("A") { Tag = "Respawn" };
        new SceneObject("B");
        var c = new SceneObject("C") { Tag = "Respawn" };
        Assert.Equal(new[] { a, c }, Find.AllWithTag("Respawn"));
        Assert.Same(a, Find.WithTag("Respawn"));
        Assert.Null(Find.WithTag("Player"));
    }
}
