/*
 * Provides the fixture of the UI tests: a headless engine with a known screen size and platform,
 * one canvas, and helpers that build widgets at pixel positions. UiScene owns a TestScene,
 * forwards its engine, host and input, and disposes it. The static helpers take no engine, so
 * tests call them while a UiScene is alive. Tests change the input or the widgets, run a frame
 * through Frame or Host, and then read the state or the shared Events list that LoggingButton
 * fills.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.UI;

/// <summary>An engine with a 1920x1080 screen (one pixel per canvas unit) and a canvas; widgets placed by their bottom-left corner.</summary>
internal sealed class UiScene : IDisposable
{
    private readonly TestScene _scene = new();

    public UiScene(int width = 1920, int height = 1080, RuntimePlatformKind platform = RuntimePlatformKind.Desktop)
    {
        // The screen size and platform are set before the canvas is created, so it never exists
        // with other values.
        Engine.Device.ScreenWidth = width;
        Engine.Device.ScreenHeight = height;
        Engine.Device.Platform = platform;
        Canvas = NewCanvas("Canvas");
        Input.MousePosition = new Vector2(-100, -100); // off every widget until a test moves it
    }

    public Engine Engine => _scene.Engine;
    public HeadlessHost Host => _scene.Host;
    public ScriptedInput Input => _scene.Host.Input;
    public Canvas Canvas { get; }
    public SceneObject Root => Canvas.SceneObject;

    /// <summary>Pointer events of every <see cref="LoggingButton"/>, as "name:event:pointer".</summary>
    public List<string> Events { get; } = new();

    public static Canvas NewCanvas(string name, int sortOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static UiRect Rect(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var rect = new SceneObject(name, parent).AddComponent<UiRect>();
        // With anchors and pivot at zero, the position is the offset from the parent's bottom-left
        // corner and SizeDelta is the plain size: 60, 60, 30, 30 covers 60..90 on both axes of the
        // parent.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(w, h);
        return rect;
    }

    public static Image Image(SceneObject parent, string name, float x, float y, float w, float h) =>
        Rect(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();

    /// <summary>A button with a background image and a label covering it (so hits land on the label first).</summary>
    public LoggingButton Button(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var image = Image(parent ?? Root, name, x, y, w, h);
        var button = image.SceneObject.AddComponent<LoggingButton>();
        // The buttons of a scene share one list, which keeps the order of events between different
        // buttons.
        button.Events = Events;
        var label = new SceneObject(name + "Label", image.SceneObject).AddComponent<UiRect>();
        // Anchors at opposite corners with a zero SizeDelta stretch the label to exactly the
        // button's rectangle, whatever its size.
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.SizeDelta = Vector2.Zero;
        label.SceneObject.AddComponent<Text>().Value = name;
        return button;
    }

    /// <summary>
    /// The change is applied before the frame runs, so that same frame already sees it.
    /// </summary>
    public void Frame(Action? change = null)
    {
        change?.Invoke();
        Host.RunFrames(1);
    }

    public void Dispose() => _scene.Dispose();
}

/// <summary>
/// Records pointer callbacks as text and counts clicks separately. Each override calls the base
/// first, so the button has already reacted when the entry is written.
/// </summary>
internal sealed class LoggingButton : Button
{
    public List<string>? Events;
    public int Clicks;

    protected internal override void OnCreate()
    {
        base.OnCreate();
        // Counts the button's own Click event rather than the pointer callback, and goes on
        // counting when Events is null.
        Click += () => Clicks++;
    }

    /// <summary>
    /// With Events null the interpolated string is not even built, which lets the allocation test
    /// silence the log by clearing the field.
    /// </summary>
    private void Note(string what, PointerEvent e) => Events?.Add($"{Name}:{what}:{e.PointerId}");

    public override void OnPointerEnter(PointerEvent e)
    {
        base.OnPointerEnter(e);
        Note("enter", e);
    }

    public override void OnPointerExit(PointerEvent e)
    {
        base.OnPointerExit(e);
        Note("exit", e);
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        Note("down", e);
    }

    public override void OnPointerUp(PointerEvent e)
    {
        base.OnPointerUp(e);
        Note("up", e);
    }

    public override void OnPointerClick(PointerEvent e)
    {
        base.OnPointerClick(e);
        Note("click", e);
    }
}
