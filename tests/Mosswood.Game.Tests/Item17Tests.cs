/*
 * Plays the box of item 17 through its view: pieces 12, 13 and 14 are placed by selecting each in
 * the bar and tapping the closed lid, OK checks them, and the opened box gives item 18. The
 * pieces' statuses decide what the view shows and whether OK opens it, so the tests look at the
 * statuses and the store beside the picture. Box must come first, as it leaves the view open for
 * Place and the taps.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

public class Item17Tests
{
    /// <summary>The box and the given pieces in the bar, the box's view open.</summary>
    private static HeadlessHost Box(params int[] pieces)
    {
        var host = GameHost.NewGame();
        foreach (var p in pieces) host.Give(p);
        // The pieces' own views are closed before the box is taken, because the take opens the
        // box's view and that one has to stay.
        host.CloseViews();
        host.Give(17);
        Assert.True(host.IsVisible("Item17_view"));
        return host;
    }

    private static void Place(HeadlessHost host, int piece)
    {
        // The piece must be held, and the box still shut: the tap applies the selected item to
        // closelid, which is gone once the box is open.
        host.Select(piece);
        host.Tap("closelid");
    }

    [Fact]
    public void Each_piece_goes_into_its_hollow_in_any_order_and_is_spent()
    {
        var host = Box(12, 13, 14);
        Assert.False(host.IsVisible("m") || host.IsVisible("s") || host.IsVisible("t"));
        // Neither the order of the numbers nor that of the takes. Piece 12 fills m, 13 fills s and
        // 14 fills t.
        foreach (var (piece, place) in new[] { (14, "t"), (12, "m"), (13, "s") })
        {
            host.ClearRecord();
            Place(host, piece);
            Assert.True(host.IsVisible(place));
            Assert.Equal("used", host.G().status[piece]);
            Assert.Equal("used", host.Store.GetString("status" + piece, ""));
            Assert.Equal(new[] { 1 }, host.Effects());
        }
    }

    [Fact]
    public void The_lid_takes_nothing_but_the_three_pieces()
    {
        var host = Box(11);
        host.ClearRecord();
        // Tapped with nothing selected, then with item 11 selected; both sound locked, and item 11
        // stays held.
        host.Tap("closelid");
        Place(host, 11);
        Assert.Equal(new[] { (int)SoundEffect.Locked, (int)SoundEffect.Locked }, host.Effects());
        Assert.Equal("got", host.G().status[11]);
    }

    [Fact]
    public void OK_opens_the_box_only_with_all_three_pieces_in()
    {
        var host = Box(12, 13, 14);
        Place(host, 12);
        Place(host, 13);
        host.ClearRecord();
        host.Tap("ok");
        Assert.Equal(new[] { (int)SoundEffect.Wrong }, host.Effects());
        Assert.False(host.IsVisible("openlid"));
        Place(host, 14);
        host.ClearRecord();
        host.Tap("ok");
        Assert.Equal(new[] { 0 }, host.Effects());
        // The closed lid is removed rather than hidden, hence Exists and not IsVisible.
        Assert.False(host.Exists("closelid"));
        Assert.True(host.IsVisible("openlid"));
        Assert.True(host.G().open_item17);
        Assert.Equal(1, host.Store.GetInt("open_item17", 0));
    }

    [Fact]
    public void Opened_again_the_view_shows_the_box_as_it_was_left()
    {
        var host = Box(12, 13);
        Place(host, 13);
        host.CloseViews();
        host.Select(17);
        host.Select(17);                                  // a second tap on the selected slot opens its view
        // The reopened view is built from the statuses: 13 is used, so s shows, while 12 is still
        // held and m does not.
        Assert.True(host.IsVisible("s"));
        Assert.False(host.IsVisible("m"));
        // Set directly, without placing the pieces, which shows that OK goes by the statuses.
        host.G().status[12] = host.G().status[14] = "used";
        host.Tap("ok");
        host.CloseViews();
        host.Select(17);
        host.Select(17);
        Assert.True(host.IsVisible("openlid"));
        Assert.False(host.Exists("closelid"));
        Assert.True(host.IsVisible("Item18"));
    }

    [Fact]
    public void Taking_the_seeds_spends_the_box_and_their_view_replaces_it()
    {
        var host = Box(12, 13, 14);
        Place(host, 12);
        Place(host, 13);
        Place(host, 14);
        host.Tap("ok");
        host.ClearRecord();
        host.Tap("Item18");
        Assert.Equal("got", host.G().status[18]);
        Assert.Equal("used", host.G().status[17]);
        Assert.Equal(new[] { 0 }, host.Effects());
        Assert.False(host.Exists("Item17_view"));
        // Checked only where the content has a view template for item 18.
        if (host.Engine.Content.TemplateFile("about/Item18") != null) Assert.True(host.IsVisible("Item18_view"));
        Assert.Equal("got", host.Store.GetString("status18", ""));
        Assert.Equal("used", host.Store.GetString("status17", ""));
        Assert.DoesNotContain(17, host.G().positions);
        Assert.Contains(18, host.G().positions);
    }

    [Fact]
    public void The_close_button_shuts_the_view_and_leaves_the_pieces_where_they_are()
    {
        var host = Box(12);
        Place(host, 12);
        host.Tap("close_view");
        Assert.False(host.Exists("Item17_view"));
        Assert.Equal("used", host.G().status[12]);
        // Closing is not using: the box stays held and can be opened again from the bar.
        Assert.Equal("got", host.G().status[17]);
    }
}
