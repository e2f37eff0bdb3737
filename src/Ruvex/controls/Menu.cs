using Platform;

namespace Ruvex;

/// <summary>
/// A scene's menu: buttons that each load a scene, and a main panel that Escape (or a gamepad's
/// Start) shows and hides. While the panel shows the game stands still (time scale 0); hiding it
/// gives back the time scale it had. A panel opened from it (<see cref="SubPanels"/>) closes first.
/// </summary>
public class Menu : Behaviour
{
    [Serializable]
    public sealed class ButtonScene
    {
        public Button? Btn;
        public SceneField Scene;
    }

    public const string GamePadP1Key = "GamePadP1";
    public const string GamePadP2Key = "GamePadP2";

    public List<ButtonScene> ButtonScenes = new();
    public bool CanHideMainMenu;
    public SceneObject? MainParent;
    public SceneObject? HelpTextGO;

    /// <summary>Panels opened from the main panel; Escape closes an open one and shows the main panel again.</summary>
    public List<SceneObject> SubPanels = new();

    /// <summary>Stop the game while the main panel shows.</summary>
    public bool PausesGame = true;

    private float _timeScaleBefore = 1f;
    private bool _paused;

    public static int LastSelectedGamepadP1
    {
        get => Engine.Current?.Store?.GetInt(GamePadP1Key) ?? 0;
        set => Engine.Current?.Store?.SetInt(GamePadP1Key, value);
    }

    public static int LastSelectedGamepadP2
    {
        get => Engine.Current?.Store?.GetInt(GamePadP2Key) ?? 0;
        set => Engine.Current?.Store?.SetInt(GamePadP2Key, value);
    }

    /// <summary>The main panel shows (and, with <see cref="PausesGame"/>, the game stands still).</summary>
    public bool IsShown => MainParent != null && MainParent.ActiveSelf;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (CanHideMainMenu && MainParent != null) MainParent.SetActive(false);
        foreach (var entry in ButtonScenes)
        {
            if (entry.Btn == null) continue;
            string scene = entry.Scene;
            entry.Btn.AddListener(() => Scenes.Load(scene));
        }
        if (GameController.IsMobilePlatform && HelpTextGO != null) HelpTextGO.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_paused) Time.TimeScale = _timeScaleBefore;
        base.OnDestroyed();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!CanHideMainMenu || AdService.Showing != null) return;
        var input = Engine.Require().Input;
        bool toggle = input.GetKeyDown(Key.Escape);
        for (int p = 0; p < InputState.MaxPads && !toggle; p++) toggle = input.GetPadButtonDown(p, PadButton.Start);
        if (!toggle) return;
        foreach (var panel in SubPanels)
            if (panel != null && panel.ActiveSelf)
            {
                panel.SetActive(false);
                if (MainParent != null) MainParent.SetActive(true);
                return;
            }
        if (IsShown) Hide();
        else Show();
    }

    public void Show()
    {
        if (MainParent == null) return;
        MainParent.SetActive(true);
        if (PausesGame && !_paused)
        {
            _timeScaleBefore = Time.TimeScale;
            _paused = true;
            Time.TimeScale = 0f;
        }
    }

    public void Hide()
    {
        if (MainParent != null) MainParent.SetActive(false);
        foreach (var panel in SubPanels)
            if (panel != null) panel.SetActive(false);
        if (_paused)
        {
            _paused = false;
            Time.TimeScale = _timeScaleBefore;
        }
    }
}
