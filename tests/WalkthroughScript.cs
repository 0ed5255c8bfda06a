using System.Globalization;

namespace Mosswood.Scripts;

/// <summary>
/// Reads tests/walkthrough.txt, the play-through kept as data. The headless tests and the real-window replay
/// both compile this one file, so they always agree on what a step is.
/// </summary>
public static class WalkthroughScript
{
    public readonly record struct Line(int Number, string Verb, string Arg, string Section);

    public static readonly IReadOnlySet<string> Verbs =
        new HashSet<string> { "tap", "select", "view", "close-view", "wait", "expect", "expect-screen" };

    /// <summary>Every step with its line number and section; a malformed step throws FormatException naming its line.</summary>
    public static List<Line> Parse(IEnumerable<string> lines)
    {
        var steps = new List<Line>();
        var section = "";
        var n = 0;
        foreach (var raw in lines)
        {
            n++;
            var text = raw;
            var hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            text = text.Trim();
            if (text.Length == 0) continue;
            var space = text.IndexOf(' ');
            var verb = space < 0 ? text : text[..space];
            var arg = space < 0 ? "" : text[(space + 1)..].Trim();
            if (verb == "section") { section = arg; continue; }
            if (!Verbs.Contains(verb)) throw new FormatException($"walkthrough.txt:{n}: unknown step '{verb}'");
            if (verb is "select" or "view" && !int.TryParse(arg, out _)) throw new FormatException($"walkthrough.txt:{n}: '{verb}' needs an item number");
            if (verb is "wait" && !float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                throw new FormatException($"walkthrough.txt:{n}: 'wait' needs seconds");
            if (verb is "tap" or "expect" or "expect-screen" && arg.Length == 0) throw new FormatException($"walkthrough.txt:{n}: '{verb}' needs a name");
            steps.Add(new Line(n, verb, arg, section));
        }
        return steps;
    }
}
