/// <summary>Array helpers. These allocate: not for per-frame code.</summary>
public static class ArrayExtentions
{
    /// <summary>A new array: the elements of <paramref name="array"/> (none when null) in order, then <paramref name="item"/>. The input is not changed.</summary>
    public static T[] Add<T>(this T[]? array, T item)
    {
        if (array is null || array.Length == 0) return new[] { item };
        var result = new T[array.Length + 1];
        Array.Copy(array, result, array.Length);
        result[array.Length] = item;
        return result;
    }
}
