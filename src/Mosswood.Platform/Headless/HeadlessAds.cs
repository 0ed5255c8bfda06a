/*
 * Lets a test play the advertising service by hand, with no timing or screen objects. LoadAd only
 * records the unit, and the load stays undecided until the test calls CompleteLoad or FailLoad.
 * Show uses up a completed load; the reward and the closing come only when the test calls Reward
 * and Close.
 */
namespace Mosswood.Platform;

/// <summary>An advertising client for tests: it records what was asked and lets the test decide each outcome.</summary>
public sealed class ScriptedAds : IAdsClient, IRewardedVideo
{
    public List<string> VideoRequests { get; } = new();
    public List<ScriptedBanner> Banners { get; } = new();
    public int ShowCalls { get; private set; }
    public bool IsLoaded { get; private set; }

    public IRewardedVideo RewardedVideo => this;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    public event Action<Reward>? OnAdRewarded;
    public event Action? OnAdClosed;
    // A scripted advert never sends the player out of the game.
    public event Action? OnAdLeavingApplication { add { } remove { } }

    public void LoadAd(string adUnitId) => VideoRequests.Add(adUnitId);

    public void Show()
    {
        // Counted before the check, so a request without a loaded advert still shows in ShowCalls
        // though no event follows.
        ShowCalls++;
        if (!IsLoaded) return;
        IsLoaded = false;
        OnAdOpening?.Invoke();
        OnAdStarted?.Invoke();
    }

    public IBannerView CreateBanner(string adUnitId, AdPosition position)
    {
        var b = new ScriptedBanner(adUnitId, position);
        Banners.Add(b);
        return b;
    }

    // What the test makes the advertising service do:
    public void CompleteLoad() { IsLoaded = true; OnAdLoaded?.Invoke(); }
    public void FailLoad(string why = "no fill") { IsLoaded = false; OnAdFailedToLoad?.Invoke(why); }
    /// <summary>
    /// Does not check that a video was shown; the test keeps the order of Show, Reward and Close.
    /// </summary>
    public void Reward() => OnAdRewarded?.Invoke(new Reward("hint", 1));
    public void Close() => OnAdClosed?.Invoke();
}

/// <summary>
/// Counts load requests and remembers destruction without drawing anything; a load after Destroy
/// still counts.
/// </summary>
public sealed class ScriptedBanner : IBannerView
{
    public ScriptedBanner(string unitId, AdPosition position) { UnitId = unitId; Position = position; }
    public string UnitId { get; }
    public AdPosition Position { get; }
    public int Loads { get; private set; }
    public bool Destroyed { get; private set; }
    public void LoadAd() => Loads++;
    public void Destroy() => Destroyed = true;
}
