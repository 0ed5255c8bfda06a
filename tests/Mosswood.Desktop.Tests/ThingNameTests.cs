/*
 * Checks the names shown for clickable things, from the names file to the tag on the screen. The
 * longest test plays the walkthrough step by step, asks PointerNames for the name of each hotspot
 * and has TagCovers measure where its tag would go. Another builds a small content folder with a
 * faulty names file and checks what NameChecks reports. The others open single stages and follow a
 * name as language, game state, pointer or focus change. Tag boxes come from one static renderer,
 * Measure, used under a lock.
 */
using Mosswood.Game;
using Mosswood.Game.Tests;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;

namespace Mosswood.Desktop.Tests;

/// <summary>Names under the pointer: every clickable thing met along the whole game has one in both languages,
/// the lint finds what is missing, and the name shows by the pointer and by the focus ring.</summary>
public class ThingNameTests
{
    [Theory]
    [MemberData(nameof(TestLanguages.Each), MemberType = typeof(TestLanguages))]
    public void Everything_a_click_reaches_along_the_game_has_a_name_whose_tag_covers_nothing_clickable(string language)
    {
        var host = GameHost.New(language);
        host.LoadScreen("Splash");
        var engine = host.Engine;
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        var covering = new SortedSet<string>(StringComparer.Ordinal);
        var named = new HashSet<string>(StringComparer.Ordinal);
        // The steps run in order on one host, each going on from the state the last one left, and
        // the hotspots are looked at after each.
        foreach (var step in Walkthrough.Load().Steps)
        {
            Walkthrough.Play(host, new[] { step });
            foreach (var o in Hotspots.Of(engine))
            {
                // Left out are objects without a template, templates NameChecks wants no names
                // for, and things in a blocking panel of a screen.
                if (o.TemplatePath is not { } path || !NameChecks.WantsNames(path) || InScreenPanel(o)) continue;
                var name = engine.PointerNames.NameOf(o);
                // Having no name is not always a problem. It is one when the table has an entry
                // for the object and still no name came out, or when the table does not cover its
                // template and key. The key is NameKey, or the object's own name when that is
                // null.
                if (name != null)
                {
                    named.Add(name);
                    foreach (var p in TagCovers(host, o, name)) covering.Add($"{path}: {o.Name} {p} (after {step})");
                }
                else if (engine.Names.For(o) != null || !engine.Names.Covers(path, o.NameKey ?? o.Name))
                    missing.Add($"{path}: {o.Name} (after {step})");
            }
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
        Assert.True(covering.Count == 0, string.Join("\n", covering.Take(40)));
        // Slots are named after what they hold, in the language of the moment.
        Assert.Contains(language == "ja" ? "招待状" : "invitation", named);
        // Fixed names that must have turned up, so the test can't pass by meeting nothing that has
        // a name.
        Assert.Contains(language == "ja" ? "柱時計" : "wall clock", named);
    }

    /// <summary>
    /// Shared by the tests that measure tags, so each call to ThingNameBox takes the lock.
    /// </summary>
    private static readonly SceneRenderer Measure = new(new ContentStore(HeadlessHost.FindContentRoot()), null);

    /// <summary>What the tag of an object covers at each text size, with the pointer resting on the object (in
    /// its middle and by its lower edge) and with the focus ring on it: the object itself, the pointer, or
    /// anything else a click reaches.</summary>
    private static IEnumerable<string> TagCovers(HeadlessHost host, SceneObject o, string name)
    {
        var engine = host.Engine;
        var r = o.WorldRect;
        // Things as large as the stage are left out, since any tag on the stage would overlap
        // them.
        var others = host.TappableObjects().Where(t => !ReferenceEquals(t.Object, o) && !engine.CoversStage(t.Object.WorldRect)).ToList();
        // Null stands for no pointer: the tag is then placed for the focus ring.
        var points = new List<System.Numerics.Vector2?> { null };
        if (host.ClickablePoint(o) is { } centre) points.Add(centre);
        var low = new System.Numerics.Vector2(r.X + r.Width / 2, r.Bottom - 3);
        // Near the lower edge another object may lie on top or the shape may not be hit; the
        // pointer could not rest on this one there, so the point is skipped.
        if (ReferenceEquals(engine.HitTest(low), o)) points.Add(low);
        foreach (var (scale, size) in TextFit.Sizes)
            foreach (var p in points)
            {
                // Declared outside the lock so that the lock ends with the measuring and is not
                // held while the caller handles a yielded problem.
                RectF tag;
                lock (Measure) tag = Measure.ThingNameBox(engine, name, o, r, p, scale);
                // The first match wins: pointer, then the object itself, then another clickable
                // thing. An object that fills the stage may be covered by its own tag, which has
                // nowhere else to go. When nothing overlaps, FirstOrDefault gives an element with
                // a null Object, so the reason is null and nothing is reported.
                var why = p is { } at && TagPlacement.Overlap(tag, TagPlacement.PointerArea(at)) > 0 ? "the pointer"
                    : !engine.CoversStage(r) && TagPlacement.Overlap(tag, r) > 0 ? "itself"
                    : others.FirstOrDefault(t => TagPlacement.Overlap(tag, t.Object.WorldRect) > 0).Object?.Name;
                if (why != null) yield return $"'{name}'{size} {(p == null ? "by the ring" : $"at {p}")} covers {why}";
            }
    }

    // A dial's letter sits right under it: the tag under the pointer goes elsewhere, as it covers nothing a click
    // reaches there either.
    [Theory]
    [MemberData(nameof(TestLanguages.Each), MemberType = typeof(TestLanguages))]
    public void A_tag_keeps_off_the_letters_printed_beside_what_it_names(string language)
    {
        var host = RealGame.New("room1_drawer");
        host.G().ChooseLanguage(language);
        var engine = host.Engine;
        engine.AllObjects().First(o => o.Name == "drawer2_up").Show();
        host.Step();
        foreach (var (dial, letter) in new[] { ("aw", "dial_a_name"), ("bw", "dial_b_name"), ("cw", "dial_c_name") })
        {
            var o = host.Find(dial)!;
            var caption = host.Find(letter)!.WorldRect;
            var name = engine.PointerNames.NameOf(o)!;
            RectF tag;
            // Measured at normal text size with the pointer on the middle of the dial.
            lock (Measure) tag = Measure.ThingNameBox(engine, name, o, o.WorldRect, o.WorldRect.Center, 1);
            Assert.True(TagPlacement.Overlap(tag, caption) == 0, $"'{name}' covers the letter {letter}");
        }
    }

    /// <summary>
    /// True only for a template under screens/ where the object or one of its ancestors blocks. A
    /// null path gives false, and so does a screen object with nothing blocking above it.
    /// </summary>
    private static bool InScreenPanel(SceneObject o)
    {
        if (o.TemplatePath?.StartsWith("screens/", StringComparison.Ordinal) != true) return false;
        for (var a = o; a != null; a = a.Parent)
            if (a.Blocks) return true;
        return false;
    }

    [Fact]
    public void The_lint_finds_a_thing_without_a_name_a_name_missing_a_language_one_too_wide_and_stale_entries()
    {
        // A new GUID for each run keeps runs from sharing a folder.
        var root = Path.Combine(Path.GetTempPath(), "mosswood-names-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "gameScenes"));
        File.Copy(Path.Combine(HeadlessHost.FindContentRoot(), "gameScenes", "room1.yaml"), Path.Combine(root, "gameScenes", "room1.yaml"));
        // The stage's texts carry the content's languages: its table comes with it.
        File.Copy(Path.Combine(HeadlessHost.FindContentRoot(), LanguageTable.FileName), Path.Combine(root, LanguageTable.FileName));
        // One key may list several objects, separated by spaces, that share a name. The faults are
        // planted: clock is left out for room1, go_room4 has no English, one flag, one object and
        // one template don't exist, and room1x holds a list where a name belongs.
        File.WriteAllText(Path.Combine(root, "names.yaml"), """
            shared:
              "go_room2 go_room1_drawer go_scene2 close_clock": { en: "somewhere", ja: "どこか" }
              go_room1_ondrawer: { en: "lock", ja: "錠", solved: no_such_flag }
              go_room4: { ja: "ラウンジ" }
            gameScenes/room1:
              nothing_here: { en: "ghost", ja: "幽霊" }
            gameScenes/room99:
              clock: { en: "clock", ja: "時計" }
            gameScenes/room1x:
              clock: [1, 2]
            """);
        var host = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components, ContentRoot = root });
        // Measured with the game's own font (the fixture folder has none).
        using var renderer = new TextFitter(new ContentStore(HeadlessHost.FindContentRoot()), null);
        var problems = NameChecks.All(host.Engine, renderer).ToList();
        // Fails unless exactly one problem contains the text, so the calls below that drop its
        // result are checks too.
        string Find(string text) => Assert.Single(problems, p => p.Contains(text, StringComparison.Ordinal));
        Assert.Matches(@"room1\.yaml:\d+: 'clock' can be clicked but has no name", Find("'clock' can be clicked"));
        Find("go_room4 has no name in en");
        Find("has no object 'nothing_here'");
        Find("'gameScenes/room99' is no template");
        Find("a name is { <language>: ..., ... }");
        Find("'no_such_flag' is none of the game's flags");
        // The fixture's names are written in Japanese and English; a language the content adds is missing in each.
        Assert.Equal(6, problems.Count(p => !System.Text.RegularExpressions.Regex.IsMatch(p, @"has no name in (?!en\b|ja\b)")));
        // The game itself logs what it cannot read of the file, and plays on with the names it could.
        Assert.Contains(host.Log.Errors, e => e.Contains("names.yaml", StringComparison.Ordinal) && e.Contains("room1x", StringComparison.Ordinal));
        // go_room2 stands under shared and is still found through the template gameScenes/room1,
        // in spite of the broken room1x entry.
        Assert.NotNull(host.Engine.Names.For("gameScenes/room1", "go_room2"));

        // All seven objects share one entry whose English name is 60 letters long. The check below
        // expects a single problem, so a name is reported once and not for each object.
        File.WriteAllText(Path.Combine(root, "names.yaml"), $$"""
            shared:
              "clock go_room2 go_room1_drawer go_room1_ondrawer go_scene2 close_clock go_room4": { en: "{{new string('m', 60)}}", ja: "時計" }
            """);
        // A new host is built after the file is rewritten, so that the check works on the new
        // names.
        var wide = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components, ContentRoot = root });
        var tooWide = NameChecks.All(wide.Engine, renderer).ToList();
        Assert.Single(tooWide, p => p.Contains("px wide under the pointer", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("en", "slider a, at 1", "dial b, white", "lock on the chest", "lock on the chest (solved)")]
    [InlineData("ja", "スライダーa、1の位置", "ダイヤルbの白", "チェストの上の錠", "チェストの上の錠（解除済み）")]
    public void Tags_say_what_the_panel_prints_and_a_solved_lock_says_so(string language, string button, string dial, string locked, string solved)
    {
        var host = RealGame.New("room1_ondrawer");
        host.G().ChooseLanguage(language);
        var names = host.Engine.PointerNames;
        Assert.Equal(button, names.NameOf(host.Find("a1")));
        GameFacade.ShowStage(host.Engine, "room1_drawer");
        Assert.Equal(dial, names.NameOf(host.Engine.AllObjects().First(o => o.Name == "bw")));
        GameFacade.ShowStage(host.Engine, "room1");
        Assert.Equal(locked, names.NameOf(host.Find("go_room1_ondrawer")));
        // Setting the flag is enough: the same object on the same stage gives its solved name at
        // the next call.
        host.G().icebutton = true;
        Assert.Equal(solved, names.NameOf(host.Find("go_room1_ondrawer")));
    }

    [Fact]
    public void The_name_shows_by_the_pointer_follows_the_language_and_the_switch_and_the_ring_shows_its_own()
    {
        var host = RealGame.New("room1");
        var engine = host.Engine;
        var clock = host.Find("clock")!;
        var at = clock.WorldRect;
        engine.PointerNames.MoveTo(new System.Numerics.Vector2(at.X + at.Width / 2, at.Y + at.Height / 2));
        Assert.Equal("wall clock", engine.PointerNames.Current()?.Text);
        host.G().ChooseLanguage("ja");
        // The pointer has not moved since the last check, so the text must follow the language by
        // itself.
        Assert.Equal("柱時計", engine.PointerNames.Current()?.Text);
        using var before = Fixture.Render(host);
        engine.PointerNames.Enabled = false;
        Assert.Null(engine.PointerNames.Current());
        // Only the switch differs between the two pictures, so a difference in bytes shows that
        // the tag was drawn.
        using var after = Fixture.Render(host);
        Assert.False(before.Bytes.AsSpan().SequenceEqual(after.Bytes));
        // MOSSWOOD_LOOKBOOK=DIR keeps the picture for looking at.
        if (Environment.GetEnvironmentVariable("MOSSWOOD_LOOKBOOK") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            using var png = before.Encode(SkiaSharp.SKEncodedImageFormat.Png, 90);
            File.WriteAllBytes(Path.Combine(dir, "name-under-pointer-ja.png"), png.ToArray());
        }

        // Switched on again first, or the null below would come from the switch and not from the
        // missing pointer.
        engine.PointerNames.Enabled = true;
        engine.PointerNames.MoveTo(null);
        Assert.Null(engine.PointerNames.Current());
        engine.Focus.Move(FocusMove.Next);
        Assert.Equal(engine.PointerNames.NameOf(engine.Focus.Current), engine.PointerNames.Current()?.Text);
        // Without this the comparison above would also pass if both names were null.
        Assert.NotNull(engine.PointerNames.Current());
    }
}
