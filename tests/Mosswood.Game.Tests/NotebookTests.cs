using Mosswood.Platform;

namespace Mosswood.Game.Tests;

public class NotebookTests
{
    private static readonly Walkthrough Script = Walkthrough.Load();

    // When each page first shows along the walkthrough, and each later look: (page, look, section, step, how many
    // times that step has been taken in its section). Before its row no page may be there, after it it must.
    private static readonly (string Page, int Look, string Section, string Step, int Nth)[] Found =
    {
        ("wall_clock", 0, "outside", "tap opendoor", 1),
        ("glass", 0, "rooms-1-2", "tap water3", 1),
        ("glass", 1, "rooms-1-2", "tap glass_up", 1),
        ("flyer", 0, "rooms-1-2", "tap Item5", 1),
        ("machine", 0, "rooms-1-2", "tap go_room3_machine", 1),
        ("lamp_green", 0, "rooms-1-2", "tap go_room2", 5),
        ("lamp_yellow", 0, "rooms-1-2", "tap go_room3", 4),
        ("lamp_red", 0, "rooms-1-2", "tap go_room3", 5),
        ("digital_clock", 0, "rooms-1-2", "tap dish", 2),
        ("shade", 0, "rooms-3-6", "tap go_scene2", 1),
        ("photograph", 0, "rooms-3-6", "tap Item9", 1),
        ("shelf", 0, "rooms-3-6", "tap shelf", 1),
        ("wall", 0, "rooms-3-6", "tap wall", 1),
        ("plants", 0, "upper-floor-end", "tap go_room9", 2),
        ("plants", 1, "upper-floor-end", "tap go_room9", 3),
        ("plants", 2, "upper-floor-end", "tap go_room9", 4),
    };

    private static Dictionary<string, int> Pages(Global g) => Notebook.PagesOf(g).ToDictionary(p => p.Page.Id, p => p.Look);

    private static string Show(Dictionary<string, int> pages) => string.Join(" ", pages.OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value}"));

    [Fact]
    public void Along_the_walkthrough_each_page_appears_when_its_clue_is_first_on_screen_and_a_reload_never_shows_more()
    {
        var host = GameHost.New();
        host.LoadScreen("Splash");
        // A second game that only ever loads the first one's saved game, as LoadGame does.
        var loaded = GameHost.NewGame();
        var expected = new Dictionary<string, int>();
        var counts = new Dictionary<(string, string), int>();
        foreach (var step in Script.Steps)
        {
            Walkthrough.Play(host, new[] { step });
            var key = (step.Section, $"{step.Verb} {step.Arg}");
            counts[key] = counts.GetValueOrDefault(key) + 1;
            foreach (var row in Found.Where(r => r.Section == step.Section && r.Step == key.Item2 && r.Nth == counts[key]))
                expected[row.Page] = row.Look;
            if (host.Engine.ActiveScreenName != "GameScene") continue;

            var now = Pages(host.G());
            Assert.True(Show(expected) == Show(now), $"{step}: expected [{Show(expected)}], the notebook has [{Show(now)}]");

            // What the saved game alone proves: never a page (or a look) this play had not seen.
            foreach (var (k, v) in ((MemoryKeyValueStore)host.Store).Snapshot())
                if (v is int i) loaded.Store.SetInt(k, i); else loaded.Store.SetString(k, (string)v);
            var lg = loaded.G();
            loaded.Engine.RunOperation("load", () => { lg.CluesSeen.Clear(); lg.OnLoad(); });
            var fromSave = Pages(lg);
            foreach (var (page, look) in fromSave)
                Assert.True(now.TryGetValue(page, out var seen) && look <= seen, $"{step}: the saved game shows {page}:{look}, play saw [{Show(now)}]");
        }
        // At the exit door the saved game alone proves every page but the two lamps the knob has left since.
        var end = Pages(loaded.G());
        Assert.Equal(NotebookPages.All.Select(p => p.Id).Except(new[] { "lamp_green", "lamp_yellow" }).Order(), end.Keys.Order());
        Assert.Equal(2, end["plants"]);
        Assert.Equal(1, end["glass"]);
    }

    [Fact]
    public void What_the_saved_progress_alone_proves()
    {
        // (what is set, the stage saved, the pages it proves)
        var cases = new (Action<Global> Set, string Stage, string Pages)[]
        {
            (_ => { }, "scene1", ""),
            (g => g.status[Items.Invitation] = Items.Used, "scene2", ""),
            (g => g.status[Items.Invitation] = Items.Used, "room1", "wall_clock:0"),
            // The knob at "left": the green lamp counts only once the player has walked back through the dining room.
            (g => { g.status[Items.Invitation] = Items.Used; g.status[Items.Knob] = Items.Used; g.knob_status = "left"; }, "room3", "machine:0 wall_clock:0"),
            (g => { g.status[Items.Invitation] = Items.Used; g.status[Items.Knob] = Items.Used; g.knob_status = "left"; }, "room1", "lamp_green:0 machine:0 wall_clock:0"),
            (g => { g.status[Items.Invitation] = Items.Used; g.status[Items.Knob] = Items.Used; g.knob_status = "up"; }, "room3_machine", "machine:0 wall_clock:0"),
            (g => { g.status[Items.Invitation] = Items.Used; g.status[Items.Knob] = Items.Used; g.knob_status = "up"; }, "room3", "lamp_yellow:0 machine:0 wall_clock:0"),
            // The shade: held down inside, seen only from outside.
            (g => { g.status[Items.Invitation] = Items.Used; g.status[Items.Padlock] = Items.Used; }, "room3_window", "wall_clock:0"),
            (g => { g.status[Items.Invitation] = Items.Used; g.status[Items.Padlock] = Items.Used; }, "scene2", "shade:0 wall_clock:0"),
            // The photograph used up by the pencil without ever being picked up or uncovered.
            (g => { g.status[Items.Invitation] = Items.Used; g.status[Items.Photograph] = Items.Used; g.status[Items.Pencil] = Items.Used; }, "room5_sofa", "wall:0 wall_clock:0"),
            // The plants: grown while the player was in another room.
            (g => { g.status[Items.Invitation] = Items.Used; g.seed_water_move = g.futaba_water_move = g.finish_leaf = true; }, "room7", "plants:1 wall_clock:0"),
            (g => { g.status[Items.Invitation] = Items.Used; g.seed_water_move = g.futaba_water_move = g.finish_leaf = true; }, "room9", "plants:2 wall_clock:0"),
        };
        foreach (var (set, stage, pages) in cases)
        {
            var host = GameHost.NewGame();
            var g = host.G();
            set(g);
            g.presentScene = stage;
            Assert.True(pages == Show(Pages(g)), $"{stage}: expected [{pages}], got [{Show(Pages(g))}]");
        }
    }

