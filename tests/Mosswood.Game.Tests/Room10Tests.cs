/*
 * Plays the leaf close-up of room 10: the panel of lettered buttons, the lock on their order, the
 * key behind the leaf and the ways in and out of the room. Each test taps named objects on a
 * HeadlessHost, then reads what is shown, the flags in G(), the saved Store or the recorded
 * effects. LeafPanel has to run before Press, since the panel stays hidden until leaf6 is tapped.
 * Solving the lock sets room10leaf_ok, which removes panel and leaf and leaves Item19 free to
 * take.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

public class Room10Tests
{
    private static HeadlessHost LeafPanel()
    {
        var host = GameHost.NewGame();
        host.Show("room10_leaf");
        host.Tap("leaf6");
        return host;
    }

    private static void Press(HeadlessHost host, string letters)
    {
        foreach (var c in letters) host.Tap("button_" + c);
    }

    [Fact]
    public void The_leaf_opens_the_panel_of_four_lettered_colour_buttons_and_the_cross_closes_it()
    {
        var host = GameHost.NewGame();
        host.Show("room10_leaf");
        Assert.False(host.IsVisible("up_button"));
        host.Tap("leaf6");
        Assert.True(host.IsVisible("up_button"));
        Assert.Equal("RYBP", string.Concat("rybp".Select(c => host.Find("label_" + c)!.Label!.Text)));
        host.Tap("close_button");
        Assert.False(host.IsVisible("up_button"));
        Assert.True(host.IsVisible("leaf6"));
    }

    [Theory]
    [InlineData("byrpyr", true)]
    [InlineData("rrbyrpyr", true)]         // presses before the right six do no harm
    [InlineData("byrpy", false)]
    [InlineData("byrpyb", false)]
    [InlineData("rypbyr", false)]
    public void The_lock_opens_on_the_red_press_that_completes_blue_yellow_red_pink_yellow_red(string presses, bool opens)
    {
        var host = LeafPanel();
        // Drops whatever opening the panel recorded, so the effects compared below come from the
        // presses alone.
        host.ClearRecord();
        Press(host, presses);
        Assert.Equal(opens, host.G().room10leaf_ok);
        // A click each and the chime on the opening press; full tries that miss also sound wrong (LockFeedbackTests).
        var expected = Enumerable.Repeat(1, presses.Length).ToList();
        if (opens) expected.Add(0);
        // For "rrbyrpyr" this expects eight 1s and then a 0; for "byrpyb" six 1s, with the Wrong
        // effect filtered out.
        Assert.Equal(expected, host.Effects().Where(e => e != (int)SoundEffect.Wrong));
        Assert.Equal(opens, !host.Exists("up_button") && !host.Exists("leaf6"));
    }

    [Fact]
    public void The_solved_lock_is_saved_at_once_so_a_reload_keeps_it()
    {
        var host = LeafPanel();
        Press(host, "byrpyr");
        // The default of 0 makes a flag that was not saved fail here.
        Assert.Equal(1, host.Store.GetInt("room10leaf_ok", 0));

        // As after a trip to the hint screen: the game comes back from the saved game.
        var next = Rooms.NewRun(host);
        Assert.Equal("room10_leaf", next.Present());
        Assert.True(next.G().room10leaf_ok);
        Assert.False(next.Exists("leaf6"));
        next.Tap("Item19");
        next.CloseViews();
        Assert.Equal("got", next.G().status[19]);
    }

    [Fact]
    public void The_key_cannot_be_taken_before_the_lock_is_solved()
    {
        var host = GameHost.NewGame();
        host.Show("room10_leaf");
        Assert.Throws<HeadlessException>(() => host.Tap("Item19"));     // under the leaf
        // Runs the handler directly, past the leaf that blocks the tap, to show that the operation
        // itself refuses while the lock is unsolved.
        host.Engine.RunOperation("tap key", host.Engine.FindComponent<Room10_leafManager>()!.OnGetItem19);
        Assert.Equal("", host.G().status[19]);
    }

    [Fact]
    public void After_the_lock_the_room_shows_the_leaf_gone_and_the_key_once_taken_closes_the_view()
    {
        var host = LeafPanel();
        Press(host, "byrpyr");
        host.Tap("Item19");
        host.CloseViews();
        Assert.Equal("got", host.G().status[19]);
        Assert.False(host.Exists("Item19"));
        host.Tap("go_room10");
        Assert.False(host.Exists("leaf4"));
        Assert.True(host.IsVisible("leaf5"));
        // With the key taken, this tap no longer enters the close-up, so the game stays in room10.
        host.Tap("go_room10_leaf");
        Assert.Equal("room10", host.Present());

        // Puts the key back while room10leaf_ok stays true, so the view can be built as solved but
        // not yet emptied.
        host.G().status[19] = "";
        host.Show("room10_leaf");
        Assert.False(host.Exists("leaf6"));
        Assert.False(host.IsVisible("up_button"));
    }

    [Fact]
    public void The_ladder_leads_down_to_room1_after_and_the_room_walks_round()
    {
        var host = GameHost.NewGame();
        host.G().openanima_ok = true;
        host.Show("room10");
        Assert.True(host.IsVisible("leaf4"));
        Assert.False(host.IsVisible("leaf5"));
        host.Tap("go_room1");
        // The ladder arrives in room1_after, not room1.
        Assert.Equal("room1_after", host.Present());
        host.Tap("go_room10");
        // The four rooms form a ring, walked 10, 7, 8, 9, 10 and then the other way round.
        host.Tap("go_room7");
        host.Tap("go_room8");
        host.Tap("go_room9");
        host.Tap("go_room10");
        Assert.Equal("room10", host.Present());
        host.Tap("go_room9");
        host.Tap("go_room8");
        host.Tap("go_room7");
        host.Tap("go_room10");
        Assert.Equal("room10", host.Present());
    }
}
