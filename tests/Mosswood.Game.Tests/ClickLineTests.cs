/*
 * Puts the game into chosen states and checks the remark that a click brings up. Most tests start
 * a new game, write flags and item statuses straight into its Global object, pick an item in the
 * bar, show a stage and tap objects by name. Expected lines are mostly looked up by key, so
 * rewording a text does not break them. Two wider searches back up the table of cases: one tries
 * the arrows of the stage templates with and without an item, the other plays the walkthrough and
 * clicks in copies of the game, so that the played game itself is not disturbed.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>The game's line of words under the bar: what each kind of click says, how long a line stays, and a
/// search along the whole game that no click (with nothing or with any held item) goes unanswered.</summary>
public class ClickLineTests
{
    /// <summary>
    /// Null means that no line is showing at the moment.
    /// </summary>
    private static string? Said(HeadlessHost host) => Remark.Of(host.Engine).Text;

    private static string Line(HeadlessHost host, string key) => host.Engine.Text(key);

    /// <summary>
    /// A bare word in the state column sets a flag to true. For example, "knob_status=left 3=used"
    /// sets the field knob_status to "left" and status[3] to "used", and "cushion2 box lever0
    /// enter" makes four taps in that order, of which only the last one's line is checked.
    /// </summary>
    public static TheoryData<string, string, int, string, string> Lines_ => new()
    {
        // stage, state to set (flag or item status "N=used"), item held (-1: none), tapped (after the taps before it), the line's key
        { "room1_drawer", "", -1, "drawer1_close", Lines.Locked },
        { "room1_drawer", "", 5, "drawer1_close", Lines.WrongItem },
        { "room3_fence", "", 8, "fence1", Lines.WrongItem },
        { "room7_door", "", -1, "door", Lines.Locked },
        { "scene2_up", "", -1, "knocker", Lines.Knock },
        { "scene2_up", "", -1, "slot", Lines.Slot },
        { "scene2_up", "", 0, "slot", Lines.DoorOpens },
        { "room3_window", "", -1, "curtainbutton", Lines.ShadeLoose },
        { "room3_window", "", 8, "curtainbutton", Lines.ShadeFastened },
        { "room5_sofa", "", -1, "wall", Lines.WallBlank },
        { "room5_sofa", "", 10, "wall", Lines.WallColoured },
        { "room3_machine", "", 3, "knob", Lines.KnobFixed },
        { "room3_machine", "", -1, "knob", Lines.KnobMissing },
        { "room3_machine", "knob_status=off 3=used", -1, "knob", Lines.LampNextRoom },
        { "room3_machine", "knob_status=left 3=used", -1, "knob", Lines.LampHere },
        { "room3_machine", "knob_status=right 3=used", -1, "knob", Lines.LampsOff },
        { "room3_ele", "", -1, "bell", Lines.DumbwaiterFromAbove },
        { "room3_ele", "room8_elbutton_ok", -1, "closedoor", Lines.DumbwaiterArrived },
        { "room8_el", "", -1, "close_door gobutton", Lines.DumbwaiterEmpty },
        { "room8_el", "11=used", -1, "gobutton", Lines.DumbwaiterDown },
        { "room2_table", "1=used", -1, "water3", Lines.IceFloats },
        { "room2_table", "1=used 2=used", -1, "dish", Lines.PlateEaten },
        { "room2_table", "1=used 2=used eat_dish", -1, "dish", Lines.PlateCleared },
        { "room3_fence", "", 7, "fence1", Lines.GateOpens },
        { "room1_drawer", "", 2, "drawer1_close", Lines.Opened },
        { "room1_ondrawer", "", -1, "enter", Lines.WrongAnswer },
        { "room2_box", "", -1, "lid", Lines.ScrewedShut },
        { "room9_floor", "", -1, "enter", Lines.LettersRun },
        { "room4_sofa", "", -1, "cushion2 box lever0 enter", Lines.WrongAnswer },
        { "room9_floor", "room9floor_ok", -1, "spot", Lines.NothingSown },
        { "room9_floor", "room9floor_ok", 16, "spot", Lines.NothingSown },
        { "room10", "futaba_water futaba_water_move", -1, "go_room7", Lines.PlantsGrew },
        { "room9_floor", "room9floor_ok 18=used", 15, "spot", Lines.CanEmpty },
        { "room9_floor", "room9floor_ok 18=used", -1, "spot", Lines.SeedsThirsty },
        { "room9_floor", "room9floor_ok 18=used seed_water", -1, "spot", Lines.WaitToGrow },
        { "room9_floor", "room9floor_ok 18=used seed_water seed_water_move", -1, "spot", Lines.SproutsThirsty },
        { "room9_floor", "room9floor_ok 18=used", 16, "spot", Lines.Grow },
        // Silent taps get the watcher's line: a spent spot, a wrong item, a plain nothing.
        { "room2_table", "1=used icebutton", -1, "water3", Lines.NothingMore },
        { "room8_el", "", 15, "close_door inside", Lines.WrongItem },
        { "room8_el", "", -1, "close_door inside", Lines.Nothing },
        { "room8_el", "11=used", 15, "gobutton", Lines.DumbwaiterDown },
    };

    [Theory]
    [MemberData(nameof(Lines_))]
    public void Each_kind_of_click_says_its_line(string stage, string state, int held, string tapped, string key)
    {
        var host = GameHost.NewGame();
        var g = host.G();
        foreach (var s in state.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // A word without "=" gets the value "true", so "eat_dish" becomes the pair
            // ("eat_dish", "true").
            var (name, value) = s.Contains('=') ? (s[..s.IndexOf('=')], s[(s.IndexOf('=') + 1)..]) : (s, "true");
            // A number is an index into the item statuses; any other name must be a public field
            // of Global. Bool fields get a parsed value and others the text as it stands. An
            // unknown name throws, so a misspelt row fails instead of quietly testing the wrong
            // state.
            if (int.TryParse(name, out var item)) g.status[item] = value;
            else if (typeof(Global).GetField(name) is { } f) f.SetValue(g, f.FieldType == typeof(bool) ? bool.Parse(value) : value);
            else throw new ArgumentException(name);
        }
        // Item 0 is a real item, so only a negative number means an empty hand.
        if (held >= 0)
        {
            host.Give(held);
            // Views are closed between giving and selecting, so that nothing lies over the bar or
            // the stage when the taps begin.
            host.CloseViews();
            host.Select(held);
        }
        // The stage is shown only after the state and the held item are set, so it comes up
        // already matching them.
        host.Show(stage);
        host.Step();
        foreach (var t in tapped.Split(' ')) host.Tap(t);
        Assert.Equal(Line(host, key), Said(host));
    }

    /// <summary>
    /// The first choice is silent because nothing was selected before it. The second finds item 5
    /// in hand, so the game explains combining, and the selection still moves to item 6.
    /// </summary>
    [Fact]
    public void A_second_item_clicked_in_the_bar_says_how_items_are_used_on_each_other()
    {
        var host = GameHost.NewGame();
        host.Give(5);
        host.Give(6);
        host.CloseViews();
        host.Select(5);
        Assert.Null(Said(host));
        host.Select(6);
        Assert.Equal(Line(host, Lines.Combine), Said(host));
        Assert.Equal(6, host.Inventory().selected);

        // A pad's shoulder steps along the bar: that is choosing, and says nothing.
        host.Engine.PointerDown(new System.Numerics.Vector2(640, 300));
        // The press just before this cleared the Combine line, so the null below proves that
        // stepping itself says nothing. A step of -1 goes from item 6 back to its neighbour 5.
        Assert.True(GameFacade.StepSlot(host.Engine, -1));
        Assert.Equal(5, host.Inventory().selected);
        Assert.Null(Said(host));
    }

    [Fact]
    public void The_pencil_says_it_is_done_once_the_fruit_box_is_open()
    {
        var host = GameHost.NewGame();
        host.Give(10);
        host.CloseViews();
        host.Select(10);
        Assert.Null(Said(host));
        // The pencil is put down first, so that the next Select is a fresh choice made with the
        // flag set. The flag is the only difference between the silent choice and the one that
        // speaks.
        host.Engine.RunOperation("deselect", host.Inventory().OnDeselect);
        host.G().fruitsbutton = true;
        host.Select(10);
        Assert.Equal(Line(host, Lines.PencilDone), Said(host));
    }

    [Fact]
    public void A_line_stays_for_its_seconds_of_game_time_or_until_the_next_press_or_screen()
    {
        var host = GameHost.NewGame();
        host.Show("room1_drawer");
        host.Step();
        host.Tap("drawer1_close");
        Assert.True(host.IsVisible("remark"));
        // Compared with the English words themselves, unlike the lookups by key elsewhere, so a
        // key that gave back the wrong text would be noticed here.
        Assert.Equal("It's locked.", host.Find(Remark.LabelName)!.Label!.Text);
        Assert.False(host.Engine.Still);                    // the window keeps its clock running to take it away
        // The two waits stand on either side of the limit: 0.2 s before it the line is still
        // there, and 0.4 s later, 0.2 s past it, the line is gone.
        host.StepSeconds(Remark.Seconds - 0.2f);
        Assert.True(host.IsVisible("remark"));
        host.StepSeconds(0.4f);
        Assert.False(host.IsVisible("remark"));
        Assert.Null(Said(host));

        // The line is brought up again before each of the other two ways it can end, a press and a
        // change of screen, so each is tested on a line that has not run out.
        host.Tap("drawer1_close");
        host.Step();
        host.Engine.PointerDown(new System.Numerics.Vector2(640, 300));   // any press, even on nothing
        Assert.Null(Said(host));
        Assert.False(host.IsVisible("remark"));

        host.Tap("drawer1_close");
        host.LoadScreen("Title");
        host.Step();
        Assert.Null(Said(host));
    }

    [Fact]
    public void The_lines_are_listed_once_and_written_in_every_language()
    {
        // Reflection collects the public constants of Lines, and both lists are sorted before they
        // are compared. A constant left out of Lines.All, or entered there twice, makes the
        // sequences differ.
        var consts = typeof(Lines).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!);
        Assert.Equal(consts.Order(StringComparer.Ordinal), Lines.All.Order(StringComparer.Ordinal));
        var content = GameHost.New().Engine.Content;
        foreach (var language in content.Languages.Written)
            Assert.All(Lines.All, key => Assert.True(content.Texts.Of(language.Code).ContainsKey(key), $"{language.Code} has no line '{key}'"));
    }

    /// <summary>On every stage, each arrow (left, right, back) goes where it goes with nothing in hand also with an
    /// item selected: a held item never swallows a move.</summary>
    [Fact]
    public void An_arrow_moves_whatever_is_selected()
    {
        // Arrows are recognised by their picture, since the names of the objects differ from stage
        // to stage.
        var arrows = new[] { "pictures/ui/arrow_left", "pictures/ui/arrow_right", "pictures/ui/back" };
        var content = GameHost.New().Engine.Content;
        // Only templates under gameScenes are stages, and the prefix is cut off to give the name
        // that Show takes: "gameScenes/room2" becomes "room2".
        var stages = content.AllTemplatePaths().Where(p => p.StartsWith("gameScenes/", StringComparison.Ordinal)).Select(p => p["gameScenes/".Length..]);
        var tried = 0;
        foreach (var stage in stages)
            foreach (var name in Arrows(stage))
            {
                // Each trial plays in a new game, so no move or held item carries over into the
                // next. The result is the stage reached, or "(not shown)" when the arrow is
                // missing, inactive or has no point that a click can reach.
                string Goes(int held)
                {
                    var host = GameHost.NewGame();
                    host.G().openanima_ok = true;
                    if (held >= 0) { host.Give(held); host.CloseViews(); host.Select(held); }
                    host.Show(stage);
                    host.Step();
                    var o = host.Engine.AllObjects().FirstOrDefault(x => x.Name == name && x.ActiveInHierarchy);
                    if (o == null || host.ClickablePoint(o) is not { } p) return "(not shown)";
                    host.TapAt(p);
                    host.Step();
                    return host.Present();
                }
                var plain = Goes(-1);
                // An arrow that is not shown, or that leaves the player on the same stage with
                // empty hands, gives no move to compare with.
                if (plain == "(not shown)" || plain == stage) continue;
                tried++;
                foreach (var held in new[] { Items.FullCan, Items.Invitation })
                    Assert.True(Goes(held) == plain, $"{name} on {stage} goes to {plain} with nothing in hand but to {Goes(held)} holding item {held}");
            }
        // Without this floor the test would pass even if every arrow had been skipped.
        Assert.True(tried > 20, $"only {tried} arrows tried");

        // Reads the arrows from the stage's template without showing the stage. A node counts only
        // if it carries one of the three pictures and also has a tap binding; a template that does
        // not load gives no arrows.
        IEnumerable<string> Arrows(string stage)
        {
            var host = GameHost.NewGame();
            var t = host.Engine.LoadTemplate("gameScenes/" + stage);
            return t == null ? Array.Empty<string>() : t.AllNodes().Where(n => n.Visual is Mosswood.Platform.ImageSpec { Picture: { } pic } && arrows.Contains(pic.Path) && n.Bindings.ContainsKey("tap")).Select(n => n.Name).ToArray();
        }
    }

    /// <summary>Along the whole game, at every new view, every object a click reaches (outlined or not, on the stage,
    /// in a view and in the bar) is clicked in a copy of the game with nothing in hand and with each held item: each
    /// click changes what is drawn, plays a sound or says a line.</summary>
    [Fact]
    public void No_click_goes_unanswered_along_the_whole_game()
    {
        var host = GameHost.New();
        host.LoadScreen("Splash");
        var script = Walkthrough.Load();
        // The steps made since the player came to the present stage. They are handed to
        // SpentTapSearch.Copies with the stage, so that a copy can be brought to the same view.
        var sinceStage = new List<Walkthrough.Step>();
        var stage = "";
        var probed = new HashSet<string>();
        var silent = new SortedSet<string>();
        var clicked = 0;
        foreach (var step in script.Steps)
        {
            Walkthrough.Play(host, new[] { step });
            if (host.Engine.ActiveScreenName != "GameScene") { sinceStage.Clear(); continue; }
            // Reaching another stage empties the list, and the step that led there is not kept,
            // because it belongs to the stage before. Afterwards only steps that change the view
            // or the selection are recorded.
            if (host.Present() != stage) { stage = host.Present(); sinceStage.Clear(); }
            else if (step.Verb is "tap" or "select" or "view" or "close-view") sinceStage.Add(step);
            var reachable = host.TappableObjects().Select(t => t.Object)
                .Where(o => o.Name is not (GameFacade.HintButton or GameFacade.SettingsButton or GameFacade.HowToPlayButton)).ToList();
            // One view is the stage, the objects within reach and a snapshot of the game, so a
            // view met again in the same state is not searched twice. The hash is compared only
            // within this run, so it need not be the same from one run to the next.
            var key = stage + "|" + string.Join(",", reachable.Select(o => o.PathName)) + "|" + TouchAnswersTests.Snapshot(host).GetHashCode();
            if (!probed.Add(key)) continue;
            foreach (var o in reachable)
                foreach (var (copy, target) in SpentTapSearch.Copies(host, stage, sinceStage, o.PathName))
                {
                    // The object may be missing or covered in this copy, for instance with another
                    // item in hand; such a case is passed over and not counted.
                    if (target == null || copy.ClickablePoint(target) is not { } p) continue;
                    var held = copy.Inventory().selected;
                    // The picture and the number of lines said are taken before the tap, so that
                    // the comparison below sees only what the click did.
                    var before = Drawn(copy);
                    var said = Remark.Of(copy.Engine).Count;
                    copy.TapAt(p);
                    copy.Step();
                    clicked++;
                    // A click is silent only when all three signs are missing. Lines are counted,
                    // so a click that repeats the line already showing still counts as answered.
                    if (Remark.Of(copy.Engine).Count == said && copy.PlayedEffects.Count == 0 && Drawn(copy) == before)
                        silent.Add($"{SpentTaps.OperationOf(target) ?? "tap"} ({target.PathName}) holding {held} at {step}");
                }
        }
        // A walkthrough that stopped reaching the stages would find no silent clicks at all, so a
        // minimum number of clicks is required before the result means anything.
        Assert.True(clicked > 500, $"only {clicked} clicks tried: the search lost its way");
        // Silent clicks are gathered along the whole game and reported together, in sorted order
        // and without repeats, so one run shows them all.
        Assert.True(silent.Count == 0, "clicks with no picture, sound or line:\n" + string.Join("\n", silent));
    }

    // What is drawn: every visible object with its picture, text and place, and the stage and screen.
    private static string Drawn(HeadlessHost host) =>
        host.Engine.ActiveScreenName + "|" + host.Present() + "|" + string.Join("\n", host.Engine.AllObjects()
            .Where(o => o.ActiveInHierarchy && !o.IsDestroyed && !Remark.IsPartOfStrip(o))
            .Select(o => $"{o.PathName}:{o.Label?.Text}@{o.Image?.Picture}{o.WorldRect}"));
}
