using System.Numerics;
using Platform;
using Ruvex;
using static Game.Scenes.Menu.MenuWidgets;

namespace Game.Scenes.Menu;

/// <summary>
/// The options panel of the menu and of the in-game menu: one button a setting, each click stepping
/// it on (quality, frame-rate cap, speed unit, music and effects volume, camera view), and Back.
/// Everything is kept in the settings store as it changes.
/// </summary>
public static class OptionsPanel
{
    public const float RowHeight = 72f;
    public const float Width = 720f;

    /// <summary>Builds the panel (hidden) in the middle of <paramref name="canvas"/>; Back and Escape call <paramref name="back"/>.</summary>
    public static MenuNavigator Build(SceneObject canvas, Action back)
    {
        var rect = Rect(canvas, "Options panel", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(Width + 80f, 8 * RowHeight + 150f));
        Panel(rect);
        var panel = rect.SceneObject;
        var title = Rect(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(Width, 70f), new Vector2(0.5f, 1f));
        Label(title.SceneObject, "Options", 54f, TextAlignment.MiddleCenter, AccentColor, bold: true);

        var nav = panel.AddComponent<MenuNavigator>();
        nav.FocusFrame = FocusFrame(panel);
        var engine = Engine.Require();
        int row = 0;

        var quality = Row(panel, nav, "Quality", row++, out var qualityText);
        quality.SceneObject.AddComponent<QualitySwitch>().CurrentFpsText = qualityText;

        var fps = Row(panel, nav, "Frame rate", row++, out var fpsText);
        fps.SceneObject.AddComponent<TargetFrameSwitch>().CurrentFpsText = fpsText;

        Cycler(panel, nav, "Speed unit", row++, GamePreferences.SpeedUnitText, () => GamePreferences.ToggleSpeedUnit(engine));
        Cycler(panel, nav, "Music volume", row++, () => GamePreferences.VolumeText("Music volume", engine.Audio.MusicVolume),
            () => engine.Audio.MusicVolume = GamePreferences.NextVolume(engine.Audio.MusicVolume));
        Cycler(panel, nav, "Effects volume", row++, () => GamePreferences.VolumeText("Effects volume", engine.Audio.EffectsVolume),
            () => engine.Audio.EffectsVolume = GamePreferences.NextVolume(engine.Audio.EffectsVolume));
        Cycler(panel, nav, "Camera view", row++, () => GamePreferences.ViewText(engine), () => GamePreferences.NextView(engine));

        var backButton = Row(panel, nav, "Back", row + 0.3f, out _);
        backButton.AddListener(back);
        nav.Back += back;
        panel.SetActive(false);
        return nav;
    }

    private static Button Row(SceneObject panel, MenuNavigator nav, string caption, float row, out Text label)
    {
        var button = Button(panel, caption, caption, new Vector2(0.5f, 1f), new Vector2(0f, -120f - row * RowHeight), new Vector2(Width, RowHeight - 14f), out label, 34f);
        nav.Items.Add(button);
        return button;
    }

    private static void Cycler(SceneObject panel, MenuNavigator nav, string caption, int row, Func<string> describe, Action step)
    {
        var button = Row(panel, nav, caption, row, out var label);
        var cycler = button.SceneObject.AddComponent<SettingCycler>();
        cycler.Label = label;
        cycler.Describe = describe;
        cycler.Step = step;
    }
}
