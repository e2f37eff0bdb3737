using System.Diagnostics;

namespace Platform.Desktop;

/// <summary>
/// Figures of a window run for the log: after a warm-up (uploads, first shadow map, JIT), the mean
/// frame rate and frame time, the mean draw calls and triangles, and the managed bytes allocated per
/// frame (mean and worst). Adding a frame allocates nothing.
/// </summary>
internal sealed class RunStats
{
    /// <summary>Frames left out at the start.</summary>
    public const int WarmUpFrames = 60;

    private readonly Stopwatch _watch = new();
    private int _frames, _seen;
    private long _drawCalls, _triangles, _shadowDrawCalls, _shadowTriangles, _allocated, _worstAllocated;

    /// <summary>Call after each frame with the engine's figures of it.</summary>
    public void AddFrame(FrameStats stats)
    {
        _seen++;
        if (_seen <= WarmUpFrames)
        {
            if (_seen == WarmUpFrames) _watch.Restart();
            return;
        }
        _frames++;
        _drawCalls += stats.DrawCalls;
        _triangles += stats.Triangles;
        _shadowDrawCalls += stats.ShadowDrawCalls;
        _shadowTriangles += stats.ShadowTriangles;
        // AllocatedBytes of a frame covers the one before it, which the warm-up does not include
        if (_frames > 1)
        {
            _allocated += stats.AllocatedBytes;
            _worstAllocated = Math.Max(_worstAllocated, stats.AllocatedBytes);
        }
    }

    /// <summary>One line for the log, or null when the run was too short to measure.</summary>
    public string? Summary(string quality)
    {
        if (_frames < 2) return null;
        double seconds = _watch.Elapsed.TotalSeconds;
        long n = _frames;
        return $"Frame stats over {_frames} frames after {WarmUpFrames} warm-up (quality {quality}): " +
               $"{(seconds > 0 ? _frames / seconds : 0):0.0} fps, {seconds * 1000.0 / _frames:0.00} ms/frame, " +
               $"{_drawCalls / (double)n:0.0} draw calls, {_triangles / (double)n:0} triangles, " +
               $"shadow pass {_shadowDrawCalls / (double)n:0.0} draw calls, {_shadowTriangles / (double)n:0} triangles, " +
               $"{_allocated / (double)(n - 1):0.0} managed bytes/frame (worst {_worstAllocated})";
    }
}
