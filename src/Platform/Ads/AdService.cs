using System.Numerics;

namespace Platform;

/// <summary>
/// The advertising service, answered here on the machine: it never touches the network. It starts
/// with a game id (in test mode or not), "loads" a placement at once, and shows it as a full-screen
/// test card with a countdown and a close button; closing the card completes the show. A load can be
/// made to fail (<see cref="SimulateLoadFailure"/>) to try the game's way round a missing advertisement.
/// </summary>
public static class AdService
{
    /// <summary>Seconds (real time) before the test card can be closed.</summary>
    public static float CountdownSeconds = 3f;

    /// <summary>The next loads fail with "no fill", as when no advertisement is to be had.</summary>
    public static bool SimulateLoadFailure;

    public static bool IsInitialized { get; private set; }
    public static bool TestMode { get; private set; }
    public static string GameId { get; private set; } = string.Empty;

    /// <summary>The card on screen, while one is.</summary>
    public static AdCard? Showing { get; private set; }

    private static readonly HashSet<string> Loaded = new();

    /// <summary>Forgets everything (a new engine, a test).</summary>
    public static void Reset()
    {
        IsInitialized = false;
        TestMode = false;
        GameId = string.Empty;
        SimulateLoadFailure = false;
        Loaded.Clear();
        Showing = null;
    }

    public static void Initialize(string gameId, bool testMode, IAdsInitializationListener? listener)
    {
        if (string.IsNullOrEmpty(gameId))
        {
            listener?.OnInitializationFailed(AdsInitializationError.InvalidArgument, "no game id");
            return;
        }
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = true;
        listener?.OnInitializationComplete();
    }

    public static void Load(string placementId, IAdsLoadListener? listener)
    {
        if (!IsInitialized)
        {
            listener?.OnAdFailedToLoad(placementId, AdsLoadError.Initialization, "the service has not started");
            return;
        }
        if (SimulateLoadFailure || string.IsNullOrEmpty(placementId))
        {
            Loaded.Remove(placementId ?? string.Empty);
            listener?.OnAdFailedToLoad(placementId ?? string.Empty, AdsLoadError.NoFill, "no advertisement to show");
            return;
        }
        Loaded.Add(placementId);
        listener?.OnAdLoaded(placementId);
    }

    public static bool IsReady(string placementId) => Loaded.Contains(placementId);

    /// <summary>Puts the test card up for a loaded placement; otherwise reports the failure at once.</summary>
    public static void Show(string placementId, IAdsShowListener? listener)
    {
        if (!IsInitialized)
        {
            listener?.OnShowFailure(placementId, AdsShowError.NotInitialized, "the service has not started");
            return;
        }
        if (Showing != null)
        {
            listener?.OnShowFailure(placementId, AdsShowError.AlreadyShowing, "an advertisement is showing");
            return;
        }
        if (!Loaded.Remove(placementId))
        {
            listener?.OnShowFailure(placementId, AdsShowError.NotReady, "placement '" + placementId + "' is not loaded");
            return;
        }
        Showing = AdCard.Open(placementId, CountdownSeconds, listener);
        listener?.OnShowStart(placementId);
    }

    internal static void Closed(AdCard card)
    {
        if (Showing == card) Showing = null;
    }
}
