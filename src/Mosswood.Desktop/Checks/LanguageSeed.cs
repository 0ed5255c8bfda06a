using System.Text;
using Mosswood.Platform;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Mosswood.Desktop;

/// <summary>
/// Starts a new language from one the game has: the table gets its entry, every text written in several languages
/// (the templates, the names under the pointer) and every text of the code (texts/) gets one in the new language,
/// a copy of the other's marked <c>!untranslated</c>. The game plays in it at once, showing the copies; the lint
/// lists what is still marked, as warnings, until a translator has replaced each copy and taken its mark away.
/// The files are edited in place, text inserted and nothing else moved, so their comments and layout stay.
/// </summary>
public static class LanguageSeed
{
    /// <summary>The YAML tag that marks a text copied from another language and not yet translated.</summary>
    public const string Mark = "!untranslated";

    /// <summary>Seeds <paramref name="code"/> from <paramref name="from"/>; returns what was done, or the reason
    /// nothing was (the content is left as it was).</summary>
    public static (bool Ok, IReadOnlyList<string> Report) Seed(string contentRoot, string code, string name, string from)
    {
        var content = new ContentStore(contentRoot);
        var table = LanguageTable.Read(content, out var tableErrors);
        if (tableErrors.Count > 0) return (false, tableErrors.Select(e => "seed-language: " + e).ToArray());
        if (!System.Text.RegularExpressions.Regex.IsMatch(code, "^[a-z]{2,3}$"))
            return (false, new[] { $"seed-language: a language code is two or three small letters, not '{code}'" });
        if (table.Find(code) != null) return (false, new[] { $"seed-language: the content has '{code}' already" });
        if (table.Written.All(l => l.Code != from))
            return (false, new[] { $"seed-language: '{from}' is no written language of the content ({string.Join(", ", table.Written.Select(l => l.Code))})" });
        var written = table.Written.Select(l => l.Code).ToList();
        var textsFrom = Path.Combine(content.Root, "texts", from + ".yaml");
        if (!File.Exists(textsFrom)) return (false, new[] { $"seed-language: {content.Relative(textsFrom)} is missing" });

        // Every edit is worked out before any file is written, so a file that does not read leaves everything as it was.
        var edits = new List<(string File, string Text, int Count)>();
        var files = content.AllTemplatePaths().Select(p => content.TemplateFile(p)!).Append(Path.Combine(content.Root, ObjectNames.FileName)).Where(File.Exists);
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            if (!TryParse(text, out var root, out var problem)) return (false, new[] { $"seed-language: {content.Relative(file)}: {problem}" });
            var inserts = new List<(int At, string Text)>();
            foreach (var m in Mappings(root!))
            {
                var keys = m.Children.Keys.OfType<YamlScalarNode>().Select(k => k.Value).ToHashSet();
                if (!written.All(keys.Contains) || keys.Contains(code)) continue;
                var (key, value) = m.Children.First(kv => (kv.Key as YamlScalarNode)?.Value == from);
                if (value is not YamlScalarNode scalar) continue;
                var keyIndent = new string(' ', (int)key.Start.Column - 1);
                if (scalar.Style is ScalarStyle.Literal or ScalarStyle.Folded)
                {
                    // A block text (| or >) ends where the next key's line begins; its copy goes in as a quoted
                    // text on a line of its own before that.
                    var lineStart = text.LastIndexOf('\n', Math.Max(0, (int)value.End.Index - 1)) + 1;
                    inserts.Add((lineStart, $"{keyIndent}{code}: {Mark} {Quote(scalar.Value ?? "")}\n"));
                    continue;
                }
                var raw = text[(int)value.Start.Index..(int)value.End.Index];
                inserts.Add(m.Style == YamlDotNet.Core.Events.MappingStyle.Flow
                    ? ((int)value.End.Index, $", {code}: {Mark} {raw}")
                    : ((int)value.End.Index, $"\n{keyIndent}{code}: {Mark} {raw}"));
            }
            if (inserts.Count > 0) edits.Add((file, Apply(text, inserts), inserts.Count));
        }

        var source = File.ReadAllText(textsFrom);
        if (!TryParse(source, out var textsRoot, out var textsProblem) || textsRoot is not YamlMappingNode texts)
            return (false, new[] { $"seed-language: {content.Relative(textsFrom)}: {textsProblem ?? "not a mapping"}" });
        var marks = texts.Children.Values.OfType<YamlScalarNode>().Select(v => ((int)v.Start.Index, Mark + " ")).ToList();
        if (texts.Children.Values.OfType<YamlScalarNode>().Any(v => v.Style is ScalarStyle.Literal or ScalarStyle.Folded))
            return (false, new[] { $"seed-language: {content.Relative(textsFrom)} holds a block text (| or >); write it quoted first" });
        edits.Add((Path.Combine(content.Root, "texts", code + ".yaml"), Apply(source, marks), marks.Count));

