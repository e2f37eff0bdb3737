namespace Ruvex;

/// <summary>Editor-only marker: <see cref="HideInInspectorIf"/> with <see cref="HideInInspectorIf.HideInInspector"/> false. No run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field)]
public class ShowInInspectorIf : HideInInspectorIf
{
    public ShowInInspectorIf(string propertyToCheck) : base(propertyToCheck, false)
    {
    }
}
