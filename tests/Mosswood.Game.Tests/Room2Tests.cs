/*
 * Plays room 2 headlessly: the welcome and the lamp, the table with its course, clock and glass,
 * the menu's view, and the box with the fruit lock. Most of it hangs on a few shared values, above
 * all status[1] for the menu, status[2] for the item that brings the course, and flags such as
 * eat_dish, glass_ok and icebutton. Tests either reach a state by tapping or set it directly, then
 * show the room again so that it is drawn from that state. Live flags, stored values and recorded
 * sounds are checked side by side.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

public class Room2Tests
{
    [Fact]
    public void The_welcome_greets_on_every_entry_until_the_menu_is_taken()
    {
        var host = Rooms.At("room2");
        Assert.True(host.IsVisible("welcome"));
        Assert.True(host.IsVisible("menu"));
        Assert.False(host.IsVisible("water"));
        Assert.Throws<HeadlessException>(() => host.Tap("go_room2_table"));   // the panel covers the room
        host.Tap("close_welcome");
        Assert.False(host.IsVisible("welcome"));

        // Closing the panel is not remembered, so a second entry greets again; only taking the
        // menu ends it.
        host.Show("room2");
        Assert.True(host.IsVisible("welcome"));

        // "got" is enough here: the menu need not be used up for the welcome to go and the water
        // to appear.
        host.G().status[1] = "got";
        host.Show("room2");
        Assert.False(host.Exists("welcome"));
        Assert.False(host.Exists("menu"));
        Assert.True(host.IsVisible("water"));
    }

    [Theory]
    [InlineData("left", true)]
    [InlineData("off", false)]
    [InlineData("up", false)]
    [InlineData("right", false)]
    [InlineData("", false)]
    public void The_green_lamp_lights_only_with_the_knob_left(string knob, bool lit)
    {
        // Each case starts a fresh game with the knob already set, so the lamp has to be right on
        // the first drawing of the room, without a tap.
        var host = Rooms.At("room2", g => g.knob_status = knob);
        Assert.Equal(lit, host.IsVisible("green"));
    }

    /// <summary>
    /// Runs the whole course once for each order. The dish not ordered is checked at each stage, so
    /// mixing up the two would fail at once.
    /// </summary>
    [Theory]
    [InlineData(true, "meat")]
    [InlineData(false, "fish")]
    public void The_course_is_served_eaten_and_cleared_as_ordered(bool meat, string dish)
    {
        var other = meat ? "fish" : "meat";
        // The menu is used but item 2 is not, so nothing may be on the table yet; setting
        // status[2] to "used" below is what serves the course.
        var host = Rooms.At("room2", g => { g.status[1] = "used"; g.meat = meat; });
        Assert.False(host.IsVisible("meat1") || host.IsVisible("fish1"));
        host.Show("room2_table");
        Assert.False(host.IsVisible("dish"));

        host.G().status[2] = "used";
        host.Show("room2");
        Assert.True(host.IsVisible(dish + "1"));
        Assert.False(host.IsVisible(other + "1"));
        Assert.False(host.IsVisible("clock2"));

        host.Show("room2_table");
        Assert.True(host.IsVisible(dish + "1"));
        Assert.False(host.IsVisible(other + "1"));
        host.ClearRecord();
        // The same object is tapped twice with different results: the first tap eats, swapping
        // picture 1 for picture 2, and the second clears the plate and uncovers the clock.
        host.Tap("dish");
        // The full plate must no longer exist, while the unordered dish is only required not to be
        // visible.
        Assert.False(host.Exists(dish + "1"));
        Assert.True(host.IsVisible(dish + "2"));
        Assert.False(host.IsVisible(other + "2"));
        Assert.True(host.G().eat_dish);
        Assert.Equal(1, host.Store.GetInt("eat_dish"));

        host.Show("room2");                  // eaten, not yet cleared: the clock is still under the plate
        Assert.True(host.IsVisible(dish + "2"));
        Assert.False(host.Exists(dish + "1"));
        Assert.False(host.IsVisible("clock2"));
        Assert.True(host.IsVisible("mat"));

        host.Show("room2_table");
        Assert.True(host.IsVisible(dish + "2"));
        host.Tap("dish");
        Assert.False(host.Exists("dish"));
        Assert.False(host.Exists("mat"));
        Assert.True(host.IsVisible("clock2"));
        Assert.True(host.G().clear_dish);
        Assert.Equal(1, host.Store.GetInt("clear_dish"));
        // The record was last cleared before the first tap, so the two sounds are eating and
        // clearing; the room changes in between add none.
        Assert.Equal(new[] { 0, 0 }, host.Effects());

        host.Show("room2");
        Assert.True(host.IsVisible("clock2"));
        Assert.False(host.Exists("mat") || host.Exists(dish + "2") || host.Exists(other + "2"));
        host.Show("room2_table");
        Assert.False(host.Exists("dish"));
        Assert.True(host.IsVisible("clock2"));
    }

    [Fact]
    public void The_clock_under_the_course_reads_in_its_close_up()
    {
        // Starts with the course eaten and cleared, since the clock can be tapped only after the
        // plate is gone.
        var host = Rooms.At("room2_table", g => { g.status[1] = "used"; g.status[2] = "used"; g.eat_dish = true; g.clear_dish = true; });
        Assert.False(host.IsVisible("up_clock2"));
        host.Tap("clock2");
        Assert.True(host.IsVisible("up_clock2"));
        host.Tap("close_clock2");
        Assert.False(host.IsVisible("up_clock2"));
    }

    [Fact]
    public void The_glass_is_served_with_the_menu_and_its_ice_settles_at_a_tap()
    {
        var host = Rooms.At("room2_table");
        Assert.False(host.IsVisible("water1") || host.IsVisible("water2") || host.IsVisible("water3"));

        // Having the menu is what puts the glass on the table, and the room must be shown again
        // for it to be drawn.
        host.G().status[1] = "got";
        host.Show("room2_table");
        // water3 is what the player taps, whatever the ice looks like; water1 is the picture
        // before the ice settles and water2 the one after.
        Assert.True(host.IsVisible("water3"));
        Assert.True(host.IsVisible("water1"));
        Assert.False(host.IsVisible("water2"));
        host.Tap("water3");
        Assert.True(host.IsVisible("up_water"));
        Assert.True(host.IsVisible("before"));
        Assert.False(host.IsVisible("after"));
        // The plain ice glints, so the glass in the close-up reads as something to click again.
        Assert.True(host.IsVisible("glass_up_glint"));

        host.ClearRecord();
        host.Tap("glass_up");
        host.Step();
        Assert.False(host.IsVisible("glass_up_glint"));
        Assert.False(host.Exists("before"));
        // The change in the close-up must reach the table as well: the earlier picture goes in
        // both places, and water2 is there when the close-up is shut.
        Assert.False(host.Exists("water1"));
        Assert.True(host.IsVisible("after"));
        Assert.Equal(new[] { 2 }, host.Effects());
        Assert.Equal(1, host.Store.GetInt("glass_ok"));
        host.Tap("close_water");
        Assert.False(host.IsVisible("up_water"));
        Assert.True(host.IsVisible("water2"));

        // On return the glass is drawn from glass_ok, so the settled ice stays and the close-up
        // opens straight on "after".
        host.Show("room2_table");
        Assert.True(host.IsVisible("water2"));
        Assert.False(host.IsVisible("water1"));
        host.Tap("water3");
        Assert.True(host.IsVisible("after"));
    }

    /// <summary>
    /// Both values of glass_ok must give the same result, which shows that icebutton overrules it:
    /// even ice that had settled is drawn as water1 again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Once_the_six_dials_are_solved_the_glass_looks_as_first_and_stays_shut(bool iceMoved)
    {
        var host = Rooms.At("room2_table", g => { g.status[1] = "used"; g.glass_ok = iceMoved; g.icebutton = true; });
        Assert.True(host.IsVisible("water1"));
        Assert.True(host.IsVisible("water3"));
        Assert.False(host.Exists("water2"));
        Assert.False(host.Exists("after"));
        // The glass can still be tapped, but no close-up opens and nothing sounds.
        host.Tap("water3");
        Assert.False(host.IsVisible("up_water"));
        Assert.Empty(host.Effects());
    }

    [Fact]
    public void A_lock_solved_before_the_menu_is_taken_puts_no_glass_on_the_table()
    {
        // status[1] is left untouched, so this pins the order of the two conditions: without the
        // menu there is no glass, even when the dials are solved.
        var host = Rooms.At("room2_table", g => g.icebutton = true);
        Assert.False(host.IsVisible("water1") || host.IsVisible("water3"));
    }

    [Fact]
    public void The_menu_is_taken_once_and_never_lies_there_again()
    {
        var host = Rooms.At("room2_table");
        host.Tap("Item1");
        Assert.Equal("got", host.G().status[1]);
        Assert.False(host.Exists("Item1"));
        // Taking the menu opens its view at once, which the tests of the menu view rely on.
        Assert.True(host.IsVisible("Item1_view"));
        Assert.Equal(new[] { 0 }, host.Effects());

        host.Show("room2_table");
        Assert.False(host.Exists("Item1"));
    }
}

public class MenuViewTests
{
    private static string Please(string language) => language == "ja" ? "さっさとどちらにするかお選びください。" : "Please select a menu.";
    private const string Meat = "I will prepare meat dishes.";
    private const string Fish = "We will prepare fish dishes.";

    /// <summary>
    /// Takes the menu by tapping it, so the view is open and status[1] is "got". The sound of
    /// taking it is cleared, leaving tests to count only what they cause themselves.
    /// </summary>
    private static HeadlessHost WithMenu(string language = "en")
    {
        var host = Rooms.At("room2_table", null, language);
        host.Tap("Item1");
        host.ClearRecord();
        return host;
    }

    private static string Comment(HeadlessHost host) => host.Find("comment")!.Label!.Text;

    [Theory]
    [MemberData(nameof(TestLanguages.Each), MemberType = typeof(TestLanguages))]
    public void Closing_before_a_choice_asks_for_one_and_keeps_the_menu(string language)
    {
        var host = WithMenu(language);
        Assert.False(host.IsVisible("com"));
        // With no choice made, closing is refused: the view stays, the comment appears and the
        // item is still in the inventory.
        host.Tap("close_view");
        Assert.True(host.IsVisible("Item1_view"));
        Assert.True(host.IsVisible("com"));
        Assert.Equal(Please(language), Comment(host));   // one language, the game's
        Assert.Equal("got", host.G().status[1]);
        Assert.Contains(1, host.G().positions);
        Assert.Empty(host.Effects());
    }

    [Theory]
    [InlineData("meat_choice", "fish_choice", true, Meat)]
    [InlineData("fish_choice", "meat_choice", false, Fish)]
    public void The_first_choice_stands(string first, string second, bool meat, string reply)
    {
        var host = WithMenu();
        host.Tap(first);
        Assert.Equal(reply, Comment(host));
        Assert.Equal(new[] { 0 }, host.Effects());
        Assert.Equal(meat, host.G().meat);
        Assert.True(host.G().meatfishbutton);
        // The default of -1 tells a stored 0 from a missing value. Choosing fish must write 0, and
        // with a default of 0 the check would pass even if nothing had been saved.
        Assert.Equal(meat ? 1 : 0, host.Store.GetInt("meat", -1));
        Assert.Equal(1, host.Store.GetInt("meatfishbutton"));

        host.ClearRecord();
        // The second choice must change neither the flag nor the reply, and it makes no sound.
        host.Tap(second);
        Assert.Equal(meat, host.G().meat);
        Assert.Equal(reply, Comment(host));
        Assert.Empty(host.Effects());

        // Once a choice stands, closing the view is what spends the menu: status[1] goes from
        // "got" to "used" and its number leaves the positions.
        host.Tap("close_view");
        Assert.False(host.Exists("Item1_view"));
        Assert.Equal("used", host.G().status[1]);
        Assert.DoesNotContain(1, host.G().positions);
        Assert.Equal("used", host.Store.GetString("status1"));
        Assert.Empty(host.Effects());
    }

    [Theory]
    [InlineData("meat_choice", "承知いたしました。\nお肉料理をご用意致します。")]
    [InlineData("fish_choice", "承知いたしました。\nお魚料理をご用意致します。")]
    public void The_reply_is_in_Japanese_alone_in_a_Japanese_game(string choice, string reply)
    {
        var host = WithMenu("ja");
        host.Tap(choice);
        Assert.Equal(reply, Comment(host));
    }

    [Fact]
    public void Another_view_replaces_the_menu_which_can_be_opened_again()
    {
        var host = Rooms.At("room2_table");
        // A second item is needed so that its view can push out the menu's. It is given first, and
        // its own view closed, before the menu is taken.
        host.Give(3);
        host.CloseViews();                       // item 3's view, if it has one
        host.Tap("Item1");
        host.Select(3);
        host.Select(3);                          // a second tap opens its view, replacing the menu's
        Assert.False(host.Exists("Item1_view"));
        Assert.Equal("got", host.G().status[1]);

        // The first selection only marks the item and the second opens its view. No choice was
        // made earlier, so the view comes back without a comment.
        host.Select(1);
        host.Select(1);
        Assert.True(host.IsVisible("Item1_view"));
        Assert.False(host.IsVisible("com"));
    }
}

public class Room2BoxTests
{
    /// <summary>
    /// Listed in the order in which taps walk a dial, starting with the fruit each one shows at
    /// first; the walking test compares against this order.
    /// </summary>
    private static readonly string[] Fruits = { "s", "a", "p", "l", "b" };

    private static string Shown(HeadlessHost host, char dial) => Fruits.Select(f => $"{dial}_{f}").Single(host.IsVisible);

    /// <summary>
    /// Taps each dial until it shows the wanted letter. From the start, "abl" takes one tap on the
    /// first dial, four on the second and three on the third. A letter outside Fruits would never
    /// come up, and the loop would not end.
    /// </summary>
    private static void Set(HeadlessHost host, string fruits)
    {
        for (var i = 0; i < 3; i++)
        {
            var dial = "abc"[i];
            while (Shown(host, dial) != $"{dial}_{fruits[i]}") host.Tap(Shown(host, dial));
        }
    }

    [Fact]
    public void Item_4_takes_off_the_lid_for_good()
    {
        var host = Rooms.At("room2_box");
        host.Give(3);
        host.Give(4);
        host.CloseViews();
        host.ClearRecord();
        // Tried first with nothing selected and then with the wrong item; each try sounds Locked
        // and leaves the lid on.
        host.Tap("lid");
        host.Select(3);
        host.Tap("lid");
        Assert.True(host.IsVisible("lid"));
        Assert.Throws<HeadlessException>(() => host.Tap("a_s"));   // the dials are under it
        Assert.Equal(new[] { (int)SoundEffect.Locked, (int)SoundEffect.Locked }, host.Effects());

        host.ClearRecord();
        host.Select(4);
        host.Tap("lid");
        Assert.False(host.Exists("lid"));
        Assert.Equal("used", host.G().status[4]);
        Assert.Equal(new[] { 1 }, host.Effects());

        host.Show("room2_box");
        Assert.False(host.Exists("lid"));
        // Room 2 has a lid object of its own, which must be gone too.
        host.Show("room2");
        Assert.False(host.Exists("lid"));
    }

    [Fact]
    public void A_dial_walks_the_five_fruits_back_to_the_strawberry()
    {
        // Item 4 counts as used, so the lid is off and the dials can be tapped.
        var host = Rooms.At("room2_box", g => g.status[4] = "used");
        foreach (var dial in "abc")
        {
            host.ClearRecord();
            var seen = new List<string>();
            for (var i = 0; i < 5; i++)
            {
                seen.Add(Shown(host, dial));
                host.Tap(Shown(host, dial));
            }
            Assert.Equal(Fruits.Select(f => $"{dial}_{f}"), seen);
            Assert.Equal($"{dial}_s", Shown(host, dial));
            Assert.Equal(new[] { 1, 1, 1, 1, 1 }, host.Effects());
        }
    }

    /// <summary>
    /// "sss" is the untouched lock, "abb" misses only the last dial, and the other two hold the
    /// right fruits in the wrong order, so the position of each fruit has to count.
    /// </summary>
    [Theory]
    [InlineData("sss")]
    [InlineData("abb")]
    [InlineData("lba")]
    [InlineData("bal")]
    public void A_wrong_combination_only_sounds_wrong(string fruits)
    {
        var host = Rooms.At("room2_box", g => g.status[4] = "used");
        Set(host, fruits);
        host.ClearRecord();
        host.Tap("ok");
        Assert.Equal(new[] { (int)SoundEffect.Wrong }, host.Effects());
        Assert.False(host.IsVisible("notice"));
        Assert.False(host.G().fruitsbutton);
    }

    [Fact]
    public void Apple_banana_lemon_solves_it_and_the_dials_keep_it_next_time()
    {
        var host = Rooms.At("room2_box", g => g.status[4] = "used");
        Set(host, "abl");
        host.ClearRecord();
        host.Tap("ok");
        Assert.True(host.IsVisible("notice"));
        Assert.True(host.G().fruitsbutton);
        Assert.Equal(1, host.Store.GetInt("fruitsbutton"));
        Assert.Equal(new[] { 0 }, host.Effects());
        host.Tap("ok");                           // not guarded: it chimes again
        Assert.Equal(new[] { 0, 0 }, host.Effects());

        host.Show("room2_box");
        Assert.True(host.IsVisible("notice"));
        // The dials are read after the room is shown again, so the solution is restored instead of
        // all three going back to the first fruit.
        Assert.Equal(new[] { "a_a", "b_b", "c_l" }, "abc".Select(d => Shown(host, d)));
    }
}
