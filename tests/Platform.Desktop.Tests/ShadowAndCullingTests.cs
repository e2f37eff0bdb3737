using System.Numerics;
using Platform.Desktop.Rendering;

namespace Platform.Desktop.Tests;

public class ShadowAndCullingTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1234.5f, 20f, -877.25f)] // far from the origin: a large level
    public void The_shadow_box_is_centred_on_the_focus_and_holds_what_lies_up_towards_the_sun(float fx, float fy, float fz)
    {
        var focus = new Vector3(fx, fy, fz);
        var sun = Vector3.Normalize(new Vector3(0.4f, -1f, 0.5f));
        const float radius = 50f;
        const int size = 2048;
        ShadowMap.Fit(focus, sun, radius, size, out var view, out var projection, out float depthRange);
        var lightVP = view * projection;

        var p = Project(focus, lightVP);
        float texelNdc = 2f / size;
        Assert.InRange(p.X, -texelNdc, texelNdc); // snapped to whole texels, so off by less than one
        Assert.InRange(p.Y, -texelNdc, texelNdc);
        Assert.InRange(p.Z, -1f, 1f);
        Assert.True(depthRange > 2f * radius);

        // a caster 100 m up-sun is still in the map, nearer the light than the focus
        var caster = Project(focus - sun * 100f, lightVP);
        Assert.InRange(caster.Z, -1f, p.Z);
        // a point off to the side by more than the radius is outside
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, sun));
        Assert.True(MathF.Abs(Project(focus + right * (radius * 1.2f), lightVP).X) > 1f);
    }

    [Fact]
    public void The_shadow_texel_grid_stays_fixed_in_the_world_as_the_focus_moves()
    {
        // edges crawl when a fixed point falls on a different spot inside its texel from frame to frame
        var sun = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));
        const int size = 1024;
        var fixedPoint = new Vector3(3.3f, 0.7f, -2.1f);
        float? fracX = null, fracY = null;
        for (int k = 0; k < 20; k++)
        {
            var focus = new Vector3(0.037f * k, 0f, 0.053f * k);
            ShadowMap.Fit(focus, sun, 40f, size, out var view, out var projection, out _);
            var p = Project(fixedPoint, view * projection);
            float u = (p.X * 0.5f + 0.5f) * size, v = (p.Y * 0.5f + 0.5f) * size;
            float fu = u - MathF.Floor(u), fv = v - MathF.Floor(v);
            fracX ??= fu;
            fracY ??= fv;
            Assert.True(Wrapped(fu - fracX.Value) < 0.02f && Wrapped(fv - fracY.Value) < 0.02f,
                        $"step {k}: texel offset ({fu:F3}, {fv:F3}) differs from ({fracX:F3}, {fracY:F3})");
        }
    }

    [Theory]
    [InlineData(60f, 16f / 9f, 0.1f, 16f)]
    [InlineData(60f, 4f / 3f, 0.3f, 16f)]
    [InlineData(40f, 16f / 9f, 2f, 30f)]
    [InlineData(100f, 2.4f, 0.1f, 10f)] // a wide view: the sphere sits on the far face
    public void The_near_shadow_sphere_holds_the_view_slice_and_keeps_its_size_as_the_camera_turns(float fov, float aspect, float near, float far)
    {
        var position = new Vector3(12f, 3f, -40f);
        float? firstRadius = null;
        foreach (var forward in new[] { Vector3.UnitZ, Vector3.Normalize(new Vector3(1f, -0.3f, 0.2f)), Vector3.Normalize(new Vector3(-0.2f, 0.1f, -1f)) })
        {
            ShadowMap.FitViewSlice(position, forward, fov, aspect, near, far, out var centre, out float radius);
            firstRadius ??= radius;
            Assert.Equal(firstRadius.Value, radius, 3);
            // no bigger than it must be: the far corners lie on it, well inside a sphere as wide as the slice is long
            Assert.True(radius < 1.25f * far * MathF.Sqrt(1f + aspect * aspect) * MathF.Tan(fov * MathF.PI / 360f) + far);

            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            var up = Vector3.Cross(forward, right);
            float tan = MathF.Tan(fov * MathF.PI / 360f);
            float farthest = 0f;
            foreach (float d in new[] { near, far })
                foreach (var (sx, sy) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
                {
                    var corner = position + forward * d + right * (sx * d * tan * aspect) + up * (sy * d * tan);
                    float from = Vector3.Distance(corner, centre);
                    Assert.True(from <= radius + 1e-3f, $"corner {corner} is {from} m from the centre, radius {radius}");
                    farthest = MathF.Max(farthest, from);
                }
            Assert.Equal(radius, farthest, 3); // it touches the slice
        }
    }

    private static float Wrapped(float d)
    {
        d = MathF.Abs(d);
        return MathF.Min(d, 1f - d);
    }

    private static Vector3 Project(Vector3 world, in Matrix4x4 m)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), m);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, false)]    // behind
    [InlineData(60f, 0f, 10f, false)]    // far off to the right
    [InlineData(11f, 0f, 10f, true)]     // centre outside, but the box pokes into the view
    [InlineData(0f, 0f, 250f, false)]    // beyond the far plane
    public void Culling_keeps_boxes_that_touch_the_view(float x, float y, float z, bool visible)
    {
        var viewProj = CameraMath.View(Vector3.Zero, Quaternion.Identity) *
                       CameraMath.Perspective(60f * MathF.PI / 180f, 16f / 9f, 0.1f, 200f);
        var frustum = new Frustum(viewProj);
        Assert.Equal(visible, frustum.Intersects(new Vector3(x, y, z), new Vector3(1.5f)));
    }

    [Fact]
    public void A_rotated_scaled_box_gets_world_extents_that_enclose_its_corners()
    {
        var m = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5f, 1f, 3f);
        var center = new Vector3(0.5f, 0f, 0f);
        var extents = new Vector3(1f, 0.5f, 0.25f);
        Frustum.TransformBox(center, extents, m, out var wc, out var we);
        for (int i = 0; i < 8; i++)
        {
            var corner = center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * extents;
            var d = Vector3.Abs(Vector3.Transform(corner, m) - wc);
            Assert.True(d.X <= we.X + 1e-4f && d.Y <= we.Y + 1e-4f && d.Z <= we.Z + 1e-4f, $"corner {i} outside");
        }
        Assert.Equal(Vector3.Transform(center, m), wc);
    }

    [Theory]
    [InlineData(0.1f, 0.1f, 0.1f, 10f, false)]  // a cone close by
    [InlineData(0.1f, 0.1f, 0.1f, 40f, true)]   // the same cone far off
    [InlineData(0.3f, 0.2f, 0.3f, 60f, false)]  // a crate at 60 m still shows
    [InlineData(0.2f, 0.2f, 0.2f, 60f, true)]
    [InlineData(0.05f, 5f, 0.05f, 300f, false)] // a thin tall mast goes by its height
    public void The_far_shadow_map_leaves_out_casters_small_for_their_distance(float ex, float ey, float ez, float distance, bool left)
    {
        Assert.Equal(left, SceneRenderer.IsSmallFromAfar(new Vector3(ex, ey, ez), distance * distance));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, true)]     // the player's car at the middle of the near map
    [InlineData(12f, 0f, 0f, 1f, true)]
    [InlineData(17f, 0f, 0f, 1f, false)]   // towards the rim, where the far map takes a share
    [InlineData(0f, 0f, 0f, 19f, false)]   // too big for the inner part
    [InlineData(0f, 14f, 0f, 1f, false)]   // its shadow would fall deeper than the near map reaches
    [InlineData(0f, -200f, 0f, 1f, false)] // beyond the near map's depth towards the sun
    public void A_caster_the_near_map_holds_with_its_shadow_stays_out_of_the_far_map(float x, float depth, float z, float size, bool held)
    {
        // the sun straight down onto a near map of 20 m half-size round the origin
        var sun = -Vector3.UnitY;
        ShadowMap.Fit(Vector3.Zero, sun, 20f, 2048, out var view, out var projection, out float depthRange);
        float limit = 1f - 2f * SceneRenderer.NearOnlyShadowReach / depthRange;
        var centre = new Vector3(x, -depth, z); // depth along the sun: down
        Assert.Equal(held, SceneRenderer.HeldByNearMap(view * projection, limit, centre, new Vector3(size)));
    }
}
