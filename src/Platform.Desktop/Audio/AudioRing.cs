namespace Platform.Desktop;

/// <summary>
/// Stereo frames queued between the game's thread, which writes what it mixed, and the sound card's
/// thread, which reads what it plays: one writer, one reader, no locks. Each side publishes its count
/// only after its copy is done, so neither ever sees half a block.
/// </summary>
internal sealed class AudioRing
{
    private readonly float[] _samples;
    private readonly int _capacity;
    private long _written;
    private long _read;

    public AudioRing(int capacityFrames)
    {
        _capacity = capacityFrames;
        _samples = new float[capacityFrames * 2];
    }

    public int CapacityFrames => _capacity;

    /// <summary>Frames written and not yet read.</summary>
    public int Queued => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Frames the reader asked for, got or not.</summary>
    public long Pulled => Volatile.Read(ref _read) + Underruns;

    /// <summary>Frames the reader asked for and did not get (the queue ran dry).</summary>
    public long Underruns { get; private set; }

    /// <summary>Appends as many frames of <paramref name="stereo"/> as fit; returns how many did.</summary>
    public int Write(ReadOnlySpan<float> stereo)
    {
        long written = _written;
        int room = _capacity - (int)(written - Volatile.Read(ref _read));
        int frames = Math.Min(stereo.Length / 2, room);
        int start = (int)(written % _capacity);
        int first = Math.Min(frames, _capacity - start);
        stereo[..(first * 2)].CopyTo(_samples.AsSpan(start * 2));
        stereo.Slice(first * 2, (frames - first) * 2).CopyTo(_samples);
        Volatile.Write(ref _written, written + frames);
        return frames;
    }

    /// <summary>Fills <paramref name="stereo"/> from the queue, and with silence where the queue ran dry.</summary>
    public void Read(Span<float> stereo)
    {
        long read = _read;
        int wanted = stereo.Length / 2;
        int frames = Math.Min(wanted, (int)(Volatile.Read(ref _written) - read));
        int start = (int)(read % _capacity);
        int first = Math.Min(frames, _capacity - start);
        _samples.AsSpan(start * 2, first * 2).CopyTo(stereo);
        _samples.AsSpan(0, (frames - first) * 2).CopyTo(stereo[(first * 2)..]);
        stereo[(frames * 2)..].Clear();
        if (frames < wanted) Underruns += wanted - frames;
        Volatile.Write(ref _read, read + frames);
    }
}
