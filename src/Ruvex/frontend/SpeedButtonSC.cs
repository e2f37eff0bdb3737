/*
 * Each click flips isRed and sets the image colour and the global time scale together. Startup
 * sets normal speed and red, then hooks the click handler, which is unhooked on destruction; a
 * missing button or image is skipped.
 */
using Platform;

/// <summary>One button for slow motion: red is normal speed, a click turns it green and the game to 0.4, another click back.</summary>
public class SpeedButtonSC : Behaviour
{
    public const float SlowMotion = 0.4f;

    public Button? button;
    public Image? buttonImage;
    public bool isRed = true;

    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);

    /// <summary>
    /// Holds the delegate given to the button so that the same one is removed later; null until
    /// OnStart has run.
    /// </summary>
    private Action? _click;

    protected override void OnStart()
    {
        base.OnStart();
        Time.TimeScale = 1f;
        button = GetComponent<Button>();
        buttonImage = GetComponent<Image>();
        if (buttonImage != null) buttonImage.Color = Red;
        _click = ChangeColorAndSpeed;
        if (button != null) button.AddListener(_click);
    }

    protected override void OnDestroyed()
    {
        if (button != null && _click is not null) button.RemoveListener(_click);
        base.OnDestroyed();
    }

    public void ChangeColorAndSpeed()
    {
        if (isRed)
        {
            if (buttonImage != null) buttonImage.Color = Green;
            Time.TimeScale = SlowMotion;
        }
        else
        {
            if (buttonImage != null) buttonImage.Color = Red;
            Time.TimeScale = 1f;
        }
        // Flipped last, because the branch above reads the state from before the click.
        isRed = !isRed;
    }
}
