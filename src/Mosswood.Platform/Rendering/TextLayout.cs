using System.Text;

namespace Mosswood.Platform.Rendering;

/// <summary>
/// Line breaking for labels: English breaks at spaces, Japanese between two characters where its rules allow: no
/// line starts with closing punctuation, small kana or the long-vowel mark (。、）」ゃっー and the like) or ends with
/// an opening bracket, a katakana word stays whole, a break after 、 or 。 (or else where kana gives way to a kanji
/// or katakana word) in the second half of a line is taken before one inside a word, and a paragraph never ends on
/// a line of one or two letters. A word wider than the box is broken between its letters rather than spilling out.
/// </summary>
public static class TextLayout
{
    // Characters that may not begin a line: they stay with the character before them.
    private const string NoLineStart = "。、」』）】〕〉》］｝，．・：；！？ー…‥〜々ゝゞヽヾ〻゠‐–ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ％‰℃,.!?:;)]}%";

    // Characters that may not end a line: they go with the character after them.
    private const string NoLineEnd = "「『（【〔〈《［｛";

    public static bool MayNotStartLine(char c) => NoLineStart.Contains(c);

    private static bool IsKatakana(char c) => c is >= '\u30a1' and <= '\u30fa' or '\u30fc' or >= '\u31f0' and <= '\u31ff';

    /// <summary>Characters of scripts written without spaces: each may stand at a line break.</summary>
    public static bool IsCjk(char c) =>
        c is >= '\u3000' and <= '\u30ff'      // punctuation, hiragana, katakana
            or >= '\u3400' and <= '\u4dbf'
            or >= '\u4e00' and <= '\u9fff'
            or >= '\uf900' and <= '\ufaff'
            or >= '\uff00' and <= '\uffef'   // full-width forms, half-width katakana
            or >= '\u31f0' and <= '\u31ff';

