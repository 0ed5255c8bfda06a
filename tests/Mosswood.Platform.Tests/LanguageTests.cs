/*
 * Checks how a language is chosen and how texts are looked up in it. Table writes a declaration
 * into a temporary content folder and reads it back with its errors, which covers matching,
 * switching and broken files without an engine. The later tests build a host over such a folder
 * and change the engine's Language function to see labels and keyed texts follow. A pseudo
 * language has no texts of its own: what it shows is made from its base language.
 */
using Mosswood.Platform;

namespace Mosswood.Platform.Tests;

/// <summary>The languages the content declares: which one a system gets, what a text shows in each, and what a
/// broken declaration or a text missing a language says.</summary>
public class LanguageTests
{
    /// <summary>
    /// Two written languages in the order ja, en, then a pseudo one built on en, which is also the
    /// fallback.
    /// </summary>
    private const string Declared = "languages:\n  - code: ja\n  - code: en\n  - code: qps\n    pseudo: en\nfallback: en\n";

    /// <summary>
    /// The single small template only gives the content folder something to hold; the declaration
    /// written beside it is what the test is about.
    /// </summary>
    private static LanguageTable Table(string yaml, out IReadOnlyList<string> errors)
    {
        var root = Fixture.ContentWith("gameScenes/child", "objects:\n  - name: a\n");
        File.WriteAllText(Path.Combine(root, LanguageTable.FileName), yaml);
        return LanguageTable.Read(new ContentStore(root), out errors);
    }

    /// <summary>
    /// Case and region do not matter for a written language, and both - and _ separate the region:
    /// JA_jp gives ja. The pseudo language answers only to its exact code, so qps-PLOC goes to the
    /// fallback, as do an unknown, an empty and a null name.
    /// </summary>
    [Theory]
    [InlineData("ja", "ja")]
    [InlineData("ja-JP", "ja")]
    [InlineData("JA_jp", "ja")]
    [InlineData("en_GB", "en")]
    [InlineData("fr", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    [InlineData("qps", "qps")]
    [InlineData("qps-PLOC", "en")]
    public void A_system_language_finds_its_language_or_the_fallback(string? system, string expected)
    {
        Assert.Equal(expected, Table(Declared, out var errors).Match(system).Code);
        Assert.Empty(errors);
    }

    [Fact]
    public void The_switch_goes_round_the_written_languages_and_a_pseudo_one_shows_its_base_made_longer()
    {
        var table = Table(Declared, out _);
        // From ja the switch goes to en and from en back to ja. From qps it goes to ja, so a
        // pseudo language can be left this way but is not reached.
        Assert.Equal(new[] { "en", "ja", "ja" }, new[] { "ja", "en", "qps" }.Select(c => table.Next(c).Code));
        var texts = new Dictionary<string, string> { ["ja"] = "ヒントまであと{0}秒", ["en"] = "Hint in {0} s\nsoon" };
        Assert.Equal("ヒントまであと{0}秒", table.Pick(texts, "ja"));
        // No text is written for de, so the fallback en is shown.
        Assert.Equal("Hint in {0} s\nsoon", table.Pick(texts, "de"));
        // The brackets make a cut-off text visible, while the placeholder and the line break must
        // survive for formatting and layout. The English text has 18 characters, so the pseudo one
        // needs at least 24 to pass the factor of 1.3.
        var pseudo = table.Pick(texts, "qps");
        Assert.StartsWith("[", pseudo, StringComparison.Ordinal);
        Assert.EndsWith("]", pseudo, StringComparison.Ordinal);
        Assert.Contains("{0}", pseudo, StringComparison.Ordinal);
        Assert.Equal(2, pseudo.Split('\n').Length);
        Assert.DoesNotContain("Hint", pseudo, StringComparison.Ordinal);
        Assert.True(pseudo.Length >= texts["en"].Length * 1.3);
    }

    /// <summary>
    /// Each row pairs one broken declaration with a piece of the message that must name the
    /// trouble.
    /// </summary>
    [Theory]
    [InlineData("languages: nope\n", "languages.yaml:1:")]
    [InlineData("languages:\n  - code: EN\n", "language code 'EN'")]
    [InlineData("languages:\n  - code: en\n  - code: en\n", "declared twice")]
    [InlineData("languages:\n  - code: en\n  - code: qps\n    pseudo: de\n", "'de', which is no written language")]
    [InlineData("languages:\n  - code: en\n    script: runes\n", "unknown language key 'script'")]
    [InlineData("languages:\n  - code: en\nfallback: ja\n", "the fallback 'ja'")]
    public void A_broken_declaration_is_reported_with_file_and_line(string yaml, string expected)
    {
        Table(yaml, out var errors);
        // Both conditions must hold for the same error, and the path is given relative to the
        // content, not as the temporary folder it lies in.
        Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal) && e.StartsWith("content/languages.yaml", StringComparison.Ordinal));
    }

