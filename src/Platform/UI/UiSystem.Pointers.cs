using System.Numerics;

namespace Platform;

public sealed partial class UiSystem
{
    private enum PointerEventKind { Enter, Exit, Down, Up, Click, Drag }

    /// <summary>One pointer's state between frames: where it is, what it is over, what it pressed.</summary>
    private sealed class Pointer
    {
        public int Id;
        public bool InUse;
        public bool Seen;
        public int Pass;
        public Vector2 Position;
        public Vector2 Delta;
        public Vector2 PressPosition;
        public bool Held;
        public Graphic? Hit;
        /// <summary>Objects the pointer has entered, deepest first.</summary>
        public readonly List<SceneObject> Entered = new(8);
        public SceneObject? PressTarget;
        public SceneObject? ClickTarget;
        public SceneObject? DragTarget;
    }

    private readonly Pointer _mouse = new() { Id = MousePointerId };
    private readonly List<Pointer> _fingers = new(10);
    private readonly List<SceneObject> _path = new(16);
    private int _eventPass;

    /// <summary>Lays out, then moves every pointer and delivers its events: the mouse first, then the touches in order.</summary>
    internal void DeliverPointerEvents()
    {
        UpdateLayout();
        int pass = ++_eventPass;
        var input = _engine.Input;

        // On a phone, or while the mouse stands in for finger 0, the mouse is no pointer of its own.
        if (!_engine.Device.IsMobile && !input.MouseAsTouch)
        {
            bool held = input.GetMouseButton(MouseButton.Left);
            Move(_mouse, input.MousePosition, pass);
            if (held && !_mouse.Held) Press(_mouse);
            else if (_mouse.Held && _mouse.Delta != Vector2.Zero) Drag(_mouse);
            if (!held && _mouse.Held) Release(_mouse, click: true);
        }
        else if (_mouse.InUse)
        {
            // It just stopped being one.
            if (_mouse.Held) Release(_mouse, click: false);
            _mouse.Hit = null;
            Leave(_mouse);
        }

        for (int i = 0; i < _fingers.Count; i++) _fingers[i].Seen = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var p = FingerSlot(touch.FingerId, pass);
            if (p.Seen) continue; // the same finger twice in one frame: the first report stands
            Move(p, touch.Position, pass);
            p.Seen = true;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (p.Held) Release(p, click: false);
                    Press(p);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (p.Held && p.Delta != Vector2.Zero) Drag(p);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (p.Held) Release(p, click: touch.Phase == TouchPhase.Ended);
                    Leave(p);
                    break;
            }
        }
        // A finger that vanished without ending is cancelled: up without a click, then exit.
        for (int i = 0; i < _fingers.Count; i++)
        {
            var p = _fingers[i];
            if (!p.InUse || p.Seen) continue;
            if (p.Held) Release(p, click: false);
            p.Hit = null;
            Leave(p);
        }
    }

    private Pointer? FindPointer(int id)
    {
        if (id == MousePointerId) return _mouse;
        for (int i = 0; i < _fingers.Count; i++)
            if (_fingers[i].Id == id && (_fingers[i].InUse || _fingers[i].Pass == _eventPass)) return _fingers[i];
        return null;
    }

    // A slot freed this frame keeps its finger's answer to IsPointerOverUi until the next frame.
    private Pointer FingerSlot(int fingerId, int pass)
    {
        Pointer? free = null;
        for (int i = 0; i < _fingers.Count; i++)
        {
            var p = _fingers[i];
            if (p.InUse && p.Id == fingerId) return p;
            if (!p.InUse && p.Pass != pass && free is null) free = p;
        }
        if (free is null)
        {
            free = new Pointer();
            _fingers.Add(free);
        }
        free.Id = fingerId;
        free.InUse = true;
        free.Held = false;
        free.Hit = null;
        free.Position = default;
        return free;
    }

    /// <summary>Moves the pointer, finds what it is over and delivers exit (left objects) then enter (reached objects).</summary>
    private void Move(Pointer p, Vector2 position, int pass)
    {
        p.Delta = p.InUse && p.Pass == pass - 1 ? position - p.Position : Vector2.Zero;
        p.Position = position;
        p.InUse = true;
        p.Pass = pass;
        p.Hit = HitTop(position);
        BuildPath(p.Hit);

        var e = EventFor(p);
        for (int i = 0; i < p.Entered.Count; i++)
        {
            var o = p.Entered[i];
            if (!_path.Contains(o)) Deliver(o, PointerEventKind.Exit, e, activeOnly: false);
        }
        for (int i = 0; i < _path.Count; i++)
        {
            var o = _path[i];
            if (!p.Entered.Contains(o)) Deliver(o, PointerEventKind.Enter, e, activeOnly: true);
        }
        p.Entered.Clear();
        for (int i = 0; i < _path.Count; i++) p.Entered.Add(_path[i]);
    }

    private void Press(Pointer p)
    {
        p.Held = true;
        p.PressPosition = p.Position;
        var down = Nearest(PointerEventKind.Down);
        p.ClickTarget = Nearest(PointerEventKind.Click);
        p.PressTarget = down != null ? down : p.ClickTarget;
        p.DragTarget = Nearest(PointerEventKind.Drag);
        if (down != null) Deliver(down, PointerEventKind.Down, EventFor(p), activeOnly: true);
    }

    private void Drag(Pointer p)
    {
        var target = p.DragTarget;
        if (target != null) Deliver(target, PointerEventKind.Drag, EventFor(p), activeOnly: true);
    }

    /// <summary>Up to what was pressed; a click when the pointer is released over the object that would take the click.</summary>
    private void Release(Pointer p, bool click)
    {
        var pressed = p.PressTarget;
        var clicked = p.ClickTarget;
        p.Held = false;
        p.PressTarget = p.ClickTarget = p.DragTarget = null;
        var e = EventFor(p);
        if (pressed != null) Deliver(pressed, PointerEventKind.Up, e, activeOnly: false);
        if (click && clicked != null && Nearest(PointerEventKind.Click) == clicked) Deliver(clicked, PointerEventKind.Click, e, activeOnly: true);
    }

    /// <summary>The pointer goes away (a lifted finger): exit from everything it was in.</summary>
    private void Leave(Pointer p)
    {
        var e = EventFor(p);
        for (int i = 0; i < p.Entered.Count; i++) Deliver(p.Entered[i], PointerEventKind.Exit, e, activeOnly: false);
        p.Entered.Clear();
        p.InUse = false;
        p.Held = false;
    }

    private static PointerEvent EventFor(Pointer p) =>
        new(p.Id, p.Position, p.Delta, p.PressPosition, p.Hit == null ? null : p.Hit.Rect);

    /// <summary>The hit graphic's object and its ancestors up to its canvas's object, deepest first.</summary>
    private void BuildPath(Graphic? hit)
    {
        _path.Clear();
        if (hit == null) return;
        var canvas = hit.Canvas;
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            _path.Add(t.SceneObject);
            if (canvas != null && t == canvas.Transform) break;
        }
    }

    private SceneObject? Nearest(PointerEventKind kind)
    {
        for (int i = 0; i < _path.Count; i++)
            if (Handles(_path[i], kind)) return _path[i];
        return null;
    }

    private static bool Handles(SceneObject o, PointerEventKind kind)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
            if (Implements(c, kind)) return true;
        }
        return false;
    }

    private static bool Implements(Component c, PointerEventKind kind) => kind switch
    {
        PointerEventKind.Enter => c is IPointerEnterHandler,
        PointerEventKind.Exit => c is IPointerExitHandler,
        PointerEventKind.Down => c is IPointerDownHandler,
        PointerEventKind.Up => c is IPointerUpHandler,
        PointerEventKind.Click => c is IPointerClickHandler,
        _ => c is IDragHandler,
    };

    /// <summary>
    /// Calls every handler of <paramref name="kind"/> on the object. Exit and up also reach components
    /// that were switched off since their enter or down, so those always come in pairs.
    /// </summary>
    private static void Deliver(SceneObject o, PointerEventKind kind, in PointerEvent e, bool activeOnly)
    {
        if (o.IsDestroyed) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !Implements(c, kind)) continue;
            if (activeOnly && c is Behaviour b && !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PointerEventKind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(e); break;
                    case PointerEventKind.Exit: ((IPointerExitHandler)c).OnPointerExit(e); break;
                    case PointerEventKind.Down: ((IPointerDownHandler)c).OnPointerDown(e); break;
                    case PointerEventKind.Up: ((IPointerUpHandler)c).OnPointerUp(e); break;
                    case PointerEventKind.Click: ((IPointerClickHandler)c).OnPointerClick(e); break;
                    default: ((IDragHandler)c).OnDrag(e); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"[{c.Name}] {c.GetType().Name} pointer {kind} handler failed: {ex}");
            }
        }
    }
}
