/*
 * Checks which objects count as hotspots as views open and close over a stage, and that their
 * outlines change the picture only while switched on. The first test reads the list again after
 * each change, because it describes the view on top at that moment. The second compares one pixel
 * across three renders.
 */
using Mosswood.Game.Tests;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;

namespace Mosswood.Desktop.Tests;

public class HotspotTests
{
    [Fact]
    public void Hotspots_are_what_a_click_can_reach_in_the_view_on_top()
    {
        var host = RealGame.New("room1");
        var names = Hotspots.Of(host.Engine).Select(o => o.Name).ToList();
        Assert.Contains("clock", names);
        Assert.Contains("go_scene2", names);
        Assert.Contains("settings_button", names);
        host.Tap("clock");
        names = Hotspots.Of(host.Engine).Select(o => o.Name).ToList();
        Assert.Contains("close_clock", names);
        Assert.DoesNotContain("clock", names);        // under the close-up
        Assert.DoesNotContain("go_scene2", names);
        Assert.DoesNotContain("up_clock", names);     // a panel is not a hotspot

        host.Tap("close_clock");
        // The given item brings up its own view and takes the first slot, so icon0 answers while
        // icon1 is still empty.
        host.Give(1);
        names = Hotspots.Of(host.Engine).Select(o => o.Name).ToList();
        Assert.Contains("close_view", names);         // an item view is part of the view on top
        Assert.Contains("icon0", names);              // and the bar below it still answers
        Assert.DoesNotContain("icon1", names);        // an empty slot does not
    }

    [Fact]
    public void Outlines_are_drawn_only_while_shown()
    {
        var host = RealGame.New("room1");
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        using var plain = Fixture.Render(renderer, host.Engine);
        // Cleared by hand, so that only setting ShowHotspots can make the next assertion true.
        host.Engine.Dirty = false;
        host.Engine.ShowHotspots = true;
        Assert.True(host.Engine.Dirty);
        using var shown = Fixture.Render(renderer, host.Engine);
        host.Engine.ShowHotspots = false;
        using var again = Fixture.Render(renderer, host.Engine);
        var clock = host.Find("clock")!.WorldRect;
        // Three pixels in from the clock's left edge, at half its height, is a spot the outline
        // covers.
        var (x, y) = ((int)clock.X + 3, (int)clock.Center.Y);
        Assert.NotEqual(plain.GetPixel(x, y), shown.GetPixel(x, y));
        Assert.Equal(plain.GetPixel(x, y), again.GetPixel(x, y));
    }
}
