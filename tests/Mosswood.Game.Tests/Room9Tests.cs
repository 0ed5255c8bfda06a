/*
 * Drives the ninth room and its floor puzzle through a headless host, by taps, held presses and
 * frame steps. Each test starts a fresh game, acts on named elements, then checks labels,
 * visibility, recorded effects, the flags on the game state and, in places, the values stored
 * under the same names. Five lettered panels lock the floor; opening it uncovers soil, where a
 * plant grows as items are used on it and the player moves between rooms. Effects accumulate in
 * the host's record, so tests clear it just before the taps they want to count.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

public class Room9Tests
{
    /// <summary>
    /// The letter is drawn by the element "a0" to "a4", while taps go to "letter0" to "letter4";
    /// the room view shows the same letters under "tile_letter0" to "tile_letter4".
    /// </summary>
    private static string Letter(HeadlessHost host, int panel) => host.Find("a" + panel)!.Label!.Text;

    /// <summary>
    /// Shows the floor view directly, without walking through the room, so each caller begins with
    /// the starting letters AHIJK and a closed floor.
    /// </summary>
    private static HeadlessHost Floor()
    {
        var host = GameHost.NewGame();
        host.Show("room9_floor");
        return host;
    }

    [Fact]
    public void The_panels_are_laid_A_H_I_J_K_and_a_click_steps_one_letter()
    {
        var host = Floor();
        Assert.Equal("AHIJK", string.Concat(Enumerable.Range(0, 5).Select(i => Letter(host, i))));
        // Emptied here so that the two effects counted below come from the two taps alone, one per
        // step.
        host.ClearRecord();
        host.Tap("letter0");
        host.Tap("letter3");
        Assert.Equal("B", Letter(host, 0));
        Assert.Equal("K", Letter(host, 3));
        Assert.Equal(new[] { 1, 1 }, host.Effects());
    }

    [Fact]
    public void The_tiles_stay_as_left_and_the_room_view_reads_them_until_a_new_game()
    {
        var host = Floor();
        foreach (var t in new[] { "letter0", "letter0", "letter0", "letter2" }) host.Tap(t);
        host.Show("room9");
        // A frame runs before the tiles are read, both here and after returning to the floor.
        host.Step();
        Assert.Equal("DHJJK", string.Concat(Enumerable.Range(0, 5).Select(i => host.Find("tile_letter" + i)!.Label!.Text)));
        host.Show("room9_floor");
        host.Step();
        Assert.Equal("DHJJK", string.Concat(Enumerable.Range(0, 5).Select(i => Letter(host, i))));
        // D on the first panel is a wrong answer, so the remark must be the wrong-letters line.
        host.Tap("enter");
        Assert.Equal(host.Engine.Text(Lines.LettersWrong), Remark.Of(host.Engine).Text);

        // The reset acts on the game state; the room is then shown again so that its tiles are
        // read from that state.
        host.Engine.RunOperation("new game", host.G().ResetForNewGame);
        host.Show("room9");
        host.Step();
        Assert.Equal("A", host.Find("tile_letter0")!.Label!.Text);
    }

    /// <summary>
    /// Follows the repeat timer of a held panel. With 0.2 s between steps, frames of 0.1, 0.1 and
    /// 0.1 give I, I, J: the first frame steps, the second leaves 0.1 s to run, the third uses it
    /// up. Letters are checked after each frame because a frame gives at most one step here,
    /// however far it overshoots.
    /// </summary>
    [Fact]
    public void Holding_steps_at_once_then_every_fifth_of_a_second_of_frame_time_and_the_release_clicks()
    {
        var host = Floor();
        host.ClearRecord();
        host.Down("letter1");
        Assert.Equal("H", Letter(host, 1));            // nothing until a frame runs
        host.Step(0.1f);
        Assert.Equal("I", Letter(host, 1));            // the first press steps in its first frame
        host.Step(0.1f);
        Assert.Equal("I", Letter(host, 1));
        host.Step(0.1f);
        Assert.Equal("J", Letter(host, 1));
        host.Step(0.15f);
        host.Step(0.15f);                              // 0.3 s run down: one step, the rest is not carried over
        Assert.Equal("K", Letter(host, 1));
        // Only 0.15 s of a fresh 0.2 s wait has passed. Had the 0.1 s left over from the step
        // before been carried over, this frame would already have stepped to L.
        host.Step(0.15f);
        Assert.Equal("K", Letter(host, 1));
        host.Up("letter1");                            // released on the panel: a click of its own
        Assert.Equal("L", Letter(host, 1));
        // Four effects for four steps: I, J and K from holding, L from the release.
        Assert.Equal(new[] { 1, 1, 1, 1 }, host.Effects());

        // Every later press waits the full 0.2 s before its first repeat.
        host.Down("letter2");
        host.Step(0.1f);
        Assert.Equal("I", Letter(host, 2));
        host.Step(0.1f);
        Assert.Equal("J", Letter(host, 2));
        host.Up("letter2");
        Assert.Equal("K", Letter(host, 2));
        // A full second without a press must move neither panel, which shows that the release
        // ended the hold on both.
        host.Step(1);
        Assert.Equal("K", Letter(host, 2));
        Assert.Equal("L", Letter(host, 1));
    }

    [Fact]
    public void A_press_that_slides_off_the_panel_stops_holding_without_a_click()
    {
        var host = Floor();
        host.Down("letter0");
        host.Step(0.1f);
        // The pointer goes up over another element, so the panel keeps the B from its first held
        // frame. A click would have made it C, and a hold still running would have stepped it
        // during the second that follows.
        host.Engine.PointerUp(host.Find("enter")!.WorldRect.Center);
        host.Step(1);
        Assert.Equal("B", Letter(host, 0));
        Assert.False(host.IsVisible("soil"));
    }

    [Fact]
    public void The_letters_run_round_from_O_back_to_A()
    {
        var host = Floor();
        var seen = new List<string>();
        // Fifteen letters make the full circle: fourteen taps reach O and the fifteenth returns to
        // A.
        for (var i = 0; i < 15; i++)
        {
            host.Tap("letter0");
            seen.Add(Letter(host, 0));
        }
        Assert.Equal("BCDEFGHIJKLMNOA", string.Concat(seen));
    }

    [Fact]
    public void Enter_opens_the_floor_only_with_G_on_the_first_panel()
    {
        var host = Floor();
        host.ClearRecord();
        host.Tap("enter");
        Assert.Equal(new[] { (int)SoundEffect.Wrong }, host.Effects());
        Assert.False(host.IsVisible("soil"));
        // Six steps from A reach G. The last panel is also moved, from K to L, to show that its
        // letter has no part in the answer.
        for (var i = 0; i < 6; i++) host.Tap("letter0");
        host.Tap("letter4");                           // the other panels do not count
        host.ClearRecord();
        host.Tap("enter");
        Assert.True(host.IsVisible("soil"));
        Assert.Equal(new[] { 0 }, host.Effects());
        Assert.Equal(1, host.Store.GetInt("room9floor_ok", 0));
        host.ClearRecord();
        // Pressing again on an opened floor gives effect 0 once more and not the wrong-answer one.
        host.Tap("enter");
        Assert.Equal(new[] { 0 }, host.Effects());
        host.Show("room9_floor");
        Assert.True(host.IsVisible("soil"));
        Assert.Equal("G", Letter(host, 0));                // the opened floor keeps its letter
    }

    [Fact]
    public void The_triangle_piece_lies_in_the_opened_floor_and_once_taken_stays_gone()
    {
        var host = Floor();
        Assert.False(host.IsVisible("Item14"));
        // The flag is set directly to skip the letter puzzle; the view is then shown again so that
        // it is built with the floor open.
        host.G().room9floor_ok = true;
        host.Show("room9_floor");
        host.Tap("Item14");
        host.CloseViews();
        Assert.Equal("got", host.G().status[14]);
        host.Show("room9_floor");
        // Before the floor opens the piece is merely not visible, but once taken the element no
        // longer exists, hence the different check.
        Assert.False(host.Exists("Item14"));
    }

    [Fact]
    public void Watering_before_the_seeds_are_sown_does_nothing()
    {
        var host = GameHost.NewGame();
        // With the floor open and item 16 in hand, the unsown seeds are the only thing missing, so
        // a silent tap with no flag set is due to them.
        host.G().room9floor_ok = true;
        host.Give(16);
        host.CloseViews();
        host.Show("room9_floor");
        host.Select(16);
        host.ClearRecord();
        host.Tap("spot");
        Assert.Empty(host.Effects());
        Assert.False(host.G().seed_water);
        Assert.False(host.IsVisible("water"));
    }

    /// <summary>
    /// Moves here go through the "go_" elements because growth happens on entering a room: using an
    /// item only sets a flag, and the next move turns it into the following stage. Watering the
    /// seeds sets seed_water, and entering room 9 then sets seed_water_move and shows the sprout.
    /// </summary>
    [Fact]
    public void The_plant_grows_in_seven_steps_across_the_moves_into_rooms_9_and_7()
    {
        var host = GameHost.NewGame();
        host.Give(16);
        host.Give(18);
        host.CloseViews();
        host.Show("room9");
        host.Tap("go_room9_floor");
        for (var i = 0; i < 6; i++) host.Tap("letter0");
        host.Tap("enter");                                               // 1. the soil
        host.Tap("go_room9");
        Assert.True(host.IsVisible("soil"));
        Assert.False(host.IsVisible("futaba"));

        host.Tap("go_room9_floor");
        host.Select(18);
        host.ClearRecord();
        host.Tap("spot");                                                // 2. the seeds sown
        Assert.True(host.IsVisible("seed"));
        Assert.Equal("used", host.G().status[18]);
        Assert.Equal(new[] { 1 }, host.Effects());

        host.Select(16);
        host.ClearRecord();
        host.Tap("spot");                                                // 3. watered; the can is kept
        Assert.True(host.IsVisible("water"));
        Assert.True(host.G().seed_water);
        Assert.Equal(1, host.Store.GetInt("seed_water", 0));
        Assert.Equal("got", host.G().status[16]);
        Assert.Equal(new[] { 1 }, host.Effects());
        // Until the player leaves and the sprout appears, watering can be repeated without using
        // up item 16, which is needed again for the sprout.
        host.Tap("spot");                                                // again: the same, the can still kept
        Assert.Equal("got", host.G().status[16]);

        host.Tap("go_room9");                                            // 4. entering room 9: the sprout
        Assert.True(host.G().seed_water_move);
        Assert.True(host.IsVisible("futaba"));
        Assert.False(host.IsVisible("leaf1"));
        host.Tap("go_room9_floor");
        // The sown seeds are removed once the sprout stands, and the wet soil is hidden, so the
        // floor is ready for the second watering.
        Assert.False(host.Exists("seed"));
        Assert.True(host.IsVisible("futaba"));
        Assert.False(host.IsVisible("water"));

        Assert.Equal(16, host.Inventory().selected);                     // still selected from before
        host.ClearRecord();
        host.Tap("spot");                                                // 5. the sprout watered, the can spent
        Assert.True(host.G().futaba_water);
        Assert.Equal("used", host.G().status[16]);
        // One tap gives two effects here, against one for watering the seeds.
        Assert.Equal(new[] { 1, 1 }, host.Effects());
        Assert.Equal(1, host.Store.GetInt("futaba_water", 0));

        host.Tap("go_room9");                                            // 6. the young plant
        Assert.True(host.G().futaba_water_move);
        Assert.False(host.Exists("futaba"));
        Assert.True(host.IsVisible("leaf1"));
        Assert.False(host.IsVisible("leaf2"));
        // With the young plant in place this tap no longer leads anywhere, so the present scene
        // must still be room 9.
        host.Tap("go_room9_floor");                                      // the floor is closed now
        Assert.Equal("room9", host.Present());

        host.Tap("go_room10");
        host.Tap("go_room7");                                            // 7. entering room 7: grown
        Assert.True(host.G().finish_leaf);
        Assert.Equal(1, host.Store.GetInt("finish_leaf", 0));
        host.Tap("go_room10");
        host.Tap("go_room9");
        Assert.True(host.IsVisible("leaf2"));
        Assert.False(host.Exists("leaf1"));
        // The labels are read row by row, left before right, giving the pairs BY, RY and PR.
        Assert.Equal("BYRYPR", string.Concat(new[] { "1l", "1r", "2l", "2r", "3l", "3r" }.Select(s => host.Find("leaf2_" + s)!.Label!.Text)));
    }

    [Fact]
    public void The_can_and_the_pasta_once_taken_are_gone_from_every_view()
    {
        var host = GameHost.NewGame();
        host.Show("room9");
        Assert.True(host.IsVisible("can"));
        host.Tap("Item11");
        host.CloseViews();
        host.Tap("go_room9_can");
        host.Tap("Item15");
        host.CloseViews();
        Assert.Equal("got", host.G().status[11]);
        Assert.Equal("got", host.G().status[15]);
        // Shows the view afresh to prove that the taken item is left out when it is built again,
        // not just hidden at the moment of taking.
        host.Show("room9_can");
        Assert.False(host.Exists("Item15"));
        host.Tap("go_room9");
        Assert.False(host.Exists("can"));
        Assert.False(host.Exists("Item11"));
        // With both items taken, the tap has no view to open and the player stays in room 9.
        host.Tap("go_room9_can");
        Assert.Equal("room9", host.Present());
    }

    [Fact]
    public void The_botanical_print_is_a_view_of_its_own()
    {
        var host = GameHost.NewGame();
        host.Show("room9");
        host.Tap("go_room9_leaf");
        Assert.Equal("room9_leaf", host.Present());
        host.Tap("go_room9");
        Assert.Equal("room9", host.Present());
    }
}
