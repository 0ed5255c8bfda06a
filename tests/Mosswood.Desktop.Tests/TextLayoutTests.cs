/*
 * Pins down where TextLayout.Wrap breaks lines. The helper Wrap measures a string by its length,
 * so tests that use it need no font. The theories compare exact lines, written with | between
 * them, while the loops try a range of widths and check rules that must hold at each. The last
 * test goes through TextFitter instead, which measures with the game's content.
 */
using Mosswood.Platform.Rendering;

namespace Mosswood.Desktop.Tests;

public class TextLayoutTests
{
    // Every character one unit wide, so a width is a number of characters.
    private static List<string> Wrap(string text, float width) => TextLayout.Wrap(text, width, s => s.Length);

    /// <summary>
    /// The space a line breaks at is dropped: at 10, "the quick brown" would be 15 long, so the
    /// line ends after "quick" and the next starts with "brown". An empty paragraph between two
    /// newlines stays as an empty line, the || in the expected text.
    /// </summary>
    [Theory]
    [InlineData("the quick brown fox", 10, "the quick|brown fox")]
    [InlineData("a door, a key and a clock", 12, "a door, a|key and a|clock")]
    [InlineData("unbreakablewords", 5, "unbre|akabl|eword|s")]
    [InlineData("one\ntwo three\n\nfour", 20, "one|two three||four")]
    [InlineData("あいうえおかきくけこ", 4, "あいうえ|おか|きくけこ")]       // after か, and no last line of two letters
    [InlineData("あいう。えお", 3, "あい|う。|えお")]                   // the break after 。 rather than before お
    [InlineData("扉は、閉まっている。", 3, "扉は、|閉まっ|て|いる。")]
    [InlineData("「鍵」と、言った", 3, "「鍵」|と、|言った")]
    [InlineData("Tap the 時計 twice", 8, "Tap the|時計 twice")]
    public void Lines_break_at_spaces_in_English_and_between_characters_in_Japanese(string text, float width, string expected) =>
        Assert.Equal(expected.Split('|'), Wrap(text, width));

    [Fact]
    public void No_line_starts_with_closing_punctuation_at_any_width()
    {
        const string story = "森の中のレストランに迷い込んだ。扉は閉まっている。「鍵はどこ？」と、あなたは考えた。テーブルの上には、古い地図と、冷たい水の入ったグラスがある。";
        for (var width = 2; width <= 20; width++)
        {
            var lines = Wrap(story, width);
            // The story has no spaces, so no break may drop a character and the joined lines must
            // give it back whole.
            Assert.Equal(story, string.Concat(lines));
            foreach (var line in lines)
            {
                Assert.False(line.Length > 0 && "。、」".Contains(line[0]), $"width {width}: line '{line}' starts with punctuation");
                Assert.True(line.Length <= width + 1, $"width {width}: line '{line}' is too long");
            }
        }
    }

    /// <summary>
    /// Filling each line is not enough: the dessert text has 15 characters, so at 13 a full first
    /// line would leave only た。 for the last. The expected break goes back to a phrase end, giving
    /// 5 and 10.
    /// </summary>
    [Theory]
    // The two texts players met: the break now falls where the line may end, and no last line is one letter.
    [InlineData("〇 1回タップで選択した状態になります。（アイテムの使用が可能です。）", 30, "〇 1回タップで選択した状態になります。|（アイテムの使用が可能です。）")]
    [InlineData("デザートのご用意ができました。", 13, "デザートの|ご用意ができました。")]
    [InlineData("あのダムウェーター", 8, "あの|ダムウェーター")]      // a katakana word stays whole
    [InlineData("壁の時計は左に90度傾いていることがわかります。", 13, "壁の時計は左に|90度傾いていることがわか|ります。")]   // at the phrase, not 「傾い|て」
    [InlineData("さっさとどちらにするかお選びください。", 14, "さっさとどちらにするか|お選びください。")]   // お stays with its word
    [InlineData("please take a seat at the table now", 30, "please take a seat at the|table now")]
    public void Japanese_breaks_after_its_punctuation_keeps_words_whole_and_never_ends_on_one_or_two_letters(string text, float width, string expected) =>
        Assert.Equal(expected.Split('|'), Wrap(text, width));

