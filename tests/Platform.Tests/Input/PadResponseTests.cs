using Platform.Tests.Core;

namespace Platform.Tests.Input;

/// <summary>The gamepad's dead zone and response curve: what a stick deflection reads as.</summary>
public class PadResponseTests
{
    [Theory]
    // value, other axis of the stick, dead zone, exponent, reading
    [InlineData(0f, 0f, 0.1f, 1f, 0f)]
    [InlineData(0.1f, 0f, 0.1f, 1f, 0f)]          // the edge of the dead zone still reads 0
    [InlineData(0.12f, 0f, 0.1f, 1f, 0.02222f)]   // and the reading starts from 0 just past it
    [InlineData(0.55f, 0f, 0.1f, 1f, 0.5f)]       // half way between the edge and full tilt
    [InlineData(0.65f, 0f, 0.1f, 1f, 0.61111f)]
    [InlineData(-0.65f, 0f, 0.1f, 1f, -0.61111f)] // the same either way
    [InlineData(1f, 0f, 0.1f, 1f, 1f)]
    [InlineData(-1f, 0f, 0.1f, 1f, -1f)]
    [InlineData(0.55f, 0f, 0.1f, 2f, 0.25f)]      // a curve above 1 is gentler near the centre
    [InlineData(1f, 0f, 0.1f, 2f, 1f)]            // and still reaches full at full tilt
    [InlineData(0.08f, 0.08f, 0.1f, 1f, 0.01032f)] // round dead zone: out of it on the diagonal
    [InlineData(0.3f, 0.954f, 0.1f, 1f, 0.29998f)] // mostly forward: the sideways share stays true
    [InlineData(0.6f, 0.8f, 0.2f, 1f, 0.6f)]      // full tilt on a diagonal keeps its direction
    public void A_deflection_reads_through_the_dead_zone_and_the_response_curve(float value, float other, float deadZone, float exponent, float expected)
    {
        Assert.Equal(expected, PadAxisBinding.Shape(value, other, deadZone, exponent), 4);
        Assert.Equal(-expected, PadAxisBinding.Shape(-value, other, deadZone, exponent), 4);
    }

    [Theory]
    [InlineData(0.65f, 0f, 0.61111f)]
    [InlineData(0.09f, 0f, 0f)]
    [InlineData(0.3f, 0.954f, 0.29998f)] // the stick pushed forward and a little right still steers
    [InlineData(0f, 0.9f, 0f)]
    public void The_left_stick_steers_through_a_round_dead_zone_of_0_1(float x, float y, float horizontal)
    {
        using var t = new TestScene();
        t.Host.Input.SetPad(0, true).SetPadAxis(0, PadAxis.LeftX, x).SetPadAxis(0, PadAxis.LeftY, y);
        t.Host.RunFrames(1);
        Assert.Equal(horizontal, t.Engine.Axes.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void The_stick_forward_keeps_its_own_dead_zone_so_a_wobble_while_steering_neither_brakes_nor_accelerates()
    {
        using var t = new TestScene();
        t.Host.Input.SetPad(0, true).SetPadAxis(0, PadAxis.LeftX, 0.9f).SetPadAxis(0, PadAxis.LeftY, 0.15f);
        t.Host.RunFrames(1);
        Assert.Equal(0f, t.Engine.Axes.GetAxis("Vertical"));
        Assert.True(t.Engine.Axes.GetAxis("Horizontal") > 0.88f);
    }
}
