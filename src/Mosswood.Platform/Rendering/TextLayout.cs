using System.Text;

namespace Mosswood.Platform.Rendering;

/// <summary>
/// Line breaking for labels: English breaks at spaces, Japanese between any two characters, and no line starts
/// with closing punctuation (。、」 and the like) or ends with an opening bracket. A word wider than the box is
/// broken between its letters rather than spilling out of it.
/// </summary>
public static class TextLayout
{
    // Characters that may not begin a line: they stay with the character before them.
    private const string NoLineStart = "。、」』）】〕〉》］｝，．・：；！？ー…‥〜々ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ,.!?:;)]}";

    // Characters that may not end a line: they go with the character after them.
    private const string NoLineEnd = "「『（【〔〈《［｛";

    public static bool MayNotStartLine(char c) => NoLineStart.Contains(c);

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

    private static void WrapParagraph(string paragraph, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        var units = Units(paragraph);
        var line = new StringBuilder();
        foreach (var unit in units)
        {
            if (IsSpace(unit))
            {
                if (line.Length > 0) line.Append(unit);
                continue;
            }
            var candidate = line.ToString() + unit;
            if (line.Length == 0 || measure(candidate) <= maxWidth)
            {
                line.Append(unit);
                if (line.Length == unit.Length && measure(unit) > maxWidth) BreakLongUnit(line, maxWidth, measure, lines);
                continue;
            }
            lines.Add(line.ToString().TrimEnd());
            line.Clear().Append(unit);
            if (measure(unit) > maxWidth) BreakLongUnit(line, maxWidth, measure, lines);
        }
        lines.Add(line.ToString().TrimEnd());
    }

    /// <summary>The line holds a single piece too wide for the box: emit all but its last fitting part.</summary>
    private static void BreakLongUnit(StringBuilder line, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        var rest = line.ToString();
        line.Clear();
        while (rest.Length > 0)
        {
            var n = 1;
            while (n < rest.Length && measure(rest[..(n + 1)]) <= maxWidth) n++;
            // Never leave a line starting with punctuation that belongs to the line before.
            while (n < rest.Length && MayNotStartLine(rest[n])) n++;
            if (n >= rest.Length)
            {
                line.Append(rest);
                return;
            }
            lines.Add(rest[..n]);
            rest = rest[n..];
        }
    }
}
