using System.Numerics;

namespace Platform;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing and dragging
/// along the slider's own rectangle from left (minimum) to right (maximum). It needs a graphic on its
/// object or below it (a background) for pointers to hit. The optional fill and handle rectangles are
/// re-anchored to show the value.
/// </summary>
public class Slider : Behaviour, IPointerDownHandler, IDragHandler
{
    /// <summary>Stretched from the left edge to the value (anchors (0, 0) to (t, 1)); optional.</summary>
    public UiRect? FillRect;

    /// <summary>Anchored at the value (anchors (t, 0) to (t, 1)); optional.</summary>
    public UiRect? HandleRect;

    /// <summary>Accepts pointers (default true).</summary>
    public bool Interactable = true;

    [Serialized] private float _minValue;
    [Serialized] private float _maxValue = 1f;
    [Serialized] private bool _wholeNumbers;
    [Serialized] private float _value;

    /// <summary>Raised with the new value whenever it changes, by the pointer or through <see cref="Value"/>.</summary>
    public event Action<float>? ValueChanged;

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Values are rounded to integers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Clamped to the range (and rounded with <see cref="WholeNumbers"/>); a change raises <see cref="ValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 at the minimum.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public virtual void OnPointerDown(PointerEvent e) => FollowPointer(e);

    public virtual void OnDrag(PointerEvent e) => FollowPointer(e);

    private void FollowPointer(PointerEvent e)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        var rect = GetComponent<UiRect>();
        if (rect == null || !rect.TryScreenToNormalized(e.Position, out var t)) return;
        NormalizedValue = t.X;
    }

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        value = Math.Clamp(value, lo, hi);
        if (_wholeNumbers) value = MathF.Round(value);
        if (value == _value) return;
        _value = value;
        UpdateVisuals();
        if (notify) ValueChanged?.Invoke(value);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        var fill = FillRect;
        if (fill != null)
        {
            fill.AnchorMin = Vector2.Zero;
            fill.AnchorMax = new Vector2(t, 1f);
        }
        var handle = HandleRect;
        if (handle != null)
        {
            handle.AnchorMin = new Vector2(t, 0f);
            handle.AnchorMax = new Vector2(t, 1f);
        }
    }
}
