using System.Globalization;
using System.Text.RegularExpressions;
using Mosswood.Game;
using Mosswood.Game.Tests;
using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

/// <summary>A language seeded into a copy of the real content, as a newcomer adds one: it loads and plays at once,
/// the lint names the one place left (its button in the language switch) and warns of every copied text, and once
/// the button is there it lights for that language alone.</summary>
public class LanguageSeedTests
{
    private static readonly string[] Writable = { "screens", "gameScenes", "about", "ads", "ui", "texts" };

    // German, unless the content has it already: then a language it cannot have yet.
    private static readonly string De = TestLanguages.Table.Find("de") == null ? "de" : "xde";

    private static HeadlessHost Open(string root, string language)
    {
        var host = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components, Language = language, ContentRoot = root });
        host.LoadScreen(GameFacade.GameScreen);
        host.Step();
        host.Tap("settings_button");
        host.Step();
        return host;
    }

    private static IReadOnlyList<string> Lit(HeadlessHost host) =>
        host.Engine.FindComponent<SystemWindow>()!.language_buttons.Where(b => b!.Image!.Color.A > 0.9f).Select(b => b!.Name).ToArray();

    [Fact]
    public void A_seeded_language_plays_at_once_and_only_its_own_button_is_missing()
    {
        var root = ContentCopy.Make(Writable);
        var before = TestLanguages.Written.Count;
        var (ok, lines) = LanguageSeed.Seed(root, De, "Deutsch", "en");
        Assert.True(ok, string.Join("\n", lines));

        var host = Open(root, De);
        var engine = host.Engine;
        Assert.Equal(De, host.G().language);
        Assert.False(host.G().jpn);
        Assert.All(engine.Content.AllTemplatePaths(), p => Assert.Empty(engine.TemplateProblems(p)));
        Assert.Empty(TextChecks.All(engine.Content));
        Assert.Empty(host.Log.Errors);
        Assert.Equal("Settings", host.Find("system_title")!.Label!.Text);
        // Its button is not there yet: no other language's lights in its place.
        Assert.Empty(Lit(host));
        var problem = Assert.Single(ContentChecks.LanguageSwitch(engine));
        Assert.Contains($"{before} buttons (language_buttons) for {before + 1} languages", problem);
        var warnings = LanguageSeed.Untranslated(engine.Content).ToList();
        Assert.Contains(warnings, w => w.Contains($"texts/{De}.yaml", StringComparison.Ordinal) && w.Contains("warning:", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("ui/SettingsAndHowto.yaml", StringComparison.Ordinal) && w.Contains($"'{De}'", StringComparison.Ordinal));

        // The button, as the docs say: one more part of the switch, at its end, named last in its list.
        var file = Path.Combine(root, "ui", "SettingsAndHowto.yaml");
        var yaml = File.ReadAllText(file);
        yaml = Regex.Replace(yaml, @"language_buttons: \[([^\]]*)\]", m => $"language_buttons: [{m.Groups[1].Value}, new_language]");
        yaml = Regex.Replace(yaml, @"(- name: language\n\s+rect: \[410, 206, )(\d+)(, 64\]\n(?:.*\n){2}(\s+)children:\n)", m =>
            m.Groups[1].Value + (int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) + 130) + m.Groups[3].Value +
            $"{m.Groups[4].Value}  - name: new_language\n{m.Groups[4].Value}    rect: [{130 * before}, 0, 130, 64]\n{m.Groups[4].Value}    picture: pictures/settings/lang_right\n" +
            $"{m.Groups[4].Value}    children:\n{m.Groups[4].Value}      - name: new_language_label\n{m.Groups[4].Value}        rect: [4, 0, 122, 62]\n" +
            $"{m.Groups[4].Value}        text: {{ value: \"\", size: 26, bold: true }}\n{m.Groups[4].Value}        color: \"#f3e6cf\"\n");
        Assert.Contains("new_language_label", yaml);
        File.WriteAllText(file, yaml);

        var table = new ContentStore(root).Languages;
        var written = table.Written.Select(l => l.Code).ToList();
        foreach (var code in table.All.Select(l => l.Code))
        {
            host = Open(root, code);
            var buttons = host.Engine.FindComponent<SystemWindow>()!.language_buttons;
            Assert.Equal(new[] { buttons[written.IndexOf(table.Find(code)!.PseudoOf ?? code)]!.Name }, Lit(host));
            Assert.Equal(code == "ja", host.G().jpn);
            Assert.Empty(ContentChecks.LanguageSwitch(host.Engine));
            Assert.Equal("Deutsch", host.Find("new_language_label")!.Label!.Text);
        }
        // The switch goes through the table and round again.
        host = Open(root, written[0]);
        foreach (var next in written.Skip(1).Append(written[0]))
        {
            host.Tap("language");
            host.Step();
            Assert.Equal(next, host.G().language);
            Assert.Single(Lit(host));
        }
    }

    // Texts are written in several ways; the copy of each reads back as the text it copies.
    [Fact]
    public void A_text_written_as_a_block_is_seeded_as_the_same_text()
    {
        var root = ContentCopy.Make(Writable);
        var others = string.Concat(TestLanguages.Written.Where(c => c != "en").Select(c => $"      {c}: \"二行の\\n文\"\n"));
        File.WriteAllText(Path.Combine(root, "ui", "Probe.yaml"),
            "objects:\n  - name: probe\n    rect: [0, 0, 400, 200]\n    text:\n" + others + "      en: |\n        Two \"lines\"\n        of text\n      size: 20\n");
        Assert.True(LanguageSeed.Seed(root, De, "Deutsch", "en").Ok);
        var host = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components, Language = De, ContentRoot = root });
        Assert.Empty(host.Engine.TemplateProblems("ui/Probe"));
        var label = (LabelSpec)host.Engine.LoadTemplate("ui/Probe")!.Objects[0].Visual!;
        Assert.Equal("Two \"lines\"\nof text\n", label.Texts![De]);
        Assert.Equal(label.Texts["en"], label.Texts[De]);
    }

    [Theory]
    [InlineData("en", "en", "has 'en' already")]
    [InlineData("Deu", "en", "two or three small letters")]
    [InlineData("xyz", "zz", "'zz' is no written language")]
    [InlineData("xyz", "qps", "'qps' is no written language")]
    public void A_seed_that_cannot_be_made_changes_nothing(string code, string from, string expected)
    {
        var root = ContentCopy.Make(Writable);
        string Snapshot() => string.Join("\n", Directory.GetFiles(root, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(f => f + File.ReadAllText(f)));
        var before = Snapshot();
        var (ok, lines) = LanguageSeed.Seed(root, code, "Name", from);
        Assert.False(ok);
        Assert.Contains(expected, Assert.Single(lines));
        Assert.Equal(before, Snapshot());
    }
}
