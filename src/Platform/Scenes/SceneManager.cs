namespace Platform;

/// <summary>A registered scene: its name and build index (-1: none loaded).</summary>
public readonly record struct SceneInfo(string Name, int BuildIndex)
{
    public static readonly SceneInfo None = new(string.Empty, -1);
    public bool IsValid => BuildIndex >= 0;
}

/// <summary>
/// An asynchronous scene load: progress 0 when asked, 0.9 once built, on to 0.99 while the physics of its
/// still objects is made ahead (when it has any), 1 and done once it replaced the old scene.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneInfo scene) => Scene = scene;

    public SceneInfo Scene { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }

    /// <summary>While false the built scene waits (at progress 0.9 or 0.99) instead of replacing the current one.</summary>
    public bool AllowActivation { get; set; } = true;

    public event Action<SceneLoad>? Completed;

    internal List<SceneObject>? StagedRoots;
    internal int RequestFrame;

    /// <summary>The stepped builder under way (null for a scene built in one go, or once it is through).</summary>
    internal IEnumerator<float>? Steps;
    internal bool Built;
    internal bool PhysicsReady;
    internal int Frames;
    internal long LastFrameStamp;

    /// <summary>Frames the load spanned from the first step to the swap.</summary>
    public int FrameCount => Frames;

    /// <summary>The longest wall time between two frames of the load, the swap's own frame included (ms).</summary>
    public double LongestFrameMs { get; internal set; }

    /// <summary>Wall time from the first step to the swap (ms).</summary>
    public double TotalMs { get; internal set; }

    internal void Finish(bool failed)
    {
        Failed = failed;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// Scenes registered by name and build index; each is built by code. Loading destroys every object
/// not kept across loads and builds the new scene completely before any of its hooks run.
/// A load asked for during a frame happens after that frame.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<(string Name, Action? Build, Func<IEnumerable<float>>? Steps)> _scenes = new();
    private readonly List<SceneLoad> _asyncLoads = new();
    private SceneInfo? _pendingLoad;

    internal SceneManager(Engine engine) => _engine = engine;

    public SceneInfo Active { get; private set; } = SceneInfo.None;

    public int Count => _scenes.Count;

    /// <summary>Raised after a scene has replaced the previous one and its creation hooks ran.</summary>
    public event Action<SceneInfo>? Loaded;

    /// <summary>Registers a scene; the build index is the order of registration. Registering a name again replaces its builder.</summary>
    public int Register(string name, Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        return Add(name, build, null);
    }

    /// <summary>
    /// Registers a scene built in steps: the builder yields after each step the share of the build done
    /// so far (0 to 1). A background load runs its steps across frames, a few milliseconds of them a
    /// frame, so the current scene keeps drawing; a load at once runs them all.
    /// </summary>
    public int RegisterStepped(string name, Func<IEnumerable<float>> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        return Add(name, null, steps);
    }

    private int Add(string name, Action? build, Func<IEnumerable<float>>? steps)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int i = _scenes.FindIndex(s => s.Name == name);
        if (i >= 0)
        {
            _scenes[i] = (name, build, steps);
            return i;
        }
        _scenes.Add((name, build, steps));
        return _scenes.Count - 1;
    }

    /// <summary>True while the steps of a background load run: a step waiting on other work gives the frame back then, and else just waits.</summary>
    public bool BuildingInBackground { get; private set; }

    /// <summary>Wall time of steps a background load runs in one frame before it waits for the next.</summary>
    public double StepBudgetMs { get; set; } = 25.0;

    /// <summary>The build index of a scene: its exact name, else the same letters in another case; -1 for none.</summary>
    public int IndexOf(string name)
    {
        int i = _scenes.FindIndex(s => s.Name == name);
        return i >= 0 ? i : _scenes.FindIndex(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The registered spelling of a scene name matched without regard to case; null for none.</summary>
    public string? Resolve(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? _scenes[i].Name : null;
    }

    public bool Exists(string name) => IndexOf(name) >= 0;

    public string NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < _scenes.Count ? _scenes[buildIndex].Name : string.Empty;

    public IEnumerable<string> Names => _scenes.Select(s => s.Name);

    /// <summary>Loads a scene by name; during a frame it happens after the frame. False for an unknown name.</summary>
    public bool Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            Log.Error($"Scene '{name}' is not registered; registered: {string.Join(", ", Names)}");
            return false;
        }
        return Load(i);
    }

    public bool Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _scenes.Count)
        {
            Log.Error($"No scene with build index {buildIndex} ({_scenes.Count} registered)");
            return false;
        }
        var info = new SceneInfo(_scenes[buildIndex].Name, buildIndex);
        if (_engine.InFrame)
        {
            _pendingLoad = info;
            return true;
        }
        return LoadNow(info);
    }

    /// <summary>Starts loading a scene in the background; null for an unknown name.</summary>
    public SceneLoad? LoadAsync(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            Log.Error($"Scene '{name}' is not registered; registered: {string.Join(", ", Names)}");
            return null;
        }
        return LoadAsync(i);
    }

    public SceneLoad? LoadAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _scenes.Count)
        {
            Log.Error($"No scene with build index {buildIndex} ({_scenes.Count} registered)");
            return null;
        }
        var op = new SceneLoad(new SceneInfo(_scenes[buildIndex].Name, buildIndex)) { RequestFrame = _engine.Clock.FrameCount };
        _asyncLoads.Add(op);
        return op;
    }

    /// <summary>Work due after a frame: a pending load, and one stage of each background load.</summary>
    internal void AfterFrame()
    {
        if (_pendingLoad is { } pending)
        {
            _pendingLoad = null;
            LoadNow(pending);
        }
        for (int i = 0; i < _asyncLoads.Count; i++)
        {
            var op = _asyncLoads[i];
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (op.Frames > 0)
            {
                double frame = System.Diagnostics.Stopwatch.GetElapsedTime(op.LastFrameStamp, now).TotalMilliseconds;
                if (frame > op.LongestFrameMs) op.LongestFrameMs = frame;
                op.TotalMs += frame;
            }
            op.Frames++;
            op.LastFrameStamp = now;
            if (!op.Built || !op.PhysicsReady)
            {
                if (!Step(op))
                {
                    _asyncLoads.RemoveAt(i--);
                    op.Finish(failed: true);
                }
            }
            else if (op.AllowActivation)
            {
                _asyncLoads.RemoveAt(i--);
                Activate(op.Scene, op.StagedRoots!, op);
                var end = System.Diagnostics.Stopwatch.GetElapsedTime(op.LastFrameStamp).TotalMilliseconds;
                if (end > op.LongestFrameMs) op.LongestFrameMs = end;
                op.TotalMs += end;
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Scene '{0}' loaded in the background over {1} frames in {2:0} ms; longest frame {3:0.0} ms", op.Scene.Name, op.Frames, op.TotalMs, op.LongestFrameMs));
                op.Finish(failed: false);
            }
        }
    }

    /// <summary>
    /// One frame's share of a background build: the whole build of a scene registered in one go, or
    /// its next steps until the frame's budget is spent; then, in what is left of the budget, the physics
    /// of its still objects made ahead. False when the builder failed (its objects are gone).
    /// </summary>
    private bool Step(SceneLoad op)
    {
        var (_, build, steps) = _scenes[op.Scene.BuildIndex];
        op.StagedRoots ??= new List<SceneObject>();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool building = !op.Built;
        if (building)
        {
            _engine.BeginStaging(op.StagedRoots);
            BuildingInBackground = true;
            try
            {
                if (steps is null)
                {
                    build!();
                    op.Built = true;
                }
                else
                {
                    op.Steps ??= steps().GetEnumerator();
                    do
                    {
                        if (!op.Steps.MoveNext())
                        {
                            op.Built = true;
                            break;
                        }
                        op.Progress = Math.Clamp(op.Steps.Current, op.Progress / 0.9f, 1f) * 0.9f;
                    }
                    while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < StepBudgetMs);
                }
                if (op.Built)
                {
                    op.Steps?.Dispose();
                    op.Steps = null;
                    op.Progress = 0.9f;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"Scene '{op.Scene.Name}' failed to build: {ex}");
                op.Steps?.Dispose();
                op.Steps = null;
                foreach (var r in op.StagedRoots) r.DestroyDetached();
                return false;
            }
            finally
            {
                BuildingInBackground = false;
                _engine.EndStaging();
            }
        }
        if (op.Built) PreparePhysics(op, StepBudgetMs - System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds, atLeastOne: !building);
        return true;
    }

    /// <summary>The built scene's static collision made ahead, within <paramref name="budgetMs"/>, so its first step does not make it.</summary>
    private void PreparePhysics(SceneLoad op, double budgetMs, bool atLeastOne)
    {
        try
        {
            op.PhysicsReady = _engine.Physics.PrepareStatics(op, op.StagedRoots!, budgetMs, atLeastOne, out int done, out int total);
            if (total > 0) op.Progress = 0.9f + 0.09f * done / total;
        }
        catch (Exception ex)
        {
            // Nothing is lost: the scene's first step makes what is missing.
            Log.Warning($"Scene '{op.Scene.Name}': its physics could not be made ahead: {ex.Message}");
            _engine.Physics.DropPrepared(op);
            op.PhysicsReady = true;
        }
    }

    private bool LoadNow(SceneInfo info)
    {
        var roots = Build(info);
        if (roots is null) return false;
        Activate(info, roots, null);
        return true;
    }

    /// <summary>Builds the scene's objects detached; null (and the old scene kept) when the builder fails.</summary>
    private List<SceneObject>? Build(SceneInfo info)
    {
        var roots = _engine.BeginStaging();
        try
        {
            var (_, build, steps) = _scenes[info.BuildIndex];
            if (steps is null) build!();
            else foreach (var _ in steps()) { }
            return roots;
        }
        catch (Exception ex)
        {
            Log.Error($"Scene '{info.Name}' failed to build: {ex}");
            foreach (var r in roots) r.DestroyDetached();
            return null;
        }
        finally
        {
            _engine.EndStaging();
        }
    }

    private void Activate(SceneInfo info, List<SceneObject> roots, SceneLoad? load)
    {
        _engine.UnloadObjects(includeSurvivors: false);
        if (load is not null) _engine.Physics.TakePrepared(load);
        Active = info;
        _engine.Clock.MarkSceneLoaded();
        _engine.BeginBatch();
        try
        {
            foreach (var r in roots)
                if (!r.IsDestroyed && r.Transform.Parent is null) _engine.AdoptDetached(r);
        }
        finally
        {
            _engine.EndBatch();
        }
        Loaded?.Invoke(info);
    }
}
