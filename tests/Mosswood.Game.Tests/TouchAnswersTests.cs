using System.Reflection;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;

namespace Mosswood.Game.Tests;

/// <summary>Every touch answers: wrong answers shake, locked things rattle, the letter panel shows its entry, and
/// the hotspot key leaves out what can never answer again. None of it changes the game: same state, same sounds.</summary>
public class TouchAnswersTests
{
    /// <summary>Everything of the game that a tap could change, as text: the state, the bar, the stage, the sounds,
    /// the log, and what is shown with its texts.</summary>
    internal static string Snapshot(HeadlessHost host)
    {
        host.Engine.MakeCurrent();
        var g = Global.instance!;
        var parts = new List<string>();
        foreach (var f in typeof(Global).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var v = f.GetValue(g);
            parts.Add(f.Name + "=" + (v is System.Collections.IEnumerable e and not string ? string.Join(",", e.Cast<object?>()) : v));
        }
        parts.Add("screen=" + host.Engine.ActiveScreenName);
        parts.Add("stage=" + host.Present());
        parts.Add("selected=" + (host.Engine.FindComponent<Item>()?.selected ?? -2));
        parts.Add("sounds=" + string.Join(",", host.PlayedEffects));
        parts.Add("log=" + host.Log.Lines.Count + "/" + host.Log.Errors.Count);
        // The line under the bar answers a tap, as a sound does; it changes nothing.
        foreach (var o in host.Engine.AllObjects())
            if (o.ActiveInHierarchy && !o.IsDestroyed && !Remark.IsPartOfStrip(o))
                parts.Add(o.PathName + (o.Label != null ? ":" + o.Label.Text : "") + (o.Image?.Picture != null ? "@" + o.Image.Picture : ""));
        return string.Join("\n", parts);
    }

    private static Feedback FeedbackOf(HeadlessHost host) => host.Engine.Feedback;

    private static void DrawFrame(SceneRenderer renderer, HeadlessHost host)
    {
        using var surface = SkiaSharp.SKSurface.Create(new SkiaSharp.SKImageInfo(640, 360));
        renderer.Render(host.Engine, surface.Canvas, 640, 360);
    }

    public static TheoryData<string, string, int, string, string> Locked => new()
    {
        // stage, tapped first (or ""), item held but not the one needed (-1: none), tapped, what rattles
        { "scene2_up", "", -1, "slot", "slot" },
        { "scene2_up", "", 0, "knocker", "knocker" },
        { "scene2_up", "", 0, "keyhole", "keyhole" },
        { "room1_drawer", "", 3, "drawer1_close", "drawer1_close" },
        { "room2_box", "", -1, "lid", "lid" },
        { "room3_fence", "", 8, "fence1", "fence1" },
        { "room3_window", "", -1, "curtainbutton", "curtainbutton" },
        { "room3_window", "", -1, "hasp", "curtainbutton" },
        { "room4_sofa", "cushion2 box", -1, "lid", "lid" },
        { "room5_sofa", "", -1, "wall", "mural" },
        { "room7_door", "", 5, "door", "door" },
    };

    [Theory]
    [MemberData(nameof(Locked))]
    public void A_locked_thing_tried_without_its_item_rattles_and_nothing_else_changes(string stage, string first, int held, string tapped, string rattles)
    {
        var host = GameHost.NewGame();
        host.Show(stage);
        host.Step();
        foreach (var t in first.Split(' ', StringSplitOptions.RemoveEmptyEntries)) host.Tap(t);
        if (held >= 0)
        {
            host.Give(held);
            host.CloseViews();
            host.Select(held);
        }
        host.ClearRecord();
        var sounds = host.Effects().ToArray();
        var before = Snapshot(host);
        host.Tap(tapped);
        Assert.True(FeedbackOf(host).IsMoving(host.Find(rattles)!), $"{rattles} should rattle");
        // The shade (by its pull or its hasp) has its own rattle sound; everything else sounds locked.
        var shade = tapped is "curtainbutton" or "hasp";
        Assert.Equal(shade ? new[] { 3 } : new[] { (int)SoundEffect.Locked }, host.Effects().Skip(sounds.Length));
        if (!shade) Assert.Equal(WithoutSounds(before), WithoutSounds(Snapshot(host)));
    }

