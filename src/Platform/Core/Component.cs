namespace Platform;

/// <summary>
/// Something attached to a scene object. Its name and tag are the object's.
/// Components are created with a parameterless constructor (which sets their defaults) and
/// added with <see cref="SceneObject.AddComponent{T}"/>.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    protected Component() : base(string.Empty)
    {
    }

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject is null ? GetType().Name : _sceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>The creation hook has run (the component is fully part of the live scene).</summary>
    internal bool Created { get; set; }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? c) where T : class => SceneObject.TryGetComponent(out c);
    public void GetComponents<T>(List<T> results) where T : class => SceneObject.GetComponents(results);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren(results, includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// Copies this component's settings from <paramref name="source"/> when a tree is cloned.
    /// The default copies public fields (and fields marked <see cref="SerializedAttribute"/>) by the
    /// cloning rules; platform components that keep settings in private fields override it.
    /// </summary>
    protected internal virtual void CopyFrom(Component source, CloneContext context) => context.CopyFields(source, this);

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (this is Transform) throw new InvalidOperationException("a transform goes with its object; destroy the object instead");
        var so = SceneObject;
        if (so.Engine is not null) so.Engine.DestroyComponentNow(this);
        else
        {
            so.RemoveComponentRaw(this);
            MarkDestroyed();
        }
    }
}

/// <summary>Marks a non-public field as part of a component's settings, copied when the object is cloned.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}
