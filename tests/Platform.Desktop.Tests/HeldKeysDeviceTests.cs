/*
 * Checks that HeldKeysDevice adds its fixed keys to those of the device it wraps, polling twice
 * into one frame so that a released key has to be cleared rather than left over.
 */
using Platform;
using Platform.Desktop.Input;

namespace Platform.Desktop.Tests;

public class HeldKeysDeviceTests
{
    [Fact]
    public void The_held_keys_stay_down_on_top_of_what_the_real_device_reports()
    {
        var real = new ScriptedInput().Hold(Key.D);
        var device = new HeldKeysDevice(real, new[] { Key.W });
        var frame = new InputFrame();

        device.Poll(frame);
        Assert.True(frame.GetKey(Key.W));
        Assert.True(frame.GetKey(Key.D));
        Assert.False(frame.GetKey(Key.S));

        real.Release(Key.D);
        device.Poll(frame);
        Assert.True(frame.GetKey(Key.W));
        Assert.False(frame.GetKey(Key.D));
    }
}