    [Fact]
    public void The_green_box_lid_rattles_when_tapped_without_a_piece()
    {
        var host = GameHost.NewGame();
        host.Give(17);
        host.ClearRecord();
        var before = Snapshot(host);
        host.Tap("closelid");
        Assert.True(FeedbackOf(host).IsMoving(host.Find("closelid")!));
        Assert.Equal(new[] { (int)SoundEffect.Locked }, host.Effects());
        Assert.Equal(WithoutSounds(before), WithoutSounds(Snapshot(host)));
    }

    private static IEnumerable<string> WithoutSounds(string snapshot) => snapshot.Split('\n').Where(l => !l.StartsWith("sounds="));

    public static TheoryData<string, string[], string, string, int[]> WrongAnswers => new()
    {
        // stage, taps to open the lock, the confirm, what shakes, the sounds of the wrong confirm
        { "room1_ondrawer", Array.Empty<string>(), "enter", "dials", new[] { 1, 7 } },
        { "room1_drawer", new[] { "drawer2_close" }, "dials_ok", "drawer2_up", new[] { 1, 7 } },
        { "room2_box", Array.Empty<string>(), "ok", "dials", new[] { 7 } },
        { "room4_sofa", new[] { "cushion2", "box" }, "enter", "upbox", new[] { 7 } },
        { "item6", new[] { "close_lid", "key1" }, "key_enter", "up_lid", new[] { 1, 7 } },
    };

    [Theory]
    [MemberData(nameof(WrongAnswers))]
    public void A_wrong_combination_shakes_its_lock_and_changes_nothing_else(string stage, string[] open, string confirm, string shakes, int[] sounds)
    {
        var host = GameHost.NewGame();
        if (stage == "item6") host.Give(6);
        else
        {
            if (stage == "room2_box") host.G().status[4] = "used";   // the lid is off
            host.Show(stage);
            host.Step();
        }
        foreach (var t in open) host.Tap(t);
        host.ClearRecord();
        var before = Snapshot(host);
        host.Tap(confirm);
        Assert.True(FeedbackOf(host).IsMoving(host.Find(shakes)!));
        Assert.Equal(sounds, host.Effects());
        host.ClearRecord();
        Assert.Equal(before.Split('\n').Where(l => !l.StartsWith("sounds=")), Snapshot(host).Split('\n').Where(l => !l.StartsWith("sounds=")));
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        for (var frame = 0; frame < 5; frame++)
        {
            DrawFrame(renderer, host);
            host.Step();
        }
        Assert.False(FeedbackOf(host).Moving);
    }

    [Fact]
    public void The_right_combination_does_not_shake()
    {
        var host = GameHost.NewGame();
        host.Show("room4_sofa");
        host.Step();
        host.Tap("cushion2");
        host.Tap("box");
        foreach (var (lever, times) in new[] { ("lever0", 6), ("lever1", 4), ("lever2", 1) })
            for (var i = 0; i < times; i++) host.Tap(lever);
        host.Tap("enter");
        Assert.True(host.G().room4box_ok);
        Assert.False(FeedbackOf(host).Moving);
    }

    [Fact]
    public void The_letter_panel_shows_the_present_try_and_starts_empty_on_every_visit()
    {
        var host = GameHost.NewGame();
        host.Show("room6_button");
        host.Step();
        Assert.Equal("", host.Find("entry")!.Label!.Text);
        foreach (var k in "bif") host.Tap(k + "button");
        Assert.Equal("b i f", host.Find("entry")!.Label!.Text);
        foreach (var k in "abcdefg") host.Tap(k + "button");   // b i f a b c is a full try that misses
        Assert.Equal("d e f g", host.Find("entry")!.Label!.Text);

        // The lock forgets its entry when the panel is left; so does the strip.
        host.Tap("go_room6");
        host.Step();
        host.Show("room6_button");
        host.Step();
        Assert.Equal("", host.Find("entry")!.Label!.Text);
        foreach (var k in "bifoem") host.Tap(k + "button");
        Assert.True(host.G().room6button_ok);
        Assert.Equal("b i f o e m", host.Find("entry")!.Label!.Text);
    }

