namespace Platform;

/// <summary>
/// A node of the scene tree: a name, a tag, a physics layer, an active flag, a transform and an
/// ordered list of components. An object is either live (part of the running scene, its hooks run)
/// or detached (a template or a tree under construction: nothing runs until it is instantiated).
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private int _layer;
    private string _tag = Untagged;

    /// <summary>A new live object in the current scene, at the root or under <paramref name="parent"/>.</summary>
    public SceneObject(string name = "Object", SceneObject? parent = null) : this(name, parent, detached: false)
    {
    }

    private SceneObject(string name, SceneObject? parent, bool detached) : base(name)
    {
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);

        if (parent is not null && !parent.IsDestroyed)
        {
            Engine = parent.Engine;
            Transform.SetParentRaw(parent.Transform);
        }
        else if (!detached)
        {
            var engine = Platform.Engine.Require();
            if (!engine.TryStage(this)) Engine = engine;
        }

        Engine?.Register(this);
    }

    /// <summary>A detached object: the root of a template. Its tree is inert until instantiated.</summary>
    public static SceneObject CreateDetached(string name) => new(name, null, detached: true);

    /// <summary>The engine this object lives in; null for detached (template) trees.</summary>
    public Engine? Engine { get; internal set; }

    public bool IsLive => Engine is not null;

    public Transform Transform { get; }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>Physics layer 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>Marked to survive scene loads (roots only; children follow their root).</summary>
    public bool SurvivesLoads { get; private set; }

    public void KeepAcrossLoads()
    {
        var root = Transform.Root.SceneObject;
        root.SurvivesLoads = true;
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        if (Engine is null) return;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Engine.OnHierarchyActiveChanged(this, nowActive);
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"[{Name}] cannot add a component to a destroyed object");
        component.Attach(this);
        _components.Add(component);
        Transform.NoteStructureChange();
        Engine?.OnComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component without running any hook; used while copying trees.</summary>
    internal void AddComponentRaw(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        Transform.NoteStructureChange();
    }

    internal void RemoveComponentRaw(Component component)
    {
        _components.Remove(component);
        Transform.NoteStructureChange();
    }

    /// <summary>The first component of type T (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First T on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!includeInactive && !so.ActiveInHierarchy) continue;
            var c = so.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Every T on this object and its ancestors, nearest first.</summary>
    public void GetComponentsInParent<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!includeInactive && !so.ActiveInHierarchy) continue;
            so.GetComponents(results);
        }
    }

    /// <summary>First T on this object or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(SceneObject so, bool includeInactive) where T : class
    {
        var c = so.GetComponent<T>();
        if (c is not null) return c;
        var children = so.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!includeInactive && !child._activeSelf) continue;
            var found = FindInChildren<T>(child, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, depth first in child order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectInChildren(this, results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    private static void CollectInChildren<T>(SceneObject so, List<T> results, bool includeInactive) where T : class
    {
        so.GetComponents(results);
        var children = so.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!includeInactive && !child._activeSelf) continue;
            CollectInChildren(child, results, includeInactive);
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (Engine is not null) Engine.DestroyObjectNow(this);
        else DestroyDetached();
    }

    internal void DestroyDetached()
    {
        var children = Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) children[i].SceneObject.DestroyDetached();
        foreach (var c in _components) c.MarkDestroyed();
        Transform.SetParentRaw(null);
        MarkDestroyed();
    }
}
