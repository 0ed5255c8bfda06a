/*
 * Plays the blank painting in room5_sofa with item 10, the pencil, and item 9, the photograph. One
 * tap on the wall with the pencil selected spends both and brings up paint2, and the first test
 * then visits room5 and room3_fence to find the painting there too. The second test takes the case
 * where the photograph was never picked up.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>Room 5: the wall coloured with the pencil after the photograph.</summary>
public class Room5Tests
{
    [Fact]
    public void The_pencil_colours_the_wall_in_all_three_places_and_spends_the_photograph()
    {
        var host = GameHost.NewGame();
        host.Give(9);
        host.Give(10);
        host.CloseViews();
        host.Show("room5_sofa");
        host.ClearRecord();

        // The first tap has nothing selected, the second the photograph; neither may colour the
        // wall.
        host.Tap("wall");
        host.Select(9);
        host.Tap("wall");
        // Without the pencil the blank painting only rattles, as a place waiting for its item does.
        Assert.Equal(new[] { (int)SoundEffect.Locked, (int)SoundEffect.Locked }, host.Effects());
        Assert.False(host.IsVisible("paint2"));
        host.ClearRecord();

        host.Select(10);
        host.Tap("wall");

        Assert.Equal(new[] { 0 }, host.Effects());
        Assert.True(host.IsVisible("paint2"));
        Assert.False(host.IsVisible("up_paint2"));
        Assert.Equal("used", host.G().status[9]);
        Assert.Equal("used", host.G().status[10]);
        // A slot holding -1 is empty, so both items must have left the inventory.
        Assert.All(host.G().positions, p => Assert.Equal(-1, p));

        // The tap that coloured the wall did not enlarge the painting; the next one does.
        host.Tap("wall");
        Assert.True(host.IsVisible("up_paint2"));
        host.Tap("close_up_paint2");
        Assert.False(host.IsVisible("up_paint2"));

        host.Show("room5");
        Assert.True(host.IsVisible("paint1"));
        host.Show("room3_fence");
        Assert.True(host.IsVisible("paint3"));
    }

    [Fact]
    public void The_photograph_is_spent_with_the_pencil_even_if_never_found()
    {
        var host = GameHost.NewGame();
        host.Give(10);
        host.CloseViews();
        host.Show("room5_sofa");
        host.Select(10);
        host.Tap("wall");
        Assert.Equal("used", host.G().status[9]);

        // With the main dish gone the photograph would lie on the table, so its absence here must
        // come from its "used" status.
        host.G().maindish = true;
        host.Show("room6_table");
        Assert.False(host.Exists("Item9"));
    }
}
