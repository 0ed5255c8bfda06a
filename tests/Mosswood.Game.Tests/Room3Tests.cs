/*
 * Drives room 3 through a headless host: the machine's knob, the window shade, the fence and the
 * dumbwaiter. The tests start a new game, put items or flags in place, show a view and tap objects
 * by name, then compare the recorded effects, the objects on screen, the game state and the store.
 * Where effects are compared, ClearRecord runs first, so the list holds the sounds of the taps
 * under test alone. Two tests go on with Rooms.NewRun on the same host, to check what a later run
 * finds in the saved game.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

public class Room3Tests
{
    /// <summary>
    /// Reads the save counter through the concrete memory store, so the cast throws if the host
    /// holds another kind of store. Tests compare two readings taken around a tap; the absolute
    /// number has no meaning for them.
    /// </summary>
    private static int Saves(HeadlessHost host) => ((MemoryKeyValueStore)host.Store).SaveCount;

    /// <summary>
    /// AssertKnobShows builds its names as "button_" plus a position, so these endings must match
    /// the values kept in knob_status.
    /// </summary>
    private static readonly string[] Knobs = { "button_off", "button_left", "button_up", "button_right" };

    /// <summary>
    /// Checks all four pictures: the one for the position must be visible and the other three
    /// hidden. A null position builds "button_", which equals none of the names, so all four must
    /// then be hidden.
    /// </summary>
    private static void AssertKnobShows(HeadlessHost host, string? position)
    {
        foreach (var k in Knobs) Assert.Equal(k == "button_" + position, host.IsVisible(k));
    }

    [Fact]
    public void The_knob_does_nothing_until_it_is_attached()
    {
        var host = GameHost.NewGame();
        host.Show("room3_machine");
        host.ClearRecord();
        // Read after Show, so a save made while the view opens cannot be mistaken for one made by
        // the tap.
        var saves = Saves(host);

        host.Tap("knob");

        Assert.Empty(host.Effects());
        Assert.Equal(saves, Saves(host));
        Assert.Equal("", host.G().knob_status);
        AssertKnobShows(host, null);
    }

    [Fact]
    public void The_knob_goes_on_at_off_and_each_turn_lights_its_lamp_and_is_saved()
    {
        var host = GameHost.NewGame();
        host.Give(3);
        host.CloseViews();
        host.Show("room3_machine");
        host.Select(3);
        host.ClearRecord();

        host.Tap("knob");

        Assert.Equal(new[] { 1 }, host.Effects());
        Assert.Equal("off", host.G().knob_status);
        Assert.Equal("used", host.G().status[3]);
        Assert.Equal(-1, host.Inventory().selected);
        // positions lists the item numbers held in the inventory slots, so a spent item must be
        // gone from it as well as marked "used".
        Assert.DoesNotContain(3, host.G().positions);
        AssertKnobShows(host, "off");

        // The lamp in room 2 is checked when that room's template loads. Without it, the "left"
        // turn is still checked on the machine and in the store, and by both room 3 lamps being
        // dark.
        var room2 = host.Engine.LoadTemplate("gameScenes/room2") != null;
        // The order is part of the test: attaching leaves the knob at off, and the four taps go
        // left, up, right and back to off, which closes the circle.
        foreach (var position in new[] { "left", "up", "right", "off" })
        {
            // The previous pass ends in another room, so the machine must be shown again before
            // its knob can be tapped.
            host.Show("room3_machine");
            host.ClearRecord();
            var saves = Saves(host);

            host.Tap("knob");

            Assert.Equal(new[] { 1 }, host.Effects());
            AssertKnobShows(host, position);
            Assert.True(Saves(host) > saves);
            Assert.Equal(position, host.Store.GetString("knob_status"));

            host.Show("room3");
            // The room 3 lamps answer to two of the four positions; at "left" and "off" both must
            // be dark.
            Assert.Equal(position == "up", host.IsVisible("ye"));
            Assert.Equal(position == "right", host.IsVisible("red"));
            if (room2)
            {
                host.Show("room2");
                Assert.Equal(position == "left", host.IsVisible("green"));
            }
        }
    }

    [Fact]
    public void The_knob_position_outlives_the_run()
    {
        var host = GameHost.NewGame();
        // Puts the game in the state of an attached knob standing at left, without using item 3.
        // The single tap then turns it to up, and that is the position the later run must show.
        host.G().status[3] = "used";
        host.G().knob_status = "left";
        host.Show("room3_machine");
        host.Tap("knob");

        var later = Rooms.NewRun(host);
        later.Show("room3_machine");
        AssertKnobShows(later, "up");
        later.Show("room3");
        Assert.True(later.IsVisible("ye"));
        Assert.False(later.IsVisible("red"));
    }

    [Fact]
    public void The_shade_rattles_without_the_padlock_and_stays_down_with_it()
    {
        var host = GameHost.NewGame();
        host.Give(7);
        host.CloseViews();
        host.Show("room3_window");
        host.ClearRecord();

        // Taps once with nothing selected and once with the wrong item, 7. Both must give the same
        // effect, and item 7 must stay selected, which shows that it was not spent.
        host.Tap("curtainbutton");
        host.Select(7);
        host.Tap("curtainbutton");

        Assert.Equal(new[] { 3, 3 }, host.Effects());
        Assert.Equal(7, host.Inventory().selected);
        Assert.False(host.IsVisible("curtain"));
        Assert.False(host.IsVisible("setkey"));

        host.Give(8);
        host.CloseViews();
        host.Select(8);
        host.ClearRecord();
        host.Tap("curtainbutton");

        Assert.Equal(new[] { 0 }, host.Effects());
        Assert.True(host.IsVisible("curtain"));
        Assert.True(host.IsVisible("setkey"));
        // Exists is stricter than IsVisible here: the button must be gone, not merely hidden, so
        // the shade cannot be worked again.
        Assert.False(host.Exists("curtainbutton"));
        // The outside views read the padlock's status from the saved game.
        Assert.Equal("used", host.Store.GetString("status8"));

        // Repeats the checks on a newly shown view, so the result must hold beyond what the tap
        // itself changed on screen.
        host.Show("room3_window");
        Assert.True(host.IsVisible("curtain"));
        Assert.True(host.IsVisible("setkey"));
        Assert.False(host.Exists("curtainbutton"));
        host.Show("room3");
        Assert.True(host.IsVisible("curtain"));
    }

    [Fact]
    public void The_iron_key_opens_the_fence_and_gives_the_padlock_in_one_tap()
    {
        var host = GameHost.NewGame();
        host.Give(5);
        host.Give(7);
        host.CloseViews();
        host.Show("room3_fence");
        host.ClearRecord();

        // The first tap has no item selected and the second has the wrong one, 5; both must leave
        // the fence locked.
        host.Tap("fence1");
        host.Select(5);
        host.Tap("fence1");
        Assert.Equal(new[] { (int)SoundEffect.Locked, (int)SoundEffect.Locked }, host.Effects());
        Assert.True(host.IsVisible("fence1"));

        host.ClearRecord();
        host.Select(7);
        host.Tap("fence1");

        // Opening the fence and receiving item 8 share one effect. The comparison is exact, so a
        // second sound for the new item would fail it.
        Assert.Equal(new[] { 0 }, host.Effects());
        Assert.Equal("got", host.G().status[8]);
        Assert.Equal("used", host.G().status[7]);
        Assert.Contains(8, host.G().positions);
        Assert.DoesNotContain(7, host.G().positions);
        Assert.False(host.Exists("fence1"));
        Assert.True(host.IsVisible("fence2"));

        // With the fence open, the way to room 5 must lead on.
        host.CloseViews();
        host.Tap("go_room5");
        Assert.Equal("room5", host.Present());

        host.Show("room3_fence");
        Assert.False(host.Exists("fence1"));
        Assert.True(host.IsVisible("fence2"));
        host.Show("room3");
        Assert.False(host.Exists("fence"));
    }

    [Fact]
    public void The_dumbwaiter_is_empty_then_brings_the_pasta_and_the_box()
    {
        var host = GameHost.NewGame();
        host.Show("room3_ele");
        host.ClearRecord();
        // The names tell how the door is drawn, not what a tap does: tapping closedoor opens it,
        // and tapping opendoor shuts it.
        host.Tap("closedoor");
        Assert.True(host.IsVisible("opendoor"));
        Assert.False(host.IsVisible("pasta") || host.IsVisible("pasta2") || host.IsVisible("Item17"));
        host.Tap("opendoor");
        Assert.True(host.IsVisible("closedoor"));
        Assert.Equal(new[] { 1, 1 }, host.Effects());

        // Room 8's go button sets this flag in play. It is set by hand here, and the view is shown
        // again before the contents are checked.
        host.G().room8_elbutton_ok = true;
        host.Show("room3_ele");
        Assert.True(host.IsVisible("closedoor"));
        host.Tap("closedoor");
        Assert.True(host.IsVisible("pasta"));
        Assert.False(host.IsVisible("pasta2"));
        host.ClearRecord();
        // Taking the box also swaps the dish: pasta is destroyed and pasta2 takes its place.
        host.Tap("Item17");

        Assert.Equal(new[] { 0 }, host.Effects());
        Assert.Equal("got", host.G().status[17]);
        Assert.False(host.Exists("Item17"));
        Assert.False(host.Exists("pasta"));
        Assert.True(host.IsVisible("pasta2"));

        // The box came out through the open door: a continued game finds it open.
        var later = Rooms.NewRun(host);
        // No Show comes before this check, so the later run must find its own way back to the
        // dumbwaiter from the saved game.
        Assert.Equal("room3_ele", later.Present());
        Assert.True(later.IsVisible("opendoor"));
        Assert.False(later.IsVisible("closedoor"));
        Assert.True(later.IsVisible("pasta2"));
        Assert.False(later.Exists("pasta"));
        Assert.False(later.Exists("Item17"));
    }
}
