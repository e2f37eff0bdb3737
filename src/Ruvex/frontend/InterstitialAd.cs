using Platform;

/// <summary>One interstitial placement: loads it, shows it, and loads the next one when a show is over.</summary>
public class InterstitialAd : Behaviour, IAdsLoadListener, IAdsShowListener
{
    public string _androidAdUnitId = "Interstitial_Android";
    public string _iOsAdUnitId = "Interstitial_iOS";
    public string _desktopAdUnitId = "Interstitial_Desktop";
    public string _adUnitId = string.Empty;

    /// <summary>Raised when a show asked for is over: completed, or failed (then at once, from <see cref="ShowAd"/>).</summary>
    public event Action? Finished;

    /// <summary>The test card of this placement is on screen.</summary>
    public bool IsShowing { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        _adUnitId = Engine.Require().Device.Platform switch
        {
            RuntimePlatformKind.IOS => _iOsAdUnitId,
            RuntimePlatformKind.Desktop => _desktopAdUnitId,
            _ => _androidAdUnitId,
        };
    }

    public void LoadAd()
    {
        Log.Info("Loading Ad: " + _adUnitId);
        AdService.Load(_adUnitId, this);
    }

    public void ShowAd()
    {
        Log.Info("Showing Ad: " + _adUnitId);
        AdService.Show(_adUnitId, this);
    }

    public void OnAdLoaded(string placementId) { }

    public void OnAdFailedToLoad(string placementId, AdsLoadError error, string message) =>
        Log.Info("Error loading Ad Unit: " + placementId + " - " + error + " - " + message);

    public void OnShowStart(string placementId) => IsShowing = true;

    public void OnShowClick(string placementId) { }

    public void OnShowFailure(string placementId, AdsShowError error, string message)
    {
        Log.Info("Error showing Ad Unit " + placementId + ": " + error + " - " + message);
        IsShowing = false;
        Finished?.Invoke();
    }

    public void OnShowComplete(string placementId, AdsShowCompletionState state)
    {
        IsShowing = false;
        if (this != null) LoadAd();
        Finished?.Invoke();
    }
}
