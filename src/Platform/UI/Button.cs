namespace Platform;

/// <summary>The look a button gives its target graphic.</summary>
public enum ButtonState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A clickable widget. It needs a graphic on its object or below it for pointers to hit. It tracks
/// every pointer inside it and every pointer that pressed on it, so a button held by one finger stays
/// pressed while other fingers come and go. Derived buttons override the pointer hooks and call the
/// base first.
/// </summary>
public class Button : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>The graphic tinted by the state colours; the graphic on the button's own object when left empty.</summary>
    public Graphic? TargetGraphic;

    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    [Serialized] private bool _interactable = true;

    private readonly List<int> _pressing = new(2);
    private readonly List<int> _inside = new(2);

    /// <summary>Raised on a click while the button is active, enabled and interactable.</summary>
    public event Action? Click;

    public void AddListener(Action listener) => Click += listener;

    public void RemoveListener(Action listener) => Click -= listener;

    public void RemoveAllListeners() => Click = null;

    /// <summary>Accepts pointers (default true); off, it shows <see cref="DisabledColor"/> and ignores presses and clicks.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>A pointer went down on the button and has not been released, while it is active and interactable.</summary>
    public bool IsPressed => _pressing.Count > 0 && _interactable && IsActiveAndEnabled;

    /// <summary>A pointer is over the button, while it is active and interactable.</summary>
    public bool IsHighlighted => _inside.Count > 0 && _interactable && IsActiveAndEnabled;

    public ButtonState State =>
        !_interactable ? ButtonState.Disabled
        : IsPressed ? ButtonState.Pressed
        : IsHighlighted ? ButtonState.Highlighted
        : ButtonState.Normal;

    protected internal override void OnCreate()
    {
        base.OnCreate();
        if (TargetGraphic == null) TargetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ApplyTint();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        if (!_inside.Contains(e.PointerId)) _inside.Add(e.PointerId);
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEvent e)
    {
        _inside.Remove(e.PointerId);
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!_interactable || !IsActiveAndEnabled) return;
        if (!_pressing.Contains(e.PointerId)) _pressing.Add(e.PointerId);
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        _pressing.Remove(e.PointerId);
        ApplyTint();
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (!_interactable || !IsActiveAndEnabled) return;
        Click?.Invoke();
    }

    private void ApplyTint()
    {
        var target = TargetGraphic;
        if (target == null) return;
        target.Tint = IsActiveAndEnabled || !_interactable
            ? State switch
            {
                ButtonState.Disabled => DisabledColor,
                ButtonState.Pressed => PressedColor,
                ButtonState.Highlighted => HighlightedColor,
                _ => NormalColor,
            }
            : NormalColor;
    }
}
