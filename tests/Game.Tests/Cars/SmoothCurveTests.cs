/*
 * Tests the curve built through a list of points: it must meet each point, stay between the
 * heights of neighbouring points, hold its end values outside them, and refuse points whose x runs
 * backwards. The shapes are shared theory data, each run as its own case.
 */
using Game.Data.Cars;

namespace Game.Tests.Cars;

public class SmoothCurveTests
{
    public static TheoryData<(float X, float Y)[]> Shapes => new()
    {
        // A torque curve: rising, a peak, falling.
        new[] { (1f, 0.58f), (3f, 0.86f), (4.8f, 1f), (6.5f, 0.88f), (8f, 0.6f) },
        // A body profile with a flat stretch and a step.
        new[] { (-2f, 0.3f), (-1.7f, 0.2f), (-1.2f, 0.16f), (1.3f, 0.16f), (2f, 0.24f) },
        new[] { (0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_curve_goes_through_its_points_and_never_leaves_the_range_between_neighbours((float X, float Y)[] points)
    {
        var curve = SmoothCurve.Through(points);
        foreach (var (x, y) in points) Assert.Equal(y, curve.Evaluate(x), 5);
        // A single point has no neighbours, so for that shape this loop does nothing and only the
        // other checks apply.
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var (x0, y0) = points[i];
            var (x1, y1) = points[i + 1];
            for (int k = 1; k < 20; k++)
            {
                // Between (3, 0.86) and (4.8, 1), k = 10 samples x = 3.9, where the value must lie
                // from 0.86 to 1. A curve that overshoots its peak fails here.
                float v = curve.Evaluate(x0 + (x1 - x0) * k / 20f);
                Assert.InRange(v, MathF.Min(y0, y1) - 1e-5f, MathF.Max(y0, y1) + 1e-5f);
            }
        }
        // Flat beyond the ends.
        Assert.Equal(points[0].Y, curve.Evaluate(points[0].X - 10f), 5);
        Assert.Equal(points[^1].Y, curve.Evaluate(points[^1].X + 10f), 5);
    }

    [Fact]
    public void Points_out_of_order_are_refused_with_the_place_named()
    {
        // x runs 0, 2, 1, so the order breaks between the second and third points.
        var e = Assert.Throws<ArgumentException>(() => SmoothCurve.Through((0f, 1f), (2f, 1f), (1f, 0f)));
        Assert.Contains("point 2", e.Message);
    }
}
