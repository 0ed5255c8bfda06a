/*
 * Tests the stage scene4: which comment it shows before and after the dessert, and the lock of
 * three shapes that leads on to open_animation. AfterDessert sets up a game in which the floor
 * button is there, and Press taps shapes written as a string of letters. The shapes lie in the
 * close-up opened by push, so push is tapped before any entry. The last test carries a solved lock
 * into a later run through Rooms.NewRun.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

public class Scene4Tests
{
    /// <summary>
    /// Entries are written with s, c and h; any other letter throws on the lookup.
    /// </summary>
    private static readonly Dictionary<char, string> Shape = new() { ['s'] = "square", ['c'] = "circle", ['h'] = "hexagon" };

    /// <summary>The stairs after the dessert and their animation: the floor button is there.</summary>
    private static HeadlessHost AfterDessert()
    {
        var host = GameHost.NewGame();
        // Both flags are set before Show, so the stage comes up without the stairs and with the
        // button.
        host.G().eat_dessert = true;
        host.G().staires_anima_ok = true;
        host.Show("scene4");
        return host;
    }

    private static void Press(HeadlessHost host, string shapes)
    {
        foreach (var c in shapes) host.Tap(Shape[c]);
    }

    [Fact]
    public void Before_the_dessert_the_stairs_stand_and_the_comment_is_the_first()
    {
        var host = GameHost.NewGame();
        host.Show("scene4");
        Assert.True(host.IsVisible("stairs"));
        Assert.False(host.IsVisible("push"));
        Assert.False(host.IsVisible("up_push"));
        host.Tap("cp");
        Assert.True(host.IsVisible("com1"));
        Assert.False(host.IsVisible("com2"));
        host.Tap("com1");
        Assert.False(host.IsVisible("com1"));
        Assert.Empty(host.Effects());
    }

    [Fact]
    public void After_the_dessert_the_stairs_are_gone_and_the_comment_is_the_second()
    {
        var host = AfterDessert();
        Assert.False(host.Exists("stairs"));
        Assert.True(host.IsVisible("push"));
        host.Tap("cp");
        Assert.True(host.IsVisible("com2"));
        Assert.False(host.IsVisible("com1"));
        host.Tap("com2");
        Assert.False(host.IsVisible("com2"));
    }

    [Fact]
    public void Circle_hexagon_circle_square_square_hexagon_opens_the_floor()
    {
        var host = AfterDessert();
        host.Tap("push");
        Assert.True(host.IsVisible("up_push"));
        host.ClearRecord();
        Press(host, "chcssh");
        // Six presses record effect 1 each, and the sixth also opens the floor, which adds effect
        // 0.
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1, 0 }, host.Effects());
        Assert.True(host.G().pushbutton_ok);
        Assert.Equal("open_animation", host.Present());
        // The new stage is stored at once, and this is where a continued game starts.
        Assert.Equal("open_animation", host.Store.GetString("presentScene", ""));
        Assert.Equal(1, host.Store.GetInt("pushbutton_ok", 0));
    }

    [Theory]
    [InlineData("s" + "chcssh", true)]            // a wrong press first does no harm
    [InlineData("hhcc" + "chcssh", true)]
    [InlineData("hchcss", false)]                  // the right shapes in the wrong order
    [InlineData("chcss", false)]                   // one short
    [InlineData("chcsshs", true)]                  // opened on the hexagon; the press after it is ignored
    public void The_lock_opens_when_the_last_six_presses_are_right(string presses, bool opens)
    {
        var host = AfterDessert();
        host.Tap("push");
        host.ClearRecord();
        foreach (var c in presses)
        {
            // Once the lock opens the stage changes and the shapes are gone. In "chcsshs" the loop
            // therefore ends before the seventh press, because tapping something out of sight
            // would throw.
            if (!host.IsVisible(Shape[c])) break;
            host.Tap(Shape[c]);
        }
        Assert.Equal(opens, host.G().pushbutton_ok);
        Assert.Equal(opens ? "open_animation" : "scene4", host.Present());
        Assert.Equal(opens, host.Effects().Contains(0));
    }

    [Fact]
    public void Closing_the_close_up_keeps_the_entry_but_leaving_the_stage_starts_it_over()
    {
        var host = AfterDessert();
        host.Tap("push");
        Press(host, "chcss");
        // Five right presses, a closed and reopened close-up, and then the sixth: the lock opens,
        // so the entry outlives the close-up.
        host.Tap("close_push");
        Assert.False(host.IsVisible("up_push"));
        host.Tap("push");
        Press(host, "h");
        Assert.True(host.G().pushbutton_ok);

        var again = AfterDessert();
        again.Tap("push");
        Press(again, "chcss");
        // Showing the stage again drops the five presses, so the single h that follows is not
        // enough.
        again.Show("scene4");
        again.Tap("push");
        Press(again, "h");
        Assert.False(again.G().pushbutton_ok);
    }

    [Fact]
    public void A_game_continued_after_the_lock_starts_on_the_animation_and_then_the_floor_button_opens_nothing()
    {
        var host = AfterDessert();
        host.Tap("push");
        Press(host, "chcssh");

        var next = Rooms.NewRun(host);
        Assert.Equal("open_animation", next.Present());
        // Six seconds of frames are enough for the animation to end, set openanima_ok and return
        // to scene4.
        next.StepSeconds(6);
        Assert.Equal("scene4", next.Present());
        Assert.True(next.G().openanima_ok);
        Assert.False(next.Exists("up_push"));
        next.ClearRecord();
        // The button can still be tapped, but it has no close-up to open and makes no sound.
        next.Tap("push");
        Assert.False(next.Exists("up_push"));
        Assert.Empty(next.Effects());
    }
}
