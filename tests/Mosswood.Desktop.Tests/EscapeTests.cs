/*
 * Checks what Esc does in the real game by calling GameFacade.CloseTopmost directly, with no key
 * event involved. Each call closes one layer and returns true, or returns false when nothing is
 * open. The tests open layers with Tap and Give, then close them one call at a time and look at
 * what is left. Where a layer is removed or a screen changes, a Step comes before the check.
 */
using Mosswood.Game;
using Mosswood.Game.Tests;
using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

public class EscapeTests
{
    [Fact]
    public void Esc_with_nothing_open_does_nothing()
    {
        var host = RealGame.New("room1");
        // Drops whatever starting the game logged, so the error check below covers only the Esc
        // call.
        host.Log.Clear();
        Assert.False(GameFacade.CloseTopmost(host.Engine));
        Assert.Equal("room1", host.Present());
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Esc_closes_the_panel_on_top_first_then_the_one_below()
    {
        // Three layers are stacked in the order up_clock, Item0_view, system, and must close in
        // the reverse order.
        var host = RealGame.New("room1");
        host.Tap("clock");
        host.Give(0);                       // its close-up view opens over the stage
        host.Tap("settings_button");
        Assert.True(host.IsVisible("system") && host.IsVisible("Item0_view") && host.IsVisible("up_clock"));

        Assert.True(GameFacade.CloseTopmost(host.Engine));
        Assert.False(host.IsVisible("system"));
        Assert.True(host.IsVisible("Item0_view"));
        Assert.True(GameFacade.CloseTopmost(host.Engine));
        // The settings panel and the clock's close-up are only checked for being hidden, but an
        // item view must be gone altogether, which is checked after a frame has passed.
        host.Step();
        Assert.False(host.Exists("Item0_view"));
        Assert.True(host.IsVisible("up_clock"));
        Assert.True(GameFacade.CloseTopmost(host.Engine));
        Assert.False(host.IsVisible("up_clock"));
        Assert.Equal("room1", host.Present());      // Esc closes panels; it never walks away
        Assert.False(GameFacade.CloseTopmost(host.Engine));
        Assert.Equal("room1", host.Present());
    }

    [Fact]
    public void Esc_on_the_hint_page_goes_back_to_the_game()
    {
        var host = RealGame.New("room1");
        // The hint page is a screen of its own and not a panel over the stage, so success shows in
        // the active screen's name.
        host.LoadScreen("HintScene");
        host.Step();
        Assert.True(GameFacade.CloseTopmost(host.Engine));
        host.Step();
        Assert.Equal(GameFacade.GameScreen, host.Engine.ActiveScreenName);
    }

    [Fact]
    public void In_the_box_view_Esc_puts_the_keypad_away_before_closing_the_view()
    {
        var host = RealGame.New("room1");
        // Giving item 6 opens its view, and the tap on close_lid then raises up_lid inside it: two
        // layers, so two calls.
        host.Give(6);
        host.Tap("close_lid");
        Assert.True(host.IsVisible("up_lid"));
        Assert.True(GameFacade.CloseTopmost(host.Engine));
        Assert.False(host.IsVisible("up_lid"));
        Assert.True(host.IsVisible("Item6_view"));
        Assert.True(GameFacade.CloseTopmost(host.Engine));
        host.Step();
        Assert.False(host.Exists("Item6_view"));
    }

    [Fact]
    public void Esc_closes_the_house_advert_before_anything_under_it_and_gives_no_hint()
    {
        // The host is built by hand here because the test needs HouseAdsClient as its advert
        // service.
        var host = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components, Ads = new HouseAdsClient() });
        host.LoadScreen(GameFacade.GameScreen);
        host.Step();
        host.Give(0);
        host.Tap("hint_button");
        host.StepSeconds(2);
        Assert.True(host.IsVisible("house_advert"));
        Assert.True(GameFacade.CloseTopmost(host.Engine));
        // Waits well past the closing, so that a hint granted late would have had time to change
        // the screen.
        host.StepSeconds(6);
        Assert.False(host.Exists("house_advert"));
        Assert.Equal(GameFacade.GameScreen, host.Engine.ActiveScreenName);
        // The item view opened before the advert survives, which shows that one Esc took away one
        // layer only.
        Assert.True(host.IsVisible("Item0_view"));
    }

    /// <summary>Every close button drawn as one (the close "×") answers to Esc, and nothing tagged close is a move:
    /// the lint's rule, over the game's content.</summary>
    [Fact]
    public void Every_close_button_in_the_content_carries_the_close_tag()
    {
        var host = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components, ContentRoot = HeadlessHost.FindContentRoot() });
        Assert.Empty(ContentChecks.CloseButtons(host.Engine));
    }
}
