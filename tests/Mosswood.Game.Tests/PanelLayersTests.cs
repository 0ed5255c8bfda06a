using System.Numerics;
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>Views and close-ups as layers: one click answers once and closes one layer, a quick bounce of a
/// click goes nowhere, and a click on a view's backdrop points at its close button. Each test replays the clicks
/// a player made, at the points and with the timing a window delivers them.</summary>
public class PanelLayersTests
{
    private static Vector2 At(HeadlessHost host, string name) => host.ClickablePoint(host.Find(name)!)!.Value;

    private static HeadlessHost MemoWithFlyerOver()
    {
        var host = GameHost.NewGame();
        host.G().status[2] = "used";
        host.Show("room1_drawer");
        host.Step();
        host.Tap("drawer1_close");
        host.Tap("memo");
        host.Step();
        host.Give(5);                                  // the flyer's view opens over the note
        host.Step();
        return host;
    }

    [Fact]
    public void A_double_click_on_a_views_close_closes_the_view_and_returns_to_the_close_up_under_it()
    {
        var host = MemoWithFlyerOver();
        var close = At(host, "close_view");
        host.TapAt(close);
        host.Step();                                   // the second click of a double click, a frame later
        host.TapAt(close);
        Assert.False(host.IsVisible("close_view"));
        Assert.True(host.IsVisible("up_memo"));       // the note under it stays, as after a single click

        host.StepSeconds(0.4f);                        // a click of its own closes the note
        host.TapAt(close);
        Assert.False(host.IsVisible("up_memo"));
    }

    [Fact]
    public void Quick_clicks_on_a_slot_end_as_two_do_with_the_item_enlarged_and_not_selected()
    {
        var host = GameHost.NewGame();
        host.Give(5);
        host.CloseViews();
        host.Step();
        var slot = At(host, "icon0");
        host.TapAt(slot);
        host.TapAt(slot);
        host.Step();
        host.TapAt(slot);
        host.TapAt(slot);
        Assert.True(host.IsVisible("close_view"));
        Assert.Equal(-1, host.Inventory().selected);

        // A click of its own, later, selects the item under its view as the bar always does.
        host.StepSeconds(0.4f);
        host.TapAt(slot);
        Assert.Equal(5, host.Inventory().selected);
    }

    [Fact]
    public void Clicks_on_a_views_backdrop_change_nothing_and_point_at_its_close_button()
    {
        var host = GameHost.NewGame();
        host.Show("scene3");
        host.Step();
        host.Tap("flowerbox");
        host.Tap("Item0");                             // the invitation's view opens over the window box
        host.Step();
        var arrow = host.Find("go_scene2")!.WorldRect.Center;
        var before = TouchAnswersTests.Snapshot(host);
        host.TapAt(arrow);
        host.Step();
        host.TapAt(arrow);
        Assert.Equal("scene3", host.Present());
        Assert.True(Feedback.Of(host.Engine).IsMoving(host.Find("close_view")!));
        Assert.Equal(before, TouchAnswersTests.Snapshot(host));

        host.Tap("close_view");
        host.StepSeconds(0.4f);
        host.TapAt(arrow);
        host.Step();
        Assert.Equal("scene2", host.Present());
    }

    [Fact]
    public void Stacked_views_close_one_a_click_however_quick()
    {
        var host = GameHost.NewGame();
        host.Give(5);
        host.Give(3);                                  // two views, the newer on top
        host.TapAt(At(host, "close_view"));
        Assert.True(host.IsVisible("close_view"));
        host.TapAt(At(host, "close_view"));           // at once, in the same frame
        Assert.False(host.IsVisible("close_view"));
    }
}
