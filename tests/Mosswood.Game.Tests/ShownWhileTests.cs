using System.Text.RegularExpressions;
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>
/// Room views that mirror their close-ups through ShownWhile: the pictures follow the state when the stage
/// starts and after every operation, through the real templates, and never change the state themselves.
/// </summary>
public class ShownWhileTests
{
    [Fact]
    public void The_sofa_box_looks_unlocked_as_soon_as_its_code_opens_it_and_after_a_return()
    {
        var host = GameHost.NewGame();
        host.Show("room4_sofa");
        host.Tap("cushion2");
        Assert.True(host.IsVisible("box"));
        Assert.False(host.IsVisible("box_small_unlocked"));
        host.Tap("box");
        foreach (var (lever, times) in new[] { (0, 6), (1, 4), (2, 1) })
            for (var i = 0; i < times; i++) host.Tap("lever" + lever);
        host.Tap("enter");
        // The same operation that opened it: no frame has run yet.
        Assert.True(host.G().room4box_ok);
        Assert.True(host.IsVisible("box_small_unlocked"));
        host.Tap("close_upbox");

        host.Show("room4");
        host.Show("room4_sofa");
        Assert.False(host.IsVisible("cushion2"));     // it stays lifted off the opened box
        Assert.True(host.IsVisible("box_small_unlocked"));
        host.Tap("box");
        Assert.True(host.IsVisible("lid_unlocked"));
        // The unlocked look lies over the lid and takes no tap from it: the lid still lifts as before.
        host.ClearRecord();
        host.Tap("lid");
        Assert.False(host.IsVisible("lid"));
        Assert.Equal(new[] { 1 }, host.Effects());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_floor_opening_shows_the_halls_lock_box_as_room_1_does(bool opened)
    {
        var host = GameHost.NewGame();
        host.G().icebutton = opened;
        host.Show("open_animation");
        host.Step();
        Assert.Equal(opened, host.IsVisible("hall_lock_open"));
        host.Show("room1");
        Assert.Equal(opened, host.IsVisible("lock_open"));
    }

    [Fact]
    public void The_knob_shows_on_the_counter_of_room_3_as_it_was_left()
    {
        var host = GameHost.NewGame();
        host.Give(3);
        host.CloseViews();
        host.Show("room3");
        Assert.DoesNotContain(new[] { "off", "left", "up", "right" }, p => host.IsVisible($"knob_{p}_small"));

        host.Show("room3_machine");
        host.Select(3);
        host.Tap("knob");
        host.Tap("knob");
        host.Show("room3");
        Assert.True(host.IsVisible("knob_left_small"));
        Assert.False(host.IsVisible("knob_off_small") || host.IsVisible("knob_up_small") || host.IsVisible("knob_right_small"));
    }

    [Fact]
    public void The_special_room_table_shows_what_its_close_up_serves()
    {
        var host = GameHost.NewGame();
        host.G().meat = true;
        host.Show("room6");
        Assert.True(host.IsVisible("meat_small"));
        Assert.False(host.IsVisible("fish_small") || host.IsVisible("photo_small") || host.IsVisible("dessert_small"));

        host.Show("room6_table");
        host.Tap("dishbutton");
        host.Show("room6");
        Assert.False(host.IsVisible("meat_small"));
        Assert.True(host.IsVisible("photo_small"));

        host.Show("room6_table");
        host.Tap("Item9");
        host.CloseViews();
        host.G().fruitsbutton = true;
        host.Show("room6");
        Assert.False(host.IsVisible("photo_small"));
        Assert.True(host.IsVisible("dessert_small"));

        host.Show("room6_table");
        host.Tap("dessert");
        host.Show("room6");
        Assert.False(host.IsVisible("dessert_small"));

        // The button panel keeps its place on the wall once its pencil is found; only the way to it goes.
        Assert.True(host.IsVisible("bButton"));
        Assert.False(host.IsVisible("panel_done"));
        host.Give(10);
        host.CloseViews();
        host.Show("room6");
        Assert.False(host.Exists("bButton"));
        Assert.True(host.IsVisible("panel_done"));
    }

    [Fact]
    public void A_picture_follows_a_change_made_by_any_operation_and_changes_nothing_itself()
    {
        var host = GameHost.NewGame();
        host.Show("room9");
        Assert.False(host.IsVisible("triangle_small"));
        var before = ((MemoryKeyValueStore)host.Store).Snapshot();
        var saves = Stages.Saves(host);

        host.Engine.RunOperation("open the floor", () => host.G().room9floor_ok = true);
        Assert.True(host.IsVisible("triangle_small"));
        host.Engine.RunOperation("take the piece", () => host.G().status[14] = "got");
        Assert.False(host.IsVisible("triangle_small"));

        Assert.Equal(saves, Stages.Saves(host));
        Assert.Equal(before, ((MemoryKeyValueStore)host.Store).Snapshot());
    }

    [Theory]
    [InlineData("eat_dish", true)]
    [InlineData("!eat_dish", false)]
    [InlineData("eat_dish !clear_dish", true)]
    [InlineData("status4=used", true)]
    [InlineData("status4!=used", false)]
    [InlineData("status5=", true)]
    [InlineData("status5!=", false)]
    [InlineData("knob_status=left", true)]
    [InlineData("knob_status!=left", false)]
    public void Conditions_read_flags_statuses_and_texts_of_the_game_state(string condition, bool holds)
    {
        var host = GameHost.NewGame();
        var g = host.G();
        g.eat_dish = true;
        g.status[4] = "used";
        g.knob_status = "left";
        var problems = new List<string>();
        var terms = ShownWhile.Parse(condition, problems);
        Assert.Empty(problems);
        Assert.Equal(holds, terms.All(t => t(g)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("no_such_flag")]
    [InlineData("!knob_status")]
    [InlineData("meat=yes")]
    [InlineData("status21=got")]
    [InlineData("statusx=got")]
    public void A_condition_that_cannot_be_read_is_named_and_keeps_its_object_hidden(string condition)
    {
        var problems = new List<string>();
        ShownWhile.Parse(condition, problems);
        Assert.NotEmpty(problems);

        // A screen of its own: the game state and one picture with that condition.
        var root = Path.Combine(Path.GetTempPath(), "mosswood-shownwhile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "screens"));
        File.WriteAllText(Path.Combine(root, "screens", "Probe.yaml"),
            "objects:\n  - name: Global\n    components: [Global]\n  - name: shown\n    rect: [0, 0, 10, 10]\n" +
            $"    components:\n      - {{ type: ShownWhile, when: \"{condition}\" }}\n");
        try
        {
            var host = new HeadlessHost(new HeadlessOptions { Components = GameComponents.All, ContentRoot = root });
            host.LoadScreen("Probe");
            host.Step();
            Assert.True(host.Exists("shown"));
            Assert.False(host.IsVisible("shown"));
            Assert.Contains(host.Log.Errors, e => e.Contains("ShownWhile on 'shown'"));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Every_condition_in_the_content_can_be_read()
    {
        var content = HeadlessHost.FindContentRoot();
        var when = new Regex("type: ShownWhile, when: \"?([^\"}]*)\"?\\s*}");
        var found = 0;
        foreach (var file in Directory.GetFiles(content, "*.yaml", SearchOption.AllDirectories))
            foreach (Match m in when.Matches(File.ReadAllText(file)))
            {
                found++;
                var problems = new List<string>();
                ShownWhile.Parse(m.Groups[1].Value.Trim(), problems);
                Assert.True(problems.Count == 0, $"{Path.GetFileName(file)}: {string.Join("; ", problems)}");
            }
        Assert.True(found > 0);
    }
}
