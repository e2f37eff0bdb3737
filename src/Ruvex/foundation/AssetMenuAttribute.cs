namespace Ruvex;

/// <summary>
/// Editor-only marker: the menu entry that creates a data asset of this kind and the file name it
/// starts with. Nothing reads it at run time.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AssetMenuAttribute : Attribute
{
    public readonly string MenuPath;
    public readonly string FileName;

    public AssetMenuAttribute(string menuPath, string fileName)
    {
        MenuPath = menuPath;
        FileName = fileName;
    }
}
