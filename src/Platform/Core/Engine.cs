namespace Platform;

/// <summary>A stage that runs inside every physics step, after the behaviours' physics hooks (the physics world).</summary>
public interface IFixedStepStage
{
    void FixedStep(float deltaTime);

    /// <summary>The scene's objects are gone; drop what belonged to them.</summary>
    void SceneUnloaded() { }
}

/// <summary>Draws a frame; the desktop backend implements it, headless runs have none.</summary>
public interface IFrameDrawer
{
    void DrawFrame(Engine engine);
}

/// <summary>
/// The running game: the scene's objects, the clock, the scenes, assets, input and settings, and the
/// frame loop that calls every hook. One engine is current at a time (<see cref="Current"/>); tests
/// create one per test and dispose it.
/// </summary>
public sealed partial class Engine : IDisposable
{
    private static Engine? _current;

    private readonly List<IFixedStepStage> _stages = new();

    public Engine()
    {
        Clock = new GameClock();
        Routines = new RoutineScheduler(Clock);
        Scenes = new SceneManager(this);
        Assets = new AssetLibrary();
        Input = new InputState();
        Axes = new InputAxes(Input);
        DefaultBindings.AddTo(Axes);
        Quality = new QualitySettings();
        Device = new DeviceInfo();
        Layers = new LayerNames();
        Rendering = new RenderWorld();
        Ui = new UiSystem(this);
        _current = this;
    }

    /// <summary>The engine in use, or null when none has been created.</summary>
    public static Engine? Current => _current;

    /// <summary>The engine in use; throws a clear error when there is none.</summary>
    public static Engine Require() =>
        Current ?? throw new InvalidOperationException("No engine is running: create a Platform.Engine before making live scene objects.");

    public GameClock Clock { get; }
    public SceneManager Scenes { get; }
    public AssetLibrary Assets { get; }
    public InputState Input { get; }

    /// <summary>Named axes and buttons, updated right after the devices are read; starts with <see cref="DefaultBindings"/>.</summary>
    public InputAxes Axes { get; }

    /// <summary>The user interface's canvases and event system: pointer events are delivered right after input is read.</summary>
    public UiSystem Ui { get; }

    public QualitySettings Quality { get; }
    public DeviceInfo Device { get; }
    public LayerNames Layers { get; }
    public RenderWorld Rendering { get; }

    /// <summary>Figures of the last frame (renderers seen, draw calls, allocation).</summary>
    public FrameStats Stats { get; } = new();

    internal RoutineScheduler Routines { get; }

    /// <summary>The persistent key-value store; null until the host opens one.</summary>
    public PersistentStore? Store { get; set; }

    /// <summary>What draws the frame; null when headless.</summary>
    public IFrameDrawer? Drawer { get; set; }

    /// <summary>True while a frame is being run (scene loads requested now wait for its end).</summary>
    public bool InFrame { get; private set; }

    /// <summary>Set by the game or the window to end the run after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Adds a stage to every physics step, after the physics hooks, in the order added.</summary>
    public void AddFixedStage(IFixedStepStage stage)
    {
        if (!_stages.Contains(stage)) _stages.Add(stage);
    }

    public void RemoveFixedStage(IFixedStepStage stage) => _stages.Remove(stage);

    public T? GetFixedStage<T>() where T : class, IFixedStepStage
    {
        foreach (var s in _stages) if (s is T t) return t;
        return null;
    }

    private bool _disposed;

    /// <summary>Destroys every object (their hooks run) and saves the store.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        UnloadObjects(includeSurvivors: true);
        Assets.DestroyAll();
        Store?.Save();
        _disposed = true;
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
