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
        var (ok, lines) = LanguageSeed.Seed(root, "de", "Deutsch", "en");
        Assert.True(ok, string.Join("\n", lines));

        var host = Open(root, "de");
        var engine = host.Engine;
        Assert.Equal("de", host.G().language);
        Assert.False(host.G().jpn);
        Assert.All(engine.Content.AllTemplatePaths(), p => Assert.Empty(engine.TemplateProblems(p)));
        Assert.Empty(TextChecks.All(engine.Content));
        Assert.Empty(host.Log.Errors);
        Assert.Equal("Settings", host.Find("system_title")!.Label!.Text);
        // Its button is not there yet: no other language's lights in its place.
        Assert.Empty(Lit(host));
        var problem = Assert.Single(ContentChecks.LanguageSwitch(engine));
        Assert.Contains("2 buttons (language_buttons) for 3 languages", problem);
        var warnings = LanguageSeed.Untranslated(engine.Content).ToList();
        Assert.Contains(warnings, w => w.Contains("texts/de.yaml", StringComparison.Ordinal) && w.Contains("warning:", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("ui/SettingsAndHowto.yaml", StringComparison.Ordinal));
        Assert.All(warnings, w => Assert.Contains("'de'", w));

        // The button, as the docs say: one more part of the switch, named in its list.
        var file = Path.Combine(root, "ui", "SettingsAndHowto.yaml");
        var yaml = File.ReadAllText(file)
            .Replace("language_buttons: [jpn, eng]", "language_buttons: [jpn, eng, deu]", StringComparison.Ordinal)
            .Replace("rect: [410, 206, 260, 64]", "rect: [410, 206, 390, 64]", StringComparison.Ordinal)
            .Replace("""
                                    children:
                                      - name: eng_label
                                        rect: [4, 0, 122, 62]
                                        text: { value: "English", size: 26, bold: true }
                                        color: "#f3e6cf"
                """, """
                                    children:
                                      - name: eng_label
                                        rect: [4, 0, 122, 62]
                                        text: { value: "English", size: 26, bold: true }
                                        color: "#f3e6cf"
                                  - name: deu
                                    rect: [260, 0, 130, 64]
                                    picture: pictures/settings/lang_right
                                    children:
                                      - name: deu_label
                                        rect: [4, 0, 122, 62]
                                        text: { value: "", size: 26, bold: true }
                                        color: "#f3e6cf"
                """, StringComparison.Ordinal);
        Assert.Contains("deu_label", yaml);
        File.WriteAllText(file, yaml);

        foreach (var (code, lit) in new[] { ("de", "deu"), ("en", "eng"), ("ja", "jpn"), ("qps", "eng") })
        {
            host = Open(root, code);
            Assert.Equal(new[] { lit }, Lit(host));
            Assert.Equal(code == "ja", host.G().jpn);
            Assert.Empty(ContentChecks.LanguageSwitch(host.Engine));
            Assert.Equal("Deutsch", host.Find("deu_label")!.Label!.Text);
        }
        // The switch goes through the table: ja → en → de → ja.
        host = Open(root, "ja");
        foreach (var (next, lit) in new[] { ("en", "eng"), ("de", "deu"), ("ja", "jpn") })
        {
            host.Tap("language");
            host.Step();
            Assert.Equal(next, host.G().language);
            Assert.Equal(new[] { lit }, Lit(host));
        }
    }

    [Theory]
    [InlineData("en", "en", "has 'en' already")]
    [InlineData("Deu", "en", "two or three small letters")]
    [InlineData("de", "fr", "'fr' is no written language")]
    [InlineData("de", "qps", "'qps' is no written language")]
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
