/*
 * Checks that LayerInMask tells whether the bit numbered by the layer is set: 0b1010 holds layers
 * 1 and 3, and int.MinValue holds just layer 31, the sign bit.
 */
using Platform;

namespace Ruvex.Tests.Foundation;

public class MaskExtentionsTests
{
    [Theory]
    [InlineData(0b1010, 1, true)]
    [InlineData(0b1010, 3, true)]
    [InlineData(0b1010, 0, false)]
    [InlineData(0b1010, 2, false)]
    [InlineData(0b1010, 33, true)]   // shift count modulo 32
    [InlineData(0b1010, 32, false)]
    [InlineData(0b1010, -31, true)]  // -31 mod 32 = 1
    [InlineData(int.MinValue, 31, true)]
    [InlineData(0, 5, false)]
    public void LayerInMask(int mask, int layer, bool expected) => Assert.Equal(expected, new LayerMask(mask).LayerInMask(layer));
}
