using System.Numerics;
using Game.Data;
using Game.Scenes.Menu;
using Platform;
using Ruvex;

namespace Game.Tests.Menu;

/// <summary>
/// The game's scenes run headless the way the game runs them (its data, 60 frames a second), with a
/// settings store of their own and scripted mouse and keys: a player at the menu and in a level.
/// </summary>
public sealed class MenuRun : IDisposable
{
    public MenuRun(string scene, string? storePath = null)
    {
        Log.ConsoleEnabled = false;
        // What lives for the whole program starts afresh, as in a new process.
        CarSelector.carIndex = 0;
        LevelSecSC.gidilecekLevel = string.Empty;
        AdService.Reset();
        Engine = new Engine();
        _ownStore = storePath is null;
        StorePath = storePath ?? Path.Combine(Path.GetTempPath(), $"ruvex-test-{Guid.NewGuid():N}.json");
        Engine.Store = new PersistentStore(StorePath);
        GameData.Register(Engine);
        GamePreferences.Apply(Engine, qualityChosen: false);
        Host = new HeadlessHost(Engine);
        Capture = Log.Capture();
        Assert.True(Engine.Scenes.Load(scene));
        Host.RunFrames(2);
    }

    private readonly bool _ownStore;

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public string StorePath { get; }
    public LogCapture Capture { get; }

    public IEnumerable<string> Messages => Capture.Entries.Select(e => e.Message);

    /// <summary>A mouse click on the middle of the widget named <paramref name="name"/>: pressed one frame, let go the next.</summary>
    public void Click(string name)
    {
        var so = Find.ByName(name);
        Assert.True(so != null, $"no widget '{name}' in scene '{Engine.Scenes.Active.Name}'");
        Assert.True(so!.ActiveInHierarchy, $"'{name}' is hidden");
        var rect = so.GetComponent<UiRect>()!;
        Engine.Ui.UpdateLayout(); // a panel shown in the last frame has not been laid out yet
        var at = rect.ScreenMin + rect.ScreenSize * 0.5f;
        var top = Engine.Ui.RaycastTop(at);
        Assert.True(top != null && (top == rect || top.Transform.IsChildOf(rect.Transform)), $"'{name}' at {at} is under '{(top != null ? top.Name + "/" + top.Transform.Parent?.Name : "nothing")}'");
        Host.Input.MousePosition = at;
        Host.Input.SetMouseButton(MouseButton.Left, true);
        Host.RunFrames(1);
        Host.Input.SetMouseButton(MouseButton.Left, false);
        Host.RunFrames(1);
    }

    /// <summary>A key pressed for one frame and let go the next.</summary>
    public void Tap(Key key)
    {
        Host.Input.Hold(key);
        Host.RunFrames(1);
        Host.Input.Release(key);
        Host.RunFrames(1);
    }

    /// <summary>Frames until the scene <paramref name="scene"/> is the active one (at most <paramref name="maxFrames"/>).</summary>
    public bool RunUntilScene(string scene, int maxFrames = 2000, Action? eachFrame = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (Engine.Scenes.Active.Name == scene) return true;
            eachFrame?.Invoke();
            Host.RunFrames(1);
        }
        return Engine.Scenes.Active.Name == scene;
    }

    public CarController? PlayerCar => GameController.Instance != null ? GameController.Instance.PlayerCar1 : null;

    public static Vector3 PositionOf(Component c) => c.Transform.Position;

    public void Dispose()
    {
        Capture.Dispose();
        Engine.Dispose();
        AdService.Reset();
        CarSelector.carIndex = 0;
        if (_ownStore) try { File.Delete(StorePath); } catch (IOException) { }
    }
}
