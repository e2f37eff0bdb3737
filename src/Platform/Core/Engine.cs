namespace Platform;

/// <summary>Draws a frame; the desktop backend implements it, headless runs have none.</summary>
public interface IFrameDrawer
{
    void DrawFrame(Engine engine);
}

/// <summary>
/// The running game: the scene's objects, the clock, the scenes, assets, input and settings, the
/// services every frame runs (input, named axes, user interface, physics, wheel colliders, visibility),
/// and the frame loop that calls them and every hook (<see cref="RunFrame"/>). One engine is current at
/// a time (<see cref="Current"/>); tests create one per test and dispose it.
/// </summary>
public sealed partial class Engine : IDisposable
{
    private static Engine? _current;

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
        Physics = new PhysicsWorld(this);
        Wheels = new WheelColliderSystem(Physics);
        Audio = new AudioMixer(this);
        Effects = new EffectsWorld();
        // The shared random source is made now: made by its first draw, in the middle of a run (the first
        // camera shake, say), it would be a frame's allocation.
        GC.KeepAlive(Rand.Shared);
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

    /// <summary>The rigid-body world, stepped at the fixed step; its Jitter2 world is made when the first physics object registers.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The enabled wheel colliders, stepped in each physics step before the rigid-body world.</summary>
    internal WheelColliderSystem Wheels { get; }

    /// <summary>The sound of the scene's audio sources, mixed once per frame after the frame hooks.</summary>
    public AudioMixer Audio { get; }

    /// <summary>The particle systems and trails, stepped once per frame after the frame hooks.</summary>
    public EffectsWorld Effects { get; }

    /// <summary>Figures of the last frame (renderers seen, draw calls, allocation, time per stage).</summary>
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

    private bool _disposed;

    /// <summary>Destroys every object (their hooks run) and saves the store.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        UnloadObjects(includeSurvivors: true);
        Assets.DestroyAll();
        Store?.SaveNow();
        _disposed = true;
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
