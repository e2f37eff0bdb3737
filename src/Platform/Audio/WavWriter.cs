using System.Buffers.Binary;

namespace Platform;

/// <summary>
/// Writes 16-bit stereo PCM to a WAV file as blocks arrive. The header's sizes are brought up to date
/// every second and on <see cref="Dispose"/>, so a run that is cut short still leaves a file that reads
/// back up to its last second.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private readonly FileStream _file;
    private readonly byte[] _buffer = new byte[AudioMixer.MaxBlockFrames * 4];
    private long _dataBytes;
    private long _headerBytes;
    private bool _disposed;

    /// <summary>Creates (or replaces) <paramref name="path"/>; throws the file system's exception when it cannot.</summary>
    public WavWriter(string path, int sampleRate = AudioMixer.SampleRate)
    {
        Path = path;
        SampleRate = sampleRate;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    public string Path { get; }
    public int SampleRate { get; }

    /// <summary>Stereo frames written so far.</summary>
    public long FramesWritten => _dataBytes / 4;

    /// <summary>True once a write failed (disk full, say): the file keeps what came before, nothing more is written.</summary>
    public bool Failed { get; private set; }

    /// <summary>Appends interleaved stereo frames in [-1, 1] (values beyond are clipped). A failing disk ends the recording with one error line, not the run.</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (_disposed || Failed) return;
        try
        {
            Append(interleaved);
        }
        catch (IOException e)
        {
            Failed = true;
            Log.Error($"Audio: recording to {Path} stopped: {e.Message}");
        }
    }

    private void Append(ReadOnlySpan<float> interleaved)
    {
        while (interleaved.Length > 0)
        {
            int n = Math.Min(interleaved.Length, _buffer.Length / 2);
            for (int i = 0; i < n; i++)
            {
                float s = interleaved[i];
                int v = s >= 1f ? short.MaxValue : s <= -1f ? -short.MaxValue : (int)MathF.Round(s * short.MaxValue);
                BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(2 * i), (short)v);
            }
            _file.Write(_buffer, 0, 2 * n);
            _dataBytes += 2 * n;
            interleaved = interleaved[n..];
        }
        if (_dataBytes - _headerBytes >= SampleRate * 4L) WriteHeader();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            WriteHeader();
            _file.Flush();
        }
        catch (IOException e)
        {
            Log.Error($"Audio: the recording {Path} could not be finished: {e.Message}");
        }
        finally
        {
            _file.Dispose();
        }
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        uint data = (uint)Math.Min(_dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + data);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)SampleRate * 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        long at = _file.Position;
        _file.Position = 0;
        _file.Write(h);
        _file.Position = at == 0 ? HeaderBytes : at;
        _headerBytes = _dataBytes;
    }
}
