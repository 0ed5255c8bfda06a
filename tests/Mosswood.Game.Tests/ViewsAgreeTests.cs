/*
 * Checks on fresh headless games that a room's small pictures follow recorded progress, and that
 * item views carry their captions in one common spot. Progress is written straight into the game
 * state before the room is shown, so no puzzle is played here.
 */
namespace Mosswood.Game.Tests;

/// <summary>A room view shows what its close-ups show: the pictures that mirror progress follow it there too.</summary>
public class ViewsAgreeTests
{
    public static TheoryData<string, string, string, string> Solved => new()
    {
        // what is done (a flag, or statusN=value), the room, shown before and after it (hidden after, shown after)
        { "fruitsbutton", "room2", "reel_a_small", "reel_a_solved_small" },
        { "fruitsbutton", "room2", "reel_c_small", "reel_c_solved_small" },
        { "room4box_ok", "room4", "", "cushion_up_small" },
        { "room4box_ok", "room4", "", "box_open_small" },
        { "status12=got", "room7", "cushion_small", "cushion_turned_small" },
        { "room9floor_ok", "room9", "tile_letters", "" },
    };

    [Theory]
    [MemberData(nameof(Solved))]
    public void A_room_view_follows_what_its_close_up_shows_once_solved(string done, string room, string before, string after)
    {
        // The unsolved pass matters too: without it, a picture that never changes could satisfy
        // the solved check.
        foreach (var solved in new[] { false, true })
        {
            var host = GameHost.NewGame();
            if (solved)
            {
                var g = host.G();
                // "status12=got" splits in two and key[6..] drops "status", so status[12] becomes
                // "got"; a text without '=' fails the pattern and is set as a flag.
                if (done.Split('=') is [var key, var value]) g.status[int.Parse(key[6..])] = value;
                else g.SetFlag(done, true);
            }
            host.Show(room);
            host.Step();
            // An empty name means that side has no picture to check.
            if (before != "") Assert.Equal(!solved, host.IsVisible(before));
            if (after != "") Assert.Equal(solved, host.IsVisible(after));
        }
    }

    [Fact]
    public void Every_item_view_names_its_item_in_the_same_place()
    {
        var places = new Dictionary<int, string>();
        for (var i = 0; i < Items.InPlay; i++)
        {
            var host = GameHost.NewGame();
            host.Give(i);
            host.Step();
            // Single throws unless exactly one active caption exists.
            var caption = host.Engine.AllObjects().Single(o => o.Name == "caption" && o.ActiveInHierarchy);
            Assert.False(string.IsNullOrWhiteSpace(caption.Label?.Text), $"item {i} has no name on its view");
            places[i] = caption.WorldRect.ToString();
        }
        Assert.Single(places.Values.Distinct());
    }
}
