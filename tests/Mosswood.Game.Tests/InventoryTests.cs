/*
 * Drives the item bar through a headless game and checks slots, selection, item views, sounds and
 * saving together. Most tests start from Holding, which fills the slots in the order given and
 * closes the views, then act by tapping slots, giving items or calling the inventory inside
 * RunOperation. Results are read in three places that must agree: the game state (status and
 * positions), the objects on screen, and the key-value store. A slot is empty when its position is
 * -1, and an item's status goes from "" to "got" to "used".
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

public class InventoryTests
{
    /// <summary>
    /// Picture paths of the slot's frame, which is how the selection shows on screen. Tests compare
    /// them with Frame while inv.selected gives the item number.
    /// </summary>
    private const string Selected = "icons/slot_selected";
    private const string NotSelected = "icons/slot_frame";

    /// <summary>
    /// The frame is the slot object's own picture; the result is null if the slot is not found or
    /// has no picture.
    /// </summary>
    private static string? Frame(HeadlessHost host, int slot) => host.Find("icon" + slot)?.Image?.Picture?.Path;

    /// <summary>
    /// The item's picture sits on a child named "Image", apart from the frame. First throws if the
    /// slot or that child is missing, so a broken bar fails the test instead of giving null.
    /// </summary>
    private static string? Icon(HeadlessHost host, int slot) =>
        host.Engine.AllObjects().First(o => o.Name == "icon" + slot).Children.First(c => c.Name == "Image").Image?.Picture?.Path;

    /// <summary>
    /// Destroyed views are filtered out, so a view that was closed or replaced does not count even
    /// if the engine still lists it.
    /// </summary>
    private static int Views(HeadlessHost host, int item) =>
        host.Engine.AllObjects().Count(o => o.Name == $"Item{item}_view" && !o.IsDestroyed);

    /// <summary>A new game holding the given items in the first slots, every view closed.</summary>
    private static HeadlessHost Holding(params int[] items)
    {
        // The order matters: each take opens a view that would cover the stage, so the views are
        // closed after the last take. The record is cleared at the end so that the sounds of these
        // takes do not show up in a test's own checks.
        var host = GameHost.NewGame();
        foreach (var n in items) host.Give(n);
        host.CloseViews();
        host.ClearRecord();
        return host;
    }

    [Fact]
    public void A_new_game_starts_with_an_empty_bar_and_nothing_selected()
    {
        var host = GameHost.NewGame();
        var g = host.G();
        Assert.All(g.positions, p => Assert.Equal(-1, p));
        Assert.All(g.status, s => Assert.Equal("", s));
        Assert.Equal(-1, host.Inventory().selected);
        Assert.All(Enumerable.Range(0, 10), i => Assert.False(host.IsVisible("icon" + i)));
        Assert.Equal("scene1", host.Present());
        Assert.Equal("scene1", host.Store.GetString("presentScene"));
    }

    [Fact]
    public void A_take_fills_the_first_free_slot_plays_opens_its_view_and_saves()
    {
        var host = Holding();
        // Counted before the take, so that the check below proves one take makes exactly one save.
        var saves = Stages.Saves(host);
        host.Give(3);
        var g = host.G();
        Assert.Equal("got", g.status[3]);
        Assert.Equal(3, g.positions[0]);
        Assert.True(host.IsVisible("icon0"));
        Assert.Equal("icons/icon3", Icon(host, 0));
        // Effect 0 is the sound of a take.
        Assert.Equal(new[] { 0 }, host.Effects());
        Assert.True(host.IsVisible("Item3_view"));
        Assert.Equal("About", host.Find("Item3_view")!.Parent!.Name);
        Assert.Equal(saves + 1, Stages.Saves(host));
        Assert.Equal("got", host.Store.GetString("status3"));
        Assert.Equal(3, host.Store.GetInt("positions0"));
    }

    [Fact]
    public void Tapping_slots_selects_moves_the_selection_and_a_second_tap_shows_the_item()
    {
        var host = Holding(2, 3, 4);
        var inv = host.Inventory();

        // The first tap on a slot only selects: selected holds the item number 2, not the slot
        // number 0.
        host.Tap("icon0");
        Assert.Equal(2, inv.selected);
        Assert.Equal(Selected, Frame(host, 0));

        host.Tap("icon1");
        Assert.Equal(3, inv.selected);
        Assert.Equal(NotSelected, Frame(host, 0));
        Assert.Equal(Selected, Frame(host, 1));

        // Tapping the slot that is already selected drops the selection and opens the view of its
        // item.
        host.Tap("icon1");
        Assert.Equal(-1, inv.selected);
        Assert.Equal(NotSelected, Frame(host, 1));
        Assert.True(host.IsVisible("Item3_view"));

        // A second view replaces the first.
        host.Tap("icon2");
        host.Tap("icon2");
        Assert.Equal(0, Views(host, 3));
        Assert.Equal(1, Views(host, 4));
        // Selecting and viewing are silent; the take sounds were cleared in Holding.
        Assert.Empty(host.Effects());
        Assert.Empty(host.Log.Errors);

        // The view blocks the stage under it until it is closed.
        Assert.Throws<HeadlessException>(() => host.Tap("go_scene2"));
        host.CloseViews();
        Assert.Equal(0, Views(host, 4));
        host.Tap("go_scene2");
        Assert.Equal("scene2", host.Present());
    }

    [Fact]
    public void A_take_while_a_view_is_open_lays_the_new_view_on_top_and_the_next_view_replaces_only_the_new_one()
    {
        var host = Holding(2);
        // Two taps are needed: the first selects item 2, the second opens its view.
        host.Tap("icon0");
        host.Tap("icon0");
        host.Give(3);
        var about = host.Engine.AllObjects().First(o => o.Name == "About");
        // The children's order is the stacking order, so the view of the taken item comes last.
        // Nothing is closed by the take itself.
        Assert.Equal(new[] { "Item2_view", "Item3_view" }, about.Children.Where(c => !c.IsDestroyed).Select(c => c.Name));

        host.Tap("icon0");
        host.Tap("icon0");
        // The view of item 2 opened before the take stays until its own close button; the new one was replaced.
        Assert.Equal(new[] { "Item2_view", "Item2_view" }, about.Children.Where(c => !c.IsDestroyed).Select(c => c.Name));
        host.CloseViews();
        Assert.DoesNotContain(about.Children, c => !c.IsDestroyed);
    }

    [Fact]
    public void A_take_drops_the_selection()
    {
        var host = Holding(2);
        host.Tap("icon0");
        host.Give(3);
        Assert.Equal(-1, host.Inventory().selected);
        Assert.Equal(NotSelected, Frame(host, 0));
    }

    [Fact]
    public void Using_a_middle_item_frees_its_slot_and_the_next_take_fills_the_gap()
    {
        // Five items fill slots 0 to 4, so item 4 lies in slot 2, with items on both sides of it.
        var host = Holding(2, 3, 4, 7, 8);
        var inv = host.Inventory();
        host.Select(4);
        var saves = Stages.Saves(host);
        host.Engine.RunOperation("use", () => inv.OnUse(4));
        var g = host.G();
        // The freed slot becomes -1 and the items after it do not move up: 7 and 8 keep slots 3
        // and 4.
        Assert.Equal(new[] { 2, 3, -1, 7, 8, -1 }, g.positions.Take(6));
        Assert.False(host.IsVisible("icon2"));
        Assert.Equal(-1, inv.selected);
        Assert.Equal("used", g.status[4]);
        Assert.Equal(saves + 1, Stages.Saves(host));
        Assert.Equal("used", host.Store.GetString("status4"));
        Assert.Equal(-1, host.Store.GetInt("positions2"));
        Assert.Empty(host.Effects());

        // Slots 2 and 5 are both free now; the take must choose 2, the lowest.
        host.Give(10);
        Assert.Equal(new[] { 2, 3, 10, 7, 8, -1 }, g.positions.Take(6));
        Assert.True(host.IsVisible("icon2"));
        Assert.Equal("icons/icon10", Icon(host, 2));
        // The slot shows its plain frame again, not the selection it had when the item was used.
        Assert.Equal(NotSelected, Frame(host, 2));
    }

    [Fact]
    public void A_take_with_every_slot_full_is_recorded_and_shown_but_has_no_slot()
    {
        // Ten items for the ten slots, so no position is -1 when item 14 is taken.
        var host = Holding(0, 2, 3, 4, 7, 8, 10, 11, 12, 13);
        var saves = Stages.Saves(host);
        host.Give(14);
        var g = host.G();
        Assert.Equal("got", g.status[14]);
        // Being held and having a slot are separate facts: status says "got" while no position
        // names the item. Code that looks for held items through positions alone would miss it.
        Assert.DoesNotContain(14, g.positions);
        Assert.Equal(new[] { 0 }, host.Effects());
        Assert.True(host.IsVisible("Item14_view"));
        Assert.Equal(saves + 1, Stages.Saves(host));
        Assert.Equal("got", host.Store.GetString("status14"));
    }

    [Fact]
    public void A_second_take_of_a_held_item_is_refused_with_a_log_line()
    {
        var host = Holding(2);
        var saves = Stages.Saves(host);
        host.Give(2);
        // The refusal is an ordinary log line, not an error, and it leaves sound, view, slots and
        // save count as they were.
        Assert.Equal(new[] { "Item 2 is already held; not taken again." }, host.Log.Lines);
        Assert.Empty(host.Log.Errors);
        Assert.Empty(host.Effects());
        Assert.Equal(0, Views(host, 2));
        Assert.Equal(new[] { 2, -1 }, host.G().positions.Take(2));
        Assert.Equal(saves, Stages.Saves(host));
    }

    [Fact]
    public void A_used_item_can_be_taken_again()
    {
        var host = Holding(2);
        var inv = host.Inventory();
        // Using the item frees slot 0 and sets its status to "used". Only a held item is refused,
        // so the next take succeeds and lands in slot 0 again.
        host.Engine.RunOperation("use", () => inv.OnUse(2));
        host.Give(2);
        Assert.Equal("got", host.G().status[2]);
        Assert.Equal(2, host.G().positions[0]);
        Assert.Equal(new[] { 0 }, host.Effects());
    }

    [Theory]
    [InlineData(true, 21, "Item number 21 is out of range (0 to 20); nothing taken.")]
    [InlineData(true, 99, "Item number 99 is out of range (0 to 20); nothing taken.")]
    [InlineData(true, -1, "Item number -1 is out of range (0 to 20); nothing taken.")]
    [InlineData(false, 21, "Item number 21 is out of range; nothing used.")]
    [InlineData(false, -5, "Item number -5 is out of range; nothing used.")]
    public void A_bad_item_number_is_refused_with_its_error_line(bool take, int number, string line)
    {
        // Item 2 is selected first, so that a refused call which still dropped the selection would
        // be noticed. Valid numbers run from 0 to 20, which makes 21 and -1 the nearest bad ones.
        var host = Holding(2);
        host.Tap("icon0");
        var inv = host.Inventory();
        var saves = Stages.Saves(host);
        // The whole store is compared, not just the save count, so a changed value is caught even
        // without a save.
        var stored = ((MemoryKeyValueStore)host.Store).Snapshot();
        host.Engine.RunOperation("bad", () => { if (take) inv.OnGet(number); else inv.OnUse(number); });
        Assert.Equal(new[] { line }, host.Log.Errors);
        Assert.Equal(2, inv.selected);
        Assert.Equal(new[] { 2, -1 }, host.G().positions.Take(2));
        Assert.Empty(host.Effects());
        Assert.Equal(saves, Stages.Saves(host));
        Assert.Equal(stored, ((MemoryKeyValueStore)host.Store).Snapshot());
        Assert.Null(host.Find("About")!.Children.FirstOrDefault(c => !c.IsDestroyed));
    }

    [Fact]
    public void A_take_counter_above_one_keeps_the_first_takes_silent()
    {
        var host = Holding();
        // With the counter at 3, the first two of four takes are silent and the last two play,
        // which gives two effects. The silent takes still fill their slots, hence four filled
        // positions.
        host.Inventory().getCounter = 3;
        foreach (var n in new[] { 2, 3, 4, 7 }) host.Give(n);
        Assert.Equal(new[] { 0, 0 }, host.Effects());
        Assert.Equal(4, host.G().positions.Count(p => p != -1));
    }

    [Fact]
    public void A_continued_game_restores_the_bar_and_the_stage_and_saves_again()
    {
        var host = GameHost.NewGame();
        var store = host.Store;
        // The saved game is written straight to the store while the running game still has an
        // empty bar, so whatever shows after the restart must have come from loading. Slot 1 is
        // left empty between two items to prove that gaps are kept.
        for (var i = 0; i < 21; i++) store.SetString("status" + i, "");
        store.SetString("status0", "used");
        store.SetString("status3", "got");
        store.SetString("status7", "got");
        for (var i = 0; i < 10; i++) store.SetInt("positions" + i, -1);
        store.SetInt("positions0", 3);
        store.SetInt("positions2", 7);
        store.SetString("presentScene", "scene2");
        var saves = Stages.Saves(host);

        // The continue (and the way back from the hint screen): the game screen starts again with load set.
        host.G().load = true;
        host.LoadScreen("GameScene");
        host.Step();

        var g = host.G();
        // The flag is spent by the load; left set, it would make a later start of the game screen
        // load again.
        Assert.False(g.load);
        Assert.Equal(new[] { 3, -1, 7 }, g.positions.Take(3));
        Assert.True(host.IsVisible("icon0"));
        Assert.Equal("icons/icon3", Icon(host, 0));
        Assert.False(host.IsVisible("icon1"));
        Assert.True(host.IsVisible("icon2"));
        Assert.Equal("icons/icon7", Icon(host, 2));
        Assert.All(Enumerable.Range(3, 7), i => Assert.False(host.IsVisible("icon" + i)));
        Assert.Equal(-1, host.Inventory().selected);
        Assert.Equal("scene2", host.Present());
        // The entrance restores from the loaded state: the invitation was used, so the door is open.
        Assert.True(host.IsVisible("opendoor"));
        Assert.False(host.Exists("closedoor"));
        // The count was taken after the store was prepared, so this one save belongs to the
        // restart.
        Assert.Equal(saves + 1, Stages.Saves(host));
        Assert.Equal("scene2", store.GetString("presentScene"));

        // Select works like a tap on the item's slot: once to select, once more to view. This
        // shows that a restored slot still responds.
        host.Select(7);
        host.Select(7);
        Assert.True(host.IsVisible("Item7_view"));
    }

    [Fact]
    public void A_continued_game_saved_on_a_stage_that_is_gone_keeps_its_progress()
    {
        var host = GameHost.NewGame();
        host.Give(2);
        host.CloseViews();
        // Only the stage name is spoiled, after the take has been saved, so the item's progress in
        // the store stays valid.
        host.Store.SetString("presentScene", "../room99");
        host.ClearRecord();
        host.G().load = true;
        host.LoadScreen("GameScene");
        host.Step();
        // A name that is no stage is never looked up as a template: the one line names it.
        Assert.Equal(new[] { "The saved stage '../room99' is no stage of the game; the game goes on from scene1." }, host.Log.Errors);
        // Rather than an empty screen, the game goes on outside with everything the player holds.
        Assert.Equal("scene1", host.Present());
        Assert.Equal("scene1", host.Store.GetString("presentScene"));
        Assert.Equal("got", host.G().status[2]);
        Assert.True(host.IsVisible("icon0"));
        Assert.Equal("got", host.Store.GetString("status2"));
    }

    [Fact]
    public void A_new_icon_picture_goes_to_the_first_slot_of_the_item_only()
    {
        var host = Holding(2, 3);
        var inv = host.Inventory();
        // Item 3 lies in slot 1, so only that picture may change. Item 9 is not held, and the
        // second call must pass without changing a slot or logging an error.
        host.Engine.RunOperation("icon", () => inv.OnChangeIconImage(3, "icon16"));
        host.Engine.RunOperation("icon", () => inv.OnChangeIconImage(9, "icon16"));
        Assert.Equal("icons/icon2", Icon(host, 0));
        Assert.Equal("icons/icon16", Icon(host, 1));
        Assert.Empty(host.Log.Errors);
    }
}
