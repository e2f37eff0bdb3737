/*
 * Checks ZeroHeight and SuperSmoothLerp, which moves a follower behind a target that travels from
 * one point to another within the step. Expected values are worked out by hand from the formula,
 * and unusable steps must leave the follower where it is.
 */
using System.Numerics;

namespace Ruvex.Tests.Foundation;

public class VectorExtentionsTests
{
    [Fact]
    public void ZeroHeightKeepsXAndZ() => Assert.Equal(new Vector3(1f, 0f, -3f), new Vector3(1f, 2f, -3f).ZeroHeight());

    [Fact]
    public void SuperSmoothLerpOfAPointOnAStillTargetIsThatPoint()
    {
        var p = new Vector3(1.5f, -2f, 7f);
        // Neither distance nor target motion is left to round, so the comparison is exact.
        Assert.Equal(p, p.SuperSmoothLerp(p, p, 0.02f, 3f));
    }

    [Fact]
    public void SuperSmoothLerpFollowsTheFormula()
    {
        // k = 5 * 0.1 = 0.5, d = ((3,1,-1) - (1,1,1)) / 0.5 = (4, 0, -4)
        // result = (3,1,-1) - d + ((2,-1,4) - (1,1,1) + d) * e^-0.5 = (-1, 1, 3) + (5, -2, -1) * 0.60653066
        var r = new Vector3(2f, -1f, 4f).SuperSmoothLerp(new Vector3(1f, 1f, 1f), new Vector3(3f, 1f, -1f), 0.1f, 5f);
        Assert.Equal(2.0326533f, r.X, 5);
        Assert.Equal(-0.2130613f, r.Y, 5);
        Assert.Equal(2.3934693f, r.Z, 5);

        // A target that jumps from the follower's place: e^-1 of the way behind it.
        var s = Vector3.Zero.SuperSmoothLerp(Vector3.Zero, Vector3.UnitX, 0.5f, 2f);
        // k = 2 * 0.5 = 1 and d = 1, so X = 1 - 1 + (0 - 0 + 1) * e^-1 = 0.3679.
        Assert.Equal(MathF.Exp(-1f), s.X, 6);
    }

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0.1f, -2f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void SuperSmoothLerpWithoutAPositiveFiniteStepStaysPut(float time, float speed)
    {
        var current = new Vector3(1f, 2f, 3f);
        // The formula divides by speed * time, so a zero, negative, NaN or infinite product
        // returns the current point instead.
        Assert.Equal(current, current.SuperSmoothLerp(Vector3.Zero, new Vector3(10f, 0f, 0f), time, speed));
    }
}
