using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// The engine's user interface: its canvases, their layout, the drawing order and the event system.
/// Every frame, right after the devices are read and before any behaviour hook, it lays the canvases
/// out and delivers the pointer events of the frame (the mouse, unless the device is mobile or the mouse
/// acts as a touch, and every touch), so frame hooks see this frame's button states.
/// <para>Drawing order: canvases by <see cref="Canvas.SortOrder"/> (ties: the one enabled later on top),
/// within a canvas the tree in depth-first order, a parent before its children and earlier siblings
/// before later ones. Later is on top; ray casts go the other way.</para>
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>The pointer id of the mouse; touches use their finger ids.</summary>
    public const int MousePointerId = -1;

    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _drawList = new(64);
    private long _registrations;
    private int _layoutPass;

    public UiSystem(Engine engine)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
    }

    /// <summary>The enabled canvases in drawing order (as of the last layout).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The graphics of the last layout, in drawing order (first drawn first).</summary>
    public ReadOnlySpan<Graphic> DrawList => CollectionsMarshal.AsSpan(_drawList);

    /// <summary>Lays everything out now and returns what to draw, bottom first; the renderer calls this once per frame.</summary>
    public ReadOnlySpan<Graphic> BuildDrawList()
    {
        UpdateLayout();
        return DrawList;
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = ++_registrations;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>
    /// Computes the screen rectangles of every active rectangle under every canvas, from the screen size
    /// of <see cref="Engine.Device"/>, and the drawing order. Runs at the start of each frame and from the
    /// queries below, so changes made by scripts earlier in the frame count.
    /// </summary>
    public void UpdateLayout()
    {
        SortCanvases();
        _drawList.Clear();
        int pass = ++_layoutPass;
        var screen = new Vector2(_engine.Device.ScreenWidth, _engine.Device.ScreenHeight);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsRoot) c.Layout(screen, pass, _drawList);
        }
    }

    // Insertion sort: a handful of canvases, nearly always in order already, and stable without allocating.
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Above(_canvases[j], c))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Above(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.RegistrationOrder > b.RegistrationOrder;

    /// <summary>The rectangle of the topmost hit widget at a screen point (pixels, bottom-left origin), or null.</summary>
    public UiRect? RaycastTop(Vector2 screenPoint)
    {
        UpdateLayout();
        var g = HitTop(screenPoint);
        return g == null ? null : g.Rect;
    }

    /// <summary>Appends the rectangles of every widget hit at a screen point, topmost first; returns how many were added.</summary>
    public int RaycastAll(Vector2 screenPoint, List<UiRect> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        UpdateLayout();
        int added = 0;
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            if (!IsHit(g, screenPoint)) continue;
            results.Add(g.Rect!);
            added++;
        }
        return added;
    }

    /// <summary>
    /// Whether the pointer (<see cref="MousePointerId"/> or a finger id) was over a widget when the event
    /// system last looked, at the start of this frame; a finger lifted this frame still counts.
    /// </summary>
    public bool IsPointerOverUi(int pointerId)
    {
        var p = FindPointer(pointerId);
        return p is not null && p.Pass == _eventPass && p.Hit != null;
    }

    private Graphic? HitTop(Vector2 screenPoint)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
            if (IsHit(_drawList[i], screenPoint)) return _drawList[i];
        return null;
    }

    private bool IsHit(Graphic g, Vector2 screenPoint)
    {
        if (!g.RaycastTarget || g.LayoutPass != _layoutPass || !g.IsActiveAndEnabled) return false;
        var rect = g.Rect;
        return rect != null && rect.LayoutPass == _layoutPass && rect.ContainsScreenPoint(screenPoint);
    }
}