    [Fact]
    public void A_template_text_needs_every_written_language_and_shows_the_one_of_the_moment()
    {
        var root = Fixture.ContentWith("gameScenes/t", "objects:\n  - name: a\n    rect: [0, 0, 10, 10]\n    text: { ja: はい, en: yes }\n");
        // This template has ja but lacks en, so it must be reported, while the complete one beside
        // it still loads.
        File.WriteAllText(Path.Combine(root, "gameScenes", "half.yaml"), "objects:\n  - name: b\n    text: { ja: いいえ }\n");
        File.WriteAllText(Path.Combine(root, LanguageTable.FileName), Declared);
        var host = Fixture.Host(root);
        Assert.Contains(host.Engine.TemplateErrors("gameScenes/half"), e => e.Contains("'en' missing", StringComparison.Ordinal));
        var label = host.Engine.Instantiate(host.Engine.LoadTemplate("gameScenes/t")!, host.Engine.Root).Label!;
        foreach (var (code, shown) in new[] { ("ja", "はい"), ("en", "yes"), ("qps", LanguageTable.Pseudo("yes")) })
        {
            // Only the function changes, not the label, so the label must work out its text on
            // reading and not keep the one it was created with.
            host.Engine.Language = () => code;
            Assert.Equal(shown, label.Text);
        }
    }
}

public class TextTableTests
{
    [Fact]
    public void A_key_shows_in_the_language_of_the_moment_its_base_for_a_pseudo_one_and_itself_when_missing_logged_once()
    {
        var root = Fixture.ContentWith("gameScenes/child", "objects:\n  - name: a\n");
        File.WriteAllText(Path.Combine(root, LanguageTable.FileName), "languages:\n  - code: ja\n  - code: en\n  - code: qps\n    pseudo: en\nfallback: en\n");
        Directory.CreateDirectory(Path.Combine(root, "texts"));
        File.WriteAllText(Path.Combine(root, "texts", "ja.yaml"), "greeting: こんにちは\n");
        // The second key exists in English alone, so asking for it in ja shows the fallback's
        // text.
        File.WriteAllText(Path.Combine(root, "texts", "en.yaml"), "greeting: Hello\nonly.english: Soup\n");
        var host = Fixture.Host(root);
        var engine = host.Engine;
        foreach (var (code, key, shown) in new[]
        {
            ("ja", "greeting", "こんにちは"), ("en", "greeting", "Hello"), ("qps", "greeting", LanguageTable.Pseudo("Hello")),
            ("ja", "only.english", "Soup"), ("en", "nowhere", "nowhere"), ("ja", "nowhere", "nowhere"),
        })
        {
            engine.Language = () => code;
            Assert.Equal(shown, engine.Text(key));
        }
        // The unknown key was asked for twice, once in en and once in ja, yet the error appears
        // once per key, not once per lookup or language.
        Assert.Single(host.Log.Errors, e => e.Contains("'nowhere'", StringComparison.Ordinal));
    }
}
