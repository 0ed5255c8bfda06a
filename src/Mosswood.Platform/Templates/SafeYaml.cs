using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Mosswood.Platform;

/// <summary>
/// YAML read so that no file can take the game down: the events are checked before any tree is built — nesting
/// depth, the number of values with every alias counted where it is used, and no alias inside the very object it
/// names — so a self-referencing alias, an alias fan-out or a nesting a hundred thousand deep is refused with its
/// line instead of overflowing the stack or eating the memory. Every syntax error comes back as a line number.
/// </summary>
public static class SafeYaml
{
    public const int MaxDepth = 64;
    public const long MaxValues = 200_000;
    /// <summary>Larger than any template or settings file a designer writes.</summary>
    public const long MaxFileBytes = 2 * 1024 * 1024;

    /// <summary>The first document's tree, or null with the problem and its line.</summary>
    public static YamlStream? Load(string text, out int line, out string problem)
    {
        line = 1;
        problem = "";
        if (!Check(text, out line, out problem)) return null;
        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(text));
            return stream;
        }
        catch (YamlException e)
        {
            (line, problem) = ((int)Math.Max(1, e.Start.Line), "YAML syntax error: " + e.Message);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException or InvalidCastException)
        {
            problem = "YAML syntax error: " + e.Message;
            return null;
        }
    }

    /// <summary>A file read through <see cref="SafeFile"/> (a plain file, never a link, at most the cap), then <see cref="Load(string, out int, out string)"/>.</summary>
    public static YamlStream? LoadFile(string path, out int line, out string problem)
    {
        line = 1;
        if (!SafeFile.TryReadText(path, MaxFileBytes, out var text, out problem))
        {
            problem = "cannot be read: " + problem;
            return null;
        }
        return Load(text, out line, out problem);
    }

    private sealed class Open
    {
        public string? Anchor;
        public long StartCount;
        public int Depth;
        public int DeepestBelow;
        public int Line;
        public bool Flow;
    }

    private static bool Check(string text, out int line, out string problem)
    {
        line = 1;
        problem = "";
        var scanner = new Scanner(new StringReader(text));
        var parser = new Parser(scanner);
        var anchors = new Dictionary<string, (long Values, int Depth)>(StringComparer.Ordinal);
        var open = new Stack<Open>();
        long values = 0;
        try
        {
            while (parser.MoveNext())
            {
                var ev = parser.Current!;
                line = (int)Math.Max(1, ev.Start.Line);
                switch (ev)
                {
                    case MappingStart or SequenceStart:
                    {
                        var anchor = ((NodeEvent)ev).Anchor;
                        var flow = ev is MappingStart { Style: MappingStyle.Flow } or SequenceStart { Style: SequenceStyle.Flow };
                        open.Push(new Open { Anchor = anchor.IsEmpty ? null : anchor.Value, StartCount = values, Depth = open.Count + 1, Line = line, Flow = flow });
                        values++;
                        if (open.Count > MaxDepth) { problem = $"nested deeper than {MaxDepth} levels"; return false; }
                        break;
                    }
                    case MappingEnd or SequenceEnd:
                    {
                        var done = open.Pop();
                        if (done.Anchor != null) anchors[done.Anchor] = (values - done.StartCount, done.DeepestBelow + 1);
                        if (open.Count > 0) open.Peek().DeepestBelow = Math.Max(open.Peek().DeepestBelow, done.DeepestBelow + 1);
                        break;
                    }
                    case Scalar s:
                        values++;
                        if (!s.Anchor.IsEmpty) anchors[s.Anchor.Value] = (1, 0);
                        break;
                    case AnchorAlias a:
                    {
                        if (!anchors.TryGetValue(a.Value.Value, out var target))
                        {
                            problem = open.Any(o => o.Anchor == a.Value.Value)
                                ? $"the alias *{a.Value.Value} is inside the object it names, which would never end"
                                : $"YAML syntax error: the alias *{a.Value.Value} names no anchor before it";
                            return false;
                        }
                        values += target.Values;
                        if (open.Count + target.Depth > MaxDepth) { problem = $"the alias *{a.Value.Value} nests deeper than {MaxDepth} levels"; return false; }
                        if (open.Count > 0) open.Peek().DeepestBelow = Math.Max(open.Peek().DeepestBelow, target.Depth);
                        break;
                    }
                }
                if (values > MaxValues) { problem = $"more than {MaxValues} values once its aliases are counted"; return false; }
            }
            return true;
        }
        catch (YamlException e)
        {
            (line, problem) = ((int)Math.Max(1, e.Start.Line), "YAML syntax error: " + e.Message);
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            // The scanner gives up on some unclosed lists without a position of its own: the place it stopped is the line.
            var unclosed = open.FirstOrDefault(o => o.Flow);
            if (unclosed != null)
            {
                line = unclosed.Line;
                problem = "YAML syntax error: the [ or { opened here is not closed";
            }
            else
            {
                line = (int)Math.Max(line, scanner.CurrentPosition.Line);
                problem = "YAML syntax error: " + (e is InvalidOperationException ? "a list or mapping is not closed before this point" : e.Message);
            }
            return false;
        }
    }
}
