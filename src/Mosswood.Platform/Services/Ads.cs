namespace Mosswood.Platform;

/// <summary>An advert request; test devices are named, "SIMULATOR" standing for an emulator.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<string> testDevices) => TestDevices = testDevices;
    public IReadOnlyList<string> TestDevices { get; }

    public sealed class Builder
    {
        private readonly List<string> devices = new();
        public Builder AddTestDevice(string name) { devices.Add(name); return this; }
        public AdRequest Build() => new(devices.ToArray());
    }
}

public sealed record Reward(string Type, double Amount);

public enum AdSize { SmartBanner }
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
    void LoadAd(AdRequest request, string adUnitId);
    bool IsLoaded { get; }
    void Show();
}

public interface IBannerView
{
    void LoadAd(AdRequest request);
    void Destroy();
}

public interface IAdsClient
{
    IRewardedVideo RewardedVideo { get; }
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);
}
