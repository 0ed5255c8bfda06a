using System.Numerics;
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>Views and close-ups as layers, clicked as players click: every deliberate click counts however soon
/// it follows the last (a move, a closed view, a slot's second click), and a click on a view's backdrop points at
/// its close button. Each test replays the clicks a player made, at the points and with the timing a window
/// delivers them.</summary>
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

    private static HeadlessHost AtStage(string stage, Action<Global>? state = null)
    {
        var host = GameHost.NewGame();
        state?.Invoke(host.G());
        host.Show(stage);
        host.Step();
        return host;
    }

    // Each case: the start, then clicks, each at the point of the named object as the game stands when it comes
    // ("=" repeats the point of the click before: the same spot clicked again).
    public static TheoryData<string, string> QuickClicks => new()
    {
        { "scene1", "go_scene2 go_scene1 go_scene2" },                 // moves back and forth at once
        { "scene2", "rbutton =" },                                     // a move, then the same spot in the new view
        { "room4_sofa", "cushion1 cushion2 box" },                     // the cushions, then the box
        { "room7_sofa", "cushion3 = =" },                              // the cushion turned over and back again
        { "memo+flyer", "close_view =" },                              // a double click on a view's ×: two layers
        { "slot", "icon0 = = =" },                                     // four clicks on a slot
        { "staires", "go_scene4 =" },                                  // into the stairs' animation, and skip it
    };

    private static HeadlessHost Start(string start) => start switch
    {
        "memo+flyer" => MemoWithFlyerOver(),
        "slot" => Slot(),
        "staires" => AtStage("scene2", g => { g.eat_dessert = true; g.status[0] = "used"; }),
        _ => AtStage(start),
    };

    private static HeadlessHost Slot()
    {
        var host = GameHost.NewGame();
        host.Give(5);
        host.CloseViews();
        host.Step();
        return host;
    }

    private static string Replay(string start, string clicks, float gap)
    {
        var host = Start(start);
        var last = Vector2.Zero;
        foreach (var name in clicks.Split(' '))
        {
            var p = name == "=" ? last : At(host, name);
            host.TapAt(p);
            last = p;
            host.StepSeconds(gap);
        }
        return TouchAnswersTests.Snapshot(host);
    }

    [Theory]
    [MemberData(nameof(QuickClicks))]
    public void Clicks_a_frame_apart_do_what_the_same_clicks_do_a_second_apart(string start, string clicks)
    {
        Assert.Equal(Replay(start, clicks, 1f), Replay(start, clicks, 0.1f));
    }

    [Fact]
    public void A_double_click_on_a_views_close_closes_the_view_and_then_the_close_up_under_it()
    {
        var host = MemoWithFlyerOver();
        var close = At(host, "close_view");
        host.TapAt(close);
        Assert.True(host.IsVisible("up_memo"));       // one click, one layer
        host.Step();
        host.TapAt(close);                             // the second click of a double click, a frame later
        Assert.False(host.IsVisible("up_memo"));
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
        Assert.True(host.Engine.Feedback.IsMoving(host.Find("close_view")!));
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
