using Platform;

/// <summary>
/// The paint of one car: every panel drawn with the material named <see cref="MaterialName"/>. A car
/// made from a template shares the template's material, so the car gets a copy of its own before
/// it is repainted; the template and the other cars keep their colour.
/// </summary>
public static class CarPaint
{
    public const string MaterialName = "CarPaint";

    /// <summary>The car's own paint material (made on first use); null when the car has no painted panel.</summary>
    public static Material? OwnMaterial(SceneObject car)
    {
        var keep = car.GetComponent<OwnPaint>();
        if (keep != null && keep.Material != null) return keep.Material;
        Material? own = null;
        foreach (var renderer in car.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var m = renderer.Material;
            if (m == null || m.Name != MaterialName) continue;
            if (own == null) own = m.Copy();
            renderer.Material = own;
        }
        if (own == null) return null;
        if (keep == null) keep = car.AddComponent<OwnPaint>();
        keep.Material = own;
        return own;
    }

    /// <summary>The colour of the car's paint; null when it has none.</summary>
    public static Color? Of(SceneObject car)
    {
        foreach (var renderer in car.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (renderer.Material != null && renderer.Material.Name == MaterialName) return renderer.Material.MainColor;
        return null;
    }
}

/// <summary>Remembers the paint material a car was given, so a second repaint reuses it.</summary>
public sealed class OwnPaint : Component
{
    public Material? Material;
}