    /// <summary>Breaks a text into lines no wider than <paramref name="maxWidth"/> as measured.</summary>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
            WrapParagraph(paragraph, maxWidth, measure, lines);
        return lines;
    }

    /// <summary>The pieces between which a line may break; spaces are pieces of their own.</summary>
    internal static List<string> Units(string paragraph)
    {
        var units = new List<string>();
        var word = new StringBuilder();
        var glueNext = false;

        void FlushWord()
        {
            if (word.Length == 0) return;
            Add(word.ToString());
            word.Clear();
        }

        void Add(string unit)
        {
            if (glueNext && units.Count > 0 && !IsSpace(units[^1])) units[^1] += unit;
            else units.Add(unit);
            glueNext = false;
        }

        foreach (var c in paragraph)
        {
            if (MayNotStartLine(c) && (word.Length > 0 || units.Count > 0))
            {
                // Stays with what comes before it, whatever that is.
                if (word.Length > 0) word.Append(c);
                else if (!IsSpace(units[^1])) units[^1] += c;
                else Add(c.ToString());
                continue;
            }
            if (c == ' ' || c == '\t')
            {
                FlushWord();
                glueNext = false;
                if (units.Count > 0 && IsSpace(units[^1])) units[^1] += " ";
                else units.Add(" ");
                continue;
            }
            if (IsCjk(c))
            {
                FlushWord();
                // A katakana word (ダムウェーター) stays whole, as a word of letters does.
                if (IsKatakana(c) && !glueNext && units.Count > 0 && units[^1].Length > 0 && IsKatakana(units[^1][^1]))
                {
                    units[^1] += c;
                    continue;
                }
                Add(c.ToString());
                if (NoLineEnd.Contains(c)) glueNext = true;
                continue;
            }
            if (word.Length == 0 && glueNext && units.Count > 0)
            {
                // A Latin word right after an opening bracket joins it.
                word.Append(units[^1]);
                units.RemoveAt(units.Count - 1);
                glueNext = false;
            }
            word.Append(c);
        }
        FlushWord();
        return units;
    }

    private static bool IsSpace(string unit) => unit.Length > 0 && unit[0] == ' ';

    // Breaks a line would rather take, when one lies in the second half of the line: after a comma, a full stop or
    // a closing bracket, or at a space, rather than inside a word; failing those, at the start of a phrase.
    private const string GoodBreakAfter = "、。，．！？」』）】";

    private static string Join(List<string> line) => string.Concat(line).Trim(' ');

    private static int Letters(string s)
    {
        var n = 0;
        foreach (var c in s) if (char.IsLetterOrDigit(c)) n++;
        return n;
    }

    private static void WrapParagraph(string paragraph, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        var units = Units(paragraph);
        var done = new List<List<string>>();
        var line = new List<string>();
        foreach (var unit in units)
        {
            if (IsSpace(unit))
            {
                if (line.Count > 0) line.Add(unit);
                continue;
            }
            if (line.Count == 0 || measure(string.Concat(line) + unit) <= maxWidth)
            {
                line.Add(unit);
                if (line.Count == 1 && measure(unit) > maxWidth) line = BreakLongUnit(unit, maxWidth, measure, done);
                continue;
            }
            var keep = GoodBreak(line, unit, maxWidth, measure);
            done.Add(line.GetRange(0, keep));
            line = line.GetRange(keep, line.Count - keep);
            while (line.Count > 0 && IsSpace(line[0])) line.RemoveAt(0);
            line.Add(unit);
            if (line.Count == 1 && measure(unit) > maxWidth) line = BreakLongUnit(unit, maxWidth, measure, done);
        }
        done.Add(line);
        AvoidShortLastLine(done, maxWidth, measure);
        foreach (var l in done) lines.Add(Join(l));
    }

    /// <summary>How many pieces of a full line stay on it: all of them, or up to a better break near its end when
    /// what moves on still fits with the next piece.</summary>
    private static int GoodBreak(List<string> line, string next, float maxWidth, Func<string, float> measure)
    {
        // English breaks at its spaces already: a line that ends at a space is broken well as it is.
        if (IsSpace(line[^1])) return line.Count;
        // First after punctuation or at a space; then where kana gives way to a kanji, katakana or Latin word
        // (「箱に|入力」), which is most often the start of a new phrase.
        foreach (var phraseOnly in new[] { false, true })
            for (var keep = line.Count - 1; keep > 0; keep--)
            {
                var head = line.GetRange(0, keep);
                if (measure(Join(head)) < maxWidth / 2) break;
                var last = line[keep - 1][^1];
                var first = line[keep][0];
                var good = phraseOnly
                    ? PhraseStarts(last, first, keep + 1 < line.Count ? line[keep + 1][0] : ' ')
                    : IsSpace(line[keep]) || GoodBreakAfter.Contains(last);
                if (!good) continue;
                if (measure(string.Concat(line.GetRange(keep, line.Count - keep)) + next) <= maxWidth) return keep;
            }
        return line.Count;
    }

    private static bool IsHiragana(char c) => c is >= '\u3041' and <= '\u309f';

    // The honorific お and ご belong to the word after them (お選び, ご移動): a phrase starts before them, not after.
    private static bool PhraseStarts(char last, char first, char after)
    {
        if (!IsHiragana(last) || "おご".Contains(last)) return false;
        if ("おご".Contains(first)) return IsWordStart(after) && !IsKatakana(after);
        return !IsHiragana(first) && IsWordStart(first);
    }

    private static bool IsWordStart(char c) =>
        IsKatakana(c) || c is >= '\u4e00' and <= '\u9fff' or >= '\u3400' and <= '\u4dbf' || (c < '\u3000' && char.IsLetterOrDigit(c)) || c is '「' or '（' or '『';

    /// <summary>A paragraph does not end on a line of one or two letters (「た。」): pieces move down from the line
    /// before until the last line has three, as long as it still fits and the line before keeps a piece.</summary>
    private static void AvoidShortLastLine(List<List<string>> done, float maxWidth, Func<string, float> measure)
    {
        if (done.Count < 2) return;
        var last = done[^1];
        var prev = done[^2];
        var letters = Letters(Join(last));
        if (letters == 0 || letters > 2) return;
        while (Letters(Join(last)) <= 2)
        {
            var moved = new List<string>();
            var i = prev.Count - 1;
            while (i >= 0 && IsSpace(prev[i])) moved.Insert(0, prev[i--]);
            if (i <= 0) return;                              // the line before keeps at least one piece
            if (Letters(Join(prev.GetRange(0, i))) < 2) return;   // and is not left as short itself
            moved.Insert(0, prev[i]);
            var candidate = moved.Concat(last).ToList();
            if (measure(Join(candidate)) > maxWidth) return;
            prev.RemoveRange(i, prev.Count - i);
            last.Clear();
            last.AddRange(candidate);
        }
    }

    /// <summary>A single piece too wide for the box: its fitting parts become lines of their own, and what is
    /// left starts the next line.</summary>
    private static List<string> BreakLongUnit(string rest, float maxWidth, Func<string, float> measure, List<List<string>> done)
    {
        while (rest.Length > 0)
        {
            var n = 1;
            while (n < rest.Length && measure(rest[..(n + 1)]) <= maxWidth) n++;
            // Never leave a line starting with punctuation that belongs to the line before.
            while (n < rest.Length && MayNotStartLine(rest[n])) n++;
            if (n >= rest.Length) break;
            done.Add(new List<string> { rest[..n] });
            rest = rest[n..];
        }
        return new List<string> { rest };
    }
}
