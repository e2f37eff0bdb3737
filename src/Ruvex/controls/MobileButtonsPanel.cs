using Platform;

namespace Ruvex;

/// <summary>
/// A drawer of extra on-screen buttons that slides open and closed along its anchored y. The two
/// buttons swap at once; the drawer follows at <see cref="OpenCloseSpeed"/>, so opening it while it
/// closes turns it round from where it is.
/// </summary>
public class MobileButtonsPanel : Behaviour
{
    /// <summary>Anchored y of the closed drawer (canvas units).</summary>
    public float CloseY;

    /// <summary>Anchored y of the open drawer (canvas units).</summary>
    public float OpenY;

    /// <summary>Sliding speed (canvas units per second of scaled time, default 1000).</summary>
    public float OpenCloseSpeed = 1000f;

    public Button? OpenButton;
    public Button? CloseButton;

    /// <summary>The drawer's own rectangle, found at start.</summary>
    public UiRect? RectTR;

    /// <summary>The anchored y the drawer slides to.</summary>
    public float TargetY;

    private Action? _open;
    private Action? _close;

    protected override void OnStart()
    {
        base.OnStart();
        SetShown(OpenButton, true);
        SetShown(CloseButton, false);
        RectTR = GetComponent<UiRect>();
        if (RectTR == null) Log.Warning($"[{Name}] MobileButtonsPanel without a UiRect: the drawer cannot move");
        else RectTR.SetAnchoredY(CloseY);
        TargetY = CloseY;
        _open = Open;
        _close = Close;
        if (OpenButton != null) OpenButton.AddListener(_open);
        if (CloseButton != null) CloseButton.AddListener(_close);
    }

    protected override void OnDestroyed()
    {
        if (OpenButton != null && _open is not null) OpenButton.RemoveListener(_open);
        if (CloseButton != null && _close is not null) CloseButton.RemoveListener(_close);
        base.OnDestroyed();
    }

    public void Open()
    {
        TargetY = OpenY;
        SetShown(OpenButton, false);
        SetShown(CloseButton, true);
    }

    public void Close()
    {
        TargetY = CloseY;
        SetShown(OpenButton, true);
        SetShown(CloseButton, false);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        var rect = RectTR;
        if (rect == null) return;
        float y = rect.AnchoredPosition.Y;
        if (y != TargetY) rect.SetAnchoredY(Approx.StepToward(y, TargetY, OpenCloseSpeed * Time.DeltaTime));
    }

    private static void SetShown(Button? button, bool shown)
    {
        if (button != null) button.SetActive(shown);
    }
}
