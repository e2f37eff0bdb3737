namespace Ruvex.Tests.Ai;

public sealed class AISpeedProfileTests
{
    [Theory]
    // Limits 10, 20, 30, 40 at 0, 10, 20, 30 m of a 40 m loop: between points, round the end back into the first, any lap.
    [InlineData(true, 5f, 15f)]
    [InlineData(true, 35f, 25f)]
    [InlineData(true, 85f, 15f)]
    [InlineData(true, -5f, 25f)]
    // The same four as an open path: 0, 13.3, 26.7 and 40 m; the ends hold beyond the path.
    [InlineData(false, 20f, 25f)]
    [InlineData(false, -3f, 10f)]
    [InlineData(false, 55f, 40f)]
    public void A_limit_is_read_between_the_two_nearest_points(bool looped, float distance, float expected)
    {
        var profile = new AISpeedProfile(new[] { 10f, 20f, 30f, 40f }, looped);
        Assert.Equal(expected, profile.At(distance, 40f), 3);
    }
}
