using System.Collections;
using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The game's one advert controller: keeps a rewarded video loaded, turns its reward into the hint
/// screen, retries a failed load once the network is back, and places the banner on request.</summary>
public sealed class AdMobManager : Component
{
    public static AdMobManager? instance => Singletons.Get<AdMobManager>();

    public string android_BannerID = "";
    public string android_RewardID = "";
    public IRewardedVideo? rewardBasedVideo;
    public AdRequest? adRequest;
    public string deviceID1 = "";
    public IBannerView? bannerView;

    private IAdsClient Ads => Engine.Services.Ads;

    public override void Awake()
    {
        if (Engine.GetSingleton<AdMobManager>() != null)
        {
            Owner.Destroy();
            return;
        }
        Engine.SetSingleton(this);
        Engine.KeepAcrossScreens(Owner);
        // The identifiers are settings of the build, never literals in the code.
        android_BannerID = Engine.GetSetting("ads.banner_unit_id");
        android_RewardID = Engine.GetSetting("ads.reward_unit_id");
        if (android_BannerID.Length == 0 || android_RewardID.Length == 0)
            LogError("content/settings.yaml: ads.banner_unit_id or ads.reward_unit_id is missing; adverts will not load.");
        deviceID1 = "";
    }

    public override void Start()
    {
        rewardBasedVideo = Ads.RewardedVideo;
        rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
        RequestRewardBasedVideo();
    }

    private void RequestRewardBasedVideo()
    {
        adRequest = new AdRequest.Builder().AddTestDevice("SIMULATOR").Build();
        rewardBasedVideo?.LoadAd(android_RewardID);
    }

    public void RequestBanner()
    {
        // An earlier banner is left as it is; only the reference moves on.
        bannerView = Ads.CreateBanner(android_BannerID, AdPosition.Bottom);
        bannerView.LoadAd();
    }

    public void DestroyBanner() => bannerView?.Destroy();

    // The client raises its events on the main thread; each handler runs as an engine operation so that a
    // screen change or a started routine settles exactly as after a tap.
    public void HandleRewardBasedVideoLoaded() { }

    public void HandleRewardBasedVideoFailedToLoad(string message) =>
        Engine.RunOperation(nameof(HandleRewardBasedVideoFailedToLoad), () => StartRoutine(_waitConnectReward()));

    public void HandleRewardBasedVideoOpened() { }

    public void HandleRewardBasedVideoStarted() { }

    public void HandleRewardBasedVideoRewarded(Reward args) =>
        Engine.RunOperation(nameof(HandleRewardBasedVideoRewarded), () => LoadScreen("HintScene"));

    public void HandleRewardBasedVideoClosed() =>
        Engine.RunOperation(nameof(HandleRewardBasedVideoClosed), RequestRewardBasedVideo);

    public void HandleRewardBasedVideoLeftApplication() { }

    private IEnumerator _waitConnectReward()
    {
        while (true)
        {
            yield return new WaitForSeconds(1);
            if (Engine.Services.Platform.IsNetworkReachable) break;
        }
        RequestRewardBasedVideo();
    }
}
