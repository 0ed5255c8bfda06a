namespace Mosswood.Platform;

public sealed record Reward(string Type, double Amount);

public enum AdPosition { Bottom, Top }

/// <summary>The rewarded video object shared by the whole game; its events reach the game on the main thread.</summary>
public interface IRewardedVideo
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdStarted;
    event Action<Reward>? OnAdRewarded;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;
    /// <summary>Loads the advert of an ad unit; the outcome comes as OnAdLoaded or OnAdFailedToLoad.</summary>
    void LoadAd(string adUnitId);
    bool IsLoaded { get; }
    void Show();
}

public interface IBannerView
{
    void LoadAd();
    void Destroy();
}

public interface IAdsClient
{
    IRewardedVideo RewardedVideo { get; }
    /// <summary>A banner of an ad unit across the screen's width at its edge; it shows once loaded.</summary>
    IBannerView CreateBanner(string adUnitId, AdPosition position);
}
