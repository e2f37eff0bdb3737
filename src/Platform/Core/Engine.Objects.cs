/*
 * Keeps the registries of live objects and components and drives their life cycle from joining the
 * scene to destruction. Components arrive singly, in a batch or with an adopted tree. Once their
 * object is active they are created, and enabled behaviours then enter the hook lists that the
 * frame loop walks, with their start left to the next start pass. Destroy requests are queued and
 * carried out late in the frame, and destroyed entries stay in the registries until compaction.
 * Cloning builds a detached copy, fills in its settings, and only then sends it through the same
 * adoption and creation path.
 */
using System.Numerics;

namespace Platform;

public sealed partial class Engine
{
    private readonly List<SceneObject?> _objects = new();
    private readonly List<Component?> _components = new();
    private readonly HookList _fixedHooks = new();
    private readonly HookList _frameHooks = new();
    private readonly HookList _afterFrameHooks = new();
    /// <summary>
    /// Behaviours that were hooked in but have not started. Disabling one does not take it out, so
    /// RunPendingStarts checks each entry again.
    /// </summary>
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Target, double At)> _delayedDestroys = new();
    private int _batchDepth;
    private readonly List<Component> _batchPending = new();
    /// <summary>
    /// Set when something is destroyed, so that the registries are compacted only when they may
    /// hold dead entries.
    /// </summary>
    private bool _registryHoles;

    /// <summary>Number of live scene objects (for tests and the debug overlay).</summary>
    public int ObjectCount
    {
        get
        {
            // Counted by walking the list, because destroyed objects stay in it until
            // CompactRegistry runs and its Count can be too high.
            int n = 0;
            foreach (var o in _objects) if (o is not null && !o.IsDestroyed) n++;
            return n;
        }
    }

    /// <summary>
    /// Only the object and its transform are registered here; components added later come in
    /// through OnComponentAdded.
    /// </summary>
    internal void Register(SceneObject so)
    {
        _objects.Add(so);
        RegisterComponent(so.Transform);
    }

    private void RegisterComponent(Component c) => _components.Add(c);

    /// <summary>
    /// On an inactive object, outside a batch, the component is registered but gets no hook. Its
    /// Created flag stays false, which is how RunCreation picks it up when the object is activated.
    /// </summary>
    internal void OnComponentAdded(Component c)
    {
        RegisterComponent(c);
        if (_batchDepth > 0) _batchPending.Add(c);
        else if (c.SceneObject.ActiveInHierarchy) CreateAndEnable(c);
    }

    // ----- two-phase creation -----

    /// <summary>Hooks of objects made between <see cref="BeginBatch"/> and <see cref="EndBatch"/> wait until the end.</summary>
    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        // Batches nest, and only the outermost end runs the hooks: at depth 2 the first call
        // leaves 1 and returns, the second reaches 0 and goes on.
        if (--_batchDepth > 0) return;
        // The list is copied and cleared before any hook runs, because a hook may open a batch of
        // its own and add to it.
        var pending = _batchPending.ToArray();
        _batchPending.Clear();
        RunCreation(pending);
    }

    /// <summary>Creation hooks for every component first, then the enabled hooks, so each finds the others.</summary>
    private void RunCreation(IReadOnlyList<Component> components)
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Tested for each component just before its turn, since an earlier creation hook may
            // have destroyed or deactivated it. Components already created are passed over, so
            // reactivating an object brings only the enable hook.
            if (!c.IsDestroyed && !c.Created && c.SceneObject.ActiveInHierarchy) Create(c);
        }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) TryHookIn(b);
    }

    private void CreateAndEnable(Component c)
    {
        Create(c);
        if (c is Behaviour b) TryHookIn(b);
    }

    private static void Create(Component c)
    {
        // Set before the hook runs. A creation hook that throws is logged by Call and not run
        // again, and the component still counts as created.
        c.Created = true;
        if (c is Behaviour b) Call(b, static x => x.OnCreate(), "creation");
    }

    /// <summary>
    /// Puts a behaviour in the lists its Hooks mask names, runs OnEnable and queues its first
    /// start. It may be called at any time: unless the behaviour is created, enabled, active, not
    /// yet hooked in and not on its way out, nothing happens.
    /// </summary>
    private void TryHookIn(Behaviour b)
    {
        if (b.HookedIn || !b.Created || !b.Enabled || b.IsDestroyed || b.IsDestroyRequested || !b.SceneObject.ActiveInHierarchy) return;
        // Set before OnEnable so that a nested call returns at the guard above and the behaviour
        // cannot enter the lists twice.
        b.HookedIn = true;
        var mask = b.Hooks;
        if ((mask & HookMask.FixedStep) != 0) _fixedHooks.Add(b);
        if ((mask & HookMask.Frame) != 0) _frameHooks.Add(b);
        if ((mask & HookMask.AfterFrame) != 0) _afterFrameHooks.Add(b);
        Call(b, static x => x.OnEnable(), "enable");
        // HookedIn is read again because OnEnable may have disabled the behaviour. StartQueued
        // prevents a second entry when it is disabled and enabled again before the start pass.
        if (!b.Started && !b.StartQueued && b.HookedIn)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    /// <summary>
    /// Reverses TryHookIn and then runs OnDisable. The Hooks mask is read afresh, so it must have
    /// the same value as at hook-in, or an entry would be left behind in a list.
    /// </summary>
    private void Unhook(Behaviour b)
    {
        if (!b.HookedIn) return;
        b.HookedIn = false;
        var mask = b.Hooks;
        if ((mask & HookMask.FixedStep) != 0) _fixedHooks.Remove(b);
        if ((mask & HookMask.Frame) != 0) _frameHooks.Remove(b);
        if ((mask & HookMask.AfterFrame) != 0) _afterFrameHooks.Remove(b);
        Call(b, static x => x.OnDisable(), "disable");
    }

    /// <summary>
    /// Disabling a single behaviour leaves its routines running; they are stopped when its object
    /// is deactivated or when it is destroyed.
    /// </summary>
    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.Enabled) TryHookIn(b);
        else Unhook(b);
    }

    internal void OnHierarchyActiveChanged(SceneObject root, bool active)
    {
        var list = new List<Component>();
        root.GetComponentsInChildren(list, includeInactive: true);
        if (active)
        {
            // Only what the activation reached: subtrees that are still inactive themselves stay asleep.
            list.RemoveAll(c => !c.SceneObject.ActiveInHierarchy);
            // Handles both first activation and reactivation: components never created get their
            // creation hook now, the rest go straight to the enable step.
            RunCreation(list);
        }
        else
        {
            foreach (var c in list)
            {
                if (c is not Behaviour b) continue;
                Unhook(b);
                Routines.StopAll(b);
            }
        }
    }

    internal void OnReparented(SceneObject so)
    {
    }

    /// <summary>A detached tree joins the live scene: register it, then run its creation hooks.</summary>
    internal void AdoptDetached(SceneObject root)
    {
        // During staging a parentless tree is only collected, without registration or hooks. A
        // root already in the list falls through and is made live.
        if (root.Transform.Parent is null && _staging is not null && !_staging.Contains(root))
        {
            _staging.Add(root);
            return;
        }
        // Under a parent that is not live yet (a staged scene object or a template) the tree joins
        // together with that parent; registering it now would make it join twice.
        if (root.Transform.Parent is { } parent && !parent.SceneObject.IsLive) return;
        var comps = new List<Component>();
        root.GetComponentsInChildren(comps, includeInactive: true);
        var objects = new List<SceneObject>();
        CollectObjects(root, objects);
        foreach (var so in objects)
        {
            // Objects and components are all registered before the first creation hook runs, so a
            // hook that searches the scene can find the whole tree.
            so.Engine = this;
            _objects.Add(so);
        }
        foreach (var c in comps) RegisterComponent(c);
        if (_batchDepth > 0)
        {
            _batchPending.AddRange(comps);
            return;
        }
        RunCreation(comps);
    }

    /// <summary>
    /// Adds the object first and then its descendants, depth first, so parents precede their
    /// children.
    /// </summary>
    private static void CollectObjects(SceneObject so, List<SceneObject> into)
    {
        into.Add(so);
        foreach (var child in so.Transform.ChildList) CollectObjects(child.SceneObject, into);
    }

    private void RunPendingStarts()
    {
        // The count is read on each turn, so a behaviour queued by another's OnStart is started in
        // this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            // Cleared even when the entry is then skipped. A behaviour disabled before its start
            // is dropped here, and enabling it later can queue it again.
            b.StartQueued = false;
            if (b.Started || !b.HookedIn || b.IsDestroyed) continue;
            // The frame loop's hooks run only for started behaviours; as the flag is set before
            // the call, they run even if OnStart throws.
            b.Started = true;
            Call(b, static x => x.OnStart(), "start");
        }
        _startQueue.Clear();
    }

    // ----- destruction -----

    internal void RequestDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            // Stores the due time on the game clock: a delay of 2.5 asked for at 10.0 is due at
            // 12.5. The target is not marked as requested until then, so a behaviour can still be
            // enabled meanwhile.
            _delayedDestroys.Add((obj, Clock.TimeAsDouble + delay));
            return;
        }
        // A repeated request is ignored, so an object enters the queue once. Until the queue is
        // processed it stays live, though a behaviour marked here can no longer be hooked in.
        if (obj.IsDestroyRequested) return;
        obj.IsDestroyRequested = true;
        _destroyQueue.Add(obj);
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Clock.TimeAsDouble;
            // Walked backwards so that RemoveAt does not shift entries still to be visited. Of two
            // targets due in the same pass, the one added later is therefore queued first.
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].At > now) continue;
                var target = _delayedDestroys[i].Target;
                _delayedDestroys.RemoveAt(i);
                if (!target.IsDestroyed) RequestDestroy(target, 0f);
            }
        }
        // Destruction hooks may ask for more; those go in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            // An entry may have gone already with its parent or its object earlier in this pass.
            if (obj.IsDestroyed) continue;
            switch (obj)
            {
                case SceneObject so: DestroyObjectNow(so); break;
                case Component c: c.DestroyNow(); break;
                default: obj.DestroyAsset(); break;
            }
        }
        _destroyQueue.Clear();
        if (_registryHoles) CompactRegistry();
    }

    internal void DestroyObjectNow(SceneObject so)
    {
        if (so.IsDestroyed) return;
        var comps = new List<Component>();
        so.GetComponentsInChildren(comps, includeInactive: true);
        // The whole subtree is disabled before the first destruction hook runs, and nothing is
        // marked destroyed until those hooks are done, so they can still reach their objects and
        // each other.
        foreach (var c in comps)
            if (c is Behaviour b) Unhook(b);
        foreach (var c in comps)
        {
            if (c is Behaviour b)
            {
                Routines.StopAll(b);
                // A component whose object was never active was never created, so it gets no
                // destruction hook.
                if (b.Created) Call(b, static x => x.OnDestroyed(), "destruction");
            }
        }
        var objects = new List<SceneObject>();
        CollectObjects(so, objects);
        so.Transform.SetParentRaw(null);
        foreach (var c in comps) c.MarkDestroyed();
        foreach (var o in objects) o.MarkDestroyed();
        // The entries are left in place, since destruction can happen while a registry is being
        // walked; the finders skip them by their IsDestroyed flag.
        _registryHoles = true;
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c is Behaviour b)
        {
            Unhook(b);
            Routines.StopAll(b);
            if (b.Created) Call(b, static x => x.OnDestroyed(), "destruction");
        }
        c.SceneObject.RemoveComponentRaw(c);
        c.MarkDestroyed();
        _registryHoles = true;
    }

    private void CompactRegistry()
    {
        // RemoveAll keeps the order of what remains, which the finders rely on to return results
        // in creation order.
        _objects.RemoveAll(static o => o is null || o.IsDestroyed);
        _components.RemoveAll(static c => c is null || c.IsDestroyed);
        _registryHoles = false;
    }

    /// <summary>Destroys the scene's root objects (not those kept across loads, unless asked).</summary>
    internal void UnloadObjects(bool includeSurvivors)
    {
        // Roots are gathered first because destruction hooks may create objects, and changing
        // _objects inside the foreach would throw. Children go with their root, so SurvivesLoads
        // counts only on the root.
        var roots = new List<SceneObject>();
        foreach (var o in _objects)
            if (o is not null && !o.IsDestroyed && o.Transform.Parent is null && (includeSurvivors || !o.SurvivesLoads)) roots.Add(o);
        foreach (var r in roots) DestroyObjectNow(r);
        // Requests for objects that survive the load still stand.
        _destroyQueue.RemoveAll(static o => o.IsDestroyed);
        _delayedDestroys.RemoveAll(static d => d.Target.IsDestroyed);
        _startQueue.RemoveAll(static b => b.IsDestroyed);
        CompactRegistry();
        Physics.SceneUnloaded();
    }

    // ----- scene building -----

    private List<SceneObject>? _staging;

    /// <summary>While a scene is built, new root objects (and copies) are collected detached instead of going live.</summary>
    internal List<SceneObject> BeginStaging() => BeginStaging(new List<SceneObject>());

    /// <summary>Goes on collecting into <paramref name="roots"/>: a scene built in steps over several frames.</summary>
    internal List<SceneObject> BeginStaging(List<SceneObject> roots)
    {
        if (_staging is not null) throw new InvalidOperationException("a scene is already being built");
        _staging = roots;
        return _staging;
    }

    /// <summary>
    /// Only stops the collecting. The collected roots are not made live here; whoever holds the
    /// list does that.
    /// </summary>
    internal void EndStaging() => _staging = null;

    /// <summary>True (and the object collected) when a scene is being built.</summary>
    internal bool TryStage(SceneObject root)
    {
        if (_staging is null) return false;
        _staging.Add(root);
        return true;
    }

    // ----- finding -----

    /// <summary>Every live component of type T in creation order (active ones unless asked).</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Matches are appended and the caller's list is not cleared. T may be an interface, since
        // the test is made on the component's runtime type.
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is null || c.IsDestroyed || c is not T t) continue;
            if (!includeInactive && !c.SceneObject.ActiveInHierarchy) continue;
            results.Add(t);
        }
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is null || c.IsDestroyed || c is not T t) continue;
            if (!includeInactive && !c.SceneObject.ActiveInHierarchy) continue;
            return t;
        }
        return null;
    }

    /// <summary>Active objects with the tag, in creation order.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o is not null && !o.IsDestroyed && o.CompareTag(tag) && o.ActiveInHierarchy) results.Add(o);
        }
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o is not null && !o.IsDestroyed && o.CompareTag(tag) && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    /// <summary>The first active object with the name, in creation order.</summary>
    public SceneObject? FindByName(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o is not null && !o.IsDestroyed && o.Name == name && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    // ----- cloning -----

    /// <summary>
    /// Copies a template or a live object with its subtree and makes the copy live (under
    /// <paramref name="parent"/>, or at the root), then runs its creation hooks.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        Copy(original, position, rotation, parent, out _);

    /// <summary>Copies the object that carries <paramref name="original"/> and returns the matching component of the copy.</summary>
    public T Instantiate<T>(T original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) where T : Component
    {
        if (original is null || original.IsDestroyed) throw new ArgumentException("cannot copy a destroyed or missing component", nameof(original));
        Copy(original.SceneObject, position, rotation, parent, out var context);
        // CopyTree mapped each copied component to its counterpart, so the lookup gives the copy
        // of this very component even when the object carries several of the type.
        return context.Remap(original);
    }

    private SceneObject Copy(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent, out CloneContext context)
    {
        if (original is null || original.IsDestroyed) throw new ArgumentException("cannot copy a destroyed or missing object", nameof(original));
        context = new CloneContext();
        // Two passes are needed: the first creates the whole tree and records each source with its
        // copy, so that in the second a setting that refers to something inside the tree can be
        // pointed at the copy.
        var copy = CopyTree(original, context);
        CopySettings(original, copy, context);
        if (parent is not null && !parent.IsDestroyed) copy.Transform.SetParentRaw(parent);
        // Set after parenting, as a change of parent would affect the pose. If only one of the two
        // is given, the other comes from the original.
        if (position.HasValue || rotation.HasValue)
            copy.Transform.SetPositionAndRotation(position ?? original.Transform.Position, rotation ?? original.Transform.Rotation);
        else if (parent is null && original.Transform.Parent is not null)
            copy.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation); // a copy taken out of its parent stays where it was seen
        // Comes last so that creation hooks see the finished settings, parent and pose. While a
        // scene is being staged, a parentless copy is only collected.
        AdoptDetached(copy);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, CloneContext context)
    {
        var copy = SceneObject.CreateDetached(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        if (!source.ActiveSelf) copy.SetActive(false);
        context.Map(source, copy);
        context.Map(source.Transform, copy.Transform);
        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // Needs a parameterless constructor, which sets the defaults; the source's settings
            // follow in CopySettings.
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            copy.AddComponentRaw(cc);
            context.Map(c, cc);
        }
        foreach (var child in source.Transform.ChildList)
        {
            if (child.IsDestroyed) continue;
            var childCopy = CopyTree(child.SceneObject, context);
            childCopy.Transform.SetParentRaw(copy.Transform);
        }
        return copy;
    }

    /// <summary>
    /// Pairs sources with copies by position, so it must skip exactly what CopyTree skipped: the
    /// transform and destroyed components and children.
    /// </summary>
    private static void CopySettings(SceneObject source, SceneObject copy, CloneContext context)
    {
        copy.Transform.CopyFrom(source.Transform, context);
        int ci = 0;
        var copies = copy.Components;
        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // Components were added in the same order, after the transform.
            var target = copies[++ci];
            target.CopyFrom(c, context);
            // Carried over before adoption, so a behaviour disabled in the source is created but
            // not hooked in.
            if (c is Behaviour sb && target is Behaviour tb) tb.SetEnabledRaw(sb.Enabled);
        }
        var sourceChildren = source.Transform.ChildList;
        var copyChildren = copy.Transform.ChildList;
        int k = 0;
        foreach (var child in sourceChildren)
        {
            if (child.IsDestroyed) continue;
            CopySettings(child.SceneObject, copyChildren[k++].SceneObject, context);
        }
    }

    // ----- hook calls -----

    /// <summary>Runs one hook; a failure is logged with the object's name and the frame carries on.</summary>
    private static void Call(Behaviour b, Action<Behaviour> hook, string what)
    {
        // Exceptions stop here, so one failing hook does not keep the loops above from reaching
        // the remaining components or finishing a destruction.
        try
        {
            hook(b);
        }
        catch (Exception ex)
        {
            Log.Error($"[{b.Name}] {b.GetType().Name} {what} hook failed: {ex}");
        }
    }
}
