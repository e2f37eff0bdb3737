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
