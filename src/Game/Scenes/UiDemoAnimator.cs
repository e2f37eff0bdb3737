using Platform;

namespace Game.Scenes;

/// <summary>
/// Keeps the UI demo moving: the gauges sweep, the dial and the clock show numbers, the button counts
/// its clicks. It also logs what whole frames allocate once the scene has settled, so a screenshot run
/// tells whether drawing the interface is free of garbage.
/// </summary>
public sealed class UiDemoAnimator : Behaviour
{
    /// <summary>Frames left alone while fonts, textures and meshes are first loaded.</summary>
    public const int WarmUpFrames = 20;

    /// <summary>Frames measured after the warm-up.</summary>
    public const int MeasuredFrames = 30;

    public Image? Horizontal;
    public Image? Vertical;
    public Image? Radial;
    public Text? DialValue;
    public Text? ClickCount;
    public Text? SliderValue;
    public Text? Time;

    private int _clicks;
    private int _frames;
    private long _allocatedAtStart;

    public void CountClick()
    {
        _clicks++;
        if (ClickCount != null) ClickCount.SetNumber(_clicks, 0);
    }

    public void ShowSliderValue(float value)
    {
        if (SliderValue != null) SliderValue.SetNumber(value * 100f, 0);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        float t = Platform.Time.TimeSinceSceneLoad;
        float wave = 0.5f + 0.5f * MathF.Sin(t * 0.8f);
        if (Horizontal != null) Horizontal.FillAmount = 0.2f + 0.75f * wave;
        if (Vertical != null) Vertical.FillAmount = 0.9f - 0.6f * wave;
        if (Radial != null) Radial.FillAmount = 0.3f + 0.6f * wave;
        if (DialValue != null) DialValue.SetNumber((Radial != null ? Radial.FillAmount : 0f) * 100f, 0);
        if (Time != null) Time.SetNumber(t, 2);
        MeasureAllocations();
    }

    private void MeasureAllocations()
    {
        _frames++;
        if (_frames == WarmUpFrames) _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        else if (_frames == WarmUpFrames + MeasuredFrames)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
            Log.Info($"UI demo: {bytes} bytes allocated in {MeasuredFrames} frames");
        }
    }
}
