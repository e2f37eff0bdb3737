/*
 * Pins down the conventions that the camera maths shares with raylib and the input: the camera
 * looks along +Z with +X to the right and +Y up, depth runs from -1 to 1, and screen positions
 * count from the bottom left. The projection tests send world points through Clip, which applies
 * view and projection, then through Ndc, which divides by w, and read side, depth or winding off
 * the result. The matrix layout and screen position tests call RaylibMatrix and WorldToScreen
 * directly.
 */
using System.Numerics;
using Platform.Desktop.Rendering;

namespace Platform.Desktop.Tests;

public class CameraMathTests
{
    private const float Near = 0.1f, Far = 200f;
    private static readonly Matrix4x4 Projection = CameraMath.Perspective(60f * MathF.PI / 180f, 16f / 9f, Near, Far);

    /// <summary>
    /// Vectors are rows here, so the view stands left of the projection and is applied first;
    /// swapping them would project before moving into camera space.
    /// </summary>
    private static Vector4 Clip(Vector3 world, Vector3 camPos, Quaternion camRot) =>
        Vector4.Transform(new Vector4(world, 1f), CameraMath.View(camPos, camRot) * Projection);

    /// <summary>
    /// Dividing by a negative w flips the signs of x and y, so a point behind the camera can still
    /// land on screen. That is why the tests check W on its own.
    /// </summary>
    private static Vector3 Ndc(Vector4 clip) => new Vector3(clip.X, clip.Y, clip.Z) / clip.W;

    [Theory]
    [InlineData(3f, 0f, 8f, 1, 0)]    // +X: right half
    [InlineData(-3f, 0f, 8f, -1, 0)]  // -X: left half
    [InlineData(0f, 3f, 8f, 0, 1)]    // +Y: top half
    [InlineData(0f, -3f, 8f, 0, -1)]  // -Y: bottom half
    [InlineData(2f, 2f, 50f, 1, 1)]
    public void Points_in_front_of_a_camera_looking_along_plus_z_land_on_the_matching_side(float x, float y, float z, int sideX, int sideY)
    {
        var clip = Clip(new Vector3(x, y, z), Vector3.Zero, Quaternion.Identity);
        Assert.True(clip.W > 0f, $"w = {clip.W}");
        var ndc = Ndc(clip);
        // Anything under 1e-6 counts as 0, so rounding on a centred axis does not pass for a side.
        Assert.Equal(sideX, MathF.Abs(ndc.X) < 1e-6f ? 0 : MathF.Sign(ndc.X));
        Assert.Equal(sideY, MathF.Abs(ndc.Y) < 1e-6f ? 0 : MathF.Sign(ndc.Y));
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void Depth_runs_from_minus_one_at_near_to_one_at_far_and_points_behind_have_negative_w()
    {
        // a camera away from the origin, so the view's translation is part of what is checked
        var pos = new Vector3(5f, 2f, -3f);
        var rot = Transform.LookRotation(new Vector3(1f, -0.2f, 1f), Vector3.UnitY);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);

        Assert.Equal(-1f, Ndc(Clip(pos + forward * Near, pos, rot)).Z, 3);
        Assert.Equal(1f, Ndc(Clip(pos + forward * Far, pos, rot)).Z, 3);
        // Each depth becomes the lower bound for the next one, so the distances in the loop must
        // stay in rising order.
        float previous = -1f;
        foreach (float d in new[] { 0.5f, 5f, 50f, 150f })
        {
            var clip = Clip(pos + forward * d, pos, rot);
            Assert.True(clip.W > 0f);
            var ndc = Ndc(clip);
            Assert.InRange(ndc.Z, previous, 1f); // grows with distance
            Assert.Equal(0f, ndc.X, 4);
            Assert.Equal(0f, ndc.Y, 4);
            previous = ndc.Z;
        }
        Assert.True(Clip(pos - forward * 5f, pos, rot).W < 0f);
    }

    [Fact]
    public void Yaw_of_plus_30_degrees_turns_the_view_towards_plus_x()
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        // The sideways part is sin 30° = 0.5; 0.49 leaves room for rounding.
        Assert.True(forward.X > 0.49f);

        var ahead = Ndc(Clip(forward * 10f, Vector3.Zero, rot));
        Assert.Equal(0f, ahead.X, 4);
        // what was straight ahead before the turn is now on the left, and the turned right is on the right
        Assert.True(Ndc(Clip(new Vector3(0, 0, 10), Vector3.Zero, rot)).X < 0f);
        Assert.True(Ndc(Clip(forward * 10f + Vector3.Transform(Vector3.UnitX, rot) * 2f, Vector3.Zero, rot)).X > 0f);
    }

    [Fact]
    public void A_triangle_facing_the_camera_is_clockwise_on_screen_so_the_3d_pass_culls_gl_front_faces()
    {
        // normal cross(b - a, c - a) = -Z, towards a camera at the origin looking along +Z
        Vector3 a = new(0, 0, 5), b = new(0, 1, 5), c = new(1, 0, 5);
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), -Vector3.UnitZ) > 0f);
        var pa = Ndc(Clip(a, Vector3.Zero, Quaternion.Identity));
        var pb = Ndc(Clip(b, Vector3.Zero, Quaternion.Identity));
        var pc = Ndc(Clip(c, Vector3.Zero, Quaternion.Identity));
        // This is twice the signed area, with y up, so a negative value means clockwise. Here a
        // sits at the centre, b above it and c to its right: the first product is 0 and the second
        // positive, which makes the difference negative.
        float signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        Assert.True(signedArea < 0f, $"signed area {signedArea}: GL would call it a front face");
    }

    [Fact]
    public void Matrices_reach_raylib_with_the_translation_in_its_m12_to_m14_slots()
    {
        var world = Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var rl = RaylibMatrix.From(world);
        // Raylib-cs lays raylib's m0 m4 m8 m12 out as M11..M14: translation sits in the fourth column
        Assert.Equal(new Vector3(1f, 2f, 3f), new Vector3(rl.M14, rl.M24, rl.M34));
        // A transposed copy would put 1, 2, 3 in this row instead.
        Assert.Equal(new Vector3(0f, 0f, 0f), new Vector3(rl.M41, rl.M42, rl.M43));
    }

    [Fact]
    public void World_to_screen_uses_the_bottom_left_origin_of_the_input()
    {
        var viewProj = CameraMath.View(Vector3.Zero, Quaternion.Identity) * Projection;
        Assert.True(CameraMath.WorldToScreen(new Vector3(0, 0, 10), viewProj, 1280, 720, out var centre));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.True(CameraMath.WorldToScreen(new Vector3(2, 2, 10), viewProj, 1280, 720, out var upRight));
        // With a top-left origin the raised point would get a Y below 360.
        Assert.True(upRight.X > 640f && upRight.Y > 360f);
        // A point behind the camera has no place on screen, so the result is false and the
        // position is ignored.
        Assert.False(CameraMath.WorldToScreen(new Vector3(0, 0, -10), viewProj, 1280, 720, out _));
    }
}
