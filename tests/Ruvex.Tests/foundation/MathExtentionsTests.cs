namespace Ruvex.Tests.Foundation;

public class MathExtentionsTests
{
    [Theory]
    [InlineData(5, 0, 2, 2)]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(3, 0, 3, 3)]      // the upper bound is inside the range
    [InlineData(0, 0, 3, 0)]
    [InlineData(-7, 0, 2, 2)]     // several periods below
    [InlineData(13, 10, 12, 10)]
    [InlineData(7, 10, 12, 10)]
    [InlineData(5, -3, 2, -1)]
    [InlineData(4, 4, 4, 4)]      // one-value range
    [InlineData(9, 4, 4, 4)]
    [InlineData(int.MaxValue, 0, 2, 1)]
    [InlineData(int.MinValue, 0, 2, 1)]
    [InlineData(int.MinValue, int.MinValue, int.MaxValue, int.MinValue)]
    [InlineData(int.MaxValue, -1, 0, -1)]
    [InlineData(-5, int.MaxValue - 1, int.MaxValue, int.MaxValue)] // period 2 next to the top: no overflow
    [InlineData(5, 3, 2, 3)]      // empty range: minValue
    [InlineData(-100, 3, -2, 3)]
    public void RepeatInt(int value, int min, int max, int expected) => Assert.Equal(expected, value.Repeat(min, max));

    [Theory]
    [InlineData(360f, 0f, 360f, 0f)]
    [InlineData(-10f, 0f, 360f, 350f)]
    [InlineData(0f, 0f, 360f, 0f)]
    [InlineData(359.5f, 0f, 360f, 359.5f)]
    [InlineData(-360f, 0f, 360f, 0f)]
    [InlineData(725f, 0f, 360f, 5f)]
    [InlineData(190f, -180f, 180f, -170f)]
    [InlineData(-190f, -180f, 180f, 170f)]
    [InlineData(180f, -180f, 180f, -180f)]
    [InlineData(-370f, -180f, 180f, -10f)]
    [InlineData(0.75f, 0.25f, 0.5f, 0.25f)]
    [InlineData(23040.5f, 0f, 360f, 0.5f)]          // 64 periods out: still taken step by step
    [InlineData(23400.5f, 0f, 360f, 0.5f)]          // 65 periods out: reduced by a remainder first
    [InlineData(-23039.5f, 0f, 360f, 0.5f)]
    [InlineData(377487456f, 0f, 360f, 96f)]         // 360 * 2^20 + 96: subtracting 360 would lose precision on every step
    [InlineData(-377487456f, 0f, 360f, 264f)]
    [InlineData(1e20f, 0f, 1f, 0f)]                 // the period is far below the value's precision
    [InlineData(5f, 2f, 2f, 2f)]                    // empty range: minValue
    [InlineData(5f, 3f, 2f, 3f)]
    [InlineData(float.NaN, 0f, 360f, 0f)]           // not finite: minValue
    [InlineData(float.PositiveInfinity, 0f, 360f, 0f)]
    [InlineData(float.NegativeInfinity, 0f, 360f, 0f)]
    [InlineData(1f, float.NaN, 360f, float.NaN)]
    public void RepeatFloat(float value, float min, float max, float expected) => Assert.Equal(expected, value.Repeat(min, max));

    [Theory]
    [InlineData(float.MaxValue, 0f, 360f)]
    [InlineData(-float.MaxValue, 0f, 360f)]
    [InlineData(1e30f, -180f, 180f)]
    [InlineData(-3.3e38f, -3e38f, 3e38f)]   // the period itself overflows
    [InlineData(1e-30f, 0f, 1e-38f)]
    public void RepeatFloatOfExtremeValuesEndsInsideTheRange(float value, float min, float max)
    {
        float r = value.Repeat(min, max);
        Assert.InRange(r, min, max);
        Assert.NotEqual(max, r);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void ClampToUnit(float value, float expected) => Assert.Equal(expected, value.Clamp());

    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(11f, 0f, 10f, 10f)]
    [InlineData(0.3f, 0.5f, 0.2f, 0.5f)]   // crossed bounds: the lower test wins
    [InlineData(0.7f, 0.5f, 0.2f, 0.2f)]   // crossed, not below the lower: the upper applies
    [InlineData(0.35f, 0.5f, 0.2f, 0.5f)]
    public void ClampToRange(float value, float min, float max, float expected) => Assert.Equal(expected, value.Clamp(min, max));

    [Theory]
    [InlineData(-0.5f, 0.5f)]
    [InlineData(-3f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(0.25f, 0.25f)]
    public void AbsClampToUnit(float value, float expected) => Assert.Equal(expected, value.AbsClamp());

    [Theory]
    [InlineData(-3f, 0f, 2f, 2f)]
    [InlineData(-0.1f, 0.5f, 2f, 0.5f)]
    [InlineData(-1f, 0.5f, 2f, 1f)]
    [InlineData(-0.3f, 0.5f, 0.2f, 0.5f)]  // crossed bounds, same rule as Clamp
    public void AbsClampToRange(float value, float min, float max, float expected) => Assert.Equal(expected, value.AbsClamp(min, max));

    [Fact]
    public void Abs()
    {
        Assert.Equal(2.5f, (-2.5f).Abs());
        Assert.Equal(5, (-5).Abs());
        Assert.Equal(7, 7.Abs());
        Assert.Equal(int.MinValue, int.MinValue.Abs()); // no absolute value exists; must not throw
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    [InlineData(-2.6f, -3)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(0.49999997f, 0)]   // adding 0.5 in single precision would round this up to 1
    [InlineData(8388607.5f, 8388608)]
    public void ToInt(float value, int expected) => Assert.Equal(expected, value.ToInt());

    [Theory]
    [InlineData(-2f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(-0.5f, 64)]
    [InlineData(-0.001f, 127)]     // 127.87 cut toward zero
    [InlineData(0f, 128)]
    [InlineData(0.5f, 192)]
    [InlineData(0.999f, 255)]
    [InlineData(1f, 255)]          // 256 does not fit: the top byte
    [InlineData(2f, 255)]
    [InlineData(float.NaN, 128)]
    public void ToByte01(float value, byte expected) => Assert.Equal(expected, value.ToByte01());

    [Theory]
    [InlineData(0, -1f)]
    [InlineData(64, -0.5f)]
    [InlineData(128, 0f)]
    [InlineData(192, 0.5f)]
    [InlineData(255, 127f / 128f)]
    public void ToFloat01(byte value, float expected) => Assert.Equal(expected, value.ToFloat01());

    [Fact]
    public void ByteRoundTripIsExactForEveryByte()
    {
        for (int b = 0; b < 256; b++)
            Assert.Equal((byte)b, ((byte)b).ToFloat01().ToByte01());
    }
}
