using Vantics.Game;

namespace Vantics.Tests.Flow;

/// <summary>An advertisement service the test drives: it is ready when told and reports what the test says.</summary>
public sealed class FakeAds : IRewardedAds
{
    public bool initialized = true;
    public bool showing;
    public int initializeCalls;
    public string gameId;
    public bool testMode;
    public readonly List<ShowOptions> shown = new();

    public void Initialize(string id, bool test) { initializeCalls++; gameId = id; testMode = test; }
    public bool isInitialized => initialized;
    public bool isShowing => showing;
    public void Show(ShowOptions options) => shown.Add(options);

    /// <summary>Ends the last advertisement shown with the given result, as the service would on the frame loop.</summary>
    public void Finish(ShowResult r) => shown[^1].resultCallback(r);
}
