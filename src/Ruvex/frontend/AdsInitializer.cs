/*
 * Registers itself with the advertising service as listener at creation, so the outcome arrives
 * through one of two callbacks: success requests the first advertisement, failure only logs.
 */
using Platform;

/// <summary>Starts the advertising service with the platform's game id and, once it runs, loads the first advertisement.</summary>
public class AdsInitializer : Behaviour, IAdsInitializationListener
{
    public string _androidGameId = "5800001";
    public string _iOSGameId = "5800002";
    public bool _testMode = true;
    public string _gameId = string.Empty;
    public InterstitialAd? interstitialAd;

    protected override void OnCreate()
    {
        base.OnCreate();
        InitializeAds();
    }

    public void InitializeAds()
    {
        // Every device other than iOS, desktop included, takes the Android id.
        _gameId = Engine.Require().Device.IsIOS ? _iOSGameId : _androidGameId;
        AdService.Initialize(_gameId, _testMode, this);
    }

    public void OnInitializationComplete()
    {
        Log.Info("Lumo Ads initialization complete.");
        // LoadAd sends the unit id picked in InterstitialAd.OnCreate, so that must have run by
        // now.
        if (interstitialAd != null) interstitialAd.LoadAd();
    }

    public void OnInitializationFailed(AdsInitializationError error, string message) =>
        Log.Info("Lumo Ads Initialization Failed: " + error + " - " + message);
}
