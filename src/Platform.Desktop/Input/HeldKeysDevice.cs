namespace Platform.Desktop.Input;

/// <summary>
/// The window's devices with some keys held down all the time, for runs that must drive without a
/// person at the keyboard (screenshots, frame-rate measurements).
/// </summary>
public sealed class HeldKeysDevice : IInputDevice
{
    private readonly IInputDevice _inner;
    private readonly Key[] _held;

    public HeldKeysDevice(IInputDevice inner, IEnumerable<Key> held)
    {
        _inner = inner;
        _held = held.ToArray();
    }

    public void Poll(InputFrame frame)
    {
        _inner.Poll(frame);
        foreach (var key in _held) frame.SetKey(key, true);
    }
}
