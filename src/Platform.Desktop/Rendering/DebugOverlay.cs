using Raylib_cs;

namespace Platform.Desktop.Rendering;

/// <summary>
/// The F1 overlay: frame rate, frame time, draw calls, triangles, visible and total renderers, the
/// managed bytes of the last frame and the stages of the frame that cost most (smoothed µs). The text is
/// written into a fixed buffer twice a second (steadier to read, and nothing is allocated), and drawn
/// every frame while shown.
/// </summary>
internal sealed unsafe class DebugOverlay
{
    public const Key ToggleKey = Key.F1;
    private const double RefreshSeconds = 0.5;
    private const int FontSize = 20;
    private const int Lines = 6;

    /// <summary>How many of the costliest frame stages the overlay lists.</summary>
    public const int StagesShown = 5;

    private readonly TextBuffer _text = new(640);
    private readonly FrameStage[] _slowest = new FrameStage[StagesShown];
    private double _windowStart = -1;
    private int _windowFrames;

    public bool Visible { get; set; }

    /// <summary>Call once per frame, before drawing: reads the toggle key and folds in this frame's figures.</summary>
    public void Update(Engine engine, string qualityName)
    {
        if (engine.Input.GetKeyDown(ToggleKey)) Visible = !Visible;
        double now = Raylib.GetTime();
        if (_windowStart < 0) _windowStart = now;
        _windowFrames++;
        double elapsed = now - _windowStart;
        if (elapsed < RefreshSeconds && _text.Length > 0) return;
        if (elapsed <= 0) return;

        Write(engine.Stats, _windowFrames / elapsed, elapsed * 1000.0 / _windowFrames, qualityName);
        _windowStart = now;
        _windowFrames = 0;
    }

    /// <summary>The overlay's text, as drawn.</summary>
    public string Text => _text.ToString();

    /// <summary>Writes the panel's text from the frame figures, the measured rate and frame time.</summary>
    internal void Write(FrameStats s, double fps, double frameMs, string qualityName)
    {
        _text.Clear();
        _text.Append("FPS ").Append(fps, 1).Append("   frame ").Append(frameMs, 2).Append(" ms\n");
        _text.Append("draw calls ").Append(s.DrawCalls).Append("   triangles ").Append(s.Triangles).Append('\n');
        _text.Append("shadow pass ").Append(s.ShadowDrawCalls).Append(" calls, ").Append(s.ShadowTriangles).Append(" triangles\n");
        _text.Append("renderers ").Append(s.VisibleRenderers).Append(" visible / ").Append(s.Renderers)
             .Append("   static batches ").Append(s.StaticBatches).Append("   lamps ").Append(s.Lights).Append('\n');
        _text.Append("managed bytes last frame ").Append(s.AllocatedBytes).Append("   quality ").Append(qualityName).Append('\n');
        _text.Append("stages (us)");
        int n = s.Stages.Slowest(_slowest);
        for (int i = 0; i < n; i++)
            _text.Append("  ").Append(StageTimes.NameOf(_slowest[i])).Append(' ').Append(s.Stages.Average(_slowest[i]), 1);
    }

    /// <summary>Draws the panel in the top-left corner (2D, inside the frame's drawing).</summary>
    public void Draw()
    {
        if (!Visible || _text.Length == 0) return;
        fixed (byte* text = _text.Bytes)
        {
            // The stage line grows with the figures: the panel is as wide as the widest line.
            int width = Math.Max(720, Raylib.MeasureText((sbyte*)text, FontSize) + 24);
            Raylib.DrawRectangle(8, 8, width, Lines * (FontSize + 4) + 16, new Raylib_cs.Color(0, 0, 0, 160));
            Raylib.DrawText((sbyte*)text, 18, 16, FontSize, new Raylib_cs.Color(235, 240, 235, 255));
        }
    }
}
