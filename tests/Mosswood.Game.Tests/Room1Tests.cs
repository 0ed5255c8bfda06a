/*
 * Plays room 1 headlessly: the clock close-up, the three-drawer screen with its colour lock, and
 * the screen with the six-dial lock. Each test starts from its own host built by Rooms.At, taps
 * objects by name, then checks what is visible, the live game state from G(), the saved values in
 * Store and the sound numbers in Effects(). Sounds pile up until ClearRecord, so a test clears
 * them just before the step it wants to measure. Showing a room again stands for leaving and
 * coming back, which is how the tests tell lasting progress from what resets.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

public class Room1ClockTests
{
    [Fact]
    public void The_clock_close_up_opens_and_closes_until_the_code_box_is_open()
    {
        var host = Rooms.At("room1");
        Assert.False(host.IsVisible("up_clock"));
        host.Tap("clock");
        Assert.True(host.IsVisible("up_clock"));
        host.Tap("close_clock");
        Assert.False(host.IsVisible("up_clock"));
        Assert.Empty(host.Effects());

        // The flag is set on the running game without showing the room again, so the tap itself
        // has to look at it; a value read only on entry would still open the close-up.
        host.G().room4box_ok = true;
        host.Tap("clock");
        Assert.False(host.IsVisible("up_clock"));
    }
}

public class Room1DrawerTests
{
    /// <summary>
    /// The order matters: it is the order in which taps walk the dial, and the test compares the
    /// colours seen against it one by one.
    /// </summary>
    private static readonly string[] DialA = { "aw", "ag", "ar", "ay" };

    [Fact]
    public void A_dial_walks_its_four_colours_back_to_white()
    {
        var host = Rooms.At("room1_drawer");
        host.Tap("drawer2_close");
        Assert.True(host.IsVisible("drawer2_up"));
        Assert.Equal(new[] { 1 }, host.Effects());
        // Opening the close-up has already sounded a 1, so it is cleared here to leave exactly one
        // sound for each of the four taps below.
        host.ClearRecord();

        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // Single throws unless exactly one of the four pictures is visible, so every pass also
            // proves that the dial never shows two colours or none.
            var shown = DialA.Single(host.IsVisible);
            seen.Add(shown);
            host.Tap(shown);
        }
        Assert.Equal(DialA, seen);
        Assert.Equal(new[] { "aw" }, DialA.Where(host.IsVisible));
        Assert.Equal(new[] { 1, 1, 1, 1 }, host.Effects());
    }

    [Fact]
    public void The_colour_lock_opens_only_on_yellow_red_green_and_stays_open()
    {
        var host = Rooms.At("room1_drawer");
        host.Tap("drawer2_close");
        SetDials(host, a: 3, b: 2, c: 0);   // yellow, red, white
        host.ClearRecord();
        host.Tap("dials_ok");
        // The button clicks first and the verdict follows, so a failed try gives two sounds; the
        // successful try further down gives only 0.
        Assert.Equal(new[] { 1, (int)SoundEffect.Wrong }, host.Effects());
        Assert.True(host.IsVisible("drawer2_up"));
        // A wrong try must leave the dials as they were, which is why a single further tap on the
        // third dial is enough to complete the code.
        Assert.True(host.IsVisible("ay") && host.IsVisible("br") && host.IsVisible("cw"));
        Assert.False(host.G().drawer2_open);

        host.Tap("cw");                     // white to green
        host.ClearRecord();
        host.Tap("dials_ok");
        Assert.Equal(new[] { 0 }, host.Effects());
        // Exists is stricter than IsVisible: the close-up must be gone, not just hidden, once the
        // lock is solved.
        Assert.False(host.Exists("drawer2_up"));
        Assert.True(host.IsVisible("drawer2_open"));
        Assert.False(host.IsVisible("drawer2_close"));
        Assert.True(host.G().drawer2_open);
        // The flag is checked in the store as well as in the live state, because only the stored
        // value outlasts the session.
        Assert.Equal(1, host.Store.GetInt("drawer2_open"));

        // Next time the drawer simply slides open and shut.
        host.Show("room1_drawer");
        Assert.True(host.IsVisible("drawer2_close"));
        Assert.False(host.IsVisible("drawer2_open"));
        host.ClearRecord();
        host.Tap("drawer2_close");
        Assert.True(host.IsVisible("drawer2_open"));
        Assert.False(host.IsVisible("drawer2_up"));
        host.Tap("drawer2_open");
        Assert.True(host.IsVisible("drawer2_close"));
        // One 4 for sliding open and one for sliding shut. A 1 here would mean the dial close-up
        // had come up again.
        Assert.Equal(new[] { 4, 4 }, host.Effects());
    }

    [Fact]
    public void Leaving_resets_the_dials_and_closes_every_drawer()
    {
        // With item 2 already spent, drawer 1 opens at a plain tap. Drawer 2 stays unsolved, so
        // tapping it brings up the dials instead.
        var host = Rooms.At("room1_drawer", g => g.status[2] = "used");
        host.Tap("drawer1_close");
        host.Tap("drawer3_close");
        host.Tap("drawer2_close");
        // From white this gives red, green and yellow, so no dial is on its starting colour and a
        // missed reset would show on whichever one kept its setting.
        SetDials(host, a: 2, b: 1, c: 3);
        host.Tap("close_dials");
        Assert.False(host.IsVisible("drawer2_up"));

        host.Show("room1");
        host.Show("room1_drawer");
        foreach (var d in new[] { "1", "2", "3" })
        {
            Assert.True(host.IsVisible($"drawer{d}_close"));
            Assert.False(host.IsVisible($"drawer{d}_open"));
        }
        host.Tap("drawer2_close");
        // Builds the visible picture name for each dial, for example "a" plus "w", and Single
        // fails if a dial shows no colour or more than one.
        Assert.Equal(new[] { "aw", "bw", "cw" }, new[] { "a", "b", "c" }.Select(d => d + "wgry".Select(c => c.ToString()).Single(c => host.IsVisible(d + c))));
        var manager = host.Engine.FindComponent<Room1_drawerManager>()!;
        // The pictures and the manager's answers are separate state. Resetting only the pictures
        // would leave white dials with an old answer behind them, so both are compared.
        Assert.Equal(("aw", "bw", "cw"), (manager.a_answer, manager.b_answer, manager.c_answer));
    }

    [Fact]
    public void Drawer_1_opens_with_the_tap_that_spends_item_2_and_freely_after()
    {
        // Item 3 is given as well so that the test has a wrong item to select; a drawer that
        // opened for any selected item would fail.
        var host = Rooms.At("room1_drawer");
        host.Give(3);
        host.Give(2);
        host.CloseViews();

        host.ClearRecord();
        host.Tap("drawer1_close");          // nothing selected
        host.Select(3);
        host.Tap("drawer1_close");          // the wrong item
        Assert.True(host.IsVisible("drawer1_close"));
        Assert.Equal("got", host.G().status[2]);
        Assert.Equal(new[] { (int)SoundEffect.Locked, (int)SoundEffect.Locked }, host.Effects());

        host.ClearRecord();
        host.Select(2);
        host.Tap("drawer1_close");
        Assert.Equal("used", host.G().status[2]);
        // Spending an item takes its number out of the inventory positions and drops the selection
        // to -1, besides marking it "used".
        Assert.DoesNotContain(2, host.G().positions);
        Assert.Equal(-1, host.Inventory().selected);
        Assert.True(host.IsVisible("drawer1_open"));
        Assert.Equal(new[] { 4 }, host.Effects());

        // After coming back the drawer is shut but no longer locked: it opens with nothing
        // selected because status[2] is still "used".
        host.Show("room1_drawer");
        host.ClearRecord();
        host.Tap("drawer1_close");
        Assert.True(host.IsVisible("drawer1_open"));
        host.Tap("drawer1_open");
        Assert.True(host.IsVisible("drawer1_close"));
        Assert.Equal(new[] { 4, 4 }, host.Effects());
    }

    [Fact]
    public void Drawer_3_needs_no_key()
    {
        var host = Rooms.At("room1_drawer");
        host.Tap("drawer3_close");
        Assert.True(host.IsVisible("drawer3_open"));
        host.Tap("drawer3_open");
        Assert.True(host.IsVisible("drawer3_close"));
        Assert.Equal(new[] { 4, 4 }, host.Effects());
    }

    [Theory]
    [InlineData("en", "We have prepared an appetizer, so please take a seat.\n\nThe owner", "We have prepared the main dishes, so please move to the special room as soon as possible.\n\nThe owner")]
    [InlineData("ja", "前菜をお持ち致しましたので、\nおとなしくお席にお着きください。\n\n店主", "メインの料理をご用意しておりますので\nさっさとSpecialRoomの方へご移動ください。\n\n店主")]
    public void The_memos_read_in_the_language_of_the_moment(string language, string first, string second)
    {
        // Both locks are passed by setting state directly, so each drawer opens with one tap and
        // the test can go straight to its memo.
        var host = Rooms.At("room1_drawer", g => { g.status[2] = "used"; g.drawer2_open = true; }, language);
        host.Tap("drawer1_close");
        host.Tap("memo");
        Assert.True(host.IsVisible("up_memo"));
        Assert.Equal(first, host.Find("com2")!.Label!.Text);
        // The first memo closes by a tap on itself, while the second has its own close object.
        host.Tap("up_memo");
        Assert.False(host.IsVisible("up_memo"));

        host.Tap("drawer2_close");
        host.Tap("memo3");
        Assert.Equal(second, host.Find("com3")!.Label!.Text);
        host.Tap("close_up_memo3");
        Assert.False(host.IsVisible("up_memo3"));
    }

    [Fact]
    public void The_memos_stay_shut_once_their_meals_are_done()
    {
        var host = Rooms.At("room1_drawer", g => { g.status[2] = "used"; g.drawer2_open = true; g.eat_dish = true; g.maindish = true; });
        host.Tap("drawer1_close");
        host.Tap("drawer2_close");
        // Their notes are no longer drawn; the operations themselves still refuse.
        Assert.False(host.IsVisible("memo"));
        Assert.False(host.IsVisible("memo3"));
        var drawer = host.Engine.FindComponent<Room1_drawerManager>()!;
        // The handlers are run directly because there is no visible memo left to tap. This proves
        // that the refusal sits in the operations too, not only in hiding the notes.
        host.Engine.RunOperation("memo", drawer.Onclick_memo);
        host.Engine.RunOperation("memo3", drawer.Onclick_memo3);
        Assert.False(host.IsVisible("up_memo"));
        Assert.False(host.IsVisible("up_memo3"));
    }

    [Fact]
    public void Items_taken_from_the_drawers_never_show_again()
    {
        var host = Rooms.At("room1_drawer", g => { g.status[2] = "used"; g.drawer2_open = true; });
        host.Tap("drawer1_close");
        host.Tap("drawer2_close");
        host.Tap("drawer3_close");
        // Pairs each scene object with its index in status, since the two are addressed
        // differently: "Item6" is tapped but status[6] is read.
        foreach (var (obj, n) in new[] { ("Item3", 3), ("Item6", 6), ("Item5", 5) })
        {
            host.Tap(obj);
            host.CloseViews();
            Assert.Equal("got", host.G().status[n]);
            Assert.False(host.Exists(obj));
        }

        host.Show("room1_drawer");
        Assert.False(host.Exists("Item3") || host.Exists("Item5") || host.Exists("Item6"));
    }

    // Taps each dial from white the given number of steps (0 white, 1 green, 2 red, 3 yellow).
    internal static void SetDials(HeadlessHost host, int a, int b, int c)
    {
        // Steps are taps counted from the colour now shown, not target colours, so the result is
        // right only if the dials start at white. With a = 2 the first dial goes white, green,
        // red; four taps would bring it back to white.
        foreach (var (dial, steps) in new[] { ('a', a), ('b', b), ('c', c) })
            for (var i = 0; i < steps; i++)
                host.Tap(dial + "wgry".Select(x => x.ToString()).Single(x => host.IsVisible(dial + x)));
    }
}

public class Room1SixDialTests
{
    /// <summary>
    /// Gives the name of the one visible picture of a dial, such as "a1"; it throws if none or
    /// several of the three are visible.
    /// </summary>
    private static string Shown(HeadlessHost host, char dial) =>
        new[] { 1, 2, 3 }.Select(p => $"{dial}{p}").Single(host.IsVisible);

    /// <summary>
    /// Taps each dial until it shows the wanted digit, so it works from any starting position: from
    /// 1, a target of 3 takes two taps. Expects six digits from 1 to 3, as another digit would
    /// never be reached and the loop would not end.
    /// </summary>
    private static void Set(HeadlessHost host, string positions)
    {
        for (var i = 0; i < 6; i++)
        {
            var dial = "abcdef"[i];
            while (Shown(host, dial) != $"{dial}{positions[i]}") host.Tap(Shown(host, dial));
        }
    }

    [Fact]
    public void Each_dial_walks_three_positions_back_to_the_first()
    {
        var host = Rooms.At("room1_ondrawer");
        foreach (var dial in "abcdef")
        {
            host.ClearRecord();
            var seen = new List<string>();
            for (var i = 0; i < 3; i++)
            {
                seen.Add(Shown(host, dial));
                host.Tap(Shown(host, dial));
            }
            Assert.Equal(new[] { $"{dial}1", $"{dial}2", $"{dial}3" }, seen);
            Assert.Equal($"{dial}1", Shown(host, dial));
            Assert.Equal(new[] { 1, 1, 1 }, host.Effects());
        }
    }

    [Theory]
    [InlineData("122231")]   // a off
    [InlineData("322232")]   // f off
    [InlineData("111111")]
    public void A_wrong_setting_clicks_and_keeps_the_compartment_shut(string positions)
    {
        var host = Rooms.At("room1_ondrawer");
        Set(host, positions);
        host.ClearRecord();
        host.Tap("enter");
        Assert.Equal(new[] { 1, (int)SoundEffect.Wrong }, host.Effects());
        Assert.False(host.IsVisible("open"));
        Assert.False(host.G().icebutton);
        Assert.Equal($"a{positions[0]}", Shown(host, 'a'));
    }

    [Fact]
    public void The_ice_setting_opens_the_compartment_once_and_for_good()
    {
        var host = Rooms.At("room1_ondrawer");
        Set(host, "321231");
        host.ClearRecord();
        host.Tap("enter");
        // Success sounds 0 alone, without the 1 that precedes the wrong sound.
        Assert.Equal(new[] { 0 }, host.Effects());
        Assert.True(host.IsVisible("open"));
        Assert.True(host.IsVisible("Item2"));
        Assert.True(host.G().icebutton);
        Assert.Equal(1, host.Store.GetInt("icebutton"));

        host.ClearRecord();
        // Once solved, the button does nothing, not even click.
        host.Tap("enter");
        Assert.Empty(host.Effects());
        host.Tap("a3");
        Assert.Equal(new[] { 1 }, host.Effects());   // the dials still turn

        // Back before taking the key: compartment open, the dials where they opened it.
        host.Show("room1");
        host.Show("room1_ondrawer");
        Assert.True(host.IsVisible("open"));
        Assert.True(host.IsVisible("Item2"));
        // Dial a was turned from 3 to 1 after the solve, yet it shows 3 again: a solved lock is
        // redrawn from its solution, not from where the dials were last left.
        Assert.Equal("a3b2c1d2e3f1", string.Concat("abcdef".Select(d => Shown(host, d))));

        host.Tap("Item2");
        host.CloseViews();
        Assert.Equal("got", host.G().status[2]);
        Assert.False(host.Exists("Item2"));

        // With the key taken the screen has nothing more to give, so the tap that should lead back
        // in leaves the player in room 1.
        host.Tap("go_room1");
        host.Tap("go_room1_ondrawer");
        Assert.Equal("room1", host.Present());
    }
}
