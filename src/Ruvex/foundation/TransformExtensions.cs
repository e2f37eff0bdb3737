using Platform;

/// <summary>Transform and user-interface rectangle helpers; allocation-free.</summary>
public static class TransformExtensions
{
    public static void SetGlobalX(this Transform transform, float x)
    {
        var p = transform.Position;
        p.X = x;
        transform.Position = p;
    }

    public static void SetGlobalY(this Transform transform, float y)
    {
        var p = transform.Position;
        p.Y = y;
        transform.Position = p;
    }

    public static void SetGlobalZ(this Transform transform, float z)
    {
        var p = transform.Position;
        p.Z = z;
        transform.Position = p;
    }

    public static void SetLocalX(this Transform transform, float x)
    {
        var p = transform.LocalPosition;
        p.X = x;
        transform.LocalPosition = p;
    }

    public static void SetLocalY(this Transform transform, float y)
    {
        var p = transform.LocalPosition;
        p.Y = y;
        transform.LocalPosition = p;
    }

    public static void SetLocalZ(this Transform transform, float z)
    {
        var p = transform.LocalPosition;
        p.Z = z;
        transform.LocalPosition = p;
    }

    public static void SetAnchoredX(this UiRect rect, float x)
    {
        var p = rect.AnchoredPosition;
        p.X = x;
        rect.AnchoredPosition = p;
    }

    public static void SetAnchoredY(this UiRect rect, float y)
    {
        var p = rect.AnchoredPosition;
        p.Y = y;
        rect.AnchoredPosition = p;
    }

    /// <summary>Replaces z of the 3D anchored position, keeping its x and y.</summary>
    public static void SetAnchoredZ(this UiRect rect, float z)
    {
        var p = rect.AnchoredPosition3D;
        p.Z = z;
        rect.AnchoredPosition3D = p;
    }

    /// <summary>True when <paramref name="parent"/> is an ancestor of <paramref name="tr"/> (the node itself does not count).</summary>
    public static bool CheckParent(this Transform tr, Transform? parent)
    {
        for (var t = tr.Parent; t != null; t = t.Parent)
            if (t == parent) return true;
        return false;
    }

    /// <summary>The <typeparamref name="T"/> on the highest ancestor of <paramref name="tr"/> that carries one (the node itself not included); null when none does.</summary>
    public static T? GetTopmostParentComponent<T>(this Transform tr) where T : class
    {
        T? found = null;
        for (var t = tr.Parent; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (EngineObject.IsPresent(c)) found = c;
        }
        return found;
    }
}
