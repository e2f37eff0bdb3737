namespace Platform;

/// <summary>
/// Runs the engine without a window: a fixed frame duration, scripted input, no drawing.
/// Tests and the benchmark use it; the game uses it for <c>--headless</c>.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Engine engine, float frameSeconds = 1f / 60f)
    {
        if (!(frameSeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "a frame lasts more than 0 s");
        Engine = engine;
        FrameSeconds = frameSeconds;
        Input = new ScriptedInput();
        engine.Input.Device = Input;
    }

    public Engine Engine { get; }

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>The keys, mouse and fingers the frames see.</summary>
    public ScriptedInput Input { get; }

    /// <summary>Loads a scene at once (between frames).</summary>
    public bool Load(string scene) => Engine.Scenes.Load(scene);

    /// <summary>Runs <paramref name="frames"/> frames, calling <paramref name="beforeFrame"/> with the 0-based index first.</summary>
    public void RunFrames(int frames, Action<int>? beforeFrame = null)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++)
        {
            beforeFrame?.Invoke(i);
            Engine.RunFrame(FrameSeconds);
        }
    }

    /// <summary>Runs frames until <paramref name="gameSeconds"/> of scaled game time have passed (at least one frame
    /// when time runs; none at time scale 0, which would never end). Returns the number of frames run.</summary>
    public int RunSeconds(float gameSeconds, Action<int>? beforeFrame = null)
    {
        var clock = Engine.Clock;
        double end = clock.TimeAsDouble + gameSeconds;
        int frames = 0;
        while (clock.TimeAsDouble + 1e-6 < end && !Engine.QuitRequested)
        {
            if (clock.TimeScale <= 0f)
            {
                Log.Warning("Headless run stopped: the time scale is 0, so game time does not advance");
                break;
            }
            beforeFrame?.Invoke(frames);
            Engine.RunFrame(FrameSeconds);
            frames++;
        }
        return frames;
    }

    /// <summary>Runs until <paramref name="condition"/> holds or <paramref name="maxFrames"/> have run; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !Engine.QuitRequested; i++)
        {
            if (condition()) return true;
            Engine.RunFrame(FrameSeconds);
        }
        return condition();
    }
}
