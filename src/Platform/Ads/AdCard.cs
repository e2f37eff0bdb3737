/*
 * Builds the test card and runs it until the show ends. AdService.Show calls Open, which makes the
 * canvas, sheet, labels and button, and keeps the returned card as the one showing. OnFrame then
 * refreshes the countdown and turns a key or pad press into TryClose, which the button calls too.
 * A show ends either in TryClose as completed or in OnDestroyed as skipped; both test and set
 * _done, so the listener hears of one end only, and both free the service before telling it.
 */
using System.Globalization;
using System.Numerics;

namespace Platform;

/// <summary>
/// The full-screen test card of <see cref="AdService"/>: a dark sheet over everything with
/// "Test advertisement", a countdown in real seconds (the game may stand still behind it) and a
/// close button that works once the countdown has run out. A click on the sheet counts as a click
/// on the advertisement.
/// </summary>
public sealed class AdCard : Behaviour, IPointerClickHandler
{
    public const int SortOrder = 100;

    public string PlacementId = string.Empty;
    public Text? Countdown;
    public Button? Close;

    private IAdsShowListener? _listener;
    private float _opened;
    private float _seconds;
    /// <summary>
    /// Set once the end of the show is being reported; from then on clicks, closes and destruction
    /// report nothing more.
    /// </summary>
    private bool _done;
    private int _shown = -1;
    /// <summary>
    /// Starts at -1, which no countdown value equals, so the first Refresh always writes the text.
    /// </summary>
    private int _secondsShown = -1;

    /// <summary>Seconds left before the card can be closed (0 once it can).</summary>
    public float SecondsLeft => MathF.Max(0f, _seconds - (Time.UnscaledTime - _opened));

    public bool CanClose => SecondsLeft <= 0f;

    /// <summary>
    /// Doesn't tell the listener that the show has started: AdService.Show does that after this
    /// returns, once the card is recorded as showing.
    /// </summary>
    internal static AdCard Open(string placementId, float seconds, IAdsShowListener? listener)
    {
        var root = new SceneObject("Advertisement");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var sheet = Rect(root, "Sheet", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        sheet.SceneObject.AddComponent<Image>().Color = new Color(0.08f, 0.1f, 0.16f, 1f);
        var card = sheet.SceneObject.AddComponent<AdCard>();
        card.PlacementId = placementId;
        card._listener = listener;
        card._seconds = seconds;
        card._opened = Time.UnscaledTime;
        // OnFrame ignores keys in this frame, so the press that asked for the advertisement can't
        // also close it when the countdown is zero.
        card._shown = Time.FrameCount;

        var band = Rect(sheet.SceneObject, "Band", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 60f), new Vector2(0f, 260f));
        var bandImage = band.SceneObject.AddComponent<Image>();
        bandImage.Color = new Color(0.95f, 0.75f, 0.15f);
        // Lets clicks on the band through to the sheet, where they count as clicks on the
        // advertisement.
        bandImage.RaycastTarget = false;
        Label(band.SceneObject, "Test advertisement", 84f, TextAlignment.MiddleCenter, new Color(0.1f, 0.1f, 0.12f), new Vector2(0f, 30f));
        Label(band.SceneObject, "Placement " + placementId + " - shown on this machine, nothing is fetched", 30f, TextAlignment.MiddleCenter, new Color(0.15f, 0.15f, 0.2f), new Vector2(0f, -70f));
        var count = Rect(sheet.SceneObject, "Countdown", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(900f, 60f));
        card.Countdown = TextOn(count.SceneObject, "", 40f, TextAlignment.MiddleCenter, Color.White);

        var close = Rect(sheet.SceneObject, "Close", Vector2.One, Vector2.One, new Vector2(-40f, -40f), new Vector2(240f, 90f));
        // Hangs the button by its top right corner, so the -40 offsets are the gaps to the
        // screen's edges.
        close.Pivot = Vector2.One;
        close.SceneObject.AddComponent<Image>().Color = new Color(0.85f, 0.2f, 0.2f);
        card.Close = close.SceneObject.AddComponent<Button>();
        card.Close.AddListener(card.TryClose);
        Label(close.SceneObject, "Close X", 40f, TextAlignment.MiddleCenter, Color.White, Vector2.Zero);
        // Sets the text and locks the button now, without waiting for the first OnFrame.
        card.Refresh();
        return card;
    }

    protected internal override void OnFrame()
    {
        base.OnFrame();
        Refresh();
        if (Time.FrameCount == _shown) return;
        var input = SceneObject.Engine!.Input;
        bool closeKey = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter);
        for (int p = 0; p < InputState.MaxPads && !closeKey; p++)
            closeKey = input.GetPadButtonDown(p, PadButton.South) || input.GetPadButtonDown(p, PadButton.East);
        if (closeKey) TryClose();
    }

    private void Refresh()
    {
        if (Countdown == null || Close == null) return;
        float left = SecondsLeft;
        Close.Interactable = left <= 0f;
        // Rounds up, so 2.1 seconds left reads 3, and 0 comes only when the button unlocks.
        int whole = (int)MathF.Ceiling(left);
        // Skips building a new string while the whole second is unchanged.
        if (whole == _secondsShown) return;
        _secondsShown = whole;
        Countdown.Value = whole > 0
            ? string.Format(CultureInfo.InvariantCulture, "You can close this in {0}", whole)
            : "Press Close (Enter) to go on";
    }

    /// <summary>Closes the card once the countdown is over: the show is complete.</summary>
    public void TryClose()
    {
        if (_done || !CanClose) return;
        // Must come before Destroy, or OnDestroyed would report the same show again as skipped.
        _done = true;
        // Frees the service first, so a listener may show another loaded placement from within
        // OnShowComplete.
        AdService.Closed(this);
        // Takes the root, because the canvas sits above the sheet that holds this component.
        Destroy(Transform.Root.SceneObject);
        _listener?.OnShowComplete(PlacementId, AdsShowCompletionState.Completed);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!_done) _listener?.OnShowClick(PlacementId);
    }

    protected internal override void OnDestroyed()
    {
        // Gone without being closed (the scene went away under it): the show ends as skipped.
        if (!_done)
        {
            _done = true;
            AdService.Closed(this);
            _listener?.OnShowComplete(PlacementId, AdsShowCompletionState.Skipped);
        }
        base.OnDestroyed();
    }

    private static UiRect Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rect = new SceneObject(name, parent).AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private static void Label(SceneObject parent, string value, float size, TextAlignment alignment, Color color, Vector2 offset)
    {
        // Anchored to the parent's corners with no extra size, the label is as large as its
        // parent, shifted by the offset.
        var rect = Rect(parent, "Label", Vector2.Zero, Vector2.One, offset, Vector2.Zero);
        TextOn(rect.SceneObject, value, size, alignment, color);
    }

    private static Text TextOn(SceneObject so, string value, float size, TextAlignment alignment, Color color)
    {
        var text = so.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = color;
        // Keeps text from catching clicks meant for the button or sheet beneath it.
        text.RaycastTarget = false;
        return text;
    }
}
