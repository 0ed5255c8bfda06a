/*
 * Checks choosing and dropping items through GameFacade, the way the keys and the right button do
 * it. Each test gives items to a real game, clears the item views off the screen, and then reads
 * the inventory's selection, where -1 means nothing is selected.
 */
using Mosswood.Game;
using Mosswood.Game.Tests;
using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

public class SlotAndDropTests
{
    [Fact]
    public void Number_keys_select_slots_and_the_right_button_drops_the_selection()
    {
        var host = RealGame.New("room1");
        host.Give(1);
        host.Give(2);
        // An open view would get in the way of the slots, and Item2_view must be absent for the
        // last check to mean anything. ToArray is needed because destroying changes the objects
        // being walked.
        foreach (var v in host.Engine.AllObjects().Where(o => o.Name.EndsWith("_view", StringComparison.Ordinal)).ToArray()) v.Destroy();
        host.Step();
        var inv = host.Inventory();
        // positions is indexed by slot and holds item numbers.
        var slotOf2 = Array.IndexOf(host.G().positions, 2);

        Assert.True(GameFacade.TapSlot(host.Engine, slotOf2));
        Assert.Equal(2, inv.selected);
        Assert.True(GameFacade.DropSelectedItem(host.Engine));
        Assert.Equal(-1, inv.selected);

        // Pressed again while selected, the slot opens the item's view, as a second click does.
        GameFacade.TapSlot(host.Engine, slotOf2);
        // The drop let go of the selection but left the item in its slot, so the first press
        // selects it again and this one opens it.
        GameFacade.TapSlot(host.Engine, slotOf2);
        Assert.True(host.IsVisible("Item2_view"));
    }

    [Fact]
    public void A_number_key_does_not_reach_through_a_panel_over_the_bar()
    {
        var host = RealGame.New("room1");
        host.Give(1);
        foreach (var v in host.Engine.AllObjects().Where(o => o.Name.EndsWith("_view", StringComparison.Ordinal)).ToArray()) v.Destroy();
        host.Tap("settings_button");
        Assert.False(GameFacade.TapSlot(host.Engine, Array.IndexOf(host.G().positions, 1)));
        Assert.Equal(-1, host.Inventory().selected);
        Assert.False(GameFacade.TapSlot(host.Engine, 10));
    }
}
