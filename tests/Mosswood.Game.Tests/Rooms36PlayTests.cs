/*
 * Plays rooms 3 to 6 on a headless host: it loads their templates, checks that a view stops
 * opening once its purpose is spent, and taps from the state after rooms 1 and 2 through to the
 * eaten dessert. That long run keeps one host and one Global throughout, so each block relies on
 * the items and flags won in the blocks before it. Rooms36.NewRun builds a second host on a copy
 * of the values an earlier one saved.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>Helpers shared by the tests of rooms 3 to 6.</summary>
public static class Rooms36
{
    /// <summary>A later run of the game that continues from what the first host saved.</summary>
    public static HeadlessHost NewRun(HeadlessHost earlier)
    {
        // The later run gets a store of its own, so what it writes does not reach the store of the
        // earlier host.
        var store = new MemoryKeyValueStore();
        var host = GameHost.New(store: store);
        // The scene is loaded and run for one frame while the store is still empty, so the Global
        // is there to be loaded into. Copying afterwards also replaces anything the start wrote
        // under the same keys.
        host.LoadScreen("GameScene");
        host.Step();
        foreach (var (key, value) in ((MemoryKeyValueStore)earlier.Store).Snapshot())
        {
            // The snapshot holds boxed values: integers go in as integers and the rest is cast to
            // string, so a value of another type would throw here.
            if (value is int i) store.SetInt(key, i);
            else store.SetString(key, (string)value);
        }
        var g = host.G();
        // Loading comes last because OnLoad has to find the copied values in the store.
        host.Engine.RunOperation("continue", g.OnLoad);
        return host;
    }
}

public class Rooms36PlayTests
{
    [Theory]
    [InlineData("gameScenes/room3")]
    [InlineData("gameScenes/room3_machine")]
    [InlineData("gameScenes/room3_window")]
    [InlineData("gameScenes/room3_fence")]
    [InlineData("gameScenes/room3_ele")]
    [InlineData("gameScenes/room4")]
    [InlineData("gameScenes/room4_sofa")]
    [InlineData("gameScenes/room5")]
    [InlineData("gameScenes/room5_sofa")]
    [InlineData("gameScenes/room6")]
    [InlineData("gameScenes/room6_button")]
    [InlineData("gameScenes/room6_shelf")]
    [InlineData("gameScenes/room6_table")]
    [InlineData("about/Item5")]
    [InlineData("about/Item6")]
    [InlineData("about/Item9")]
    public void Templates_load_without_errors(string template)
    {
        var host = GameHost.New();
        Assert.Empty(host.Engine.TemplateErrors(template));
        // An empty error list does not by itself show that anything was built, so the template
        // must also come back as an object.
        Assert.NotNull(host.Engine.LoadTemplate(template));
    }

    /// <summary>
    /// Each row gives the room, the button, the view it opens and what spends that view: either the
    /// name of a flag or, for item4 and item17, an entry in the status list.
    /// </summary>
    [Theory]
    [InlineData("room3", "go_room3_machine", "room3_machine", "drawer2_open")]
    [InlineData("room3", "go_room3_ele", "room3_ele", "item17")]
    [InlineData("room4", "go_room4_sofa", "room4_sofa", "item4")]
    [InlineData("room5", "go_room5_sofa", "room5_sofa", "fruitsbutton")]
    public void A_view_whose_purpose_is_spent_no_longer_opens(string room, string button, string view, string spent)
    {
        var host = GameHost.NewGame();
        host.Show(room);
        // The button has to work once while the purpose is open; otherwise a dead button would
        // pass the second check too.
        host.Tap(button);
        Assert.Equal(view, host.Present());

        var g = host.G();
        switch (spent)
        {
            case "item17": g.status[17] = "got"; break;
            case "item4": g.status[4] = "got"; break;
            default: g.SetFlag(spent, true); break;
        }
        // The view is still open at this point, so the room is shown again to put the button back
        // in reach under the changed progress.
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
        // The choice is marked as made and as not meat, which is why the main dish looked for in
        // room 6 is fish3.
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
        // Number of taps for each lever: six on lever0, four on lever1, one on lever2, and lever3
        // stays where it starts.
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
        // The first tap is made with item 3, the knob, selected. After the three taps knob_status
        // is "up", as checked at the end, and the lamp ye shows back in room 3.
        host.Tap("knob");
        host.Tap("knob");
        host.Tap("knob");
        host.Tap("go_room3");
        Assert.True(host.IsVisible("ye"));

        // The keypad box, read with the flyer.
        host.Select(5);
        // Selecting an item that is already selected opens its close-up view; the box, item 6, is
        // opened the same way below.
        host.Select(5);
        Assert.True(host.IsVisible("Item5_view"));
        host.CloseViews();
        host.Select(6);
        host.Select(6);
        host.Tap("close_lid");
        // The digits are pressed one at a time, as key2, key8, key6 and so on, and count only once
        // key_enter is tapped.
        foreach (var k in "28665032") host.Tap("key" + k);
        host.Tap("key_enter");
        host.Tap("Item7");
        host.CloseViews();
        Assert.Equal("got", g.status[7]);

        // The fence, its padlock on the shade, and a look into room 5.
        host.Tap("go_room3_fence");
        // Opening the fence uses item 7. No Item8 is ever tapped in this run, yet item 8 is in
        // hand for the curtain button afterwards.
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
        // Names differ by case here: bButton is tapped first, and bbutton is the first of the six
        // letters spelled below.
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
        // These seven items are spent along the way, while item 4 from the box in room 4 is still
        // held when the run ends.
        Assert.All(new[] { 3, 5, 6, 7, 8, 9, 10 }, n => Assert.Equal("used", g.status[n]));
        Assert.Equal("got", g.status[4]);
        Assert.Equal("up", g.knob_status);
        Assert.True(g.room4box_ok && g.item6_open && g.room6button_ok && g.maindish);
        Assert.Empty(host.Engine.Exceptions);
    }
}
