using Platform;

namespace Ruvex;

/// <summary>
/// A hold-type on-screen button: besides clicks it tells whether a finger is holding it
/// (<see cref="Pressed"/>) and whether any pointer is over it (<see cref="IsPointerInside"/>), so a
/// finger that slides onto it from elsewhere can switch it on.
/// </summary>
public class CustomButton : Button
{
    // Pointer ids over the button: with two fingers on it, lifting one must not clear the state.
    private readonly List<int> _pointersInside = new(2);

    /// <summary>True between a pointer entering the button and the last pointer leaving it.</summary>
    public bool IsPointerInside => _pointersInside.Count > 0;

    /// <summary>A pointer went down on the button and has not been released, while the button is active and interactable.</summary>
    public bool Pressed => IsPressed;

    public override void OnPointerEnter(PointerEvent e)
    {
        base.OnPointerEnter(e);
        if (!_pointersInside.Contains(e.PointerId)) _pointersInside.Add(e.PointerId);
    }

    public override void OnPointerExit(PointerEvent e)
    {
        base.OnPointerExit(e);
        _pointersInside.Remove(e.PointerId);
    }
}