    private static NotebookPanel Open(HeadlessHost host)
    {
        host.Tap(GameFacade.NotebookButton);
        host.Step();
        return host.Engine.FindComponent<NotebookPanel>() ?? throw new InvalidOperationException("the notebook did not open");
    }

    [Fact]
    public void The_panel_opens_on_the_first_open_lock_marks_solved_pages_and_closes_by_its_close_tag()
    {
        var host = GameHost.NewGame();
        var g = host.G();
        g.status[Items.Invitation] = Items.Used;
        g.glass_ok = g.icebutton = true;   // the glass read and its lock solved
        g.status[Items.Flyer] = Items.Got;
        host.Show("room1");
        var panel = Open(host);
        Assert.Equal(new[] { "glass", "wall_clock", "flyer" }, panel.PageIds);
        Assert.Equal("wall_clock", panel.PageId);
        Assert.NotNull(host.Engine.Find("note_clock_big"));
        Assert.Null(host.Engine.Find("notebook_done"));
        Assert.Equal("Entrance hall", host.Engine.Find("notebook_place")!.Label!.Text);

        host.Tap("notebook_prev");
        Assert.Equal("glass", panel.PageId);
        Assert.NotNull(host.Engine.Find("notebook_done"));
        Assert.NotNull(host.Engine.Find("note_after"));
        Assert.Null(host.Engine.Find("note_before"));
        Assert.NotNull(host.Engine.Find("notebook_tab0_done"));
        Assert.Null(host.Engine.Find("note_close_water"));
        // The close-up's glint says the glass can be clicked; a copy has no component to hide it, so the page does.
        Assert.Null(host.Engine.Find("note_glass_up_glint"));
        // Nothing of a copy answers a click, and no copy takes the name of the original.
        Assert.DoesNotContain(host.Engine.Find("notebook_page")!.SelfAndDescendants().Skip(1), o => o.IsTappable || !o.Name.StartsWith("note_"));
        host.Tap("notebook_tab2");
        Assert.Equal("flyer", panel.PageId);
        host.Tap("notebook_next");
        Assert.Equal("glass", panel.PageId);

        Assert.True(GameFacade.CloseTopmost(host.Engine));
        host.Step();
        Assert.Null(host.Engine.FindComponent<NotebookPanel>());
        Assert.True(NotebookPages.All.Count <= panel.tabs.Length, "a page without its tab");

        // During an animation a click anywhere skips it: the button is out of the way.
        host.Show("open_animation");
        host.Step();
        Assert.False(host.IsVisible(GameFacade.NotebookButton));
        Assert.Empty(host.Engine.Exceptions);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void NewGame_empties_the_notebook_LoadGame_restores_it_and_a_wipe_clears_it()
    {
        var store = new MemoryKeyValueStore();
        var host = GameHost.New(store: store);
        host.LoadScreen("Splash");
        Walkthrough.Play(host, Script.Steps.TakeWhile(s => s.Section is "title" or "outside" or "rooms-1-2"));
        var played = Show(Pages(host.G()));
        Assert.Contains("lamp_red", played);

        // LoadGame in a new run: the saved progress gives the same pages (the lamps but the last one excepted).
        var next = GameHost.New(store: store).ToTitle();
        next.Tap("ContinueBtn");
        next.Step();
        var restored = Pages(next.G());
        Assert.Equal(Pages(host.G()).Where(p => p.Key is not ("lamp_green" or "lamp_yellow")).OrderBy(p => p.Key), restored.OrderBy(p => p.Key));
        Assert.Equal(new[] { "glass" }, Open(next).PageIds.Take(1));

        // Back to the title and a new game: an empty notebook, which says so.
        next.ToTitle();
        next.Tap("StartBtn");   // over a saved game: the question first
        next.Tap("confirm_yes");
        next.Step();
        Walkthrough.Play(next, Script.Section("title").SkipWhile(s => s.Arg != "start_button"));
        Assert.Empty(Pages(next.G()));
        Open(next);
        Assert.NotNull(next.Engine.Find("notebook_empty"));

        // The wipe: nothing of the notebook is on disk, and a new run has none.
        next.G().Wipe();
        Assert.Empty(Pages(GameHost.New(store: store).ToTitle().G()));
    }
}
