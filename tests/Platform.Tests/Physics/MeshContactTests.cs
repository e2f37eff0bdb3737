/*
 * Checks that bodies cross the inner edges of a flat triangle mesh as if it were one smooth
 * surface. Both tests lay the same 20 m grid, centred on the origin with its surface at y = 0,
 * then launch a body and judge its height and speed.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Physics;

public class MeshContactTests
{
    [Theory]
    [InlineData(0f, 0f)]        // along grid lines
    [InlineData(0f, 0.37f)]
    [InlineData(26.565f, 0f)]   // crossing seams at a shallow angle (the worst case before the contact fix)
    [InlineData(45f, 0f)]       // across every diagonal
    [InlineData(135f, 0f)]      // along the diagonals
    [InlineData(200f, 1f)]
    public void A_sphere_rolling_over_a_triangle_grid_at_10_m_s_is_never_bumped_up_at_the_seams(float heading, float offset)
    {
        using var t = new PhysicsScene();
        t.StaticMesh(PhysicsScene.GridMesh(10, 2f, new Vector3(-10f, 0f, -10f)));
        // Heading is measured from +Z toward +X, so 0 gives (0, 0, 1).
        var dir = new Vector3(MathF.Sin(heading * MathF.PI / 180f), 0f, MathF.Cos(heading * MathF.PI / 180f));
        var ball = t.SphereBody(new Vector3(offset, 0.5f, 0f) - dir * 8f, 0.5f);
        ball.AngularDrag = 0f;
        ball.Velocity = dir * 10f;
        // Speed over radius, 10 / 0.5 = 20 rad/s, so the contact point starts at rest and friction
        // has nothing to correct.
        ball.AngularVelocity = Vector3.Cross(Vector3.UnitY, dir) * 20f; // rolling without slipping
        float highest = float.NegativeInfinity;
        int steps = 0;
        while (steps < 100)
        {
            t.Steps(1);
            steps++;
            var p = ball.Position;
            // Stops 1 m short of the mesh's edge, before the ball could roll off.
            if (MathF.Abs(p.X) > 9f || MathF.Abs(p.Z) > 9f) break;
            if (steps > 2) highest = MathF.Max(highest, p.Y);
        }
        // At 0.2 m a step, 70 steps are about 14 m; a ball that left early would have crossed too
        // few seams.
        Assert.True(steps >= 70, $"rolled only {steps} steps");
        Assert.True(highest - 0.5f < 0.01f, $"bumped up {(highest - 0.5f) * 100f:F2} cm");
        Assert.True(ball.Velocity.Length() > 9f, $"lost speed: {ball.Velocity.Length()}");
    }

    [Fact]
    public void A_box_slides_across_seams_and_comes_to_rest_flat()
    {
        using var t = new PhysicsScene();
        t.StaticMesh(PhysicsScene.GridMesh(10, 2f, new Vector3(-10f, 0f, -10f)));
        var box = t.BoxBody(new Vector3(-6f, 0.5f, -6f), Vector3.One);
        box.Velocity = new Vector3(6f, 0f, 4f);
        t.Steps(200);
        Assert.InRange(box.Position.Y, 0.48f, 0.51f);
        // A quaternion and its negative are the same turn, hence both signs. The last clause
        // accepts any yaw, as long as the box's up axis is within about 2.6 degrees of vertical.
        Assert.True(Quaternion.Dot(box.Rotation, Quaternion.Identity) is > 0.999f or < -0.999f || MathF.Abs(Vector3.Transform(Vector3.UnitY, box.Rotation).Y) > 0.999f,
            $"box tipped: {box.Rotation}");
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving {box.Velocity} at {box.Position}, rot {box.Rotation}");
    }
}
