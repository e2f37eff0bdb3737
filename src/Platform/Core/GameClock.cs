namespace Platform;

/// <summary>
/// The engine's clock. Frame values during frame hooks; inside a physics step <see cref="DeltaTime"/>
/// is the fixed step and <see cref="Time"/> the physics time. The time scale slows or speeds game
/// time and physics alike; unscaled and real time ignore it.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private float _frameDelta;
    private double _frameTime;
    private double _fixedTime;

    /// <summary>Fixed physics step in seconds of game time (default 0.02).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the simulation catches up on (default 1/3 s); slower frames run slow-motion.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled duration of this frame, or the fixed step inside a physics step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Duration of this frame in seconds, without the time scale (after the catch-up cap).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time in seconds since start (scaled); inside a physics step the physics time.</summary>
    public float Time => (float)(InFixedStep ? _fixedTime : _frameTime);

    public double TimeAsDouble => InFixedStep ? _fixedTime : _frameTime;

    /// <summary>Game time at the start of the current (or last) physics step.</summary>
    public float FixedTime => (float)_fixedTime;

    /// <summary>Unscaled time since start.</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>Real seconds since start: the host's wall clock, or unscaled time when headless.</summary>
    public float RealTimeSinceStartup => RealTimeSource is null ? UnscaledTime : (float)RealTimeSource();

    /// <summary>Where real time comes from; the desktop host sets a wall clock.</summary>
    public Func<double>? RealTimeSource { get; set; }

    /// <summary>Scaled game time since the active scene was loaded.</summary>
    public float TimeSinceSceneLoad => (float)(TimeAsDouble - SceneLoadTime);

    internal double SceneLoadTime { get; set; }

    /// <summary>Number of frames begun since start (the first frame is 1).</summary>
    public int FrameCount { get; private set; }

    /// <summary>Number of physics steps run since start.</summary>
    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; private set; }

    /// <summary>Global time scale (0 pauses game time and physics; never negative).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    internal double Accumulator { get; set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        unscaledDelta = MathF.Min(unscaledDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        _frameDelta = unscaledDelta * _timeScale;
        _frameTime += _frameDelta;
        Accumulator += _frameDelta;
    }

    /// <summary>True when another physics step is due; a tiny tolerance keeps float sums from dropping a step.</summary>
    internal bool TakeFixedStep()
    {
        if (Accumulator + 1e-7 < FixedDeltaTime) return false;
        Accumulator -= FixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep()
    {
        _fixedTime += FixedDeltaTime;
        FixedStepCount++;
        InFixedStep = false;
    }

    internal void MarkSceneLoaded() => SceneLoadTime = _frameTime;

    // ----- snapshots -----

    /// <summary>Game time, frame and step counts and the part of a step that is due: what a snapshot keeps.</summary>
    internal const int StateSize = 4 * StateBuffer.DoubleSize + 4 * StateBuffer.FloatSize + 2 * StateBuffer.IntSize;

    internal void SaveState(StateBuffer buffer)
    {
        buffer.Write(_frameTime);
        buffer.Write(_fixedTime);
        buffer.Write(Accumulator);
        buffer.Write(SceneLoadTime);
        buffer.Write(_frameDelta);
        buffer.Write(_timeScale);
        buffer.Write(UnscaledTime);
        buffer.Write(UnscaledDeltaTime);
        buffer.Write(FrameCount);
        buffer.Write((int)FixedStepCount);
    }

    internal void RestoreState(StateBuffer buffer)
    {
        _frameTime = buffer.ReadDouble();
        _fixedTime = buffer.ReadDouble();
        Accumulator = buffer.ReadDouble();
        SceneLoadTime = buffer.ReadDouble();
        _frameDelta = buffer.ReadFloat();
        _timeScale = buffer.ReadFloat();
        UnscaledTime = buffer.ReadFloat();
        UnscaledDeltaTime = buffer.ReadFloat();
        FrameCount = buffer.ReadInt();
        FixedStepCount = buffer.ReadInt();
    }
}
