using System.Numerics;

namespace Platform;

/// <summary>
/// What a widget is told about a pointer: which one (<see cref="UiSystem.MousePointerId"/> for the
/// mouse, else the finger id), where it is in screen pixels (bottom-left origin, +Y up), how far it moved
/// this frame, where it went down, and the rectangle it is over now (none when over no widget).
/// </summary>
public readonly struct PointerEvent
{
    public PointerEvent(int pointerId, Vector2 position, Vector2 delta, Vector2 pressPosition, UiRect? over)
    {
        PointerId = pointerId;
        Position = position;
        Delta = delta;
        PressPosition = pressPosition;
        Over = over;
    }

    public int PointerId { get; }
    public Vector2 Position { get; }
    public Vector2 Delta { get; }
    public Vector2 PressPosition { get; }
    public UiRect? Over { get; }

    public bool IsMouse => PointerId == UiSystem.MousePointerId;
}
