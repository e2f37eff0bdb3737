/*
 * Assembles the pause menu of a level in one call and returns the Ruvex.Menu that shows and hides
 * it. The loading panel and the advertisement components come first, because the Restart and Back
 * to menu rows are bound to methods of the LumoAds built there. The main panel and the options
 * panel share one canvas and swap by activating one and deactivating the other. The menu is told
 * about both panels last, once they exist.
 */
using System.Numerics;
using Platform;
using Ruvex;
using static Game.Scenes.Menu.MenuWidgets;

namespace Game.Scenes.Menu;

/// <summary>
/// A level's in-game menu, behind Escape: resume, restart, options, back to the menu and quit; the
/// game stands still while it shows. Restart and back-to-menu show an advertisement first and then
/// load behind the loading panel.
/// </summary>
public static class InGameMenu
{
    public const int SortOrder = 40;

    public static Ruvex.Menu Build()
    {
        var loading = LoadingScreen.Build();
        var ads = new SceneObject("Advertisements");
        var interstitial = ads.AddComponent<InterstitialAd>();
        ads.AddComponent<AdsInitializer>().interstitialAd = interstitial;
        var lumo = ads.AddComponent<LumoAds>();
        lumo.adloader = interstitial;
        lumo.loadingPanel = loading;

        var canvas = Canvas("In-game menu", SortOrder).SceneObject;
        var menu = canvas.AddComponent<Ruvex.Menu>();
        var rect = Rect(canvas, "Main panel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 40f), new Vector2(680f, 680f));
        Panel(rect);
        var main = rect.SceneObject;
        var title = Rect(main, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(600f, 80f), new Vector2(0.5f, 1f));
        Label(title.SceneObject, "Paused", 60f, TextAlignment.MiddleCenter, AccentColor, bold: true);

        var nav = main.AddComponent<MenuNavigator>();
        nav.FocusFrame = FocusFrame(main);
        // Escape is left to the Ruvex.Menu, so one key press is not acted on twice; the
        // navigator's own Back still hides the menu.
        nav.EscapeHandledElsewhere = true;
        nav.Back += menu.Hide;
        // The callback has to be passed before Build returns the panel it hides, so it captures
        // this variable, which is filled in afterwards. It must not run while OptionsPanel.Build
        // is still working, when the variable is null.
        SceneObject? optionsPanel = null;
        var optionsNav = OptionsPanel.Build(canvas, () =>
        {
            optionsPanel!.SetActive(false);
            main.SetActive(true);
        });
        optionsNav.EscapeHandledElsewhere = true; // the menu closes it on Escape
        var options = optionsPanel = optionsNav.SceneObject;

        int row = 0;
        Item(main, nav, "Resume", row++).AddListener(menu.Hide);
        Item(main, nav, "Restart", row++).AddListener(lumo.restartWithsAdsMethods);
        Item(main, nav, "Options", row++).AddListener(() =>
        {
            main.SetActive(false);
            options.SetActive(true);
        });
        Item(main, nav, "Back to menu", row++).AddListener(lumo.menuWithAdsMethod);
        Item(main, nav, "Quit", row++).AddListener(() => Engine.Require().Quit());

        var help = Rect(main, "Help", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(620f, 60f), new Vector2(0.5f, 0f));
        Label(help.SceneObject, "Esc: back to the game    arrows: choose    Enter: select", 24f, TextAlignment.MiddleCenter, DimTextColor);

        menu.CanHideMainMenu = true;
        menu.MainParent = main;
        menu.HelpTextGO = help.SceneObject;
        menu.SubPanels.Add(options);
        return menu;
    }

    private static Button Item(SceneObject main, MenuNavigator nav, string caption, int row)
    {
        // Rows step by 96 for buttons 80 high, leaving gaps of 16. Row 4 starts 514 below the
        // panel's top and ends at 594 of 680, just clear of the help text; a sixth row would end
        // at 690, outside the panel.
        var button = Button(main, caption, caption, new Vector2(0.5f, 1f), new Vector2(0f, -130f - row * 96f), new Vector2(560f, 80f), 38f);
        nav.Items.Add(button);
        return button;
    }
}
