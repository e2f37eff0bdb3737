using Platform;

/// <summary>
/// The level's restart and back-to-menu buttons: each shows an advertisement first and loads the
/// scene once it is closed; when there is none to show (not loaded, a failure) the scene loads at once.
/// </summary>
public class LumoAds : Behaviour
{
    public const string MenuScene = "m";

    public InterstitialAd? adloader;

    /// <summary>Shows the load's progress; without one the scene loads at once.</summary>
    public LoadingPanel? loadingPanel;

    private string? _next;
    private bool _subscribed;

    public void restartWithsAdsMethods() => ShowThenLoad(Scenes.Active.Name);

    public void menuWithAdsMethod() => ShowThenLoad(MenuScene);

    private void ShowThenLoad(string scene)
    {
        if (_next is not null) return; // a load is on its way already
        _next = scene;
        if (adloader == null)
        {
            LoadNext();
            return;
        }
        if (!_subscribed)
        {
            adloader.Finished += LoadNext;
            _subscribed = true;
        }
        adloader.ShowAd();
    }

    private void LoadNext()
    {
        var scene = _next;
        if (scene is null || this == null) return;
        if (loadingPanel != null) loadingPanel.Load(scene);
        else Scenes.Load(scene);
    }

    protected override void OnDestroyed()
    {
        if (_subscribed && adloader != null) adloader.Finished -= LoadNext;
        base.OnDestroyed();
    }
}
