namespace Platform;

/// <summary>A registered scene: its name and build index (-1: none loaded).</summary>
public readonly record struct SceneInfo(string Name, int BuildIndex)
{
    public static readonly SceneInfo None = new(string.Empty, -1);
    public bool IsValid => BuildIndex >= 0;
}

/// <summary>An asynchronous scene load: progress 0 when asked, 0.9 once built, 1 and done once it replaced the old scene.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneInfo scene) => Scene = scene;

    public SceneInfo Scene { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }

    /// <summary>While false the built scene waits at progress 0.9 instead of replacing the current one.</summary>
    public bool AllowActivation { get; set; } = true;

    public event Action<SceneLoad>? Completed;

    internal List<SceneObject>? StagedRoots;
    internal int RequestFrame;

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
    private readonly List<(string Name, Action Build)> _scenes = new();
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
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        int i = IndexOf(name);
        if (i >= 0)
        {
            _scenes[i] = (name, build);
            return i;
        }
        _scenes.Add((name, build));
        return _scenes.Count - 1;
    }

    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);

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
            if (op.StagedRoots is null)
            {
                op.StagedRoots = Build(op.Scene);
                if (op.StagedRoots is null)
                {
                    _asyncLoads.RemoveAt(i--);
                    op.Finish(failed: true);
                    continue;
                }
                op.Progress = 0.9f;
            }
            else if (op.AllowActivation)
            {
                _asyncLoads.RemoveAt(i--);
                Activate(op.Scene, op.StagedRoots);
                op.Finish(failed: false);
            }
        }
    }

    private bool LoadNow(SceneInfo info)
    {
        var roots = Build(info);
        if (roots is null) return false;
        Activate(info, roots);
        return true;
    }

    /// <summary>Builds the scene's objects detached; null (and the old scene kept) when the builder fails.</summary>
    private List<SceneObject>? Build(SceneInfo info)
    {
        var roots = _engine.BeginStaging();
        try
        {
            _scenes[info.BuildIndex].Build();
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

    private void Activate(SceneInfo info, List<SceneObject> roots)
    {
        _engine.UnloadObjects(includeSurvivors: false);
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
