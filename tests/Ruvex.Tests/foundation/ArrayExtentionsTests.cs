/*
 * Checks that the array Add extension returns a new array with the element at the end, treats null
 * as empty, and leaves its input untouched.
 */
namespace Ruvex.Tests.Foundation;

public class ArrayExtentionsTests
{
    [Fact]
    public void AddToNoneOrEmptyGivesOneElement()
    {
        Assert.Equal(new[] { "x" }, ((string[]?)null).Add("x"));
        var empty = Array.Empty<string>();
        var r = empty.Add("x");
        Assert.Equal(new[] { "x" }, r);
        Assert.Empty(empty);
    }

    [Fact]
    public void AddAppendsToACopyAndLeavesTheInput()
    {
        var input = new[] { 1, 2 };
        var r = input.Add(3);
        Assert.Equal(new[] { 1, 2, 3 }, r);
        Assert.Equal(new[] { 1, 2 }, input);
        // Equal contents alone would not prove a copy.
        Assert.NotSame(input, r);
    }
}
