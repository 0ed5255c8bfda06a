/*
 * Runs the game headless and checks when adverts are asked for, shown and retried, and what the
 * player gets from them. The first half uses a scripted client: the test itself plays the
 * network's part by completing or failing a load, rewarding and closing, then counts the requests
 * made. The second half puts in HouseAdsClient, which plays its own advert, so those tests mainly
 * move the clock and look at the objects on screen. Each test builds its own host, enters the game
 * and steps before it checks anything, because results are read after frames have run.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

public class AdsTests
{
    /// <summary>
    /// The manager's first video request has already been made when this returns, so request counts
    /// in the tests below start from 1, not 0.
    /// </summary>
    private static (HeadlessHost Host, ScriptedAds Ads) Game(bool network = true)
    {
        var host = GameHost.New(network: network);
        host.LoadScreen("GameScene");
        host.Step();
        return (host, host.Scripted());
    }

    [Fact]
    public void The_first_run_asks_for_one_rewarded_video_with_the_unit_from_the_settings()
    {
        var (host, ads) = Game();
        var unit = Assert.Single(ads.VideoRequests);
        Assert.Equal(host.Engine.GetSetting("ads.reward_unit_id"), unit);
        // Equality alone would also pass if the setting and the requested unit were both empty.
        Assert.NotEmpty(unit);
        Assert.Same(ads, AdMobManager.instance!.rewardBasedVideo);
    }

    /// <summary>
    /// The walk from the title through the start buttons enters the game by the player's own route
    /// while a manager already exists. A second manager that survived would show up as a second
    /// object or a second video request.
    /// </summary>
    [Fact]
    public void A_second_AdMobManager_goes_and_the_first_keeps_its_one_request()
    {
        var host = GameHost.New().ToTitle();
        var first = AdMobManager.instance;
        host.Tap("StartBtn");
        host.Tap("start_button");
        host.Step();
        host.Engine.MakeCurrent();
        Assert.Same(first, AdMobManager.instance);
        Assert.Single(host.Engine.AllObjects(), o => o.GetComponent<AdMobManager>() != null);
        Assert.Single(host.Scripted().VideoRequests);
    }

    /// <summary>
    /// CompleteLoad must come before the tap, since a tap with no loaded video shows nothing.
    /// Reward before Close is what separates this from an advert closed early. The count of 2 is
    /// the first run's request plus the one that follows the advert.
    /// </summary>
    [Fact]
    public void A_watched_advert_opens_the_hint_screen_and_asks_for_the_next()
    {
        var (host, ads) = Game();
        ads.CompleteLoad();
        host.Tap("hint_button");
        ads.Reward();
        ads.Close();
        Assert.Equal("HintScene", host.Engine.ActiveScreenName);
        Assert.Equal(2, ads.VideoRequests.Count);
    }

    [Fact]
    public void An_advert_closed_early_leaves_the_player_in_the_game_and_asks_for_the_next()
    {
        var (host, ads) = Game();
        ads.CompleteLoad();
        host.Tap("hint_button");
        ads.Close();
        // Some frames pass first, so that a screen change arriving late would still be caught.
        host.StepFrames(3);
        Assert.Equal("GameScene", host.Engine.ActiveScreenName);
        Assert.Equal(2, ads.VideoRequests.Count);
    }

    [Fact]
    public void Without_a_network_the_retry_waits_and_makes_exactly_one_request_when_it_returns()
    {
        var (host, ads) = Game(network: false);
        ads.FailLoad("no network");
        host.StepSeconds(5);
        Assert.Single(ads.VideoRequests);

        host.Platform.IsNetworkReachable = true;
        host.StepSeconds(1);
        Assert.Equal(2, ads.VideoRequests.Count);
        // Five more seconds with the network up show that the wait ended with its one request and
        // does not go on asking.
        host.StepSeconds(5);
        Assert.Equal(2, ads.VideoRequests.Count);
    }

    /// <summary>
    /// Each round checks both sides of the one-second wait. In round 1 the count is still 1 at 0.9
    /// s and becomes 2 at 1.0 s; after round 4 it is 5.
    /// </summary>
    [Fact]
    public void Loads_that_keep_failing_are_retried_about_once_a_second_each_failure_one_request()
    {
        var (host, ads) = Game();
        for (var i = 1; i <= 4; i++)
        {
            ads.FailLoad();
            host.StepSeconds(0.9f);
            Assert.Equal(i, ads.VideoRequests.Count);
            host.StepSeconds(0.1f);
            Assert.Equal(i + 1, ads.VideoRequests.Count);
        }
        // No load has failed since the last request, so time alone must not add another.
        host.StepSeconds(3);
        Assert.Equal(5, ads.VideoRequests.Count);
    }

    /// <summary>
    /// The second failure comes while the first wait is still held up by the missing network. Each
    /// wait then makes its own request: 1 at the start plus 2 gives 3.
    /// </summary>
    [Fact]
    public void Two_failures_in_a_row_start_two_waits_each_ending_in_one_request()
    {
        var (host, ads) = Game(network: false);
        ads.FailLoad();
        host.StepSeconds(0.5f);
        ads.FailLoad();
        host.Platform.IsNetworkReachable = true;
        host.StepSeconds(3);
        Assert.Equal(3, ads.VideoRequests.Count);
    }

    /// <summary>
    /// The manager's bannerView holds only the newest banner, so DestroyBanner reaches the second
    /// one and the first stays up.
    /// </summary>
    [Fact]
    public void Each_banner_request_makes_a_new_banner_at_the_bottom_and_leaves_the_first()
    {
        var (host, ads) = Game();
        var m = AdMobManager.instance!;
        m.RequestBanner();
        m.RequestBanner();
        Assert.Equal(2, ads.Banners.Count);
        Assert.All(ads.Banners, b =>
        {
            Assert.Equal(host.Engine.GetSetting("ads.banner_unit_id"), b.UnitId);
            Assert.Equal(AdPosition.Bottom, b.Position);
            Assert.Equal(1, b.Loads);
        });
        Assert.False(ads.Banners[0].Destroyed);
        Assert.Same(ads.Banners[1], m.bannerView);
        m.DestroyBanner();
        Assert.True(ads.Banners[1].Destroyed);
        Assert.False(ads.Banners[0].Destroyed);
    }

    [Fact]
    public void The_hint_button_without_a_loaded_video_shows_nothing()
    {
        var (host, ads) = Game();
        host.Tap("hint_button");
        // The tap does reach the client's show call; with nothing loaded, that call leaves the
        // player where they were.
        Assert.Equal(1, ads.ShowCalls);
        host.Step();
        Assert.Equal("GameScene", host.Engine.ActiveScreenName);
    }

    // The same flows through the desktop's own house adverts.
    private static HeadlessHost HouseGame(bool network = true)
    {
        var host = GameHost.New(network: network, ads: new HouseAdsClient());
        host.LoadScreen("GameScene");
        host.Step();
        return host;
    }

    [Fact]
    public void The_house_advert_watched_to_the_end_opens_the_hint_screen()
    {
        var host = HouseGame();
        var house = (HouseAdsClient)host.Ads;
        Assert.True(house.IsLoaded);
        host.Tap("hint_button");
        Assert.True(host.IsVisible("house_advert"));
        // The advert lies over the game, so the button beneath it cannot be tapped and the
        // headless host throws.
        Assert.Throws<HeadlessException>(() => host.Tap("hint_button"));
        // The advert runs for 5 s. Stopping at 4.9 s proves that the hint does not come early, and
        // the next step takes it over the end.
        host.StepSeconds(4.9f);
        Assert.Equal("GameScene", host.Engine.ActiveScreenName);
        host.Step();
        Assert.Equal("HintScene", host.Engine.ActiveScreenName);
        Assert.False(host.Exists("house_advert"));
        // The next advert is ready as soon as this one is over.
        Assert.True(house.IsLoaded);
    }

    [Fact]
    public void With_no_hint_to_give_the_hint_button_says_so_and_starts_no_advert()
    {
        var host = HouseGame();
        var g = host.G();
        g.status[Items.Invitation] = Items.Got;   // hint 1 done, hint 2 done, hint 3 not reached yet
        g.status[Items.MenuCard] = Items.Used;
        host.Tap("hint_button");
        Assert.False(host.Exists("house_advert"));
        Assert.Equal(host.Engine.Text(Lines.NoHint), Remark.Of(host.Engine).Text);

        g.status[Items.Invitation] = Items.Used;  // hint 3 reached
        host.Tap("hint_button");
        Assert.True(host.IsVisible("house_advert"));

        // The store link opens the browser, outside the game: the game says nothing of it.
        var said = Remark.Of(host.Engine).Count;
        host.Tap("house_store");
        // The number of lines said is compared, not the text, so the same line said again would
        // also be noticed.
        Assert.Equal(said, Remark.Of(host.Engine).Count);
    }

    /// <summary>
    /// The caption holds the whole sentence in the player's language, while the separate countdown
    /// label holds the bare number. Both must agree after one second: 5 becomes 4.
    /// </summary>
    [Theory]
    [InlineData("en", "Hint in 5 s", "Hint in 4 s")]
    [InlineData("ja", "ヒントまで5秒", "ヒントまで4秒")]
    public void The_house_advert_counts_down_in_a_sentence(string lang, string first, string later)
    {
        var host = GameHost.New(lang, ads: new HouseAdsClient());
        host.LoadScreen("GameScene");
        host.Step();
        host.Tap("hint_button");
        Assert.Equal(first, host.Find("house_timer_caption")!.Label!.Text);
        host.StepSeconds(1);
        Assert.Equal(later, host.Find("house_timer_caption")!.Label!.Text);
        Assert.Equal("4", host.Find("countdown")!.Label!.Text);
    }

    [Fact]
    public void The_house_advert_closed_early_gives_no_hint_and_a_fresh_advert_is_ready()
    {
        var host = HouseGame();
        var house = (HouseAdsClient)host.Ads;
        host.Tap("hint_button");
        host.StepSeconds(2);
        host.Tap("house_close");
        // Closed at 2 s, the advert would have ended 3 s later. Waiting 6 s goes past that point,
        // so a timer left running would open the hint screen and fail the test.
        host.StepSeconds(6);
        Assert.Equal("GameScene", host.Engine.ActiveScreenName);
        Assert.False(host.Exists("house_advert"));
        Assert.True(house.IsLoaded);
    }

    [Fact]
    public void Offline_the_house_advert_still_plays_to_the_hint_and_only_its_store_link_waits_for_the_network()
    {
        var host = HouseGame(network: false);
        var house = (HouseAdsClient)host.Ads;
        Assert.True(house.IsLoaded);
        host.Tap("hint_button");
        Assert.True(host.IsVisible("house_advert"));
        // The link gives way to a note while the network is down, and a tap on where it was opens nothing.
        Assert.False(host.IsVisible("house_store"));
        Assert.True(host.IsVisible("house_store_offline"));
        // The hidden link cannot be tapped, so the client's method is called directly to show that
        // it opens no address while offline.
        house.LeaveForStorePage();
        Assert.Empty(host.Platform.OpenedUrls);

        host.Platform.IsNetworkReachable = true;
        // The link and the note swap places during a frame, so each change of network needs a step
        // before it is checked.
        host.Step();
        Assert.True(host.IsVisible("house_store"));
        Assert.False(host.IsVisible("house_store_offline"));
        host.Platform.IsNetworkReachable = false;
        host.Step();
        Assert.True(host.IsVisible("house_store_offline"));

        host.StepSeconds(5);
        Assert.Equal("HintScene", host.Engine.ActiveScreenName);
    }

    [Fact]
    public void House_adverts_set_offline_fail_and_come_back_once_the_setting_is_cleared()
    {
        var host = GameHost.New(ads: new HouseAdsClient());
        // Set before the game screen loads, so that the first request already meets the offline
        // setting.
        host.Engine.Settings["ads.offline"] = "true";
        host.LoadScreen("GameScene");
        host.Step();
        var house = (HouseAdsClient)host.Ads;
        Assert.False(house.IsLoaded);
        host.Tap("hint_button");
        Assert.True(host.IsVisible("house_notice"));
        Assert.False(host.IsVisible("house_advert"));

        host.Engine.Settings["ads.offline"] = "false";
        // A little over the one-second retry wait, so one retry falls after the setting is
        // cleared.
        host.StepSeconds(1.1f);
        Assert.True(house.IsLoaded);
        // The whole offline spell leaves one line in the log.
        Assert.Single(host.Log.Lines, l => l.Contains("cannot load"));
    }
}
