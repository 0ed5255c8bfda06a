using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>Starts the rooms of the ground floor with a given progress, as if walked into.</summary>
internal static class Rooms12
{
    public static HeadlessHost At(string stage, Action<Global>? set = null, string language = "en")
    {
        var host = GameHost.NewGame(language);
        var g = host.G();
        g.status[0] = "used";
        set?.Invoke(g);
        host.Show(stage);
        host.ClearRecord();
        return host;
    }

    // The ordinary item views are made elsewhere; until they exist a take logs that its view is missing.
    public static IEnumerable<string> RealErrors(HeadlessHost host) =>
        host.Log.Errors.Where(e => !e.Contains("no close-up view"));
}

public class Rooms12TemplateTests
{
    [Theory]
    [InlineData("gameScenes/room1")]
    [InlineData("gameScenes/room1_drawer")]
    [InlineData("gameScenes/room1_ondrawer")]
    [InlineData("gameScenes/room2")]
    [InlineData("gameScenes/room2_table")]
    [InlineData("gameScenes/room2_box")]
    [InlineData("about/Item1")]
    public void The_template_loads_without_errors(string template)
    {
        var host = GameHost.New();
        Assert.Empty(host.Engine.TemplateErrors(template));
    }
}

public class Rooms12PlayTests
{
    [Fact]
    public void A_new_game_plays_through_both_rooms_by_tapping()
    {
        var host = GameHost.NewGame();
        var g = host.G();
        g.status[0] = "used";                  // the entrance is opened outside
        host.ClearRecord();
        host.Show("room1");

        // Room 2: the welcome, the menu, meat.
        host.Tap("go_room2");
        host.Tap("close_welcome");
        host.Tap("go_room2_table");
        host.Tap("Item1");
        host.Tap("close_view");                // no choice yet: the menu stays
        Assert.True(host.IsVisible("Item1_view"));
        host.Tap("meat_choice");
        host.Tap("close_view");
        Assert.False(host.Exists("Item1_view"));
        Assert.Equal("used", g.status[1]);
        Assert.True(g.meat);

        // The glass is served while the guest is away from the table.
        Assert.False(host.IsVisible("water3"));
        host.Tap("go_room2");
        Assert.True(host.IsVisible("water"));
        host.Tap("go_room2_table");
        host.Tap("water3");
        host.Tap("glass_up");
        Assert.True(host.IsVisible("after"));
        host.Tap("close_water");

        // Room 1: the six dials after the ice, top to bottom.
        host.Tap("go_room2");
        Assert.False(host.IsVisible("welcome"));
        host.Tap("go_room1");
        host.Tap("go_room1_ondrawer");
        foreach (var (dial, steps) in new[] { ('a', 2), ('b', 1), ('c', 0), ('d', 1), ('e', 2), ('f', 0) })
            for (var i = 0; i < steps; i++) host.Tap($"{dial}{i + 1}");
        host.Tap("enter");
        host.Tap("Item2");
        host.CloseViews();
        host.Tap("go_room1");

        // Drawer 1 with item 2: the memo and the knob; drawer 3: the flyer.
        host.Tap("go_room1_drawer");
        host.Select(2);
        host.Tap("drawer1_close");
        host.Tap("memo");
        host.Tap("up_memo");
        host.Tap("Item3");
        host.CloseViews();
        host.Tap("drawer3_close");
        host.Tap("Item5");
        host.CloseViews();

        // Drawer 2 by its colours (the knob machine of room 3 lights them): yellow, red, green.
        host.Tap("drawer2_close");
        foreach (var name in new[] { "aw", "ag", "ar", "bw", "bg", "cw" }) host.Tap(name);
        host.Tap("dials_ok");
        host.Tap("Item6");
        host.CloseViews();
        host.Tap("go_room1");

        // The course: eaten, then cleared; the clock under it.
        host.Tap("go_room2");
        Assert.True(host.IsVisible("meat1"));
        host.Tap("go_room2_table");
        host.Tap("dish");
        Assert.True(host.IsVisible("meat2"));
        host.Tap("dish");
        host.Tap("clock2");
        Assert.True(host.IsVisible("up_clock2"));
        host.Tap("close_clock2");
        host.Tap("go_room2");
        Assert.True(host.IsVisible("clock2"));
        Assert.False(host.Exists("mat"));

        Assert.Equal(new[] { "used", "used", "used", "got", "", "got", "got" }, g.status.Take(7));
        Assert.True(g.meatfishbutton && g.glass_ok && g.icebutton && g.drawer2_open && g.eat_dish && g.clear_dish);
        Assert.Equal("room2", g.presentScene);
        Assert.Equal("room2", host.Store.GetString("presentScene"));
        Assert.Equal(1, host.Store.GetInt("clear_dish"));
        Assert.Equal(Array.Empty<string>(), Rooms12.RealErrors(host));
    }
}