        var tableFile = Path.Combine(content.Root, LanguageTable.FileName);
        var tableText = File.ReadAllText(tableFile);
        if (!TryParse(tableText, out var tableRoot, out var tableProblem) || tableRoot is not YamlMappingNode tm
            || !tm.Children.TryGetValue("languages", out var list) || list is not YamlSequenceNode languages)
            return (false, new[] { $"seed-language: {content.Relative(tableFile)}: {tableProblem ?? "no 'languages' list"}" });
        // After the last written language, so the switch offers it before the development ones.
        var last = languages.Children.OfType<YamlMappingNode>().Last(l => !l.Children.ContainsKey("pseudo"));
        var end = last.Children.Values.Max(v => (int)v.End.Index);
        var lineEnd = tableText.IndexOf('\n', end);
        var at = lineEnd < 0 ? tableText.Length : lineEnd + 1;
        var indent = new string(' ', (int)last.Start.Column - 1);
        var dash = indent.Length >= 2 ? indent[..^2] + "- " : "- ";
        var entry = $"{dash}code: {code}\n{indent}name: {Quote(name)}\n";
        edits.Add((tableFile, Apply(lineEnd < 0 ? tableText + "\n" : tableText, new List<(int, string)> { (lineEnd < 0 ? tableText.Length + 1 : at, entry) }), 1));

        var lines = new List<string>();
        foreach (var (file, text, count) in edits)
        {
            File.WriteAllText(file, text);
            lines.Add($"{content.Relative(file)}: {count} {(file == tableFile ? "entry" : "text" + (count == 1 ? "" : "s"))}");
        }
        lines.Add($"seed-language: '{code}' ({name}) plays now with the texts of '{from}', each marked {Mark}: translate them and take the marks away (mosswood lint lists what is left).");
        lines.Add($"seed-language: the settings window's language switch needs a button for it (docs/engine.md, Adding a language).");
        return (true, lines);
    }

    private static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in s)
            sb.Append(c switch
            {
                '\\' => "\\\\",
                '"' => "\\\"",
                '\n' => "\\n",
                '\t' => "\\t",
                _ when char.IsControl(c) => $"\\x{(int)c:x2}",
                _ => c.ToString(),
            });
        return sb.Append('"').ToString();
    }

    private static string Apply(string text, List<(int At, string Text)> inserts)
    {
        var sb = new StringBuilder(text);
        foreach (var (at, insert) in inserts.OrderByDescending(i => i.At)) sb.Insert(at, insert);
        return sb.ToString();
    }

    private static bool TryParse(string text, out YamlNode? root, out string? problem)
    {
        root = null;
        problem = null;
        var stream = SafeYaml.Load(text, out var line, out var why);
        if (stream == null) { problem = $"line {line}: {why}"; return false; }
        if (stream.Documents.Count == 0) { problem = "empty"; return false; }
        root = stream.Documents[0].RootNode;
        return true;
    }

    private static IEnumerable<YamlMappingNode> Mappings(YamlNode node)
    {
        switch (node)
        {
            case YamlMappingNode m:
                yield return m;
                foreach (var v in m.Children.Values)
                    foreach (var d in Mappings(v)) yield return d;
                break;
            case YamlSequenceNode s:
                foreach (var c in s.Children)
                    foreach (var d in Mappings(c)) yield return d;
                break;
        }
    }

    /// <summary>Every text still marked untranslated, one line per file: where the first is and how many there
    /// are, by language. Warnings: a language may be played while it is being translated.</summary>
    public static IEnumerable<string> Untranslated(ContentStore content)
    {
        var files = content.AllTemplatePaths().Select(p => content.TemplateFile(p)!)
            .Append(Path.Combine(content.Root, ObjectNames.FileName))
            .Concat(Directory.Exists(Path.Combine(content.Root, "texts")) ? Directory.GetFiles(Path.Combine(content.Root, "texts"), "*.yaml").Order(StringComparer.Ordinal) : Array.Empty<string>())
            .Where(File.Exists);
        foreach (var file in files)
        {
            string text;
            try { text = File.ReadAllText(file); }
            catch (IOException) { continue; }
            if (!text.Contains(Mark, StringComparison.Ordinal) || !TryParse(text, out var root, out _)) continue;
            var isTexts = Path.GetFileName(Path.GetDirectoryName(file)) == "texts";
            var found = new List<(string Code, int Line)>();
            foreach (var m in Mappings(root!))
                foreach (var (k, v) in m.Children)
                    if (v is YamlScalarNode { Tag.IsEmpty: false } s && s.Tag.Value == Mark)
                        found.Add((isTexts ? Path.GetFileNameWithoutExtension(file) : (k as YamlScalarNode)?.Value ?? "", (int)v.Start.Line));
            foreach (var g in found.GroupBy(f => f.Code))
                yield return $"{content.Relative(file)}:{g.Min(f => f.Line)}: warning: {g.Count()} text{(g.Count() == 1 ? "" : "s")} in '{g.Key}' untranslated (shown as copied; translate and remove {Mark})";
        }
    }
}
