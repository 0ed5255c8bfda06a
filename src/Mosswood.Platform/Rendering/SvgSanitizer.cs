using System.Text;
using System.Text.RegularExpressions;
using System.Xml;

namespace Mosswood.Platform.Rendering;

/// <summary>
/// An SVG made safe to hand to the SVG reader, which would otherwise open file and web addresses by itself: the
/// document is read with no DTD and no resolver, and written again keeping only what stays inside the picture.
/// References to the picture's own parts (#id) stay; a bitmap inside the content folder is put inline; every other
/// reference (file://, http://, a path outside the content, an SVG inside an SVG, CSS @import) is dropped and
/// named with its line. Nesting and size are capped, so no picture can hang or overflow the reader.
/// </summary>
public static partial class SvgSanitizer
{
    public const int MaxDepth = 100;
    public const int MaxElements = 100_000;
    public const long MaxFileBytes = 16 * 1024 * 1024;
    public const long MaxInlineBytes = 8 * 1024 * 1024;

    public sealed record Result(string? Svg, IReadOnlyList<string> Problems);

    [GeneratedRegex(@"url\(\s*(['""]?)([^)'""]*)\1\s*\)", RegexOptions.IgnoreCase)]
    private static partial Regex UrlPattern();

    [GeneratedRegex(@"@import[^;]*;?", RegexOptions.IgnoreCase)]
    private static partial Regex ImportPattern();

    [GeneratedRegex(@"^data:image/(png|jpeg|gif|webp)(;[a-z0-9=.+-]+)*;base64,", RegexOptions.IgnoreCase)]
    private static partial Regex BitmapDataPattern();

    /// <summary>The file's safe text, or null when it cannot be drawn at all; problems read "name:line: what".</summary>
    public static Result Sanitize(string file, string contentRoot, string name)
    {
        var problems = new List<string>();
        if (!SafeFile.TryReadText(file, MaxFileBytes, out var text, out var why))
            return new Result(null, new[] { $"{name}: cannot be read: {why}" });
        try
        {
            var svg = Rewrite(text, Path.GetDirectoryName(Path.GetFullPath(file))!, Path.GetFullPath(contentRoot), name, problems);
            return new Result(svg, problems);
        }
        catch (XmlException e)
        {
            problems.Add($"{name}:{Math.Max(1, e.LineNumber)}: not a readable SVG: {e.Message}");
            return new Result(null, problems);
        }
        catch (TooDeepException e)
        {
            problems.Add($"{name}:{e.Line}: {e.Message}; the picture is not drawn");
            return new Result(null, problems);
        }
    }

    private sealed class TooDeepException(int line, string message) : Exception(message)
    {
        public int Line { get; } = line;
    }

