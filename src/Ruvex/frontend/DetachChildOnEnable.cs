using Platform;

/// <summary>Moves <see cref="childObject"/> out of its parent to the scene root whenever this component is enabled: for a part built under something that moves but that must stay where it was put.</summary>
public class DetachChildOnEnable : Behaviour
{
    public SceneObject? parentObject;
    public SceneObject? childObject;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (childObject != null && parentObject != null) childObject.Transform.SetParent(null);
    }
}
