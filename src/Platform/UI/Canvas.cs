using System.Numerics;

namespace Platform;

/// <summary>
/// The root of a widget tree, covering the screen. Widgets are laid out in canvas units, the pixels of
/// <see cref="ReferenceResolution"/>; the canvas scales them to the screen by matching its width, its
/// height or a mix (<see cref="MatchWidthOrHeight"/>), so a layout made for 1920x1080 keeps its
/// proportions on other screens and anchored corners stay in their corners. Objects under it with a
/// <see cref="UiRect"/> are nested rectangles; an object without one is a plain group that passes its
/// parent's rectangle on. A canvas under another canvas is laid out as part of the outer one.
/// <para>A canvas <see cref="InWorld"/> stands at its object's position instead: laid out where the
/// main camera sees that point, facing the screen, at <see cref="WorldUnit"/> metres per canvas unit
/// (so it grows as the camera nears it), and not drawn at all behind the camera or beyond
/// <see cref="WorldRange"/>. It is laid out when the frame is drawn, after every camera has moved.</para>
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The screen size the layout is designed for (pixels; default 1920x1080).</summary>
    public Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>Canvases with a higher order are drawn over (and hit before) those with a lower one (default 0).</summary>
    public int SortOrder;

    [Serialized] private float _matchWidthOrHeight = 0.5f;

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between: a geometric blend (default 0.5).</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = float.IsNaN(value) ? 0.5f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Stands in the world at its object's position (see the class notes); its extent is <see cref="ReferenceResolution"/> canvas units.</summary>
    public bool InWorld;

    /// <summary>Metres per canvas unit of a canvas in the world (default 0.01: a 40-unit letter is 40 cm tall).</summary>
    public float WorldUnit = 0.01f;

    /// <summary>Farthest a canvas in the world is drawn from the camera, in metres (default 150).</summary>
    public float WorldRange = 150f;

    /// <summary>Scales of a canvas in the world go in steps of an eighth of an octave, so its text takes a few glyph sizes, not one a frame.</summary>
    private const float WorldScaleSteps = 8f;

    /// <summary>Screen pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's extent in canvas units (the screen divided by <see cref="ScaleFactor"/>), from the last layout.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Ties in <see cref="SortOrder"/> go to the canvas enabled later.</summary>
    internal long RegistrationOrder { get; set; }

    /// <summary>
    /// Screen pixels per canvas unit: 2^lerp(log2(screen.X / reference.X), log2(screen.Y / reference.Y), match).
    /// 1 when either size is not positive.
    /// </summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (!(screen.X > 0f && screen.Y > 0f && reference.X > 0f && reference.Y > 0f)) return 1f;
        float logWidth = MathF.Log2(screen.X / reference.X);
        float logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * Math.Clamp(match, 0f, 1f));
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        SceneObject.Engine?.Ui.Register(this);
    }

    protected internal override void OnDisable()
    {
        SceneObject.Engine?.Ui.Unregister(this);
        base.OnDisable();
    }

    /// <summary>True when no ancestor carries a canvas (nested canvases belong to the outer layout).</summary>
    internal bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Lays out every active rectangle under the canvas and appends its enabled graphics in drawing order.</summary>
    internal void Layout(Vector2 screen, int pass, List<Graphic> drawList)
    {
        var so = SceneObject;
        var rootRect = so.GetComponent<UiRect>();
        Vector2 min = Vector2.Zero;
        Matrix3x2 toScreen;
        if (InWorld)
        {
            if (!PlaceInWorld(screen, out var at, out float scale)) return;
            ScaleFactor = scale;
            Size = Vector2.Max(ReferenceResolution, Vector2.Zero);
            // The pivot (the middle without a rectangle) sits on the point the camera sees.
            var pivot = rootRect != null ? rootRect.Pivot : new Vector2(0.5f);
            min = -Size * pivot;
            toScreen = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(at);
            if (rootRect != null)
            {
                rootRect.SetLayout(this, pass, min, Size, toScreen);
                CollectGraphics(so, drawList, rootRect, pass);
            }
            var worldChildren = so.Transform.ChildList;
            for (int i = 0; i < worldChildren.Count; i++) LayoutNode(worldChildren[i].SceneObject, min, Size, toScreen, pass, drawList);
            return;
        }

        ScaleFactor = ComputeScaleFactor(screen, ReferenceResolution, _matchWidthOrHeight);
        Size = Vector2.Max(screen, Vector2.Zero) / ScaleFactor;
        toScreen = Matrix3x2.CreateScale(ScaleFactor);
        if (rootRect != null)
        {
            // The canvas's own rectangle is the screen, whatever its anchors say; its pivot is its origin.
            min = -Size * rootRect.Pivot;
            toScreen = Matrix3x2.CreateTranslation(Size * rootRect.Pivot) * toScreen;
            rootRect.SetLayout(this, pass, min, Size, toScreen);
            CollectGraphics(so, drawList, rootRect, pass);
        }
        var children = so.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) LayoutNode(children[i].SceneObject, min, Size, toScreen, pass, drawList);
    }

    /// <summary>
    /// Where the main camera sees this object's position (screen pixels, bottom-left origin) and the screen
    /// pixels per canvas unit there; false when there is no camera, or the point is behind it, nearer than its
    /// near plane or beyond <see cref="WorldRange"/>.
    /// </summary>
    private bool PlaceInWorld(Vector2 screen, out Vector2 at, out float scale)
    {
        at = default;
        scale = 0f;
        var camera = SceneObject.Engine?.Rendering.MainCamera;
        if (camera == null || !(screen.X > 0f && screen.Y > 0f) || !(WorldUnit > 0f)) return false;
        var eye = camera.Transform;
        var offset = Transform.Position - eye.Position;
        float depth = Vector3.Dot(offset, eye.Forward);
        if (!(depth > camera.NearClip) || offset.LengthSquared() > WorldRange * WorldRange) return false;
        CameraMath.ForCamera(camera, screen.X / screen.Y, out var view, out var projection);
        if (!CameraMath.WorldToScreen(Transform.Position, view * projection, screen.X, screen.Y, out at)) return false;
        float fov = Math.Clamp(camera.FieldOfView, 1f, 179f) * (MathF.PI / 180f);
        float pixelsPerMetre = screen.Y / (2f * depth * MathF.Tan(fov * 0.5f));
        scale = MathF.Pow(2f, MathF.Round(MathF.Log2(WorldUnit * pixelsPerMetre) * WorldScaleSteps) / WorldScaleSteps);
        return true;
    }

    private void LayoutNode(SceneObject so, Vector2 parentMin, Vector2 parentSize, Matrix3x2 parentToScreen, int pass, List<Graphic> drawList)
    {
        if (!so.ActiveSelf || so.IsDestroyed) return;
        var rect = so.GetComponent<UiRect>();
        Vector2 min = parentMin, size = parentSize;
        var toScreen = parentToScreen;
        if (rect != null)
        {
            var laid = rect.LayoutIn(parentMin, parentSize);
            size = laid.Size;
            var pivotPoint = laid.Min + size * rect.Pivot;
            min = -size * rect.Pivot;
            toScreen = LocalToParent(so.Transform, pivotPoint) * parentToScreen;
            rect.SetLayout(this, pass, min, size, toScreen);
            CollectGraphics(so, drawList, rect, pass);
        }
        var children = so.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) LayoutNode(children[i].SceneObject, min, size, toScreen, pass, drawList);
    }

    // Scale, then the turn about the pivot, then the move to the pivot's place in the parent.
    private static Matrix3x2 LocalToParent(Transform t, Vector2 pivotPoint)
    {
        var q = t.LocalRotation;
        var s = t.LocalScale;
        if (q == Quaternion.Identity && s.X == 1f && s.Y == 1f) return Matrix3x2.CreateTranslation(pivotPoint);
        var x = Vector3.Transform(Vector3.UnitX, q);
        float angle = MathF.Atan2(x.Y, x.X);
        return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotPoint);
    }

    private void CollectGraphics(SceneObject so, List<Graphic> drawList, UiRect rect, int pass)
    {
        var components = so.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || g.IsDestroyed || !g.Enabled || !g.Created) continue;
            g.SetLayout(this, rect, drawList.Count, pass);
            drawList.Add(g);
        }
    }
}
