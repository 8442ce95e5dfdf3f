namespace Vantics.Game;

/// <summary>How a rewarded advertisement ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>Options for showing an advertisement; the callback receives its result on the frame loop.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult> resultCallback;
}

/// <summary>
/// A rewarded video advertisement service: initialise it with the game identifier, wait until it reports
/// that it is ready, then show an advertisement and hear how it ended.
/// </summary>
public interface IRewardedAds
{
    /// <summary>Starts the service; calling it again once started changes nothing.</summary>
    void Initialize(string gameId, bool testMode);
    bool isInitialized { get; }
    bool isShowing { get; }
    /// <summary>Shows a rewarded advertisement (the default placement). The result always arrives, later, on the frame loop.</summary>
    void Show(ShowOptions options);
}
