using Platform;

/// <summary>Scene object helpers.</summary>
public static class OtherExtentions
{
    /// <summary>Sets the active state of the scene object that carries <paramref name="obj"/>.</summary>
    public static void SetActive(this Component obj, bool value) => obj.SceneObject.SetActive(value);

    /// <summary>Sets the physics layer of the object, then of each child in child order, depth first.</summary>
    public static void SetLayerRecursively(this SceneObject obj, int layer)
    {
        obj.Layer = layer;
        var transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            transform.GetChild(i).SceneObject.SetLayerRecursively(layer);
    }
}
