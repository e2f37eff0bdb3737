/*
 * Pins down the rotation conventions and the parent and child arithmetic of transforms. The Euler
 * tests compare rotations by what they do to a vector, since different angles can describe the
 * same turn. The other tests build small hierarchies inside a TestScene, set world or local values
 * and check the derived ones against numbers worked out by hand. Near is the shared check for
 * vectors, and Axis builds the single-axis turns from which the expected rotation is composed.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the error over the three axes together must stay under tol.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    private static Quaternion Axis(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 100)]
    public void Euler_angles_apply_z_then_x_then_y_and_read_back_in_0_to_360(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        // With System.Numerics quaternions the right-hand factor acts first, so this product turns
        // about Z, then X, then Y. Swapping factors would test another convention.
        var expected = Axis(Vector3.UnitY, y) * Axis(Vector3.UnitX, x) * Axis(Vector3.UnitZ, z);
        // Three different, non-zero components make a wrong turn about any axis visible.
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        Near(Vector3.Transform(v, expected), Vector3.Transform(v, q));

        var back = Euler.FromQuaternion(q);
        // The upper bound lies just under 360, so a full turn has to read back as 0.
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 359.9999f);
        // The angles read back are not compared with x, y and z; they only have to rebuild the
        // same rotation.
        Near(Vector3.Transform(v, q), Vector3.Transform(v, Euler.ToQuaternion(back)));
    }

    [Fact]
    public void Positive_rotations_turn_forward_to_the_right_about_y_and_down_about_x()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(90, 0, 0)));
        // A turn of -90 is read back as 270, because angles are reported from 0 up to 360.
        Assert.Equal(new Vector3(0, 270, 0), Euler.FromQuaternion(Euler.ToQuaternion(0, -90, 0)), new Vec3Comparer());
        Assert.Equal(0f, Euler.FromQuaternion(Euler.ToQuaternion(0, 360, 0)).Y, 3);
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void World_pose_follows_the_parent_and_points_convert_both_ways()
    {
        using var t = new TestScene();
        var parent = new SceneObject("P").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.Rotation = Euler.ToQuaternion(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C", parent.SceneObject).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Worked through: (0, 0, 1) scaled by 2 is (0, 0, 2), the 90 degree turn makes it (2, 0,
        // 0), and adding (1, 2, 3) gives (3, 2, 3).
        Near(new Vector3(3, 2, 3), child.Position); // forward of the parent is +X, scaled by 2
        Near(Vector3.UnitX, child.Forward);
        Near(-Vector3.UnitZ, child.Right);
        Near(Vector3.UnitY, child.Up);
        var p = new Vector3(5, -1, 7);
        Near(p, parent.TransformPoint(parent.InverseTransformPoint(p)));
        // A direction ignores the scale and keeps length 1, while the vector on the next line is
        // scaled and comes out with length 2.
        Near(new Vector3(0, 0, 1), parent.InverseTransformDirection(Vector3.UnitX));
        Near(new Vector3(2, 0, 0), parent.TransformVector(new Vector3(0, 0, 1)));

        // Changing the parent after the child's pose was read shows that the child does not keep a
        // stale world position.
        parent.Position += Vector3.UnitY;
        Near(new Vector3(3, 3, 3), child.Position);
        // Setting a world position has to undo the parent's move, turn and scale; here the local
        // position works out to (1.5, -1.5, -0.5).
        child.Position = Vector3.Zero;
        Near(Vector3.Zero, child.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_values_and_refuses_cycles()
    {
        using var t = new TestScene();
        using var cap = Log.Capture();
        var a = new SceneObject("A").Transform;
        a.Position = new Vector3(10, 0, 0);
        var b = new SceneObject("B").Transform;
        b.Position = new Vector3(0, 5, 0);

        // Keeping the world pose means the local position absorbs the parent's offset: 0 - 10
        // gives -10 in X.
        b.SetParent(a, keepWorldPose: true);
        Near(new Vector3(0, 5, 0), b.Position);
        Near(new Vector3(-10, 5, 0), b.LocalPosition);

        var c = new SceneObject("C").Transform;
        c.LocalPosition = new Vector3(1, 0, 0);
        // Here the local (1, 0, 0) is kept instead, so the object jumps to 10 + 1 = 11 in X.
        c.SetParent(a, keepWorldPose: false);
        Near(new Vector3(11, 0, 0), c.Position);
        // B was attached first and holds index 0, so C joins at the end with index 1.
        Assert.Equal(1, c.SiblingIndex);
        c.SetAsFirstSibling();
        Assert.Same(c, a.GetChild(0));

        // B is already a child of A, so this would close a loop. The call does not throw: it logs
        // an error and leaves both links as they were.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Error);
        Assert.Same(b, a.Find("B"));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_near_the_hint()
    {
        using var t = new TestScene();
        var tr = new SceneObject("Cam").Transform;
        tr.Position = new Vector3(0, 1, 0);
        tr.LookAt(new Vector3(10, 1, 0), Vector3.UnitY);
        Near(Vector3.UnitX, tr.Forward);
        Near(Vector3.UnitY, tr.Up);

        // Forward is now parallel to the hint, so the two span no plane and their cross product is
        // zero; normalizing that would give NaN.
        tr.LookAt(new Vector3(0, 11, 0), Vector3.UnitY); // straight up: another up is picked, no NaN
        Near(Vector3.UnitY, tr.Forward);
        Assert.False(float.IsNaN(tr.Up.X));

        // The hint is already at right angles to the new forward, so up must equal it exactly and
        // not just lean towards it.
        tr.LookAt(new Vector3(0, 1, 10), Vector3.UnitX);
        Near(Vector3.UnitZ, tr.Forward);
        Near(Vector3.UnitX, tr.Up);
    }
}