    private static string Rewrite(string text, string dir, string root, string name, List<string> problems)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Ignore,
            XmlResolver = null,
            MaxCharactersFromEntities = 0,
            IgnoreProcessingInstructions = true,
            IgnoreComments = true,
        };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        var info = (IXmlLineInfo)reader;
        var output = new StringBuilder(text.Length);
        var tree = new Expansion();
        using (var writer = XmlWriter.Create(output, new XmlWriterSettings { OmitXmlDeclaration = true }))
        {
            var elements = 0;
            var skipDepth = -1;
            while (reader.Read())
            {
                var line = info.LineNumber;
                if (skipDepth >= 0)
                {
                    if (reader.Depth == skipDepth && (reader.NodeType == XmlNodeType.EndElement)) skipDepth = -1;
                    continue;
                }
                switch (reader.NodeType)
                {
                    case XmlNodeType.Element:
                    {
                        if (reader.Depth >= MaxDepth) throw new TooDeepException(line, $"nested deeper than {MaxDepth} levels");
                        if (++elements > MaxElements) throw new TooDeepException(line, $"more than {MaxElements} elements");
                        var local = reader.LocalName;
                        // Neither is drawn by the reader; a script or a foreign document has no place in a picture.
                        if (local is "script" or "foreignObject")
                        {
                            problems.Add($"{name}:{line}: <{local}> is not drawn");
                            if (!reader.IsEmptyElement) skipDepth = reader.Depth;
                            continue;
                        }
                        var empty = reader.IsEmptyElement;
                        writer.WriteStartElement(reader.Prefix, local, reader.NamespaceURI);
                        tree.Open(local, line);
                        if (reader.MoveToFirstAttribute())
                        {
                            do
                            {
                                var value = Attribute(reader.Prefix, reader.LocalName, reader.NamespaceURI, reader.Value, local, dir, root, name, line, problems);
                                if (value != null)
                                {
                                    writer.WriteAttributeString(reader.Prefix, reader.LocalName, reader.NamespaceURI, value);
                                    tree.Attribute(reader.LocalName, value);
                                }
                            }
                            while (reader.MoveToNextAttribute());
                            reader.MoveToElement();
                        }
                        if (empty) { writer.WriteEndElement(); tree.Close(); }
                        if (local == "style" && !empty) { StyleText(reader, writer, name, problems); tree.Close(); }
                        break;
                    }
                    case XmlNodeType.EndElement:
                        writer.WriteFullEndElement();
                        tree.Close();
                        break;
                    case XmlNodeType.Text:
                    case XmlNodeType.CDATA:
                    case XmlNodeType.SignificantWhitespace:
                        writer.WriteString(reader.Value);
                        break;
                }
            }
        }
        tree.Check();
        return output.ToString();
    }

    /// <summary>
    /// The picture as the reader will draw it: every element once, and once more for each reference to it
    /// (&lt;use&gt;, a pattern or gradient drawn from another, url(#id)). A few lines of references to references
    /// can multiply into billions of elements, so the count once expanded is capped like the count as written.
    /// </summary>
    private sealed class Expansion
    {
        private readonly List<(string Element, int Line, int Parent, List<string>? Refs)> nodes = new();
        private readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
        private readonly Stack<int> open = new();

        public void Open(string element, int line)
        {
            nodes.Add((element, line, open.Count > 0 ? open.Peek() : -1, null));
            open.Push(nodes.Count - 1);
        }

        public void Close()
        {
            if (open.Count > 0) open.Pop();
        }

        public void Attribute(string attr, string value)
        {
            var i = open.Peek();
            if (attr == "id") { ids.TryAdd(value.Trim(), i); return; }
            if (attr is "href" or "src")
            {
                var v = value.Trim();
                if (v.StartsWith('#')) Refer(i, v[1..]);
                return;
            }
            if (!value.Contains("url(", StringComparison.OrdinalIgnoreCase)) return;
            foreach (Match m in UrlPattern().Matches(value))
            {
                var target = m.Groups[2].Value.Trim();
                if (target.StartsWith('#')) Refer(i, target[1..]);
            }
        }

        private void Refer(int node, string id)
        {
            var n = nodes[node];
            (n.Refs ??= new List<string>()).Add(id);
            nodes[node] = n;
        }

        /// <summary>Throws when the expanded picture has more than <see cref="MaxElements"/> elements or refers to itself.</summary>
        public void Check()
        {
            if (ids.Count == 0) return;
            var children = new List<int>?[nodes.Count];
            for (var i = 0; i < nodes.Count; i++)
                if (nodes[i].Parent >= 0) (children[nodes[i].Parent] ??= new List<int>()).Add(i);
            IEnumerable<int> Next(int i) =>
                (children[i] ?? Enumerable.Empty<int>()).Concat((nodes[i].Refs ?? new List<string>()).Select(r => ids.GetValueOrDefault(r, -1)).Where(t => t >= 0));
            // Costs by a depth-first walk without recursion: a chain of references may be as long as the file.
            var cost = new long[nodes.Count];
            var state = new byte[nodes.Count]; // 0 unseen, 1 on the walk, 2 done
            for (var start = 0; start < nodes.Count; start++)
            {
                if (state[start] != 0) continue;
                var walk = new Stack<(int Node, IEnumerator<int> Targets)>();
                walk.Push((start, Next(start).GetEnumerator()));
                state[start] = 1;
                while (walk.Count > 0)
                {
                    var (node, targets) = walk.Peek();
                    if (targets.MoveNext())
                    {
                        var t = targets.Current;
                        if (state[t] == 1) throw new TooDeepException(nodes[node].Line, $"<{nodes[node].Element}> refers to itself through its references");
                        if (state[t] == 0) { state[t] = 1; walk.Push((t, Next(t).GetEnumerator())); }
                        continue;
                    }
                    walk.Pop();
                    long sum = 1;
                    foreach (var t in Next(node)) sum = Math.Min(sum + cost[t], MaxElements + 1L);
                    cost[node] = sum;
                    state[node] = 2;
                }
            }
            if (cost.Where((c, i) => nodes[i].Parent < 0).Sum() <= MaxElements) return;
            // The innermost reference that alone goes over, else the largest.
            var culprit = Enumerable.Range(0, nodes.Count).Where(i => nodes[i].Refs != null)
                .OrderBy(i => cost[i] > MaxElements ? 0 : 1).ThenBy(i => cost[i] > MaxElements ? cost[i] : -cost[i]).ThenBy(i => i)
                .DefaultIfEmpty(0).First();
            throw new TooDeepException(nodes[culprit].Line, $"<{nodes[culprit].Element}> expands to more than {MaxElements} elements through its references");
        }
    }

    // A <style> element's text: @import and url() that leave the picture go.
    private static void StyleText(XmlReader reader, XmlWriter writer, string name, List<string> problems)
    {
        var depth = reader.Depth;
        var css = new StringBuilder();
        var line = ((IXmlLineInfo)reader).LineNumber;
        while (reader.Read() && !(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
            if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace) css.Append(reader.Value);
        var cleaned = ImportPattern().Replace(css.ToString(), m =>
        {
            problems.Add($"{name}:{line}: CSS '{Short(m.Value)}' refers outside the picture; dropped");
            return "";
        });
        writer.WriteString(Urls(cleaned, name, line, problems));
        writer.WriteFullEndElement();
    }

    private static string? Attribute(string prefix, string attr, string ns, string value, string element, string dir, string root, string name, int line, List<string> problems)
    {
        if (prefix == "xml" && attr == "base") { problems.Add($"{name}:{line}: xml:base is not followed; dropped"); return null; }
        if (attr is "href" or "src")
        {
            var v = value.Trim();
            if (v.Length == 0 || v.StartsWith('#')) return value;
            if (BitmapDataPattern().IsMatch(v)) return value;
            if (element is "image" or "feImage" && Inline(v, dir, root) is { } inline) return inline;
            problems.Add($"{name}:{line}: <{element}> refers to '{Short(v)}' outside the picture; it is not drawn");
            return null;
        }
        return value.Contains("url(", StringComparison.OrdinalIgnoreCase) ? Urls(value, name, line, problems) : value;
    }

    private static string Urls(string text, string name, int line, List<string> problems) =>
        UrlPattern().Replace(text, m =>
        {
            var target = m.Groups[2].Value.Trim();
            if (target.StartsWith('#')) return m.Value;
            problems.Add($"{name}:{line}: url({Short(target)}) refers outside the picture; dropped");
            return "none";
        });

    // A bitmap beside the picture, inside the content folder, put inline; anything else is not read.
    private static string? Inline(string href, string dir, string root)
    {
        if (href.Contains(':') || href.StartsWith('/') || href.StartsWith('\\')) return null;
        string full;
        try { full = Path.GetFullPath(Path.Combine(dir, Uri.UnescapeDataString(href))); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        var inside = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(inside, StringComparison.Ordinal)) return null;
        var ext = Path.GetExtension(full).ToLowerInvariant();
        var mime = ext switch { ".png" => "image/png", ".jpg" or ".jpeg" => "image/jpeg", _ => null };
        if (mime == null || !SafeFile.TryRead(full, MaxInlineBytes, out var bytes, out _)) return null;
        return $"data:{mime};base64,{Convert.ToBase64String(bytes)}";
    }

    private static string Short(string s) => s.Length <= 60 ? s : s[..60] + "…";
}
