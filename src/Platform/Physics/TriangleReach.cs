using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>
/// Tells when a moving shape cannot touch a static triangle in this step: its box, grown by how far it
/// can move, misses the triangle's box, or it lies wholly off the triangle's plane, on either side,
/// farther than it can move towards it. Then the overlap test finds nothing and the continuous sweep
/// no hit, and both cost many support points of a car's hull where this takes a box and at most two.
/// Nearly all the road triangles the broad phase pairs with a fast car are such pairs.
/// </summary>
internal static class TriangleReach
{
    /// <summary>A shape this far (m) off the plane, beyond its motion, is clear of it.</summary>
    private const float ClearGap = 0.01f;

    /// <summary>
    /// True when <paramref name="shape"/> stays clear of <paramref name="triangle"/> for
    /// <paramref name="stepTime"/> seconds. Its motion is bounded by its velocity and, for turning, by the
    /// angle turned times its farthest point from the centre of mass (in any direction).
    /// </summary>
    public static bool OutOfReach(TriangleShape triangle, RigidBodyShape shape, float stepTime)
    {
        var body = shape.RigidBody;
        if (body is null) return false;
        triangle.GetWorldVertices(out var a, out var b, out var c);
        var face = JVector.Cross(b - a, c - a);
        float length = face.Length();
        if (!(length > 1e-12f)) return false;
        var n = face * (1f / length);
        float plane = JVector.Dot(n, a);

        ref var data = ref body.Data;
        var position = data.Position;
        var orientation = data.Orientation;
        float closing = JVector.Dot(data.Velocity, n) * stepTime;
        // The box around the shape as it stands now: first the cheap answer from it.
        Reach(shape, stepTime, out var box, out float turn, out var reachMin, out var reachMax);
        var centre = (box.Min + box.Max) * 0.5f;
        var half = (box.Max - box.Min) * 0.5f;
        // Apart on a world axis: the box, grown by its motion in the step, misses the triangle's box. (The
        // broad phase pairs them by boxes grown far more, ahead of a fast body.)
        var lo = JVector.Min(a, JVector.Min(b, c));
        var hi = JVector.Max(a, JVector.Max(b, c));
        if (lo.X > reachMax.X || lo.Y > reachMax.Y || lo.Z > reachMax.Z || hi.X < reachMin.X || hi.Y < reachMin.Y || hi.Z < reachMin.Z) return true;

        float reachDown = ClearGap + turn + MathF.Max(0f, -closing);
        float reachUp = ClearGap + turn + MathF.Max(0f, closing);
        float middle = JVector.Dot(n, centre) - plane;
        float spread = MathF.Abs(n.X) * half.X + MathF.Abs(n.Y) * half.Y + MathF.Abs(n.Z) * half.Z;
        if (middle - spread > reachDown || spread + middle < -reachUp) return true;

        // Then the shape's own extreme points along the normal.
        var local = JVector.ConjugatedTransform(-n, orientation);
        shape.SupportMap(local, out var lowest);
        float above = JVector.Dot(n, position + JVector.Transform(lowest, orientation)) - plane;
        if (above > reachDown) return true;
        if (above > 0f) return false;
        shape.SupportMap(-local, out var highest);
        float below = plane - JVector.Dot(n, position + JVector.Transform(highest, orientation));
        return below > reachUp;
    }

    /// <summary>
    /// The box around <paramref name="shape"/> as it stands, and the box it can sweep within
    /// <paramref name="stepTime"/>: grown along its velocity and, on every side, by its turn (the angle
    /// turned times its farthest point from the centre of mass) and a small gap.
    /// </summary>
    public static void Reach(RigidBodyShape shape, float stepTime, out JBoundingBox box, out float turn, out JVector reachMin, out JVector reachMax)
    {
        ref var data = ref shape.RigidBody.Data;
        var position = data.Position;
        shape.CalculateBoundingBox(data.Orientation, position, out box);
        var far = JVector.Abs((box.Min + box.Max) * 0.5f - position) + (box.Max - box.Min) * 0.5f;
        turn = data.AngularVelocity.Length() * stepTime * far.Length();
        float margin = ClearGap + turn;
        var move = data.Velocity * stepTime;
        reachMin = box.Min + JVector.Min(move, JVector.Zero) - new JVector(margin);
        reachMax = box.Max + JVector.Max(move, JVector.Zero) + new JVector(margin);
    }

    /// <summary>Whether the pair is a static mesh triangle and a shape of a body that moves: the pairs <see cref="OutOfReach"/> applies to.</summary>
    public static bool Applies(TriangleShape triangle, RigidBodyShape other) =>
        triangle.RigidBody is { MotionType: MotionType.Static } && other.RigidBody is { MotionType: not MotionType.Static };
}
