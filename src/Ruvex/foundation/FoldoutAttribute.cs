namespace Ruvex;

/// <summary>Editor-only marker: starts a named, collapsible group of fields. No run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field)]
public class FoldoutAttribute : Attribute
{
    public string Name;
    public bool Foldout;

    public FoldoutAttribute(string name, bool foldout)
    {
        Name = name;
        Foldout = foldout;
    }
}
