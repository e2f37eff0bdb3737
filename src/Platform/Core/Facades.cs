using System.Numerics;

namespace Platform;

/// <summary>The current engine's clock (see <see cref="GameClock"/>).</summary>
public static class Time
{
    private static GameClock Clock => Engine.Require().Clock;

    /// <summary>Scaled frame duration, or the fixed step inside a physics step (seconds).</summary>
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    /// <summary>Scaled game time in seconds.</summary>
    public static float GameTime => Clock.Time;
    public static float UnscaledTime => Clock.UnscaledTime;
    public static float RealTimeSinceStartup => Clock.RealTimeSinceStartup;
    public static float TimeSinceSceneLoad => Clock.TimeSinceSceneLoad;
    public static int FrameCount => Clock.FrameCount;
    public static bool InFixedStep => Clock.InFixedStep;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}

/// <summary>The current engine's input (see <see cref="InputState"/>).</summary>
public static class Input
{
    private static InputState State => Engine.Require().Input;

    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
    public static bool GetMouseButton(MouseButton b) => State.GetMouseButton(b);
    public static bool GetMouseButtonDown(MouseButton b) => State.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(MouseButton b) => State.GetMouseButtonUp(b);
    public static Vector2 MousePosition => State.MousePosition;
    public static Vector2 MouseDelta => State.MouseDelta;
    public static int TouchCount => State.TouchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static bool AnyKey => State.AnyKey;

    /// <summary>A named axis in [-1, 1] (keyboard ramps like a stick; the larger of keyboard and pad wins).</summary>
    public static float GetAxis(string name) => Engine.Require().Axes.GetAxis(name);
    public static float GetAxisRaw(string name) => Engine.Require().Axes.GetAxisRaw(name);
    public static bool GetButton(string name) => Engine.Require().Axes.GetButton(name);
    public static bool GetButtonDown(string name) => Engine.Require().Axes.GetButtonDown(name);
    public static bool GetButtonUp(string name) => Engine.Require().Axes.GetButtonUp(name);
}

/// <summary>Finding live objects and components of the current engine, in creation order.</summary>
public static class Find
{
    public static List<T> All<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Engine.Require().FindAll(list, includeInactive);
        return list;
    }

    public static void All<T>(List<T> results, bool includeInactive = false) where T : class =>
        Engine.Require().FindAll(results, includeInactive);

    public static T? First<T>(bool includeInactive = false) where T : class => Engine.Require().FindFirst<T>(includeInactive);

    public static SceneObject? WithTag(string tag) => Engine.Require().FindWithTag(tag);

    public static List<SceneObject> AllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        Engine.Require().FindAllWithTag(tag, list);
        return list;
    }

    public static SceneObject? ByName(string name) => Engine.Require().FindByName(name);
}

/// <summary>Scene loading on the current engine (see <see cref="SceneManager"/>).</summary>
public static class Scenes
{
    public static SceneInfo Active => Engine.Require().Scenes.Active;
    public static bool Load(string name) => Engine.Require().Scenes.Load(name);
    public static bool Load(int buildIndex) => Engine.Require().Scenes.Load(buildIndex);
    public static SceneLoad? LoadAsync(string name) => Engine.Require().Scenes.LoadAsync(name);
}

/// <summary>Data assets of the current engine by name.</summary>
public static class Assets
{
    public static T? Load<T>(string name) where T : EngineObject => Engine.Require().Assets.Load<T>(name);
}
