/*
 * Checks the outline that FillGeometry.Build writes for partly filled images, reading its points
 * as a triangle fan around point 0. Fan calls Build on one fixed rectangle, from (10, 20) to (110,
 * 120), and the tests then measure the result with Area or probe it with Covers. Y grows upwards
 * here, so a v of 0 is the bottom edge.
 */
using System.Numerics;
using Platform.Desktop.Ui;

namespace Platform.Desktop.Tests.Ui;

public class FillGeometryTests
{
    private static readonly Vector2 Min = new(10f, 20f);
    private static readonly Vector2 Size = new(100f, 100f);

    private static Vector2[] Fan(FillMethod method, float amount, int origin = 0, bool clockwise = true)
    {
        // Build fills a buffer the caller owns and returns how many points it used. Slicing to
        // that count lets the helpers trust fan.Length, and a count of zero becomes an empty
        // array.
        var points = new Vector2[FillGeometry.MaxPoints];
        int n = FillGeometry.Build(Min, Size, method, amount, origin, clockwise, points);
        return points[..n];
    }

    private static float Area(Vector2[] fan)
    {
        float area = 0f;
        // A fan of n points holds n - 2 triangles, so with fewer than three points the loop does
        // not run and the area is 0.
        for (int i = 1; i < fan.Length - 1; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            // Half the absolute cross product is the triangle's area whichever way it winds.
            // Overlapping triangles count twice, so a fan that folds over itself shows up as too
            // much area.
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return area;
    }

    private static bool Covers(Vector2[] fan, float u, float v)
    {
        // Turns image fractions into a position: (0.2, 0.5) becomes (10 + 20, 20 + 50) = (30, 70).
        var p = Min + Size * new Vector2(u, v);
        for (int i = 1; i < fan.Length - 1; i++)
            if (InTriangle(p, fan[0], fan[i], fan[i + 1])) return true;
        return false;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 x, Vector2 y) => (x.X - o.X) * (y.Y - o.Y) - (x.Y - o.Y) * (y.X - o.X);
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool negative = d1 < 0f || d2 < 0f || d3 < 0f, positive = d1 > 0f || d2 > 0f || d3 > 0f;
        // Mixed signs mean the point lies outside. Zeros count for neither side, so a point on an
        // edge is inside, and both windings are accepted.
        return !(negative && positive);
    }

    [Theory]
    // method, amount, origin, clockwise, a point (fractions of the image) that shows, one that does not
    [InlineData(FillMethod.Horizontal, 0.3f, 0, true, 0.2f, 0.5f, 0.4f, 0.5f)]    // from the left
    [InlineData(FillMethod.Horizontal, 0.3f, 1, true, 0.8f, 0.5f, 0.6f, 0.5f)]    // from the right
    [InlineData(FillMethod.Vertical, 0.4f, 0, true, 0.5f, 0.3f, 0.5f, 0.5f)]      // from the bottom
    [InlineData(FillMethod.Vertical, 0.4f, 1, true, 0.5f, 0.7f, 0.5f, 0.5f)]      // from the top
    [InlineData(FillMethod.Radial360, 0.25f, 2, true, 0.75f, 0.75f, 0.25f, 0.75f)] // top, clockwise: the top-right quarter
    [InlineData(FillMethod.Radial360, 0.25f, 2, false, 0.25f, 0.75f, 0.75f, 0.75f)] // top, counter-clockwise: the top-left quarter
    [InlineData(FillMethod.Radial360, 0.25f, 0, true, 0.25f, 0.25f, 0.75f, 0.25f)] // bottom, clockwise: the bottom-left quarter
    [InlineData(FillMethod.Radial360, 0.25f, 1, true, 0.75f, 0.25f, 0.75f, 0.75f)] // right, clockwise: the bottom-right quarter
    [InlineData(FillMethod.Radial360, 0.25f, 3, true, 0.25f, 0.75f, 0.25f, 0.25f)] // left, clockwise: the top-left quarter
    [InlineData(FillMethod.Radial360, 0.75f, 2, true, 0.25f, 0.25f, 0.25f, 0.75f)] // three quarters leave the last quarter empty
    public void A_fill_shows_the_part_its_method_origin_and_direction_name(FillMethod method, float amount, int origin, bool clockwise, float inU, float inV, float outU, float outV)
    {
        // For example, a horizontal fill of 0.3 from the left covers x from 10 to 40: u = 0.2
        // lands at 30 and shows, u = 0.4 lands at 50 and does not.
        var fan = Fan(method, amount, origin, clockwise);
        Assert.True(Covers(fan, inU, inV), $"({inU}, {inV}) should show");
        Assert.False(Covers(fan, outU, outV), $"({outU}, {outV}) should not show");
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.55f)]
    [InlineData(FillMethod.Radial360, 0.125f)]
    [InlineData(FillMethod.Radial360, 0.5f)]
    [InlineData(FillMethod.Radial360, 0.625f)]
    [InlineData(FillMethod.Radial360, 1f)]
    [InlineData(FillMethod.None, 0.2f)]
    public void The_shown_area_matches_the_amount(FillMethod method, float amount)
    {
        // A radial slice of a square grows by an eighth of the area per eighth of a turn.
        float expected = method == FillMethod.None ? 1f : amount;
        // The full area is 10000, so 0.3 expects 3000, give or take 1. Keep radial amounts at
        // multiples of an eighth: between them the area does not grow evenly with the angle.
        Assert.Equal(expected * Size.X * Size.Y, Area(Fan(method, amount)), 1f);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal)]
    [InlineData(FillMethod.Radial360)]
    public void Nothing_shows_at_amount_zero_or_on_an_empty_rectangle(FillMethod method)
    {
        Assert.Empty(Fan(method, 0f));
        var points = new Vector2[FillGeometry.MaxPoints];
        // The amount is full here, so only the zero width can be what makes Build return no
        // points.
        Assert.Equal(0, FillGeometry.Build(Min, new Vector2(0f, 50f), method, 1f, 0, true, points));
    }

    [Fact]
    public void A_radial_slice_stays_inside_the_rectangle_and_reaches_its_corners()
    {
        var fan = Fan(FillMethod.Radial360, 1f, 2, true);
        foreach (var p in fan)
        {
            Assert.InRange(p.X, Min.X - 1e-3f, Min.X + Size.X + 1e-3f);
            Assert.InRange(p.Y, Min.Y - 1e-3f, Min.Y + Size.Y + 1e-3f);
        }
        // A corner must itself be a point of the fan, or the slice would cut it off; two opposite
        // corners are checked.
        Assert.Contains(fan, p => Vector2.Distance(p, Min) < 1e-3f);
        Assert.Contains(fan, p => Vector2.Distance(p, Min + Size) < 1e-3f);
    }
}