    [Fact]
    public void The_hotspot_key_leaves_out_a_spent_tap_and_keeps_one_that_waits_for_an_item()
    {
        var host = GameHost.NewGame();
        host.Show("room1_drawer");
        host.Step();
        var names = Hotspots.Of(host.Engine).Select(o => o.Name).ToList();
        Assert.Contains("drawer1_close", names);      // waits for the small key: outlined, and it rattles
        host.G().status[2] = "used";
        host.Tap("drawer1_close");
        Assert.Contains("memo", Hotspots.Of(host.Engine).Select(o => o.Name));
        host.G().eat_dish = true;
        Assert.DoesNotContain("memo", Hotspots.Of(host.Engine).Select(o => o.Name));
        Assert.True(host.IsVisible("memo"));          // still drawn, only not outlined
    }

    // Every operation some controller can call spent, as Component.Operation.
    private static readonly string[] SpentRules =
    {
        "MoveMethod.Gotoscene2_up", "MoveMethod.Gotoscene3", "MoveMethod.Gotoroom1_ondrawer", "MoveMethod.Gotoroom2_table",
        "MoveMethod.Gotoroom2_box", "MoveMethod.Gotoroom3_machine", "MoveMethod.Gotoroom3_ele", "MoveMethod.Gotoroom4_sofa",
        "MoveMethod.Gotoroom5_sofa", "MoveMethod.Gotoroom6_button", "MoveMethod.Gotoroom7_sofa", "MoveMethod.Gotoroom8_water",
        "MoveMethod.Gotoroom8_el", "MoveMethod.Gotoroom9_floor", "MoveMethod.Gotoroom9_can", "MoveMethod.Gotoroom10_leaf",
        "Room1Manager.Clockbutton", "Room1_drawerManager.Onclick_memo", "Room1_drawerManager.Onclick_memo3",
        "Room1_omdrawerManager.Enterbutton", "Room2_tableManager.Onclick_water", "Room4_sofaManager.onLever_inputBtn",
        "Scene3Manager.Underwindowbutton", "Scene4Manager.Push_button", "Item1Manager.Meatbutton", "Item1Manager.Fishtbutton",
        "Room8_elManager.Onclick_closedoor", "Room8_elManager.Onclick_opendoor", "Scene4Manager.Onclick_square",
        "Scene4Manager.Onclick_circle", "Scene4Manager.Onclick_hexagon",
    };

    // Rules whose state the walkthrough never shows with the object in view. The first line guards objects that
    // go with the very progress that spends them (the door knocker, the » to the window, the letter panel, the
    // shape buttons, the open dumbwaiter door, the code box's levers); the table below covers the others.
    private static readonly HashSet<string> NotOnTheWalk = new()
    {
        "MoveMethod.Gotoscene2_up", "MoveMethod.Gotoscene3", "MoveMethod.Gotoroom6_button", "Scene4Manager.Onclick_square",
        "Scene4Manager.Onclick_circle", "Scene4Manager.Onclick_hexagon", "Room8_elManager.Onclick_opendoor",
        "Room4_sofaManager.onLever_inputBtn",
        "MoveMethod.Gotoroom5_sofa", "Room1_drawerManager.Onclick_memo", "Room1_drawerManager.Onclick_memo3",
    };

