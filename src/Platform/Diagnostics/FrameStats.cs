namespace Platform;

/// <summary>
/// Figures of the last frame, for the debug overlay, the logs and tests: the core fills the
/// renderer counts, allocation and stage times, the window's renderer the draw calls and triangles.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Microseconds per stage of the frame: the last frame's, smoothed, and totals since a reset.</summary>
    public StageTimes Stages { get; } = new();

    /// <summary>Managed bytes this thread allocated from the start of the previous frame to the start of this one.</summary>
    public long AllocatedBytes { get; internal set; }

    /// <summary>Enabled mesh renderers.</summary>
    public int Renderers { get; internal set; }

    /// <summary>Enabled renderers inside a camera's view.</summary>
    public int VisibleRenderers { get; internal set; }

    /// <summary>Draw calls of the camera pass (each static batch counts once).</summary>
    public int DrawCalls { get; set; }

    /// <summary>Triangles sent by the camera pass.</summary>
    public int Triangles { get; set; }

    /// <summary>Draw calls and triangles of the sun's shadow pass.</summary>
    public int ShadowDrawCalls { get; set; }

    public int ShadowTriangles { get; set; }

    /// <summary>Spot and point lights lighting the frame.</summary>
    public int Lights { get; set; }

    /// <summary>Merged GPU meshes of static renderers.</summary>
    public int StaticBatches { get; set; }

    internal long AllocationMark;

    /// <summary>Called at the start of each frame: the bytes allocated since the previous call become <see cref="AllocatedBytes"/>.</summary>
    internal void MarkAllocation()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        AllocatedBytes = AllocationMark == 0 ? 0 : now - AllocationMark;
        AllocationMark = now;
    }
}
