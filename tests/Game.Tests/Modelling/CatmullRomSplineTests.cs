/*
 * Checks CatmullRomSpline against curves whose answers follow from geometry: circles for the
 * closed form and four loose points for the open one. Evaluate counts in control points, while
 * PositionAt, TangentAt and NearestDistance work in distance along the curve. Outside 0 to Length
 * a closed curve wraps and an open one clamps.
 */
using System.Numerics;
using Game.Modelling;

namespace Game.Tests.Modelling;

public class CatmullRomSplineTests
{
    /// <summary>
    /// Points at equal angles and height 3, from +Z towards +X. The first is not repeated at the
    /// end, since closed joins the last to it.
    /// </summary>
    private static CatmullRomSpline Circle(float radius, int points) =>
        new(Enumerable.Range(0, points).Select(i =>
        {
            float a = 2f * MathF.PI * i / points;
            return new Vector3(radius * MathF.Sin(a), 3f, radius * MathF.Cos(a));
        }).ToArray(), closed: true);

    [Fact]
    public void A_closed_circle_has_the_circles_length_and_equal_distances_give_equal_spacing()
    {
        var spline = Circle(50f, 12);
        double expected = 2.0 * Math.PI * 50.0;
        // The curve only comes near a circle, so half a percent is allowed: about 1.6 of 314.
        Assert.True(Math.Abs(spline.Length - expected) / expected < 0.005, $"length {spline.Length}, expected {expected}");

        const int n = 100;
        var points = Enumerable.Range(0, n).Select(i => spline.PositionAt(spline.Length * i / n)).ToArray();
        // The modulo adds the gap from the last point to the first, so the seam is checked too.
        var gaps = Enumerable.Range(0, n).Select(i => Vector3.Distance(points[i], points[(i + 1) % n])).ToArray();
        Assert.True(gaps.Max() - gaps.Min() < 0.002f * gaps.Average(), $"gaps from {gaps.Min()} to {gaps.Max()}");
        Assert.All(points, p => Assert.True(MathF.Abs(new Vector2(p.X, p.Z).Length() - 50f) < 0.25f, p.ToString()));
    }

    [Fact]
    public void An_open_curve_passes_through_its_points_and_clamps_at_its_ends()
    {
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(10, 1, 2), new Vector3(11, 1, 20), new Vector3(30, 0, 21) };
        var spline = new CatmullRomSpline(pts, closed: false);
        Assert.Equal(3, spline.SegmentCount);
        // Evaluate(3) is the end of the last of three segments and has to be valid as well.
        for (int i = 0; i < pts.Length; i++) Assert.True(Vector3.Distance(spline.Evaluate(i), pts[i]) < 1e-4f);
        Assert.True(Vector3.Distance(spline.PositionAt(-5f), pts[0]) < 1e-4f);
        Assert.True(Vector3.Distance(spline.PositionAt(spline.Length + 5f), pts[^1]) < 1e-4f);
        // The straight lines between the points are about 10.2, 18.0 and 19.1 long, and a curve
        // through them cannot be shorter.
        Assert.True(spline.Length > 10f + 18f + 19f);
    }

    [Fact]
    public void Tangents_are_unit_and_point_along_travel_and_closed_distances_wrap()
    {
        var spline = Circle(20f, 8);
        for (float d = 0f; d < spline.Length; d += 7.3f)
        {
            var t = spline.TangentAt(d);
            Assert.Equal(1f, t.Length(), 4);
            // The direction of travel is taken from 0.05 behind to 0.05 ahead; at d = 0 this
            // reaches back past the start and relies on the wrap.
            var step = Vector3.Normalize(spline.PositionAt(d + 0.05f) - spline.PositionAt(d - 0.05f));
            Assert.True(Vector3.Dot(t, step) > 0.9999f, $"tangent {t} against travel {step} at {d}");
        }
        Assert.True(Vector3.Distance(spline.PositionAt(-10f), spline.PositionAt(spline.Length - 10f)) < 1e-3f);
        Assert.True(Vector3.Distance(spline.PositionAt(spline.Length), spline.PositionAt(0f)) < 1e-4f);
    }

    [Fact]
    public void The_nearest_distance_finds_the_point_on_the_curve()
    {
        var spline = Circle(20f, 8);
        foreach (float d in new[] { 0.5f, 31f, 100f })
        {
            // The circle is centred on the Y axis, so the position without its height points
            // outwards. A point 1.5 outside still has its nearest curve point at d.
            var beside = spline.PositionAt(d) + Vector3.Normalize(spline.PositionAt(d) with { Y = 0f }) * 1.5f;
            Assert.Equal(d, spline.NearestDistance(beside), 1);
        }
    }

    [Fact]
    public void Too_few_distinct_points_are_refused()
    {
        var a = new Vector3(1f, 0f, 0f);
        var b = new Vector3(2f, 0f, 0f);
        // Four entries but only two different places, too few for a loop; the open case below has
        // just one.
        Assert.Throws<ArgumentException>(() => new CatmullRomSpline(new[] { a, b, b, a }, closed: true));
        Assert.Throws<ArgumentException>(() => new CatmullRomSpline(new[] { a, a }, closed: false));
    }
}
