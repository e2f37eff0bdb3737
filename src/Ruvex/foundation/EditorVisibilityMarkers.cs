namespace Ruvex;

/// <summary>Editor-only marker: the editor hides or shows the field depending on the field named <see cref="PropertyToCheck"/>. No run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field)]
public class HideInInspectorIf : Attribute
{
    public string PropertyToCheck;
    public bool HideInInspector;

    public HideInInspectorIf(string propertyToCheck, bool hideInInspector)
    {
        PropertyToCheck = propertyToCheck;
        HideInInspector = hideInInspector;
    }
}

/// <summary>Editor-only marker: <see cref="HideInInspectorIf"/> with <see cref="HideInInspectorIf.HideInInspector"/> false. No run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field)]
public class ShowInInspectorIf : HideInInspectorIf
{
    public ShowInInspectorIf(string propertyToCheck) : base(propertyToCheck, false)
    {
    }
}
