using System.Text;

namespace Mosswood.Platform.Rendering;

/// <summary>
/// Line breaking for labels: English breaks at spaces, Japanese between phrases (after punctuation, or after a particle
/// where a new word begins) and, where a phrase is wider than the box, inside it where its rules allow: no
/// line starts with closing punctuation, small kana or the long-vowel mark (。、）」ゃっー and the like) or ends with
/// an opening bracket, a break after 、 or 。 in the second half of a line is taken before the next phrase, and a
/// paragraph never ends on a line of one or two letters. A word wider than the box is broken between its letters rather than spilling out.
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

    /// <summary>The pieces between which a line may break: words of English, phrases of Japanese (a word with
    /// the particles and punctuation after it); spaces are pieces of their own.</summary>
    public static List<string> Units(string paragraph)
    {
        var units = new List<string>();
        var piece = new StringBuilder();

        void Flush()
        {
            if (piece.Length == 0) return;
            units.Add(piece.ToString());
            piece.Clear();
        }

        for (var i = 0; i < paragraph.Length; i++)
        {
            var c = paragraph[i];
            if (c is ' ' or '\t')
            {
                Flush();
                if (units.Count > 0 && IsSpace(units[^1])) units[^1] += " ";
                else units.Add(" ");
                continue;
            }
            if (piece.Length > 0 && BreakRank(paragraph, i) <= PhraseBreak) Flush();
            piece.Append(c);
        }
        Flush();
        return units;
    }

    // How good a line break before paragraph[i] is, best first. Lines of Japanese break between phrases: after
    // punctuation, or after a particle where a new word begins (「ボタンを|押す順です」). Inside a phrase a break
    // after a particle comes next, then one after other kana, then one inside a word (a run of kanji, katakana or
    // letters), and never one that starts a line with 。」ゃー or ends one with 「.
    private const int SpaceBreak = 0;
    private const int PhraseBreak = 1;
    private const int AfterParticle = 2;
    private const int AfterKana = 3;
    private const int InsideWord = 4;
    private const int Forbidden = 9;

    // Hiragana that end a phrase as particles (から, など too) or as the て of a verb.
    private const string Particles = "はがをにでともへのやかてばねよらど";

    /// <summary>A break at this place falls between phrases or after a particle, as Japanese lines should.</summary>
    public static bool IsPhraseBreak(string paragraph, int i) => i <= 0 || i >= paragraph.Length || BreakRank(paragraph, i) <= AfterParticle;

    /// <summary>Where a paragraph laid out as these lines breaks a Japanese line inside a phrase (the index of the
    /// character starting the next line), or null when every such break falls between phrases.</summary>
    public static int? BreakInsidePhrase(string paragraph, IReadOnlyList<string> lines)
    {
        var at = 0;
        for (var k = 0; k < lines.Count - 1; k++)
        {
            var i = paragraph.IndexOf(lines[k], at, StringComparison.Ordinal);
            if (i < 0) return null;
            at = i + lines[k].Length;
            if (at < paragraph.Length && (IsCjk(paragraph[at - 1]) || IsCjk(paragraph[at])) && !IsPhraseBreak(paragraph, at)) return at;
        }
        return null;
    }

    private static int BreakRank(string s, int i)
    {
        var p = s[i - 1];
        var c = s[i];
        if (p is ' ' or '\t' || c is ' ' or '\t') return SpaceBreak;
        if (MayNotStartLine(c) || NoLineEnd.Contains(p)) return Forbidden;
        if (GoodBreakAfter.Contains(p)) return PhraseBreak;
        if (!IsCjk(p) && !IsCjk(c)) return InsideWord;
        if (NoLineEnd.Contains(c)) return PhraseBreak;
        if (Particles.Contains(p))
        {
            var next = i + 1 < s.Length ? s[i + 1] : ' ';
            if (IsWordStart(c) || ("おご".Contains(c) && IsKanji(next))) return PhraseBreak;
            if (IsHiragana(c)) return AfterParticle;
        }
        if ("おご".Contains(p)) return InsideWord;
        // An honorific お or ご before a kanji starts a new word (ゆっくり|お過ごし).
        if (IsHiragana(p) && "おご".Contains(c) && i + 1 < s.Length && IsKanji(s[i + 1])) return AfterParticle;
        return IsHiragana(p) ? AfterKana : InsideWord;
    }

    private static bool IsSpace(string unit) => unit.Length > 0 && unit[0] == ' ';

    // Breaks a line would rather take, when one lies in the second half of the line: after a comma, a full stop or
    // a closing bracket, a colon, or at a space (the wide one between Japanese items too), rather than at the next phrase.
    private const string GoodBreakAfter = "、。，．！？」』）】　：";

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

    /// <summary>How many pieces of a full line stay on it: all of them, or up to a break after punctuation near its
    /// end when what moves on still fits with the next piece.</summary>
    private static int GoodBreak(List<string> line, string next, float maxWidth, Func<string, float> measure)
    {
        // English breaks at its spaces already: a line that ends at a space is broken well as it is.
        if (IsSpace(line[^1])) return line.Count;
        for (var keep = line.Count - 1; keep > 0; keep--)
        {
            var head = line.GetRange(0, keep);
            if (measure(Join(head)) < maxWidth / 2) break;
            if (!IsSpace(line[keep]) && !GoodBreakAfter.Contains(line[keep - 1][^1])) continue;
            if (measure(string.Concat(line.GetRange(keep, line.Count - keep)) + next) <= maxWidth) return keep;
        }
        return line.Count;
    }

    private static bool IsHiragana(char c) => c is >= '\u3041' and <= '\u309f';

    private static bool IsKanji(char c) => c is >= '\u4e00' and <= '\u9fff' or >= '\u3400' and <= '\u4dbf' or '々' or '〇';

    private static bool IsWordStart(char c) =>
        IsKatakana(c) || IsKanji(c) || char.IsLetterOrDigit(c) && !IsHiragana(c) || NoLineEnd.Contains(c);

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

    /// <summary>A single piece too wide for the box: its fitting parts become lines of their own, each broken at
    /// the best place it has (after a particle, after kana, inside a word last), and what is left starts the next line.</summary>
    private static List<string> BreakLongUnit(string rest, float maxWidth, Func<string, float> measure, List<List<string>> done)
    {
        while (rest.Length > 0)
        {
            var n = 1;
            while (n < rest.Length && measure(rest[..(n + 1)]) <= maxWidth) n++;
            if (n >= rest.Length) break;
            var cut = BestCut(rest, n);
            done.Add(new List<string> { rest[..cut] });
            rest = rest[cut..];
        }
        return new List<string> { rest };
    }

    // The place to break a piece whose first n characters fit: the best rank in the line's second half, else
    // the best anywhere; the latest of equals. Never a place that starts a line with what may not start one.
    private static int BestCut(string s, int n)
    {
        foreach (var from in new[] { Math.Max(1, n / 2), 1 })
        {
            int best = -1, bestRank = Forbidden;
            for (var i = n; i >= from; i--)
            {
                var r = BreakRank(s, i);
                if (r < bestRank) (best, bestRank) = (i, r);
            }
            if (best > 0 && (bestRank < InsideWord || from == 1)) return best;
        }
        // Nothing but forbidden places: run on past what must stay with the line.
        while (n < s.Length && MayNotStartLine(s[n])) n++;
        return n;
    }
}
