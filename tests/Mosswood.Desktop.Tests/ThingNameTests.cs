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
    public void Everything_a_click_reaches_along_the_game_has_a_name(string language)
    {
        var host = GameHost.New(language);
        host.LoadScreen("Splash");
        var engine = host.Engine;
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var step in Walkthrough.Load().Steps)
        {
            Walkthrough.Play(host, new[] { step });
            foreach (var o in Hotspots.Of(engine))
            {
                if (o.TemplatePath is not { } path || !NameChecks.WantsNames(path) || InScreenPanel(o)) continue;
                var name = engine.PointerNames.NameOf(o);
                if (name != null) named.Add(name);
                else if (engine.Names.For(o) != null || !engine.Names.Covers(path, o.NameKey ?? o.Name))
                    missing.Add($"{path}: {o.Name} (after {step})");
            }
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
        // Slots are named after what they hold, in the language of the moment.
        Assert.Contains(language == "ja" ? "招待状" : "invitation", named);
        Assert.Contains(language == "ja" ? "柱時計" : "wall clock", named);
    }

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
        var root = Path.Combine(Path.GetTempPath(), "mosswood-names-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "gameScenes"));
        File.Copy(Path.Combine(HeadlessHost.FindContentRoot(), "gameScenes", "room1.yaml"), Path.Combine(root, "gameScenes", "room1.yaml"));
        File.WriteAllText(Path.Combine(root, "names.yaml"), """
            shared:
              "go_room2 go_room1_drawer go_room1_ondrawer go_scene2 close_clock": { en: "somewhere", ja: "どこか" }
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
        using var renderer = new SceneRenderer(new ContentStore(HeadlessHost.FindContentRoot()), null);
        var problems = NameChecks.All(host.Engine, renderer).ToList();
        string Find(string text) => Assert.Single(problems, p => p.Contains(text, StringComparison.Ordinal));
        Assert.Matches(@"room1\.yaml:\d+: 'clock' can be clicked but has no name", Find("'clock' can be clicked"));
        Find("go_room4 has no name in en");
        Find("has no object 'nothing_here'");
        Find("'gameScenes/room99' is no template");
        Find("a name is { <language>: ..., ... }");
        Assert.Equal(5, problems.Count);
        // The game itself logs what it cannot read of the file, and plays on with the names it could.
        Assert.Contains(host.Log.Errors, e => e.Contains("names.yaml", StringComparison.Ordinal) && e.Contains("room1x", StringComparison.Ordinal));
        Assert.NotNull(host.Engine.Names.For("gameScenes/room1", "go_room2"));

        File.WriteAllText(Path.Combine(root, "names.yaml"), $$"""
            shared:
              "clock go_room2 go_room1_drawer go_room1_ondrawer go_scene2 close_clock go_room4": { en: "{{new string('m', 60)}}", ja: "時計" }
            """);
        var wide = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components, ContentRoot = root });
        var tooWide = NameChecks.All(wide.Engine, renderer).ToList();
        Assert.Single(tooWide, p => p.Contains("px wide under the pointer", StringComparison.Ordinal));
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
        Assert.Equal("柱時計", engine.PointerNames.Current()?.Text);
        using var before = Fixture.Render(host);
        engine.PointerNames.Enabled = false;
        Assert.Null(engine.PointerNames.Current());
        using var after = Fixture.Render(host);
        Assert.False(before.Bytes.AsSpan().SequenceEqual(after.Bytes));
        // MOSSWOOD_LOOKBOOK=DIR keeps the picture for looking at.
        if (Environment.GetEnvironmentVariable("MOSSWOOD_LOOKBOOK") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            using var png = before.Encode(SkiaSharp.SKEncodedImageFormat.Png, 90);
            File.WriteAllBytes(Path.Combine(dir, "name-under-pointer-ja.png"), png.ToArray());
        }

        engine.PointerNames.Enabled = true;
        engine.PointerNames.MoveTo(null);
        Assert.Null(engine.PointerNames.Current());
        engine.Focus.Move(FocusMove.Next);
        Assert.Equal(engine.PointerNames.NameOf(engine.Focus.Current), engine.PointerNames.Current()?.Text);
        Assert.NotNull(engine.PointerNames.Current());
    }
}
