using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The mixer's sound on the real sound card through a raylib audio stream. The card pulls frames from a
/// queue on its own thread; each game frame the mixer tops the queue up to <see cref="TargetFrames"/>
/// (75 ms), so the mixing follows wall time and a slow frame of up to that long plays on without a gap.
/// A card that takes sound many times faster than it plays is closed, and the clock paces the mixer.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Frames kept queued ahead of the card: 75 ms, inside the 50 to 100 ms that rides out a slow frame.</summary>
    public const int TargetFrames = AudioMixer.SampleRate * 75 / 1000;

    // The card's thread reaches the queue through this: a raylib stream callback carries no state.
    private static AudioRing? s_ring;

    private readonly AudioRing _ring = new(AudioMixer.SampleRate / 2);
    private readonly long _started = Stopwatch.GetTimestamp();
    private AudioStream _stream;
    private long _written;
    private bool _closed;
    private bool _disposed;

    private RaylibAudioOutput(AudioStream stream) => _stream = stream;

    /// <summary>Opens the sound card and starts the stream; null (with one log line) when there is none.</summary>
    public static RaylibAudioOutput? Open()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("Audio: no sound device could be opened; the game runs without sound output");
            return null;
        }
        // Small stream buffers: the queue here, not raylib's, holds the time ahead.
        Raylib.SetAudioStreamBufferSizeDefault(512);
        var stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            Log.Warning("Audio: the sound device gave no stream; the game runs without sound output");
            return null;
        }
        var output = new RaylibAudioOutput(stream);
        s_ring = output._ring;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        Log.Info($"Audio: {AudioMixer.SampleRate} Hz stereo to the sound device, {TargetFrames * 1000.0 / AudioMixer.SampleRate:0} ms ahead");
        return output;
    }

    /// <summary>Frames queued and not yet taken by the card.</summary>
    public int Queued => _ring.Queued;

    /// <summary>Frames the card asked for when the queue was dry.</summary>
    public long Underruns => _ring.Underruns;

    public int FramesWanted()
    {
        double seconds = Stopwatch.GetElapsedTime(_started).TotalSeconds;
        if (!_closed && TakesTooFast(seconds, _ring.Pulled)) CloseNullDevice(seconds);
        return Pace(seconds, _closed ? -1 : _ring.Queued, _written);
    }

    /// <summary>
    /// Frames to mix now, <paramref name="seconds"/> after the start, with <paramref name="queued"/> frames
    /// still waiting for the card (-1 with no card) and <paramref name="written"/> handed over in all: what
    /// the card took since the last frame, so the queue is back at the target. In the first second, while
    /// a card that takes too fast is not yet found out, never more than the target ahead of the clock
    /// (later the card's own clock rules: it may run a little fast). With no card, the clock alone.
    /// </summary>
    internal static int Pace(double seconds, int queued, long written)
    {
        long byClock = (long)(seconds * AudioMixer.SampleRate) - written;
        if (queued < 0) return (int)Math.Clamp(byClock, 0, AudioMixer.SampleRate);
        long wanted = TargetFrames - queued;
        if (seconds < 1.0) wanted = Math.Min(wanted, byClock + TargetFrames);
        return (int)Math.Clamp(wanted, 0, TargetFrames);
    }

    /// <summary>
    /// Whether a card that took <paramref name="pulled"/> frames in <paramref name="seconds"/> is a null
    /// device. A null device takes about a thousand times real time, so it shows within a tenth of a second,
    /// before the first frames are counted as steady; a real card's first buffers can be ahead of the clock,
    /// so the plain rule waits half a second.
    /// </summary>
    internal static bool TakesTooFast(double seconds, long pulled) =>
        (seconds > 0.1 && pulled > 20 * seconds * AudioMixer.SampleRate)
        || (seconds > 0.5 && pulled > 3 * seconds * AudioMixer.SampleRate);

    public void Write(ReadOnlySpan<float> interleaved) => _written += _closed ? interleaved.Length / 2 : _ring.Write(interleaved);

    /// <summary>
    /// A device that takes sound many times faster than it could play it plays nothing (ALSA's null
    /// device does this) and only keeps a thread busy: close it and let the mixer follow the clock.
    /// </summary>
    private void CloseNullDevice(double seconds)
    {
        Log.Warning($"Audio: the sound device takes sound {_ring.Pulled / (seconds * AudioMixer.SampleRate):0} times faster than it plays (a null device); closed, the game runs without sound output");
        Shut();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var ring = s_ring;
        var target = new Span<float>(buffer, (int)frames * 2);
        if (ring is null) target.Clear();
        else ring.Read(target);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_closed) return;
        Shut();
        if (_ring.Underruns > 0) Log.Info($"Audio: the sound device waited for {_ring.Underruns * 1000 / AudioMixer.SampleRate} ms of sound in all");
    }

    private void Shut()
    {
        _closed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        s_ring = null;
        Raylib.CloseAudioDevice();
    }
}
