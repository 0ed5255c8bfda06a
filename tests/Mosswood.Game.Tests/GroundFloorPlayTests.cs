using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>The ground floor played by taps alone, and the close-ups that stop opening once their purpose is spent.</summary>
public class GroundFloorPlayTests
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
        Assert.Equal(Array.Empty<string>(), host.Log.Errors);
    }

    [Theory]
    [InlineData("room3", "go_room3_machine", "room3_machine", "drawer2_open")]
    [InlineData("room3", "go_room3_ele", "room3_ele", "item17")]
    [InlineData("room4", "go_room4_sofa", "room4_sofa", "item4")]
    [InlineData("room5", "go_room5_sofa", "room5_sofa", "fruitsbutton")]
    public void A_view_whose_purpose_is_spent_no_longer_opens(string room, string button, string view, string spent)
    {
        var host = GameHost.NewGame();
        host.Show(room);
        host.Tap(button);
        Assert.Equal(view, host.Present());

        var g = host.G();
        switch (spent)
        {
            case "item17": g.status[17] = "got"; break;
            case "item4": g.status[4] = "got"; break;
            default: g.SetFlag(spent, true); break;
        }
        host.Show(room);
        host.Tap(button);
        Assert.Equal(room, host.Present());
    }

    [Fact]
    public void From_rooms_1_and_2_done_to_the_eaten_dessert_by_taps_alone()
    {
        var host = GameHost.NewGame();
        var g = host.G();
        // Rooms 1 and 2 done: the door opened, fish ordered, the knob, the flyer and the box found.
        g.status[0] = "used";
        g.status[1] = "got";
        g.meatfishbutton = true;
        g.meat = false;
        g.clear_dish = true;
        host.Give(3);
        host.Give(5);
        host.Give(6);
        host.CloseViews();

        // The code box of room 4, beside the entrance hall.
        host.Show("room1");
        host.Tap("go_room4");
        host.Tap("go_room4_sofa");
        host.Tap("cushion2");
        host.Tap("box");
        var code = new[] { 6, 4, 1, 0 };
        for (var lever = 0; lever < 4; lever++)
            for (var i = 0; i < code[lever]; i++) host.Tap("lever" + lever);
        host.Tap("enter");
        host.Tap("Item4");
        host.CloseViews();
        Assert.Equal("got", g.status[4]);
        host.Tap("close_upbox");
        host.Tap("go_room4");
        Assert.Equal("room4", host.Present());

        // Room 3, through rooms 1 and 2: the knob goes on and lights the yellow lamp.
        host.Tap("go_room1");
        host.Tap("go_room2");
        host.Tap("go_room3");
        host.Tap("go_room3_machine");
        host.Select(3);
        host.Tap("knob");
        host.Tap("knob");
        host.Tap("knob");
        host.Tap("go_room3");
        Assert.True(host.IsVisible("ye"));

        // The keypad box, read with the flyer.
        host.Select(5);
        host.Select(5);
        Assert.True(host.IsVisible("Item5_view"));
        host.CloseViews();
        host.Select(6);
        host.Select(6);
        host.Tap("close_lid");
        foreach (var k in "28665032") host.Tap("key" + k);
        host.Tap("key_enter");
        host.Tap("Item7");
        host.CloseViews();
        Assert.Equal("got", g.status[7]);

        // The fence, its padlock on the shade, and a look into room 5.
        host.Tap("go_room3_fence");
        host.Select(7);
        host.Tap("fence1");
        host.CloseViews();
        host.Tap("go_room5");
        Assert.Equal("room5", host.Present());
        host.Tap("go_room3");
        host.Tap("go_room3_window");
        host.Select(8);
        host.Tap("curtainbutton");
        host.Tap("go_room3");
        Assert.True(host.IsVisible("curtain"));

        // Room 6: the letters from the shade, then the main dish.
        host.Tap("go_room6");
        host.Tap("bButton");
        foreach (var c in "bifoem") host.Tap(c + "button");
        host.Tap("Item10");
        host.CloseViews();
        host.Tap("go_room6");
        Assert.False(host.Exists("bButton"));
        host.Tap("go_room6_table");
        Assert.True(host.IsVisible("fish3"));
        host.Tap("dishbutton");
        host.Tap("Item9");
        host.CloseViews();
        host.Tap("go_room6");

        // The wall of room 5, coloured like the photograph.
        host.Tap("go_room3");
        host.Tap("go_room3_fence");
        host.Tap("go_room5");
        host.Tap("go_room5_sofa");
        host.Select(10);
        host.Tap("wall");
        host.Tap("wall");
        Assert.True(host.IsVisible("up_paint2"));
        host.Tap("close_up_paint2");
        host.Tap("go_room5");
        Assert.True(host.IsVisible("paint1"));

        // The fruit lock of room 2 is solved there; then the dessert.
        g.fruitsbutton = true;
        host.Tap("go_room3");
        host.Tap("go_room6");
        host.Tap("go_room6_table");
        host.Tap("dessert");

        Assert.True(host.IsVisible("endcom"));
        Assert.True(g.eat_dessert);
        Assert.Equal("room6_table", host.Store.GetString("presentScene"));
        Assert.All(new[] { 3, 5, 6, 7, 8, 9, 10 }, n => Assert.Equal("used", g.status[n]));
        Assert.Equal("got", g.status[4]);
        Assert.Equal("up", g.knob_status);
        Assert.True(g.room4box_ok && g.item6_open && g.room6button_ok && g.maindish);
        Assert.Empty(host.Engine.Exceptions);
    }
}
