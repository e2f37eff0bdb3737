using Platform;

namespace Ruvex;

/// <summary>
/// A screen label with the frame rate, counted over <see cref="UpdateTime"/> seconds. It measures
/// real frame time, not game time, so slow motion or a pause does not change what it shows.
/// </summary>
public class FPSCounter : Behaviour
{
    public float UpdateTime = 0.3f;
    public Text? Text;
    public int FpsCount;
    public float Timer;

    protected override void OnStart()
    {
        base.OnStart();
        if (Text == null) Text = GetComponent<Text>();
    }

    protected override void OnAfterFrame()
    {
        base.OnAfterFrame();
        if (Timer < UpdateTime)
        {
            Timer += Time.UnscaledDeltaTime;
            FpsCount++;
            return;
        }
        if (Text != null) Text.SetNumber((FpsCount / Timer).ToInt(), 0);
        FpsCount = 0;
        Timer = 0f;
    }
}
