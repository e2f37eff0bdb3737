using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>
/// Keyboard and gamepad for a panel of buttons: the arrows or the d-pad move the focus to the
/// nearest button that way, Enter or A clicks it, Escape or B goes back. A frame drawn round the
/// focused button shows where the focus is. The panel answers only while it is shown, and not in the
/// frame it appeared in (the key that opened it must not also click in it).
/// </summary>
public class MenuNavigator : Behaviour
{
    /// <summary>The buttons the focus moves among; the first has it when the panel opens.</summary>
    public List<Button> Items = new();

    /// <summary>Drawn over the focused button (stretched to it); hidden while nothing has the focus.</summary>
    public UiRect? FocusFrame;

    /// <summary>Escape or B: back out of this panel (optional).</summary>
    public event Action? Back;

    /// <summary>Escape is left to another script (the in-game menu toggles on it); B still goes back.</summary>
    public bool EscapeHandledElsewhere;

    private int _focus;
    private int _shownFrame = -1;

    public Button? Focused => _focus >= 0 && _focus < Items.Count ? Items[_focus] : null;

    public int FocusIndex => _focus;

    protected override void OnEnable()
    {
        base.OnEnable();
        _shownFrame = Time.FrameCount;
        _focus = 0;
        PlaceFrame();
    }

    public void FocusOn(Button button)
    {
        int i = Items.IndexOf(button);
        if (i < 0) return;
        _focus = i;
        PlaceFrame();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (Time.FrameCount == _shownFrame || Items.Count == 0) return;
        var input = Engine.Require().Input;
        if (Pressed(input, Key.Up, PadButton.DpadUp)) Move(new Vector2(0f, 1f));
        else if (Pressed(input, Key.Down, PadButton.DpadDown)) Move(new Vector2(0f, -1f));
        else if (Pressed(input, Key.Left, PadButton.DpadLeft)) Move(new Vector2(-1f, 0f));
        else if (Pressed(input, Key.Right, PadButton.DpadRight)) Move(new Vector2(1f, 0f));
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || PadDown(input, PadButton.South)) Activate();
        else if ((!EscapeHandledElsewhere && input.GetKeyDown(Key.Escape)) || PadDown(input, PadButton.East)) Back?.Invoke();
    }

    /// <summary>Clicks the focused button as a pointer would: its click listeners and every click handler on it.</summary>
    public void Activate()
    {
        var button = Focused;
        if (button == null || !button.IsActiveAndEnabled || !button.Interactable) return;
        Click(button.SceneObject);
    }

    /// <summary>What a click on <paramref name="target"/> does: each of its click handlers, in order.</summary>
    public static void Click(SceneObject target)
    {
        var handlers = target.GetComponents<IPointerClickHandler>();
        var rect = target.GetComponent<UiRect>();
        var at = rect != null ? rect.ScreenMin + rect.ScreenSize * 0.5f : Vector2.Zero;
        var e = new PointerEvent(UiSystem.MousePointerId, at, Vector2.Zero, at, rect);
        foreach (var h in handlers) h.OnPointerClick(e);
    }

    /// <summary>Moves the focus to the nearest shown button whose centre lies that way on screen; stays put when there is none.</summary>
    public void Move(Vector2 direction)
    {
        var from = Focused;
        if (from == null)
        {
            _focus = 0;
            PlaceFrame();
            return;
        }
        var origin = Centre(from);
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < Items.Count; i++)
        {
            var b = Items[i];
            if (i == _focus || b == null || !b.IsActiveAndEnabled) continue;
            var d = Centre(b) - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        if (best < 0) return;
        _focus = best;
        PlaceFrame();
    }

    private static Vector2 Centre(Button b)
    {
        var rect = b.GetComponent<UiRect>();
        return rect != null ? rect.ScreenMin + rect.ScreenSize * 0.5f : Vector2.Zero;
    }

    private void PlaceFrame()
    {
        if (FocusFrame == null) return;
        var button = Focused;
        if (button == null)
        {
            FocusFrame.SceneObject.SetActive(false);
            return;
        }
        FocusFrame.Transform.SetParent(button.Transform, keepWorldPose: false);
        FocusFrame.SceneObject.SetActive(true);
    }

    private static bool Pressed(InputState input, Key key, PadButton pad) => input.GetKeyDown(key) || PadDown(input, pad);

    private static bool PadDown(InputState input, PadButton button)
    {
        for (int p = 0; p < InputState.MaxPads; p++)
            if (input.GetPadButtonDown(p, button)) return true;
        return false;
    }
}
