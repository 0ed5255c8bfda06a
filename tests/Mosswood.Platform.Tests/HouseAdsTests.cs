/*
 * Plays the house adverts through a headless host and checks the events they raise, what they show
 * and when they go. Each test builds a Rig, which ties a HouseAdsClient to a host and writes the
 * video events into one list in the order they arrive. Load asks the client for an advert, Show
 * runs inside an engine operation, and the tests then step frame time by hand. Offline behaviour
 * is driven by the ads.offline setting, changed on the running engine.
 */
using Mosswood.Platform;

namespace Mosswood.Platform.Tests;

public class HouseAdsTests
{
    // The house adverts on the real content, with a recorder of the seven events.
    private sealed class Rig
    {
        public readonly HeadlessHost Host;
        public readonly HouseAdsClient Ads = new();
        public readonly List<string> Events = new();

        public Rig(bool network = true)
        {
            Host = new HeadlessHost(new HeadlessOptions { Ads = Ads, NetworkReachable = network });
            // The handlers are attached before any load, so the list holds the whole sequence from
            // the first event on.
            var v = Ads.RewardedVideo;
            v.OnAdLoaded += () => Events.Add("loaded");
            v.OnAdFailedToLoad += why => Events.Add("failed: " + why);
            v.OnAdOpening += () => Events.Add("opening");
            v.OnAdStarted += () => Events.Add("started");
            v.OnAdRewarded += _ => Events.Add("rewarded");
            v.OnAdClosed += () => Events.Add("closed");
            v.OnAdLeavingApplication += () => Events.Add("leaving");
        }

        public void Load() => Ads.LoadAd("unit");
        /// <summary>
        /// Running Show as an operation makes the settle follow it, so the card's objects have
        /// woken and started when the test looks at them.
        /// </summary>
        public void Show() => Host.Engine.RunOperation("show", Ads.Show);
    }

    [Fact]
    public void The_templates_of_the_house_adverts_load()
    {
        var rig = new Rig();
        foreach (var t in new[] { HouseAdsClient.VideoTemplate, HouseAdsClient.BannerTemplate, HouseAdsClient.NoticeTemplate })
            Assert.True(rig.Host.Engine.TemplateErrors(t).Count == 0, string.Join("\n", rig.Host.Engine.TemplateErrors(t)));
    }

    [Fact]
    public void The_card_counts_down_five_seconds_of_frame_time_then_rewards_and_closes()
    {
        var rig = new Rig();
        rig.Load();
        Assert.True(rig.Ads.IsLoaded);
        rig.Show();
        Assert.Equal(new[] { "loaded", "opening", "started" }, rig.Events);
        // Showing uses up the loaded advert; another show would need another load.
        Assert.False(rig.Ads.IsLoaded);
        Assert.True(rig.Host.IsVisible("house_advert"));
        Assert.Same(rig.Host.Engine.Overlay, rig.Host.Find("house_advert")!.Parent);
        Assert.Equal("5", rig.Host.Find("countdown")!.Label!.Text);

        // Halfway through the five seconds 2.5 s remain, and the label reads 3, not 2. The fill is
        // compared to the nearest whole unit, as its width comes from summed frame times.
        rig.Host.StepSeconds(2.5f);
        Assert.Equal("3", rig.Host.Find("countdown")!.Label!.Text);
        Assert.Equal(410, rig.Host.Find("progress_fill")!.Size.X, 0);
        // 2.5 + 2.4 = 4.9 s, one default frame of 0.1 s short of the end, so the reward must still
        // be missing here and arrive with the single step below.
        rig.Host.StepSeconds(2.4f);
        Assert.DoesNotContain("rewarded", rig.Events);
        rig.Host.Step();
        Assert.Equal(new[] { "loaded", "opening", "started", "rewarded", "closed" }, rig.Events);
        Assert.False(rig.Host.Exists("house_advert"));
    }

    [Fact]
    public void Closed_early_by_the_cross_or_by_Escape_it_only_closes()
    {
        // Each way of closing gets its own rig, since the event list and the loaded state carry
        // over from one show to the next.
        foreach (var byKey in new[] { false, true })
        {
            var rig = new Rig();
            rig.Load();
            rig.Show();
            // The close comes half a second before the reward is due, and the 3 s that follow run
            // well past that moment, so a countdown that outlived the card would show up as a
            // rewarded event.
            rig.Host.StepSeconds(4.5f);
            if (byKey) rig.Host.PressKey(Key.Escape); else rig.Host.Tap("house_close");
            rig.Host.StepSeconds(3);
            Assert.Equal(new[] { "loaded", "opening", "started", "closed" }, rig.Events);
            Assert.False(rig.Host.Exists("house_advert"));
        }
    }