    [Fact]
    public void No_line_starts_with_small_kana_or_closing_marks_and_no_paragraph_ends_on_a_short_line()
    {
        const string text = "ちょっとキャンディーを、ショッピングモールで買ってきました。（ほんとうに）「ええっ」と言った。";
        // Starts at 6, as a very narrow width can leave a short last line: あいう。えお at 3 ends on えお.
        for (var width = 6; width <= 30; width++)
        {
            var lines = Wrap(text, width);
            Assert.Equal(text, string.Concat(lines));
            foreach (var line in lines.Skip(1))
                Assert.False(TextLayout.MayNotStartLine(line[0]), $"width {width}: '{line}' starts with '{line[0]}'");
            // Kana and kanji count as letters and punctuation does not. Text that fits on one line
            // is exempt.
            if (lines.Count > 1)
                Assert.True(lines[^1].Count(char.IsLetterOrDigit) >= 3, $"width {width}: last line '{lines[^1]}'");
        }
    }

    /// <summary>
    /// The first text has phrase ends at 10 and 14 of its 20 characters: width 16 takes 14, while
    /// width 12 must stop at 10.
    /// </summary>
    [Theory]
    // Between phrases, after their particles: never inside 「押す順」, a kanji run or a katakana word.
    [InlineData("それぞれの葉の枚数がボタンを押す順です。", 16, "それぞれの葉の枚数がボタンを|押す順です。")]
    [InlineData("それぞれの葉の枚数がボタンを押す順です。", 12, "それぞれの葉の枚数が|ボタンを押す順です。")]
    [InlineData("前菜を食べて片付くと、デジタル時計が現れます。", 8, "前菜を食べて|片付くと、|デジタル時計が|現れます。")]
    [InlineData("ダムウェーターで１Fに運びます。", 10, "ダムウェーターで|１Fに運びます。")]
    [InlineData("LoadGameからお入りいただきますと、", 12, "LoadGameから|お入りいただきますと、")]
    public void Japanese_breaks_between_phrases_after_their_particles(string text, float width, string expected) =>
        Assert.Equal(expected.Split('|'), Wrap(text, width));

    [Fact]
    public void Every_hint_breaks_only_between_phrases_at_every_width_its_phrases_fit()
    {
        var japanese = new Mosswood.Platform.ContentStore(Mosswood.Platform.HeadlessHost.FindContentRoot()).Texts.Of("ja");
        foreach (var ja in Enumerable.Range(1, Mosswood.Game.HintManager.HintCount).Select(n => japanese[Mosswood.Game.GameTexts.Hint(n)]))
            foreach (var paragraph in ja.Split('\n'))
            {
                // Below the width of the longest phrase a break inside it can't be avoided, so the
                // widths start there.
                var widest = TextLayout.Units(paragraph).Max(u => u.Trim().Length);
                for (var width = widest; width <= 40; width++)
                {
                    var lines = Wrap(paragraph, width);
                    Assert.Equal(paragraph, string.Concat(lines));
                    var at = 0;
                    // The last line ends with the paragraph, not at a break. Adding up line
                    // lengths gives offsets into the paragraph only because the lines join back to
                    // it exactly.
                    foreach (var line in lines.Take(lines.Count - 1))
                    {
                        at += line.Length;
                        Assert.True(TextLayout.IsPhraseBreak(paragraph, at), $"width {width}: '{line}|{paragraph[at..]}' breaks inside a phrase");
                    }
                }
            }
    }

    [Theory]
    [InlineData("水の入ったじょうろ", 1)]
    [InlineData("空のじょうろ", 1)]
    [InlineData("Watering can full of water", 2)]
    public void An_item_name_is_never_broken_in_Japanese_at_any_text_size(string name, int lines)
    {
        using var fit = new TextFitter(new Mosswood.Platform.ContentStore(Mosswood.Platform.HeadlessHost.FindContentRoot()), null);
        foreach (var scale in new[] { 1f, 1.15f, 1.3f })
        {
            var layout = fit.Layout(TextFitter.Whole(name), 30, true, 1.25f, true, 216, 120, scale);
            Assert.Equal(lines, layout.Lines.Count);
            // A single line could still stick out of the box, so its width is checked too, with
            // half a unit of slack. At size 30 the nine characters of the first name need about
            // 270 if each is as wide as the font size, so only shrinking brings them within 216.
            Assert.True(fit.WidestLine(layout, true) <= 216.5f);
        }
        // Without the mark the same box breaks the longer Japanese name.
        Assert.Equal(2, fit.Layout("水の入ったじょうろ", 30, true, 1.25f, true, 216, 120).Lines.Count);
    }
}