    public static TheoryData<string, string, string, string, string, bool> SpentOffTheWalk => new()
    {
        // flags that lead there, the flag that spends it, stage, taps that bring it into view, the object,
        // whether it is no longer drawn once spent (a note whose errand is done)
        { "status7", "fruitsbutton", "room5", "", "go_room5_sofa", false },
        { "status2", "eat_dish", "room1_drawer", "drawer1_close", "memo", true },
        { "drawer2_open", "maindish", "room1_drawer", "drawer2_close", "memo3", true },
    };

    [Theory]
    [MemberData(nameof(SpentOffTheWalk))]
    public void A_spent_tap_off_the_walk_is_outlined_until_its_flag_and_then_changes_nothing(string given, string spends, string stage, string reveal, string name, bool goes)
    {
        foreach (var spentNow in new[] { false, true })
        {
            var host = GameHost.NewGame();
            var g = host.G();
            foreach (var f in given.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                if (f.StartsWith("status")) g.status[int.Parse(f[6..])] = "used";
                else g.SetFlag(f, true);
            if (spentNow) g.SetFlag(spends, true);
            host.Give(12);                               // something to hold while trying it
            host.CloseViews();
            host.Show(stage);
            host.Step();
            foreach (var t in reveal.Split(' ', StringSplitOptions.RemoveEmptyEntries)) host.Tap(t);
            if (spentNow && goes)
            {
                Assert.False(host.IsVisible(name), $"{name} is still drawn");
                continue;
            }
            Assert.True(host.IsVisible(name), $"{name} is not in view");
            Assert.Equal(!spentNow, Hotspots.Of(host.Engine).Any(o => o.Name == name));
            if (!spentNow) continue;
            foreach (var choice in new[] { -1, 12 })
            {
                host.Engine.RunOperation("test deselect", host.Inventory().OnDeselect);
                if (choice >= 0) host.Select(choice);
                var before = Snapshot(host);
                host.Tap(name);
                host.Step();
                Assert.Equal(before, Snapshot(host));
            }
        }
    }

    /// <summary>Walks the whole game. At every step each visible object whose tap is called spent is tapped with
    /// nothing selected and with every item of the bar selected in turn: nothing at all may change. Along the way
    /// every rule must be met at least once, so none of them is left untried.</summary>
    [Fact]
    public void Along_the_whole_game_every_tap_called_spent_changes_nothing_whatever_is_selected()
    {
        var host = GameHost.New();
        host.LoadScreen("Splash");
        var script = Walkthrough.Load();
        var seen = new HashSet<string>();
        foreach (var step in script.Steps)
        {
            Walkthrough.Play(host, new[] { step });
            if (host.Engine.ActiveScreenName != "GameScene") continue;
            host.Engine.MakeCurrent();
            var inv = host.Inventory();
            var spent = host.Engine.AllObjects()
                .Where(o => o.ActiveInHierarchy && o.IsTappable && host.Engine.IsReachable(o) && SpentTaps.IsSpent(host.Engine, o))
                .ToArray();
            if (spent.Length == 0) continue;
            var was = inv.selected;
            var held = host.G().positions.Where(n => n >= 0).ToArray();
            foreach (var o in spent)
            {
                seen.Add(SpentTaps.OperationOf(o)!);
                foreach (var choice in held.Prepend(-1))
                {
                    host.Engine.RunOperation("test deselect", inv.OnDeselect);
                    if (choice >= 0) host.Select(choice);
                    var before = Snapshot(host);
                    host.TapAt(host.ClickablePoint(o)!.Value);
                    host.Step();
                    Assert.True(before == Snapshot(host), $"{step}: {o.PathName} is outlined as spent, yet a tap with item {choice} selected changed the game");
                }
            }
            host.Engine.RunOperation("test deselect", inv.OnDeselect);
            if (was >= 0) host.Select(was);
        }
        Assert.Equal("EndScene", host.Engine.ActiveScreenName);
        var unseen = string.Join(" ", SpentRules.Except(seen).Where(r => !NotOnTheWalk.Contains(r)));
        Assert.True(unseen == "", "never met on the walk: " + unseen);
        Assert.Empty(seen.Except(SpentRules));
    }
}