    [Fact]
    public void The_card_covers_the_screen_and_its_store_link_leaves_for_the_store_page()
    {
        var rig = new Rig();
        rig.Load();
        rig.Show();
        // The point lies near the lower left corner, away from the card's controls, and the hit is
        // the card itself, so a tap there does not reach the game beneath.
        Assert.Equal("house_advert", rig.Host.Engine.HitTest(new System.Numerics.Vector2(20, 700))?.Name);
        rig.Host.Tap("house_store");
        // The expected address is read from the same setting the advert uses, so the test holds
        // whatever page is configured.
        Assert.Equal(new[] { rig.Host.Engine.GetSetting("store.page_url") }, rig.Host.Platform.OpenedUrls);
        Assert.Equal("leaving", rig.Events[^1]);
        Assert.True(rig.Host.IsVisible("house_advert"));
    }

    [Fact]
    public void A_load_needs_no_network_and_fails_only_while_the_setting_says_offline()
    {
        // The house advert is the game's own content: it plays without a network.
        var rig = new Rig(network: false);
        rig.Load();
        Assert.True(rig.Ads.IsLoaded);
        Assert.Equal("loaded", rig.Events[^1]);

        // The same client is loaded again after each change, which shows that the setting is
        // looked at on every load and not only when the host is built.
        rig.Host.Engine.Settings["ads.offline"] = "true";
        rig.Load();
        Assert.StartsWith("failed: adverts are set offline", rig.Events[^1]);
        Assert.Single(rig.Host.Log.Lines, l => l.Contains("cannot load"));

        rig.Host.Engine.Settings["ads.offline"] = "false";
        rig.Load();
        Assert.Equal("loaded", rig.Events[^1]);
        Assert.True(rig.Ads.IsLoaded);
    }

    [Fact]
    public void Showing_with_nothing_loaded_raises_no_event_and_shows_a_short_note()
    {
        var rig = new Rig();
        rig.Host.Engine.Settings["ads.offline"] = "true";
        rig.Load();
        // The failed load has already recorded its event; clearing the list leaves only what the
        // two shows might raise.
        rig.Events.Clear();
        rig.Show();
        rig.Show();
        Assert.Empty(rig.Events);
        // Two shows in a row leave one note, so a repeated request does not pile notes on top of
        // each other.
        Assert.Single(rig.Host.Engine.AllObjects(), o => o.Name == "house_notice");
        rig.Host.StepSeconds(3.1f);
        Assert.False(rig.Host.Exists("house_notice"));
    }

    [Fact]
    public void A_banner_shows_as_a_strip_at_the_bottom_only_when_its_load_succeeds_and_goes_when_destroyed()
    {
        var rig = new Rig(network: false);
        rig.Host.Engine.Settings["ads.offline"] = "true";
        var offline = rig.Ads.CreateBanner("banner", AdPosition.Bottom);
        offline.LoadAd();
        Assert.False(rig.Host.Exists("house_banner"));

        // Without a network it shows all the same: it is the game's own.
        rig.Host.Engine.Settings["ads.offline"] = "false";
        // The cast gives the test Strip and IsShowing, which it needs to look at one banner apart
        // from the other.
        var first = (HouseBannerView)rig.Ads.CreateBanner("banner", AdPosition.Bottom);
        first.LoadAd();
        var second = (HouseBannerView)rig.Ads.CreateBanner("banner", AdPosition.Bottom);
        second.LoadAd();
        // The strip spans the full width of 1280, and 672 + 48 = 720 puts its lower edge at the
        // bottom of the screen.
        Assert.Equal(new RectF(0, 672, 1280, 48), first.Strip!.WorldRect);
        Assert.Equal(2, rig.Host.Engine.AllObjects().Count(o => o.Name == "house_banner"));

        // With two banners up, destroying one shows that a view removes its own strip and leaves
        // the other standing.
        second.Destroy();
        rig.Host.Step();
        Assert.True(first.IsShowing);
        Assert.False(second.IsShowing);
    }
}
