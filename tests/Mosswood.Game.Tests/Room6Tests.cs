/*
 * Covers the two puzzles of room 6: the lettered panel that hides the pencil, item 10, and the
 * table where the main dish hides the photograph, item 9, and the dessert comes later. PressAll
 * types on the panel by tapping one key per letter. The table tests set the flags that the view
 * depends on before showing it, then tap and compare state, store and screen. Several tests show
 * the same view twice, to check that a result lasts or that a half entry does not.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

public class Room6Tests
{
    /// <summary>
    /// Turns a letter into an object name, so 'b' taps "bbutton". The letters must therefore be
    /// keys that the panel has, in lower case.
    /// </summary>
    private static void PressAll(HeadlessHost host, string letters)
    {
        foreach (var c in letters) host.Tap(c + "button");
    }

    /// <summary>
    /// Letters before the code do no harm, because the end of the entry counts: "abifoem" ends in
    /// "bifoem" and opens. "bifoenm" ends in "ifoenm" and "bifoe" is one letter short, so both stay
    /// shut.
    /// </summary>
    [Theory]
    [InlineData("bifoem", true)]
    [InlineData("abifoem", true)]
    [InlineData("mbifoem", true)]
    [InlineData("bifoenm", false)]
    [InlineData("bifoe", false)]
    public void The_panel_opens_when_b_i_f_o_e_m_ends_the_entry(string presses, bool opens)
    {
        var host = GameHost.NewGame();
        host.Show("room6_button");
        host.ClearRecord();

        PressAll(host, presses);

        // A click each and the chime on the opening press; full tries that miss also sound wrong (LockFeedbackTests).
        var expected = Enumerable.Repeat(1, presses.Length).ToList();
        // Added last because the order is compared too: the chime must follow the click of the
        // final letter.
        if (opens) expected.Add(0);
        Assert.Equal(expected, host.Effects().Where(e => e != (int)SoundEffect.Wrong));
        Assert.Equal(opens, host.G().room6button_ok);
        Assert.Equal(opens, host.IsVisible("openbutton"));
        Assert.Equal(opens ? 1 : 0, host.Store.GetInt("room6button_ok"));
    }

    [Fact]
    public void After_the_success_the_keys_still_sound_and_m_opens_again()
    {
        var host = GameHost.NewGame();
        host.Show("room6_button");
        PressAll(host, "bifoem");
        host.ClearRecord();
        var saves = ((MemoryKeyValueStore)host.Store).SaveCount;

        // After the success "a" merely clicks, while "m" clicks and chimes again although the
        // letters typed no longer end in the code. The two taps together must add exactly one
        // save.
        PressAll(host, "am");

        Assert.Equal(new[] { 1, 1, 0 }, host.Effects());
        Assert.Equal(saves + 1, ((MemoryKeyValueStore)host.Store).SaveCount);
    }

    [Fact]
    public void The_pencil_lies_in_the_compartment_only_once_it_is_open()
    {
        var host = GameHost.NewGame();
        host.Show("room6_button");
        PressAll(host, "bifo");
        // Four of the six letters are in, so the compartment is shut and the host refuses the tap.
        Assert.Throws<HeadlessException>(() => host.Tap("Item10"));

        // A half entry starts over on the next visit.
        host.Show("room6_button");
        // Had "bifo" been kept from the last visit, these two letters would complete the code; the
        // flag staying false proves that it was dropped.
        PressAll(host, "em");
        Assert.False(host.G().room6button_ok);

        PressAll(host, "bifoem");
        host.Tap("Item10");
        Assert.Equal("got", host.G().status[10]);
        host.CloseViews();

        host.Show("room6_button");
        Assert.True(host.IsVisible("openbutton"));
        // The panel stays open on a later visit, but the pencil that was taken must not come back.
        Assert.False(host.Exists("Item10"));
        host.Show("room6");
        Assert.False(host.Exists("bButton"));
    }

    /// <summary>
    /// The meat flag picks the dish: true serves meat3 and false fish3. It is set before the table
    /// is shown.
    /// </summary>
    [Theory]
    [InlineData(true, "meat3", "fish3")]
    [InlineData(false, "fish3", "meat3")]
    public void The_main_dish_comes_as_ordered_and_hides_the_photograph(bool meat, string served, string other)
    {
        var host = GameHost.NewGame();
        host.G().meat = meat;
        host.Show("room6_table");
        Assert.True(host.IsVisible(served));
        Assert.False(host.IsVisible(other));
        Assert.False(host.IsVisible("Item9"));
        Assert.False(host.IsVisible("dessert"));
        host.ClearRecord();

        host.Tap("dishbutton");

        Assert.Equal(new[] { 0 }, host.Effects());
        Assert.True(host.G().maindish);
        Assert.Equal(1, host.Store.GetInt("maindish"));
        // The dish and its button are destroyed, which uncovers the photograph.
        Assert.False(host.Exists("dishbutton") || host.Exists(served));
        Assert.True(host.IsVisible("Item9"));

        host.Show("room6_table");
        Assert.False(host.Exists("dishbutton"));
        // Takes the photograph on a later visit, so it must still lie there if the player leaves
        // it at first.
        host.Tap("Item9");
        Assert.Equal("got", host.G().status[9]);
        host.CloseViews();
        host.Show("room6_table");
        Assert.False(host.Exists("Item9"));
    }

    [Fact]
    public void The_dessert_comes_after_the_fruit_lock_and_leaves_the_closing_card()
    {
        var host = GameHost.NewGame();
        // Both flags are set by hand in place of eating the main dish and solving the fruit lock.
        host.G().maindish = true;
        host.G().fruitsbutton = true;
        host.Show("room6_table");
        Assert.False(host.IsVisible("endcom"));
        host.ClearRecord();

        host.Tap("dessert");

        // Unlike the main dish, the dessert goes without a sound.
        Assert.Empty(host.Effects());
        Assert.True(host.G().eat_dessert);
        Assert.Equal(1, host.Store.GetInt("eat_dessert"));
        Assert.False(host.Exists("dessert"));
        Assert.True(host.IsVisible("endcom"));

        host.Show("room6_table");
        Assert.True(host.IsVisible("endcom"));
        Assert.False(host.Exists("dessert"));
    }
}
