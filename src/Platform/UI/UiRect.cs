using System.Numerics;

namespace Platform;

/// <summary>
/// A user-interface rectangle, laid out inside its parent rectangle: anchors (fractions of the
/// parent, min and max corners), a pivot (fraction of itself), the anchored position of the pivot
/// relative to the anchors (pixels of the canvas's reference resolution) and the size beyond what the
/// anchors span. Positions grow to the right and upward from the bottom-left corner, like the
/// pointer positions of the input.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Depth of the anchored position (kept for layered widgets; layout ignores it).</summary>
    public float AnchoredZ;

    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, AnchoredZ);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            AnchoredZ = value.Z;
        }
    }

    /// <summary>The parent's rectangle, or null at the top of a canvas.</summary>
    public UiRect? ParentRect => Transform.Parent is { } p ? p.SceneObject.GetComponent<UiRect>() : null;

    // ----- the layout, computed by the canvas (see Canvas and UiSystem.UpdateLayout) -----

    private Matrix3x2 _screenToLocal = Matrix3x2.Identity;
    private bool _invertible;
    private bool _laidOut;

    /// <summary>The canvas that laid this rectangle out last, or null when it never was.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>The layout pass that computed the values below; rectangles skipped by a pass (inactive) keep older values.</summary>
    public int LayoutPass { get; private set; }

    /// <summary>Width and height in canvas units (pixels of the reference resolution).</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The bottom-left corner in the rectangle's own frame, whose origin is the pivot: -Size * Pivot.</summary>
    public Vector2 LocalMin { get; private set; }

    /// <summary>
    /// From the rectangle's own frame (canvas units, origin at the pivot) to screen pixels: the canvas
    /// scale, the offsets of the layout and each object's Z rotation and X/Y scale from its transform.
    /// Points are row vectors: <c>Vector2.Transform(local, LocalToScreen)</c>.
    /// </summary>
    public Matrix3x2 LocalToScreen { get; private set; } = Matrix3x2.Identity;

    /// <summary>Bottom-left corner of the screen bounds in pixels (the rectangle itself when nothing is rotated).</summary>
    public Vector2 ScreenMin { get; private set; }

    /// <summary>Width and height of the screen bounds in pixels.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>Rotation on screen in degrees, counter-clockwise, about the pivot (the sum of the transforms' Z turns).</summary>
    public float ScreenRotation { get; private set; }

    /// <summary>Screen pixels per canvas unit along the rectangle's own X and Y.</summary>
    public Vector2 ScreenScale { get; private set; }

    /// <summary>The screen position of the pivot.</summary>
    public Vector2 ScreenPivot => LocalToScreen.Translation;

    internal void SetLayout(Canvas canvas, int pass, Vector2 localMin, Vector2 size, Matrix3x2 localToScreen)
    {
        Canvas = canvas;
        LayoutPass = pass;
        // Laid out as last time (most rectangles, most frames): what follows from it stands.
        if (_laidOut && localMin == LocalMin && size == Size && localToScreen == LocalToScreen) return;
        _laidOut = true;
        LocalMin = localMin;
        Size = size;
        LocalToScreen = localToScreen;
        _invertible = Matrix3x2.Invert(localToScreen, out _screenToLocal);

        var a = Vector2.Transform(localMin, localToScreen);
        var b = Vector2.Transform(localMin + new Vector2(0f, size.Y), localToScreen);
        var c = Vector2.Transform(localMin + size, localToScreen);
        var d = Vector2.Transform(localMin + new Vector2(size.X, 0f), localToScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        ScreenMin = min;
        ScreenSize = max - min;
        var x = new Vector2(localToScreen.M11, localToScreen.M12);
        var y = new Vector2(localToScreen.M21, localToScreen.M22);
        ScreenScale = new Vector2(x.Length(), y.Length());
        ScreenRotation = MathF.Atan2(x.Y, x.X) * (180f / MathF.PI);
    }

    /// <summary>The four corners on screen: bottom-left, top-left, top-right, bottom-right (of the rectangle's own frame).</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("room for four corners", nameof(corners));
        corners[0] = Vector2.Transform(LocalMin, LocalToScreen);
        corners[1] = Vector2.Transform(LocalMin + new Vector2(0f, Size.Y), LocalToScreen);
        corners[2] = Vector2.Transform(LocalMin + Size, LocalToScreen);
        corners[3] = Vector2.Transform(LocalMin + new Vector2(Size.X, 0f), LocalToScreen);
    }

    /// <summary>A screen point in the rectangle's own frame (origin at the pivot); false when it is squashed to nothing.</summary>
    public bool TryScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = _invertible ? Vector2.Transform(screenPoint, _screenToLocal) : default;
        return _invertible;
    }

    /// <summary>A screen point as fractions of the rectangle: (0, 0) bottom-left, (1, 1) top-right; not clamped.</summary>
    public bool TryScreenToNormalized(Vector2 screenPoint, out Vector2 normalized)
    {
        normalized = default;
        if (!TryScreenToLocal(screenPoint, out var local) || Size.X == 0f || Size.Y == 0f) return false;
        normalized = (local - LocalMin) / Size;
        return true;
    }

    /// <summary>Inside the laid-out rectangle: left and bottom edges included, right and top edges not.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!TryScreenToLocal(screenPoint, out var p)) return false;
        var max = LocalMin + Size;
        return p.X >= LocalMin.X && p.X < max.X && p.Y >= LocalMin.Y && p.Y < max.Y;
    }

    /// <summary>
    /// This rectangle in the coordinates of a parent rectangle (x, y, width, height), from the
    /// anchors, pivot, anchored position and size.
    /// </summary>
    public (Vector2 Min, Vector2 Size) LayoutIn(Vector2 parentMin, Vector2 parentSize)
    {
        var anchorMin = parentMin + parentSize * AnchorMin;
        var anchorMax = parentMin + parentSize * AnchorMax;
        var size = anchorMax - anchorMin + SizeDelta;
        var pivotPoint = anchorMin + (anchorMax - anchorMin) * Pivot + AnchoredPosition;
        return (pivotPoint - size * Pivot, size);
    }
}
