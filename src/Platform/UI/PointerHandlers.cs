namespace Platform;

// Components that react to pointers implement these. The event system finds, for a pointer, the
// topmost widget hit and walks from its object up to the canvas: enter and exit go to every object on
// that path that the pointer reaches or leaves; down, click and drag go to the nearest object on the
// path that handles them (so a button gets the presses on its label); up goes to the object that got
// the down. Every enter is followed by one exit and every down by one up, even when the object is
// deactivated in between (they then arrive while it is inactive).

/// <summary>A pointer came over the object or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent e);
}

/// <summary>A pointer left the object and its children (or lifted, or the object stopped being hit).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent e);
}

/// <summary>A pointer pressed on the object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>The pointer that pressed on the object was released, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>A pointer pressed and was released over the same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

/// <summary>The pointer that pressed on the object moved while held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}
