/*
 * Plays the stages outside the house through a headless host: it taps objects by name and checks
 * what is shown, the item state, the sounds and the store. Some tests walk the route as a player
 * would, while others write the progress into the game state and then call Show, so that the stage
 * is built from it. The record is cleared and the saves are counted just before a tap, so the
 * checks see that tap alone. IsVisible and Exists are asked separately, because an object can be
 * hidden yet present, or gone altogether.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>
/// An item's status goes from empty (not taken) through got (in hand) to used. Item 0 is the
/// invitation and item 8 the padlock. An entry of positions holds the number of the item in that
/// slot, or -1 for an empty slot.
/// </summary>
public class OutsideTests
{
    /// <summary>
    /// The item numbers have gaps: 1, 5, 6, 9 and 17 are absent. The same fifteen items are listed
    /// again for the view test below, so a new view belongs in both lists.
    /// </summary>
    public static TheoryData<string> Templates() => new()
    {
        "gameScenes/scene1", "gameScenes/scene2", "gameScenes/scene2_up", "gameScenes/scene3",
        "about/Item0", "about/Item2", "about/Item3", "about/Item4", "about/Item7", "about/Item8", "about/Item10",
        "about/Item11", "about/Item12", "about/Item13", "about/Item14", "about/Item15", "about/Item16",
        "about/Item18", "about/Item19",
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void The_template_loads_without_errors(string path)
    {
        var host = GameHost.New();
        // Asked before loading, so that a broken template fails with its list of errors and not
        // merely with a null.
        Assert.Empty(host.Engine.TemplateErrors(path));
        Assert.NotNull(host.Engine.LoadTemplate(path));
    }

    /// <summary>
    /// Proves that the view covers the stage by tapping a button beneath it: the host refuses a tap
    /// on a covered object with an exception.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(18)]
    [InlineData(19)]
    public void An_item_view_opens_over_the_stage_and_its_close_button_removes_it(int item)
    {
        var host = GameHost.NewGame();
        // Giving the item also opens its view, which is why it can be found at once.
        host.Give(item);
        var view = host.Find($"Item{item}_view")!;
        Assert.NotNull(view);
        Assert.Equal(new RectF(0, 0, 1280, 560), view.WorldRect);
        Assert.Throws<HeadlessException>(() => host.Tap("go_scene2"));
        host.Tap("close_view");
        // Closing destroys the view and does not just hide it, so the next opening has to build a
        // new one.
        Assert.True(view.IsDestroyed);
        Assert.Empty(host.Log.Errors);
        // The same tap that threw above must now go through; that it does not throw is the check.
        host.Tap("go_scene2");
    }

    /// <summary>
    /// One walk in play order, where each part relies on the state left by the one before: find,
    /// take, view, use, and then enter through the open door.
    /// </summary>
    [Fact]
    public void The_invitation_is_found_taken_selected_viewed_and_opens_the_door()
    {
        var host = GameHost.NewGame();
        var g = host.G();
        var inv = host.Inventory();
        Assert.Equal("scene1", host.Present());

        host.Tap("go_scene2");
        host.Tap("rbutton");
        Assert.Equal("scene3", host.Present());
        Assert.False(host.IsVisible("underwindow"));

        host.ClearRecord();
        host.Tap("flowerbox");
        Assert.True(host.IsVisible("underwindow"));
        // Opening the place makes no sound; the sound checked below belongs to taking the item.
        Assert.Empty(host.Effects());

        host.Tap("Item0");
        Assert.Equal("got", g.status[0]);
        // The index is the slot and the value the item, so this says that slot 0 holds item 0. An
        // empty slot would read -1.
        Assert.Equal(0, g.positions[0]);
        Assert.Equal(new[] { 0 }, host.Effects());
        Assert.Equal("got", host.Store.GetString("status0"));
        Assert.True(host.IsVisible("Item0_view"));
        Assert.False(host.Exists("Item0"));
        // Taking the invitation removes the whole place under the window along with the item, and
        // does not just hide it.
        Assert.False(host.Exists("underwindow"));
        host.CloseViews();

        // The place under the window is spent.
        host.ClearRecord();
        host.Tap("flowerbox");
        Assert.False(host.Exists("underwindow"));
        Assert.Empty(host.Effects());

        // Select it, look at it, select it again.
        host.Select(0);
        Assert.Equal(0, inv.selected);
        // Selecting an item that is already selected opens its view and clears the selection, so
        // inv.selected goes from 0 to -1.
        host.Select(0);
        Assert.True(host.IsVisible("Item0_view"));
        Assert.Equal(-1, inv.selected);
        host.CloseViews();

        host.Tap("go_scene2");
        host.Tap("doorbutton");
        Assert.Equal("scene2_up", host.Present());
        // Needed again, because looking at the invitation cleared the selection and the slot
        // accepts it just when it is selected.
        host.Select(0);
        var saves = Stages.Saves(host);
        host.ClearRecord();

        // This one tap plays the sound, returns to scene2 with the door open, empties the
        // inventory slot and marks the item used. All of it must be in the store as well.
        host.Tap("slot");

        Assert.Equal(new[] { 0 }, host.Effects());
        Assert.Equal("scene2", host.Present());
        Assert.True(host.IsVisible("opendoor"));
        Assert.False(host.Exists("closedoor"));
        Assert.False(host.Exists("doorbutton"));
        Assert.False(host.IsVisible("icon0"));
        Assert.Equal(-1, g.positions[0]);
        Assert.Equal(-1, inv.selected);
        Assert.Equal("used", g.status[0]);
        Assert.Equal("used", host.Store.GetString("status0"));
        Assert.Equal("scene2", host.Store.GetString("presentScene"));
        Assert.Equal(-1, host.Store.GetInt("positions0"));
        Assert.Equal(saves + 2, Stages.Saves(host));   // the move, then the use
        Assert.Empty(host.Log.Errors);

        // From now on the door leads in and the close-up of the door no longer opens.
        host.ClearRecord();
        saves = Stages.Saves(host);
        host.Tap("opendoor");
        Stages.AssertMoved(host, "scene2", saves, "room1");
        host.ClearRecord();
        saves = Stages.Saves(host);
        host.Go("Gotoscene2_up");
        // No targets are passed, so this asserts a refusal: the stage and the save count stay as
        // they were once status0 is used.
        Stages.AssertMoved(host, host.Present(), saves);
    }

    /// <summary>
    /// -1 stands for nothing selected and 2 for another item. The invitation is in hand in both
    /// cases, so holding it is not enough to open the door.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void The_slot_takes_nothing_but_the_invitation(int selected)
    {
        var host = GameHost.NewGame();
        host.Give(0);
        host.Give(2);
        // Giving the items opened their views, which would cover the stage and block the taps that
        // follow.
        host.CloseViews();
        host.Show("scene2_up");
        if (selected != -1) host.Select(selected);
        var saves = Stages.Saves(host);
        host.ClearRecord();
        host.Tap("slot");
        Assert.Equal("scene2_up", host.Present());
        // A refusal plays the Locked sound and changes nothing else: the stage, the invitation,
        // the selection and the save count all stay.
        Assert.Equal(new[] { (int)SoundEffect.Locked }, host.Effects());
        Assert.Equal("got", host.G().status[0]);
        Assert.Equal(selected, host.Inventory().selected);
        Assert.Equal(saves, Stages.Saves(host));
    }

    [Fact]
    public void The_poster_opens_over_the_door_and_closes_again()
    {
        var host = GameHost.NewGame();
        host.Show("scene2_up");
        Assert.False(host.IsVisible("up_poster"));
        host.Tap("poster");
        Assert.True(host.IsVisible("up_poster"));
        // The open poster lies over the stage's own buttons, so the host refuses to tap them until
        // it is closed.
        Assert.Throws<HeadlessException>(() => host.Tap("slot"));
        Assert.Throws<HeadlessException>(() => host.Tap("go_scene2"));
        host.Tap("close_poster");
        Assert.False(host.IsVisible("up_poster"));
        Assert.Empty(host.Effects());

        // Leaving and coming back starts the stage afresh with the poster closed.
        host.Tap("poster");
        host.Tap("close_poster");
        host.Tap("go_scene2");
        host.Tap("doorbutton");
        Assert.False(host.IsVisible("up_poster"));
    }

    /// <summary>
    /// Closing by hand hides the place and keeps the invitation in it, in contrast to taking the
    /// item, which removes both.
    /// </summary>
    [Fact]
    public void The_place_under_the_window_closes_and_reopens_while_the_invitation_lies_there()
    {
        var host = GameHost.NewGame();
        host.Show("scene3");
        host.Tap("flowerbox");
        Assert.Throws<HeadlessException>(() => host.Tap("go_scene2"));
        host.Tap("close_underwindow");
        Assert.False(host.IsVisible("underwindow"));
        Assert.True(host.Exists("Item0"));
        host.Tap("flowerbox");
        Assert.True(host.IsVisible("Item0"));
    }

    /// <summary>
    /// The three conditions are independent. With no invitation used but the buttons solved, the
    /// door is still closed and the way round is gone already.
    /// </summary>
    [Theory]
    [InlineData("", "", false)]
    [InlineData("got", "", false)]
    [InlineData("used", "", false)]
    [InlineData("used", "got", false)]
    [InlineData("used", "used", false)]
    [InlineData("", "used", true)]
    [InlineData("used", "used", true)]
    public void The_entrance_shows_the_door_the_window_and_the_way_round_as_progress_says(string invitation, string padlock, bool buttonsSolved)
    {
        var host = GameHost.NewGame();
        var g = host.G();
        g.status[0] = invitation;
        g.status[8] = padlock;
        g.room6button_ok = buttonsSolved;
        // The progress must be set before this call, because the stage works out what to show when
        // it is shown.
        host.Show("scene2");
        // Having the invitation is not enough; with got the door is as closed as with an empty
        // status.
        var open = invitation == "used";
        Assert.Equal(open, host.IsVisible("opendoor"));
        Assert.Equal(!open, host.IsVisible("closedoor"));
        Assert.Equal(!open, host.IsVisible("doorbutton"));
        Assert.Equal(!open, host.Exists("closedoor"));
        Assert.Equal(padlock == "used", host.IsVisible("after_window2"));
        Assert.Equal(!buttonsSolved, host.IsVisible("rbutton"));
        Assert.Equal(!buttonsSolved, host.Exists("rbutton"));
        // The way to scene4 does not depend on progress, so it is checked in every row.
        Assert.True(host.IsVisible("go_scene4"));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("got", "")]
    [InlineData("used", "got")]
    [InlineData("used", "used")]
    public void The_window_shows_the_shade_and_the_invitation_as_progress_says(string invitation, string padlock)
    {
        var host = GameHost.NewGame();
        var g = host.G();
        g.status[0] = invitation;
        g.status[8] = padlock;
        host.Show("scene3");
        Assert.False(host.IsVisible("underwindow"));
        Assert.Equal(padlock == "used", host.IsVisible("after_window"));
        // Both got and used count as taken, so the item is there for the empty status alone.
        Assert.Equal(invitation == "", host.Exists("Item0"));
        host.ClearRecord();
        host.Tap("flowerbox");
        // With the invitation gone the flower box does nothing when tapped, and in either case it
        // makes no sound.
        Assert.Equal(invitation == "", host.IsVisible("underwindow"));
        Assert.Empty(host.Effects());
    }

    [Fact]
    public void The_shade_seen_from_outside_numbers_the_cells_b_i_f_o_e_m()
    {
        var host = GameHost.NewGame();
        host.G().status[8] = "used";
        // The same shade is drawn on two stages, so both copies are checked against the same
        // numbers.
        foreach (var (stage, window) in new[] { ("scene3", "after_window"), ("scene2", "after_window2") })
        {
            host.Show(stage);
            var w = host.Find(window)!;
            // The cell size comes from the window's own rectangle, five columns by three rows, so
            // the check holds for a window of any size.
            var cell = new System.Numerics.Vector2(w.WorldRect.Width / 5, w.WorldRect.Height / 3);
            // Cells a to o, five to a row; each number sits inside its cell.
            foreach (var (letter, number) in new[] { ('b', "1"), ('i', "2"), ('f', "3"), ('o', "4"), ('e', "5"), ('m', "6") })
            {
                var label = host.Find("digit_" + letter)!;
                Assert.Equal(number, label.Label!.Text);
                // The letter gives the cell by rows: i has index 8, so column 8 % 5 = 3 and row 8
                // / 5 = 1, counted from zero. The label's centre, measured from the window's
                // corner and divided by the cell size, must fall on the same pair.
                var index = letter - 'a';
                var centre = label.WorldRect.Center;
                Assert.Equal(index % 5, (int)((centre.X - w.WorldRect.X) / cell.X));
                Assert.Equal(index / 5, (int)((centre.Y - w.WorldRect.Y) / cell.Y));
            }
            // Finding the six expected labels would not reveal a stray one, so the number of
            // labels is checked too.
            Assert.Equal(6, w.Children.Count(c => c.Label != null));
        }
    }

    /// <summary>
    /// The second value is the status of the invitation; used is needed for opendoor, which is not
    /// there to tap while the door is closed.
    /// </summary>
    [Theory]
    [InlineData("scene1", "", "go_scene2", "scene2")]
    [InlineData("scene2", "", "rbutton", "scene3")]
    [InlineData("scene2", "", "go_scene4", "scene4")]
    [InlineData("scene2", "", "doorbutton", "scene2_up")]
    [InlineData("scene2", "used", "opendoor", "room1")]
    [InlineData("scene2_up", "", "go_scene2", "scene2")]
    [InlineData("scene3", "", "go_scene2", "scene2")]
    public void The_buttons_outside_lead_where_the_map_says(string stage, string invitation, string button, string target)
    {
        var host = GameHost.NewGame();
        host.G().status[0] = invitation;
        host.Show(stage);
        // Read after Show, so that any save made while setting up the stage is not counted as part
        // of the move.
        var saves = Stages.Saves(host);
        host.ClearRecord();
        host.Tap(button);
        Stages.AssertMoved(host, stage, saves, target);
    }

    /// <summary>
    /// Leaves the stage and comes back, so that scene3 is built again from the saved progress and
    /// not just left as the tap changed it.
    /// </summary>
    [Fact]
    public void Taking_the_invitation_twice_is_impossible_after_coming_back()
    {
        var host = GameHost.NewGame();
        host.Show("scene3");
        host.Tap("flowerbox");
        host.Tap("Item0");
        host.CloseViews();
        host.Tap("go_scene2");
        host.Tap("rbutton");
        Assert.False(host.Exists("Item0"));
        // Exactly one slot may hold item 0. Empty slots hold -1, so they cannot be mistaken for
        // it.
        Assert.Single(host.G().positions, p => p == 0);
    }
}
