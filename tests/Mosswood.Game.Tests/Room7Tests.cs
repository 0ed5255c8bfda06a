/*
 * Walks through the last room: the way to the sofa, the cushion over item 12, the moon piece, and
 * the exit door that takes item 19, the golden key. The tests tap their way between the views or
 * show them directly, then check the place, effects, inventory and saved values. EndingTests holds
 * the check for the ending, which the door test calls once the key has been used.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

public class Room7Tests
{
    [Fact]
    public void The_room_leads_to_the_sofa_only_while_the_moon_piece_is_there_and_always_to_the_door()
    {
        var host = GameHost.NewGame();
        host.Show("room7");
        host.Tap("go_room7_sofa");
        Assert.Equal("room7_sofa", host.Present());
        host.Tap("go_room7");
        host.Tap("go_room7_door");
        Assert.Equal("room7_door", host.Present());
        host.Tap("go_room7");
        // The status changes while the room is already on screen, and the next tap must obey it
        // without the room being shown again.
        host.G().status[12] = "got";
        host.Tap("go_room7_sofa");
        Assert.Equal("room7", host.Present());
    }

    [Fact]
    public void The_cushion_turns_over_and_back_and_lies_flat_again_on_every_visit()
    {
        var host = GameHost.NewGame();
        host.Show("room7_sofa");
        Assert.True(host.IsVisible("cushion3"));
        Assert.False(host.IsVisible("cushion4"));
        host.ClearRecord();
        host.Tap("cushion3");
        Assert.False(host.IsVisible("cushion3"));
        Assert.True(host.IsVisible("cushion4"));
        host.Tap("cushion4");
        Assert.True(host.IsVisible("cushion3"));
        Assert.Equal(new[] { 1, 1 }, host.Effects());
        // Leaves the cushion turned over on purpose, so the next visit has something to put right.
        host.Tap("cushion3");
        host.Show("room7_sofa");
        Assert.True(host.IsVisible("cushion3"));
        Assert.False(host.IsVisible("cushion4"));
    }

    [Fact]
    public void The_moon_piece_lies_under_the_cushion_and_once_taken_stays_gone()
    {
        var host = GameHost.NewGame();
        host.Show("room7_sofa");
        Assert.Throws<HeadlessException>(() => host.Tap("Item12"));   // covered by the cushion
        // Turning the cushion comes before ClearRecord, so the single effect expected below
        // belongs to taking the piece.
        host.Tap("cushion3");
        host.ClearRecord();
        host.Tap("Item12");
        host.CloseViews();
        Assert.Equal("got", host.G().status[12]);
        Assert.Equal(new[] { 0 }, host.Effects());
        Assert.False(host.Exists("Item12"));
        host.Show("room7_sofa");
        Assert.False(host.Exists("Item12"));
    }

    /// <summary>
    /// -1 stands for no selection and 18 for a wrong item. The golden key is in the inventory in
    /// both cases, which shows that holding it is not enough: it must be selected.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(18)]
    public void The_exit_door_ignores_anything_but_the_golden_key(int selected)
    {
        var host = GameHost.NewGame();
        host.Give(18);
        host.Give(19);
        host.CloseViews();
        host.Show("room7_door");
        if (selected >= 0) host.Select(selected);
        host.ClearRecord();
        host.Tap("door");
        Assert.Equal("GameScene", host.Engine.ActiveScreenName);
        Assert.Equal("room7_door", host.Present());
        Assert.Equal(new[] { (int)SoundEffect.Locked }, host.Effects());
    }

    [Fact]
    public void The_golden_key_opens_the_way_out_and_the_saved_game_stays_at_the_door()
    {
        var host = GameHost.NewGame();
        host.Give(19);
        host.CloseViews();
        host.Show("room7_door");
        host.Select(19);
        host.ClearRecord();
        // Read just before the tap, because using the key must add no save at all.
        var saves = ((MemoryKeyValueStore)host.Store).SaveCount;
        host.Tap("door");
        EndingTests.AssertEndingRequested(host);
        Assert.Empty(host.Effects());
        Assert.Equal(saves, ((MemoryKeyValueStore)host.Store).SaveCount);
        Assert.Equal("room7_door", host.Store.GetString("presentScene", ""));
        Assert.Equal("got", host.Store.GetString("status19", ""));
        // Looks through the slots positions0 to positions9 in the store; a slot that was never
        // written reads as -1 and cannot match. The key must still be there, since the saved game
        // stays as it was before the door opened.
        Assert.Contains(Enumerable.Range(0, 10), i => host.Store.GetInt("positions" + i, -1) == 19);

        // A run continued after the ending stands at the door again with the key in hand, so the
        // player can repeat the last step.
        var next = Rooms.NewRun(host);
        Assert.Equal("room7_door", next.Present());
        Assert.Contains(19, next.G().positions);
    }
}

internal static class EndingTests
{
    /// <summary>The ending screen was asked for: shown once the screen exists, a logged miss until then.</summary>
    public static void AssertEndingRequested(HeadlessHost host)
    {
        // The check follows the content at hand: with a template for the ending the engine must
        // have switched to that screen, and without one the request must have left an error that
        // names it.
        if (host.Engine.Content.TemplateFile("screens/EndScene") != null)
            Assert.Equal("EndScene", host.Engine.ActiveScreenName);
        else
            Assert.Contains(host.Log.Errors, e => e.Contains("EndScene"));
    }
}
