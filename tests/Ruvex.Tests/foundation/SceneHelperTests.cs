/*
 * Checks the extension methods that set one coordinate of a transform or UI rect, search the
 * ancestors of a node, and set the layer or active state of scene objects. Each test creates its
 * own engine first and builds a small hierarchy in it. Expected vectors come from With, which
 * swaps one axis of a known vector, and world positions are compared through AssertClose.
 */
using System.Numerics;
using Platform;

namespace Ruvex.Tests.Foundation;

public class SceneHelperTests
{
    /// <summary>
    /// Adds no behaviour; it exists to be searched for on ancestors and to be switched through its
    /// object.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }

    /// <summary>
    /// World positions pass through the parent's rotation and scale, which round, so a small
    /// distance is accepted instead of exact equality.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The vector is passed by value, so the caller's copy keeps its old component. Axis 0, 1 and 2
    /// mean X, Y and Z.
    /// </summary>
    private static Vector3 With(Vector3 v, int axis, float value)
    {
        v[axis] = value;
        return v;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void SetGlobalReplacesOneWorldComponentUnderAMovedParent(int axis)
    {
        using var engine = TestEngine.Create();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10f, 20f, 30f);
        // A turned and scaled parent makes local and world axes differ, so a setter that wrote the
        // value into the local component would miss the expected world position.
        parent.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new SceneObject("child", parent).Transform;
        child.LocalPosition = new Vector3(1f, 2f, 3f);
        // Taken before the change, because its other two components must survive it.
        var before = child.Position;

        Action<Transform, float> set = axis switch { 0 => TransformExtensions.SetGlobalX, 1 => TransformExtensions.SetGlobalY, _ => TransformExtensions.SetGlobalZ };
        set(child, -4f);

        AssertClose(With(before, axis, -4f), child.Position);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void SetLocalReplacesOneLocalComponent(int axis)
    {
        using var engine = TestEngine.Create();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10f, 20f, 30f);
        var child = new SceneObject("child", parent).Transform;
        child.LocalPosition = new Vector3(1f, 2f, 3f);

        Action<Transform, float> set = axis switch { 0 => TransformExtensions.SetLocalX, 1 => TransformExtensions.SetLocalY, _ => TransformExtensions.SetLocalZ };
        set(child, -4f);

        Assert.Equal(With(new Vector3(1f, 2f, 3f), axis, -4f), child.LocalPosition);
        // The parent is moved but neither turned nor scaled, so world is parent plus local: for
        // axis 0, (10, 20, 30) + (-4, 2, 3) = (6, 22, 33).
        AssertClose(new Vector3(10f, 20f, 30f) + child.LocalPosition, child.Position);
    }

    [Fact]
    public void SetAnchoredReplacesOneComponentOfTheAnchoredPosition()
    {
        using var engine = TestEngine.Create();
        var rect = new SceneObject("rect").AddComponent<UiRect>();
        rect.AnchoredPosition3D = new Vector3(1f, 2f, 3f);

        // The three calls build on each other, so a setter that disturbs another component shows
        // up in the next comparison.
        rect.SetAnchoredX(5f);
        Assert.Equal(new Vector3(5f, 2f, 3f), rect.AnchoredPosition3D);
        rect.SetAnchoredY(6f);
        Assert.Equal(new Vector3(5f, 6f, 3f), rect.AnchoredPosition3D);
        rect.SetAnchoredZ(7f);
        Assert.Equal(new Vector3(5f, 6f, 7f), rect.AnchoredPosition3D);
    }

    [Fact]
    public void CheckParentLooksAtAncestorsOnly()
    {
        using var engine = TestEngine.Create();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root);
        var leaf = new SceneObject("leaf", mid);
        var other = new SceneObject("other");

        Assert.True(leaf.Transform.CheckParent(mid.Transform));
        Assert.True(leaf.Transform.CheckParent(root.Transform));   // grandparent
        Assert.False(leaf.Transform.CheckParent(leaf.Transform));  // itself
        Assert.False(mid.Transform.CheckParent(leaf.Transform));   // a child is no parent
        Assert.False(root.Transform.CheckParent(mid.Transform));
        Assert.False(leaf.Transform.CheckParent(other.Transform));
        // Null is an accepted argument and means no ancestor matches.
        Assert.False(leaf.Transform.CheckParent(null));
    }

    [Fact]
    public void GetTopmostParentComponentTakesTheHighestAncestorThatCarriesOne()
    {
        using var engine = TestEngine.Create();
        var root = new SceneObject("root");
        var upper = new SceneObject("upper", root);
        var lower = new SceneObject("lower", upper);
        var leaf = new SceneObject("leaf", lower);
        // The nearest ancestor with a marker is lower, so returning upper proves that the search
        // does not stop at the first hit.
        var onUpper = upper.AddComponent<Marker>();
        lower.AddComponent<Marker>();
        leaf.AddComponent<Marker>();

        Assert.Same(onUpper, leaf.Transform.GetTopmostParentComponent<Marker>());

        var onRoot = root.AddComponent<Marker>();
        Assert.Same(onRoot, leaf.Transform.GetTopmostParentComponent<Marker>());

        // The node's own component does not count.
        Assert.Null(root.Transform.GetTopmostParentComponent<Marker>());

        // A destroyed component is skipped.
        EngineObject.DestroyImmediate(onRoot);
        // With the marker on root gone, the next highest one, on upper, is the answer again.
        Assert.Same(onUpper, leaf.Transform.GetTopmostParentComponent<Marker>());
    }

    [Fact]
    public void SetLayerRecursivelyReachesEveryDescendant()
    {
        using var engine = TestEngine.Create();
        // Sits over the root to show that the layer spreads downwards only; it keeps layer 0.
        var above = new SceneObject("above");
        var root = new SceneObject("root", above);
        var a = new SceneObject("a", root);
        var a1 = new SceneObject("a1", a);
        // Two levels below a direct child, so a loop over the direct children alone would not
        // reach it.
        var a1x = new SceneObject("a1x", a1);
        var b = new SceneObject("b", root);

        root.SetLayerRecursively(9);

        foreach (var so in new[] { root, a, a1, a1x, b }) Assert.Equal(9, so.Layer);
        Assert.Equal(0, above.Layer);
    }

    [Fact]
    public void SetActiveSwitchesTheCarryingObject()
    {
        using var engine = TestEngine.Create();
        var so = new SceneObject("o");
        var marker = so.AddComponent<Marker>();

        // Called on the component but applied to its scene object, so both the object's own flag
        // and the component's effective state change.
        marker.SetActive(false);
        Assert.False(so.ActiveSelf);
        Assert.False(marker.IsActiveAndEnabled);

        marker.SetActive(true);
        Assert.True(so.ActiveSelf);
        Assert.True(marker.IsActiveAndEnabled);
    }
}
