/*
 * Follows the code box from the cushion that covers it to the item inside. OpenBox brings a host
 * to the box, Press works a lever and Digits reads the four labels back, so the tests can set a
 * code and compare the screen with box_answer and room4box_ok. The digits belong to the run, while
 * the opened flag is also looked up in the store.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>Room 4: the cushions of the sofa and the code box under one of them.</summary>
public class Room4Tests
{
    /// <summary>
    /// Joins the labels box_digit0 to box_digit3 in that order, for example "3 5 0 0". Destroyed
    /// objects are passed over so that a leftover of the same name is not read, and First throws if
    /// a digit has no live object.
    /// </summary>
    private static string Digits(HeadlessHost host) =>
        string.Join(" ", Enumerable.Range(0, 4).Select(i =>
            host.Engine.AllObjects().First(o => o.Name == "box_digit" + i && !o.IsDestroyed).Label!.Text));

    /// <summary>
    /// Taps the cushion just when it still lies in place, so the helper works whether or not the
    /// box is already uncovered.
    /// </summary>
    private static void OpenBox(HeadlessHost host)
    {
        host.Show("room4_sofa");
        if (host.IsVisible("cushion2")) host.Tap("cushion2");
        host.Tap("box");
    }

    private static void Press(HeadlessHost host, int lever, int times)
    {
        for (var i = 0; i < times; i++) host.Tap("lever" + lever);
    }

    [Fact]
    public void The_box_lies_under_a_cushion_and_its_digits_last_for_the_run()
    {
        var host = GameHost.NewGame();
        host.Show("room4_sofa");
        // The host refuses to tap the covered box and throws, which proves that the cushion has to
        // be moved first.
        Assert.Throws<HeadlessException>(() => host.Tap("box"));
        host.ClearRecord();
        host.Tap("cushion1");
        host.Tap("cushion2");
        Assert.Equal(new[] { 1, 1 }, host.Effects());
        Assert.True(host.IsVisible("cushion1_2") && host.IsVisible("cushion2_2"));

        host.Tap("box");
        Assert.True(host.IsVisible("upbox"));
        Assert.Equal("0 0 0 0", Digits(host));
        host.ClearRecord();
        Press(host, 0, 3);
        Press(host, 1, 5);
        // Ten taps take a digit from 0 through 9 and back to 0. The three calls make 3 + 5 + 10 =
        // 18 taps, hence the 18 effects expected below.
        Press(host, 2, 10);
        Assert.Equal("3 5 0 0", Digits(host));
        Assert.Equal(Enumerable.Repeat(1, 18), host.Effects());

        host.Tap("close_upbox");
        Assert.False(host.IsVisible("upbox"));
        host.Show("room4");
        OpenBox(host);
        Assert.Equal("3 5 0 0", Digits(host));
        // Unlike the digits, the cushions are back in place when the sofa is shown again.
        Assert.True(host.IsVisible("cushion1"));

        // Digits are not saved: a new run starts the unopened box at zero.
        var later = Rooms.NewRun(host);
        OpenBox(later);
        Assert.Equal("0 0 0 0", Digits(later));
    }

    [Fact]
    public void A_wrong_code_sounds_wrong_and_the_right_one_opens_the_box_for_good()
    {
        var host = GameHost.NewGame();
        OpenBox(host);
        host.ClearRecord();
        // A tap on the lid before the code is entered must not lift it; the check for that follows
        // the wrong entry below.
        host.Tap("lid");
        Press(host, 0, 6);
        Press(host, 1, 4);
        host.ClearRecord();
        // The digits stand at 6 4 0 0, one lever tap short of the code.
        host.Tap("enter");
        Assert.Equal(new[] { (int)SoundEffect.Wrong }, host.Effects());
        Assert.False(host.G().room4box_ok);
        Assert.True(host.IsVisible("lid"));

        // Moves the third digit from 0 to 1, giving 6 4 1 0, which opens the box.
        Press(host, 2, 1);
        host.ClearRecord();
        host.Tap("enter");

        Assert.Equal(new[] { 0 }, host.Effects());
        Assert.True(host.G().room4box_ok);
        Assert.Equal(1, host.Store.GetInt("room4box_ok"));
        Assert.False(host.IsVisible("lid"));
        Assert.False(host.Exists("num"));

        // The levers go with the number panel; even called directly they no longer move.
        var box = host.Engine.FindComponent<Room4_sofaManager>()!;
        host.ClearRecord();
        // Calls the handler directly because the lever can no longer be tapped. If it still
        // worked, the first digit would go from 6 to 7 and an effect would be recorded.
        host.Engine.RunOperation("lever", () => box.onLever_inputBtn(0));
        Assert.Empty(host.Effects());
        Assert.Equal(new[] { 6, 4, 1, 0 }, host.G().box_answer);

        host.Tap("Item4");
        Assert.Equal("got", host.G().status[4]);
        Assert.False(host.Exists("Item4"));
    }

    [Fact]
    public void An_opened_box_shows_without_its_panel_and_its_lid_lifts_with_a_tap()
    {
        var host = GameHost.NewGame();
        // Set before the box is shown, so the view has to open in its unlocked form. The lid then
        // lies on the box until tapped, whereas entering the code removes it at once.
        host.G().room4box_ok = true;
        OpenBox(host);
        Assert.False(host.Exists("num"));
        Assert.True(host.IsVisible("lid"));
        host.ClearRecord();
        host.Tap("lid");
        Assert.Equal(new[] { 1 }, host.Effects());
        Assert.False(host.IsVisible("lid"));
        Assert.True(host.IsVisible("Item4"));
    }
}
