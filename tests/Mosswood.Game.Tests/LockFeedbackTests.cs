using System.Reflection;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SkiaSharp;

namespace Mosswood.Game.Tests;

/// <summary>Every lock that checks an answer shows a wrong one — its display red with a cross, still there 0.8 s
/// after the click and gone by 4 s — with the "wrong" sound, and changes nothing of the game; every solved lock
/// shows what opened it when it is opened again, also in a later run.</summary>
public class LockFeedbackTests
{
    /// <summary>A lock: how to reach it unsolved, the taps of a wrong try (the last one is the check), the object
    /// its mark falls on, the next press at the lock (which clears the mark at once), the flags of the solved lock,
    /// the taps that open it again, and what then shows (a name, or name=text for a label).</summary>
    private sealed record Lock(string Stage, Action<Global>? Given, string Open, string Wrong, string Display, string Next,
        Action<Global> Solved, params string[] Face);

    private static readonly Dictionary<string, Lock> Locks = new()
    {
        ["six dials"] = new("room1_ondrawer", null, "", "enter", "dials", "a1",
            g => g.icebutton = true, "a3", "b2", "c1", "d2", "e3", "f1", "open"),
        ["colour dials"] = new("room1_drawer", null, "drawer2_close", "bw dials_ok", "aw", "bg",
            g => g.drawer2_open = true, "drawer2_open"),
        ["fruit reels"] = new("room2_box", g => g.status[4] = "used", "", "a_s ok", "dials", "b_s",
            g => g.fruitsbutton = true, "a_a", "b_b", "c_l", "notice"),
        ["code box"] = new("room4_sofa", null, "cushion2 box", "lever0 enter", "num", "lever1",
            g => g.room4box_ok = true, "cushion2_2", "box_small_unlocked"),
        ["keypad"] = new("item6", null, "close_lid", "key2 key8 key_enter", "numText", "key3",
            g => { g.item6_open = true; g.status[5] = "used"; }, "open_lid", "Item7"),
        ["shape buttons"] = new("scene4", g => { g.eat_dessert = true; g.staires_anima_ok = true; }, "push",
            "circle hexagon circle square square square", "entry_strip", "circle",
            g => g.pushbutton_ok = true, "push"),
        ["fifteen buttons"] = new("room6_button", null, "", "bbutton ibutton fbutton obutton ebutton nbutton", "entry_strip", "abutton",
            g => g.room6button_ok = true, "openbutton", "entry=b i f o e m"),
        ["floor letters"] = new("room9_floor", null, "", "letter0 enter", "letter0", "letter1",
            g => g.room9floor_ok = true, "soil", "a0=G"),
        ["leaf colours"] = new("room10_leaf", null, "leaf6", "button_b button_y button_r button_p button_y button_y", "entry_strip", "button_r",
            g => g.room10leaf_ok = true, "Item19"),
        ["green box"] = new("item17", null, "", "ok", "closelid", "ok",
            g => { g.open_item17 = true; g.status[12] = g.status[13] = g.status[14] = "used"; }, "openlid", "Item18"),
    };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in Locks.Keys)
            foreach (var lang in TestLanguages.Written)
                data.Add(name, lang);
        return data;
    }

    private static HeadlessHost Reach(Lock l, string lang, Action<Global>? more = null)
    {
        var item = l.Stage.StartsWith("item") ? int.Parse(l.Stage[4..]) : -1;
        var host = Rooms.At(item >= 0 ? "room1" : l.Stage, g =>
        {
            l.Given?.Invoke(g);
            more?.Invoke(g);
        }, lang);
        OpenAgain(host, l, item);
        return host;
    }

    private static void OpenAgain(HeadlessHost host, Lock l, int item)
    {
        if (item >= 0)
        {
            host.Give(item);                 // its view opens with it
            host.Step();
        }
        else host.Step();
        foreach (var t in l.Open.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (host.IsVisible(t)) host.Tap(t);   // a cushion already lifted stays lifted
    }

    /// <summary>All of the game a wrong try must leave alone: the state in memory, the store and its saves.</summary>
    private static string Game(HeadlessHost host)
    {
        host.Engine.MakeCurrent();
        var g = Global.instance!;
        var parts = typeof(Global).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f =>
            f.Name + "=" + (f.GetValue(g) is System.Collections.IEnumerable e and not string ? string.Join(",", e.Cast<object?>()) : f.GetValue(g)));
        var store = (MemoryKeyValueStore)host.Store;
        return string.Join("\n", parts.Concat(store.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}:{p.Value}"))
            .Append("saves=" + store.SaveCount));
    }

    // Pixels of the cross's own red.
    private static int CrossRed(SceneRenderer renderer, HeadlessHost host, string? shot = null)
    {
        using var surface = SKSurface.Create(new SKImageInfo(1280, 720));
        renderer.Render(host.Engine, surface.Canvas, 1280, 720);
        using var image = surface.Snapshot();
        using var bmp = SKBitmap.FromImage(image);
        if (shot != null && Environment.GetEnvironmentVariable("MOSSWOOD_SHOTS") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(dir, shot + ".png"), data.ToArray());
        }
        var n = 0;
        foreach (var c in bmp.Pixels)
            if (Math.Abs(c.Red - 0xc0) < 6 && Math.Abs(c.Green - 0x39) < 6 && Math.Abs(c.Blue - 0x2b) < 6) n++;
        return n;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_wrong_try_shows_red_with_a_cross_sounds_wrong_and_changes_nothing(string name, string lang)
    {
        var l = Locks[name];
        var host = Reach(l, lang);
        var taps = l.Wrong.Split(' ');
        foreach (var t in taps[..^1]) host.Tap(t);
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        var rest = CrossRed(renderer, host);
        var before = Game(host);
        host.ClearRecord();

        host.Tap(taps[^1]);
        var display = host.Find(l.Display)!;
        var feedback = host.Engine.Feedback;
        Assert.True(feedback.IsMarkedWrong(display), $"{name}: {l.Display} is not marked");
        Assert.Equal((int)SoundEffect.Wrong, host.Effects()[^1]);
        Assert.DoesNotContain((int)SoundEffect.Success, host.Effects());
        Assert.Equal(before, Game(host));
        Assert.True(CrossRed(renderer, host, $"wrong-{Slug(name)}-{lang}") > rest + 150, $"{name}: no red cross drawn");

        // Still there 0.8 s after the click, gone by 4 s; frames drawn or not, nothing of the game moves.
        for (var t = 0; t < 8; t++) host.Step();
        Assert.True(feedback.IsMarkedWrong(display));
        Assert.True(CrossRed(renderer, host) > rest + 150, $"{name}: the mark went before 0.8 s");
        for (var t = 8; t < 40; t++) host.Step();
        Assert.False(feedback.AnyMarkedWrong);
        Assert.InRange(CrossRed(renderer, host, $"after-{Slug(name)}-{lang}"), 0, rest + 20);
        Assert.Equal(before, Game(host));
        Assert.Empty(host.Log.Errors);
    }

    // Each lock's answer place by place: the taps that set it right and the taps that set it wrong ("~x:a,b,c"
    // taps the one of a, b, c that shows until x does), then the check (none where the try's last press judges it).
    private static string Dial(string target, string all) => $"~{target}:{all}";

    private static readonly Dictionary<string, ((string Right, string Wrong)[] Places, string Check)> Answers = new()
    {
        ["six dials"] = ("a3 b2 c1 d2 e3 f1".Split(' ').Select(p => (Dial(p, $"{p[0]}1,{p[0]}2,{p[0]}3"), Dial($"{p[0]}{p[1] % 3 + 1}", $"{p[0]}1,{p[0]}2,{p[0]}3"))).ToArray(), "enter"),
        ["colour dials"] = ([(Dial("ay", "aw,ag,ar,ay"), Dial("ar", "aw,ag,ar,ay")), (Dial("br", "bw,bg,br,by"), Dial("bg", "bw,bg,br,by")),
            (Dial("cg", "cw,cg,cr,cy"), Dial("cy", "cw,cg,cr,cy"))], "dials_ok"),
        ["fruit reels"] = ([(Dial("a_a", "a_s,a_a,a_p,a_l,a_b"), Dial("a_p", "a_s,a_a,a_p,a_l,a_b")),
            (Dial("b_b", "b_s,b_a,b_p,b_l,b_b"), Dial("b_l", "b_s,b_a,b_p,b_l,b_b")), (Dial("c_l", "c_s,c_a,c_p,c_l,c_b"), Dial("c_b", "c_s,c_a,c_p,c_l,c_b"))], "ok"),
        ["code box"] = ([(Repeat("lever0", 6), Repeat("lever0", 7)), (Repeat("lever1", 4), Repeat("lever1", 5)),
            (Repeat("lever2", 1), Repeat("lever2", 2)), ("", Repeat("lever3", 1))], "enter"),
        ["keypad"] = ("28665032".Select(d => ($"key{d}", $"key{(d - '0' + 1) % 10}")).ToArray(), "key_enter"),
        ["shape buttons"] = ([("circle", "square"), ("hexagon", "circle"), ("circle", "hexagon"), ("square", "circle"), ("square", "hexagon"), ("hexagon", "square")], ""),
        ["fifteen buttons"] = ("bifoem".Select(c => ($"{c}button", "nbutton")).ToArray(), ""),
        ["leaf colours"] = ("byrpyr".Select(c => ($"button_{c}", c == 'p' ? "button_b" : "button_p")).ToArray(), ""),
    };

    private static string Repeat(string tap, int times) => string.Join(" ", Enumerable.Repeat(tap, times));

    public static TheoryData<string, int> OnePlaceWrong()
    {
        var data = new TheoryData<string, int>();
        foreach (var (name, answer) in Answers)
            for (var place = 0; place < answer.Places.Length; place++)
                data.Add(name, place);
        return data;
    }

    private static void Play(HeadlessHost host, string token)
    {
        if (!token.StartsWith('~')) { host.Tap(token); return; }
        var (target, all) = (token[1..token.IndexOf(':')], token[(token.IndexOf(':') + 1)..].Split(','));
        for (var i = 0; i <= all.Length && !host.IsVisible(target); i++)
            host.Tap(all.First(host.IsVisible));
        Assert.True(host.IsVisible(target), $"the dial does not come to {target}");
    }

    // A lock that checks only some places of its answer would open for one wrong in the others.
    [Theory]
    [MemberData(nameof(OnePlaceWrong))]
    public void An_answer_wrong_in_one_place_only_is_wrong(string name, int place)
    {
        var l = Locks[name];
        var (places, check) = Answers[name];
        var host = Reach(l, "en");
        var taps = places.SelectMany((p, i) => (i == place ? p.Wrong : p.Right).Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Concat(check.Length > 0 ? [check] : []).ToList();
        foreach (var t in taps[..^1]) Play(host, t);
        var before = Game(host);
        host.ClearRecord();
        Play(host, taps[^1]);
        Assert.True(host.Engine.Feedback.AnyMarkedWrong, $"{name}, place {place}: not judged wrong");
        Assert.DoesNotContain((int)SoundEffect.Success, host.Effects());
        Assert.Equal(before, Game(host));

        // The same answer with that place right opens it: the row itself is right.
        var right = Reach(l, "en");
        foreach (var t in places.SelectMany(p => p.Right.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Concat(check.Length > 0 ? [check] : [])) Play(right, t);
        Assert.Contains((int)SoundEffect.Success, right.Effects());
    }

    // The faces above are pictures; the code box's levers are labels, set from the code once it is solved, never
    // from the digits the player left on them (a later run starts them at 0 again).
    [Fact]
    public void A_solved_code_box_holds_the_code_not_the_players_digits()
    {
        var host = Reach(Locks["code box"], "en", g => { g.room4box_ok = true; g.box_answer = [1, 2, 3, 4]; });
        var box = host.Engine.FindComponent<Room4_sofaManager>()!;
        Assert.Equal(new[] { "6", "4", "1", "0" }, box.box_text.Select(l => l!.Text));
    }

    // The player goes on at the lock: the press itself takes the mark away, before anything it does.
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_next_press_at_a_lock_clears_its_wrong_mark(string name, string lang)
    {
        var l = Locks[name];
        var host = Reach(l, lang);
        foreach (var t in l.Wrong.Split(' ')) host.Tap(t);
        var feedback = host.Engine.Feedback;
        Assert.True(feedback.IsMarkedWrong(host.Find(l.Display)!));
        host.Step();
        var next = host.Find(l.Next)!;
        host.Engine.PointerDown(host.ClickablePoint(next) ?? throw new InvalidOperationException($"{name}: {l.Next} cannot be pressed"));
        Assert.False(feedback.AnyMarkedWrong, $"{name}: the mark stays after a press on {l.Next}");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_solved_lock_shows_what_opened_it_when_opened_again_and_in_a_later_run(string name, string lang)
    {
        var l = Locks[name];
        var host = Reach(l, lang, l.Solved);
        AssertFace(host, l, name);
        using (var renderer = new SceneRenderer(host.Engine.Content, host.Log)) CrossRed(renderer, host, $"solved-{Slug(name)}-{lang}");

        host.G().OnSave();
        var later = Rooms.NewRun(host);
        var item = l.Stage.StartsWith("item") ? int.Parse(l.Stage[4..]) : -1;
        if (item >= 0)
        {
            later.Engine.RunOperation("view", () => later.Inventory().OnView(item));
            OpenAgain(later, l with { Stage = "view" }, -1);
        }
        else
        {
            later.Show(l.Stage);
            OpenAgain(later, l, -1);
        }
        AssertFace(later, l, name);
        Assert.Empty(later.Log.Errors);
    }

    private static void AssertFace(HeadlessHost host, Lock l, string name)
    {
        foreach (var want in l.Face)
        {
            var eq = want.IndexOf('=');
            var obj = eq < 0 ? want : want[..eq];
            Assert.True(host.IsVisible(obj), $"{name}: {obj} does not show");
            if (eq >= 0) Assert.Equal(want[(eq + 1)..], host.Find(obj)!.Label!.Text);
        }
    }

    private static string Slug(string name) => name.Replace(' ', '_');
}
