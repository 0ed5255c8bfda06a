/*
 * Plays through the locked box, item 6: zooming in on its keypad, typing a code, opening the lid
 * and taking item 7 from inside. The objects on screen mark the stages, with close_lid giving way
 * to up_lid and then to open_lid. KeypadOpen brings a new game to the zoomed keypad and Type
 * presses the digits. The checks cover the display, the sounds, the item states and what reaches
 * the store.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

public class Item6Tests
{
    // Takes the box, whose close-up opens at once, and lifts the lid's keypad into view.
    private static (HeadlessHost Host, Label Display) KeypadOpen(bool holdFlyer = true)
    {
        var host = GameHost.NewGame();
        if (holdFlyer)
        {
            // The flyer's own view is closed before the box is taken, so that only the box's view
            // is open when the lid is tapped.
            host.Give(5);
            host.CloseViews();
        }
        host.Give(6);
        host.Tap("close_lid");
        Assert.True(host.IsVisible("up_lid"));
        return (host, host.Find("numText")!.Label!);
    }

    private static void Type(HeadlessHost host, string keys)
    {
        // Each character becomes one tap, so "123" taps key1, key2 and key3 in that order.
        foreach (var k in keys) host.Tap("key" + k);
    }

    // A click on a key of the lid as it lies zooms in and counts as that key: the first digit of a try is never
    // lost, and the next click at the same place lands on the zoomed keypad, not on a key of the lid.
    [Theory]
    [InlineData("2", "2-------")]
    [InlineData("0", "0-------")]
    [InlineData("c", "--------")]
    [InlineData("ok", "--------")]
    public void A_click_on_a_key_of_the_lid_zooms_in_and_counts(string key, string shown)
    {
        // For example, lid_key_2 leaves "2-------", while c and ok add no digit and leave the
        // eight dashes. None of them opens the box.
        var host = GameHost.NewGame();
        host.Give(6);
        host.ClearRecord();
        host.Tap("lid_key_" + key);
        Assert.True(host.IsVisible("up_lid"));
        Assert.Equal(shown, host.Find("numText")!.Label!.Text);
        Assert.False(host.G().item6_open);
    }

    [Fact]
    public void Keys_fill_the_display_from_the_left_and_clear_empties_it()
    {
        var (host, display) = KeypadOpen();
        Assert.Equal("--------", display.Text);
        host.ClearRecord();

        Type(host, "123");
        Assert.Equal("123-----", display.Text);
        // Nine digits are typed in all for eight places. The ninth is dropped from the display but
        // still makes its key sound, hence nine effects below.
        Type(host, "456789");
        Assert.Equal("12345678", display.Text);
        Assert.Equal(Enumerable.Repeat(1, 9), host.Effects());

        host.ClearRecord();
        host.Tap("key_clear");
        // Clearing is silent, unlike the digit keys.
        Assert.Empty(host.Effects());
        Assert.Equal("--------", display.Text);
        Type(host, "2");
        Assert.Equal("2-------", display.Text);
    }

    [Fact]
    public void A_wrong_code_sounds_and_stays_on_the_display()
    {
        var (host, display) = KeypadOpen();
        // This differs from the right code, 28665032, in the last digit only.
        Type(host, "28665033");
        host.ClearRecord();
        host.Tap("key_enter");
        // The enter key sounds first, then the wrong answer. The digits stay, so a new try has to
        // begin with the clear key.
        Assert.Equal(new[] { 1, (int)SoundEffect.Wrong }, host.Effects());
        Assert.Equal("28665033", display.Text);
        Assert.False(host.G().item6_open);
        Assert.True(host.IsVisible("up_lid"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_right_code_opens_the_box_and_spends_the_flyer(bool holdFlyer)
    {
        var (host, display) = KeypadOpen(holdFlyer);
        Type(host, "28665032");
        host.ClearRecord();
        host.Tap("key_enter");

        // A right answer plays effect 0 alone, without the key sound that comes before a wrong
        // one.
        Assert.Equal(new[] { 0 }, host.Effects());
        Assert.Equal("CLEAR", display.Text);
        Assert.False(host.Exists("up_lid"));
        Assert.False(host.Exists("close_lid"));
        Assert.True(host.IsVisible("open_lid"));
        Assert.True(host.G().item6_open);
        // The flyer ends as "used" in both cases, even when the player never held it, so the code
        // can be entered without it.
        Assert.Equal("used", host.G().status[5]);
        Assert.Equal(1, host.Store.GetInt("item6_open"));
        Assert.Equal("used", host.Store.GetString("status5"));
        Assert.DoesNotContain(5, host.G().positions);

        // Seen again from the bar, the box is open at once.
        host.CloseViews();
        // The first call selects the box and the second opens its view, which is built from the
        // saved item6_open state.
        host.Select(6);
        host.Select(6);
        Assert.True(host.IsVisible("open_lid"));
        Assert.False(host.Exists("close_lid"));
    }

    [Fact]
    public void Taking_the_iron_key_replaces_the_box()
    {
        var (host, _) = KeypadOpen();
        Type(host, "28665032");
        host.Tap("key_enter");
        host.ClearRecord();

        host.Tap("Item7");

        Assert.Equal(new[] { 0 }, host.Effects());
        // Taking the key closes the box's view and spends the box in the same step. Both states
        // must reach the store, or a continued game could hold the box and the key together.
        Assert.False(host.Exists("Item6_view"));
        Assert.Equal("got", host.G().status[7]);
        Assert.Equal("used", host.G().status[6]);
        Assert.Equal("got", host.Store.GetString("status7"));
        Assert.Equal("used", host.Store.GetString("status6"));
        Assert.Contains(7, host.G().positions);
        Assert.DoesNotContain(6, host.G().positions);
    }
}
