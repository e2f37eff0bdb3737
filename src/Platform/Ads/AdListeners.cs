namespace Platform;

public enum AdsInitializationError { Unknown, InternalError, InvalidArgument }

public enum AdsLoadError { Unknown, Initialization, NoFill, InternalError, InvalidArgument, Timeout }

public enum AdsShowError { Unknown, NotInitialized, NotReady, VideoPlayerError, InvalidArgument, AlreadyShowing, InternalError }

public enum AdsShowCompletionState { Unknown, Skipped, Completed }

/// <summary>Told once whether the advertising service started.</summary>
public interface IAdsInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(AdsInitializationError error, string message);
}

/// <summary>Told whether an advertisement for a placement is ready to show.</summary>
public interface IAdsLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, AdsLoadError error, string message);
}

/// <summary>Told how a shown advertisement went.</summary>
public interface IAdsShowListener
{
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, AdsShowCompletionState state);
    void OnShowFailure(string placementId, AdsShowError error, string message);
}
