namespace Platform;

/// <summary>
/// Something drawn in a canvas: a coloured rectangle, a picture or text, filling its object's
/// <see cref="UiRect"/> (added when the graphic is created, if missing). Graphics are drawn in tree
/// order (parents before children, earlier siblings before later ones) and the pointer hits the
/// topmost one whose <see cref="RaycastTarget"/> is set. A graphic that is disabled, or whose object is
/// inactive, is neither drawn nor hit.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The colour set by the game (default white); drawn multiplied by <see cref="Tint"/>.</summary>
    public Color Color = Color.White;

    /// <summary>Whether pointers hit this graphic (default true); off for decorations that should let clicks through.</summary>
    public bool RaycastTarget = true;

    private UiRect? _rect;

    /// <summary>The state colour a button puts on its target graphic (white when untouched).</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>The rectangle the graphic fills.</summary>
    public UiRect? Rect
    {
        get
        {
            if (_rect == null) _rect = IsDestroyed ? null : GetComponent<UiRect>();
            return _rect;
        }
    }

    /// <summary>The canvas that laid the graphic out last.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>Position in the engine's drawing order of the last layout (0 is drawn first); -1 when not drawn.</summary>
    public int DrawOrder { get; private set; } = -1;

    /// <summary>The layout pass that placed the graphic in the drawing order.</summary>
    internal int LayoutPass { get; private set; }

    internal void SetLayout(Canvas canvas, UiRect rect, int drawOrder, int pass)
    {
        Canvas = canvas;
        _rect = rect;
        DrawOrder = drawOrder;
        LayoutPass = pass;
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        if (GetComponent<UiRect>() == null) SceneObject.AddComponent<UiRect>();
    }
}
