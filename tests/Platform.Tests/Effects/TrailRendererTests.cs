/*
 * Checks how a trail lays points behind a moving object, ages and drops them, and turns them into
 * quads. MakeTrail gives a trail that lays a point every 0.5 m and hardly ages, and each test
 * moves it along a known path through the frame callback. Build then asks for the geometry as seen
 * from one fixed viewpoint, so corners and colours can be checked as well as points. Points and
 * quads both run from the oldest end to the newest.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Effects;

public class TrailRendererTests
{
    private static TrailRenderer MakeTrail()
    {
        var trail = new SceneObject("Trail").AddComponent<TrailRenderer>();
        trail.MinVertexDistance = 0.5f;
        trail.Time = 100f;
        return trail;
    }

    /// <summary>
    /// Sizes the buffers for the largest ribbon possible, four corners a quad. The returned count
    /// says how many quads were written, so only the first count x 4 entries may be read.
    /// </summary>
    private static int Build(TrailRenderer trail, out Vector3[] corners, out Color[] colors)
    {
        corners = new Vector3[trail.MaxQuads * 4];
        colors = new Color[corners.Length];
        return trail.BuildQuads(new Vector3(0f, 10f, -10f), corners, colors, new Vector2[corners.Length]);
    }

    [Fact]
    public void Points_are_laid_every_minimum_distance()
    {
        using var t = new TestScene();
        var trail = MakeTrail();
        t.Host.RunFrames(100, f => trail.Transform.Position = new Vector3(f * 0.1f, 0f, 0f)); // 0 to 9.9 m
        Assert.Equal(20, trail.PointCount);                // 0, 0.5, ... 9.5
        // Starts at 1 because each point is measured against the one before it.
        for (int i = 1; i < trail.PointCount; i++)
            Assert.Equal(0.5f, Vector3.Distance(trail.GetPoint(i - 1), trail.GetPoint(i)), 1e-3f);
        // one quad per gap, and one more to the object itself
        Assert.Equal(20, Build(trail, out _, out _));
    }

    [Fact]
    public void Points_fade_and_are_dropped_after_the_trail_time()
    {
        using var t = new TestScene();
        var trail = MakeTrail();
        trail.Time = 1f;
        // The object moves 0.2 m a frame, twice this distance, so each frame lays a point and one
        // second holds about 60.
        trail.MinVertexDistance = 0.1f;
        t.Host.RunFrames(90, f => trail.Transform.Position = new Vector3(f * 0.2f, 0f, 0f)); // 1.5 s of 12 m/s
        // only the last second's points are left: about 60 frames' worth
        Assert.InRange(trail.PointCount, 59, 61);
        // The object ends at 17.8 m, and a second earlier it was near 5.8 m; anything further back
        // must be gone.
        Assert.True(trail.GetPoint(0).X > 5.5f);
        int quads = Build(trail, out _, out var colors);
        Assert.True(colors[0].A < 0.05f, $"the oldest end has faded to {colors[0].A}");
        Assert.True(colors[quads * 4 - 1].A > 0.95f, "the newest end is solid");
        // Compares the first corner of neighbouring quads: going towards the newer end, the ribbon
        // may not get fainter.
        for (int q = 1; q < quads; q++) Assert.True(colors[q * 4].A >= colors[(q - 1) * 4].A);

        // left standing (a mark whose wheel has gone), the whole ribbon fades, its head too
        t.Host.RunFrames(1, _ => trail.Transform.Position += new Vector3(0.05f, 0f, 0f));
        // The small step before this is under the minimum distance and lays no new point. With the
        // last point about 55 frames old, alpha should be near 1 - 55/60, about 0.08.
        t.Host.RunFrames(54);
        quads = Build(trail, out _, out colors);
        Assert.True(quads > 0);
        Assert.True(colors[quads * 4 - 1].A < 0.15f, $"the head is still at alpha {colors[quads * 4 - 1].A}");

        trail.Emitting = false;
        // One frame over the trail time, so even the youngest point has expired. Points go on
        // ageing while emission is off.
        t.Host.RunFrames(61);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Clear_empties_and_a_pause_in_emitting_leaves_a_gap()
    {
        using var t = new TestScene();
        var trail = MakeTrail();
        t.Host.RunFrames(20, f => trail.Transform.Position = new Vector3(f * 0.25f, 0f, 0f));
        // 20 frames of 0.25 m reach 4.75 m, with points at 0, 0.5 and on to 4.5: ten of them.
        Assert.Equal(10, trail.PointCount);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);

        t.Host.RunFrames(20, f => trail.Transform.Position = new Vector3(f * 0.25f, 0f, 0f)); // 0 to 4.75
        trail.Emitting = false;
        t.Host.RunFrames(20, f => trail.Transform.Position = new Vector3(5f + f * 0.25f, 0f, 0f)); // 5 to 9.75: off
        trail.Emitting = true;
        t.Host.RunFrames(20, f => trail.Transform.Position = new Vector3(10f + f * 0.25f, 0f, 0f)); // 10 to 14.75
        int quads = Build(trail, out var corners, out _);
        // Each stretch lays about ten points, so more than ten quads means that both stretches are
        // drawn.
        Assert.True(quads > 10);
        for (int q = 0; q < quads; q++)
        {
            // Corner 0 lies on a quad's older edge and corner 2 on its newer one. The trail was
            // off between 4.75 and 10, so a quad that crosses 7 would bridge the gap.
            float from = corners[q * 4].X, to = corners[q * 4 + 2].X;
            Assert.False(from < 7f && to > 7f, $"quad {q} spans the gap from {from} to {to}");
        }
    }

    [Fact]
    public void A_full_pool_drops_its_oldest_points()
    {
        using var t = new TestScene();
        var trail = MakeTrail();
        trail.Capacity = 16;
        t.Host.RunFrames(100, f => trail.Transform.Position = new Vector3(f * 0.5f, 0f, 0f));
        Assert.Equal(16, trail.PointCount);
        // Each frame lays a point and the last is at 99 x 0.5 = 49.5 m. The 16 kept points reach
        // back 15 gaps of 0.5 m, to 42 m.
        Assert.Equal(49.5f, trail.GetPoint(15).X, 1e-3f);
        Assert.Equal(42f, trail.GetPoint(0).X, 1e-3f);
    }

    [Fact]
    public void A_ground_trail_lies_on_a_sloped_surface()
    {
        using var t = new TestScene();
        var trail = MakeTrail();
        trail.AlignToGround = true;
        trail.StartWidth = trail.EndWidth = 0.25f;
        trail.MinVertexDistance = 0.2f;
        // a 20 % slope up along Z and 10 % across, through (0, 1, 0)
        var normal = Vector3.Normalize(new Vector3(-0.1f, 1f, -0.2f));
        var origin = new Vector3(0f, 1f, 0f);
        // Along and across are unit vectors lying in the slope, at right angles to each other, so
        // a path built from them never leaves the surface.
        var along = Vector3.Normalize(Vector3.Cross(Vector3.UnitX, normal));
        var across = Vector3.Cross(normal, along);
        trail.GroundNormal = normal;
        // a curving skid over the slope
        t.Host.RunFrames(120, f =>
        {
            // The angle runs from 0 almost to pi, which traces half a circle of radius 6 on the
            // slope.
            float a = f / 120f * MathF.PI;
            trail.Transform.Position = origin + along * (6f * MathF.Sin(a)) + across * (6f - 6f * MathF.Cos(a));
        });
        int quads = Build(trail, out var corners, out _);
        Assert.True(quads > 30);
        for (int i = 0; i < quads * 4; i++)
        {
            // The distance from the plane along its normal. No corner may sink below the ground,
            // and a lift of up to 0.02 is accepted.
            float height = Vector3.Dot(corners[i] - origin, normal);
            Assert.InRange(height, 0f, 0.02f);
        }
        // laid flat: the width runs across the ground, not towards the camera
        Assert.Equal(0.25f, Vector3.Distance(corners[0], corners[1]), 1e-3f);
        // neighbouring quads share their edge: no slivers open on the curve
        for (int q = 1; q < quads; q++)
        {
            // Corners go round each quad, so the older edge is 0 and 1 and the newer edge 3 and 2.
            // The previous quad's corner 3 therefore meets this one's 0, and its corner 2 meets
            // this one's 1.
            Assert.True(Vector3.Distance(corners[q * 4 - 1], corners[q * 4]) < 1e-5f, $"gap on the left before quad {q}");
            Assert.True(Vector3.Distance(corners[q * 4 - 2], corners[q * 4 + 1]) < 1e-5f, $"gap on the right before quad {q}");
        }
    }
}
