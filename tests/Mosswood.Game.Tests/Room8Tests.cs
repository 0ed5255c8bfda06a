/*
 * Plays the kitchen, room 8, headlessly: the dumbwaiter screen room8_el and the sink screen
 * room8_water. Each test starts a new game, gives itself the items it needs, and moves by Show or
 * by tapping the go_ objects. The dumbwaiter runs in a fixed order, which is to open the door, put
 * in item 11, then press the go button, and the tests check what happens at and between those
 * steps. At the sink, running water, the can and the herbs are followed through taps, room changes
 * and recorded audio.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

public class Room8Tests
{
    /// <summary>
    /// Leaves item 11 in the inventory but not selected, with the dumbwaiter door shut; a test must
    /// open the door and select the item itself before it can go in.
    /// </summary>
    private static HeadlessHost WithPasta()
    {
        var host = GameHost.NewGame();
        host.Give(11);
        host.CloseViews();
        host.Show("room8_el");
        return host;
    }

    [Fact]
    public void With_the_door_shut_the_pasta_cannot_go_in_and_the_go_button_is_silent()
    {
        var host = WithPasta();
        Assert.True(host.IsVisible("close_door"));
        Assert.False(host.IsVisible("inside"));         // the car can only be reached through the open door
        Assert.False(host.IsVisible("pasta"));
        host.ClearRecord();
        // The car is empty and the door shut, so the button neither sounds nor sets the flag that
        // marks the pasta as sent.
        host.Tap("gobutton");
        Assert.Empty(host.Effects());
        Assert.False(host.G().room8_elbutton_ok);
        host.Select(11);
        host.Tap("close_door");                          // with the pasta selected the tap only opens the door
        Assert.Equal("got", host.G().status[11]);
        Assert.False(host.IsVisible("pasta"));
        // The single 1 is the door opening; the go button pressed before it added nothing.
        Assert.Equal(new[] { 1 }, host.Effects());
    }

    [Fact]
    public void The_door_opens_and_shuts_and_the_empty_car_takes_only_the_pasta()
    {
        var host = WithPasta();
        host.Give(15);
        host.CloseViews();
        host.Tap("close_door");
        host.Tap("open_door");
        Assert.True(host.IsVisible("close_door"));
        host.Tap("close_door");
        host.Select(15);
        host.ClearRecord();
        // A wrong item is refused without a sound and stays in the inventory. The same tap with
        // item 11 puts it in, sounds 1 and saves the item as "used".
        host.Tap("inside");
        Assert.Empty(host.Effects());
        Assert.Equal("got", host.G().status[15]);
        host.Select(11);
        host.Tap("inside");
        Assert.True(host.IsVisible("pasta"));
        Assert.Equal("used", host.G().status[11]);
        Assert.Equal(new[] { 1 }, host.Effects());
        Assert.Equal("used", host.Store.GetString("status11", ""));
    }

    [Fact]
    public void The_go_button_shuts_the_door_sends_the_pasta_down_and_the_door_stays_shut()
    {
        var host = WithPasta();
        host.Tap("close_door");
        host.Select(11);
        host.Tap("inside");
        host.ClearRecord();
        host.Tap("gobutton");
        Assert.True(host.IsVisible("close_door"));
        Assert.False(host.IsVisible("open_door"));
        // The button shuts the door itself and only 6 is heard, with no separate door sound.
        Assert.Equal(new[] { 6 }, host.Effects());
        Assert.True(host.G().room8_elbutton_ok);
        // The lower floor's dumbwaiter reads this flag from the saved game.
        Assert.Equal(1, host.Store.GetInt("room8_elbutton_ok", 0));
        host.ClearRecord();
        // Once the pasta is sent, the door no longer answers: it stays shut and silent.
        host.Tap("close_door");
        Assert.True(host.IsVisible("close_door"));
        Assert.Empty(host.Effects());
        // The way back into the screen is closed as well, so the second tap leaves the player in
        // room 8.
        host.Tap("go_room8");
        host.Tap("go_room8_el");
        Assert.Equal("room8", host.Present());
    }

    [Fact]
    public void Shown_again_after_the_pasta_went_in_the_car_holds_it_behind_the_shut_door()
    {
        var host = WithPasta();
        host.Tap("close_door");
        host.Select(11);
        host.Tap("inside");
        // The go button has not been pressed, so this checks that the load is rebuilt from the
        // saved item state while the door starts shut, whatever it was before.
        host.Show("room8_el");
        Assert.True(host.IsVisible("close_door"));
        Assert.False(host.IsVisible("open_door"));
        Assert.True(host.IsVisible("pasta"));
    }

    [Fact]
    public void The_tap_runs_fills_the_can_under_the_water_and_turns_off()
    {
        var host = GameHost.NewGame();
        host.Give(15);
        host.CloseViews();
        host.Show("room8_water");
        Assert.False(host.IsVisible("water"));
        host.ClearRecord();
        host.Tap("faucet");
        Assert.True(host.IsVisible("water"));
        Assert.Equal(new[] { 5 }, host.Effects());

        host.Select(15);
        host.ClearRecord();
        // Tapping the running water with can 15 selected turns it into item 16: the first becomes
        // "used" and the second "got", and the selection is dropped.
        host.Tap("water");
        host.CloseViews();
        Assert.Equal("got", host.G().status[16]);
        Assert.Equal("used", host.G().status[15]);
        Assert.Equal(new[] { 0 }, host.Effects());
        Assert.True(host.IsVisible("water"));           // still running
        Assert.Equal(-1, host.Inventory().selected);

        // Clears the audio events, so that the stop found below must come from turning the faucet
        // off.
        host.Audio.ClearRecord();
        host.Tap("faucet");                             // the can is no longer selected: off
        Assert.False(host.IsVisible("water"));
        Assert.Contains("effects stop", host.Audio.Events);
    }

    [Fact]
    public void Another_item_selected_turns_the_water_off_and_leaving_the_sink_silences_it()
    {
        var host = GameHost.NewGame();
        host.Give(11);
        host.CloseViews();
        host.Show("room8_water");
        host.Tap("faucet");
        host.Select(11);
        // Item 11 has no use at the faucet, so the tap just turns the water off and the item is
        // kept.
        host.Tap("faucet");
        Assert.False(host.IsVisible("water"));
        Assert.Equal("got", host.G().status[11]);

        host.Tap("faucet");
        host.Audio.ClearRecord();
        // Leaving with the water on must stop its sound, and the water is off on return, so
        // running water is not carried between visits.
        host.Tap("go_room8");
        Assert.Equal("room8", host.Present());
        Assert.Contains("effects stop", host.Audio.Events);
        host.Tap("go_room8_water");
        Assert.False(host.IsVisible("water"));
    }

    [Fact]
    public void The_herbs_move_aside_to_show_the_star_piece_which_once_taken_stays_gone()
    {
        var host = GameHost.NewGame();
        host.Show("room8_water");
        // The star piece lies under the herbs, and a tap on something covered throws instead of
        // being ignored.
        Assert.Throws<HeadlessException>(() => host.Tap("Item13"));
        host.ClearRecord();
        host.Tap("herbs1");
        Assert.True(host.IsVisible("herbs2"));
        host.Tap("Item13");
        host.CloseViews();
        host.Tap("herbs2");
        Assert.True(host.IsVisible("herbs1"));
        // Herbs aside, piece taken, herbs back: the middle 0 is the pickup.
        Assert.Equal(new[] { 1, 0, 1 }, host.Effects());
        Assert.Equal("got", host.G().status[13]);
        host.Show("room8_water");
        Assert.False(host.Exists("Item13"));
        Assert.True(host.IsVisible("herbs1"));
    }

    [Fact]
    public void The_herbs_stay_where_they_were_left_and_the_kitchen_view_shows_them_there()
    {
        var host = GameHost.NewGame();
        host.Show("room8_water");
        host.Tap("herbs1");
        // The kitchen view has its own small pictures of the herbs, and these must follow where
        // they were left at the sink, in both directions.
        host.Show("room8");
        host.Step();
        Assert.True(host.IsVisible("herbs_small_moved"));
        Assert.False(host.IsVisible("herbs_small"));
        host.Show("room8_water");
        Assert.True(host.IsVisible("herbs2"));
        host.Tap("herbs2");
        host.Show("room8");
        host.Step();
        Assert.True(host.IsVisible("herbs_small"));
        Assert.False(host.IsVisible("herbs_small_moved"));
    }

    [Fact]
    public void The_sink_stays_open_until_both_the_star_and_the_filled_can_are_found()
    {
        var host = GameHost.NewGame();
        host.Show("room8");
        // The states are set while the game runs, so the tap into the sink has to check them at
        // that moment. The piece alone still lets the player in; with item 16 as well, the tap
        // leaves them in room 8.
        host.G().status[13] = "got";
        host.Tap("go_room8_water");
        Assert.Equal("room8_water", host.Present());
        host.Tap("go_room8");
        host.G().status[16] = "got";
        host.Tap("go_room8_water");
        Assert.Equal("room8", host.Present());
    }
}
