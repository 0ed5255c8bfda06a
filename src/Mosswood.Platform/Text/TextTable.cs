using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Mosswood.Platform;

/// <summary>
/// The texts the game's code shows, by key, one file per written language (content/texts/&lt;code&gt;.yaml): a flat
/// mapping of keys to texts. Every language has the same keys; a pseudo language shows its base's texts, made
/// longer.
/// </summary>
public sealed class TextTable
{
    private readonly ContentStore content;
    private readonly Dictionary<string, IReadOnlyDictionary<string, string>> byLanguage = new(StringComparer.Ordinal);
    private readonly List<string> problems = new();

    public TextTable(ContentStore content) => this.content = content;

    /// <summary>What was wrong with the files read so far, with file and line.</summary>
    public IReadOnlyList<string> Problems => problems;

    public static string FileOf(ContentStore content, string code) => Path.Combine(content.Root, "texts", code + ".yaml");

    /// <summary>The texts of a written language, read once; empty when its file is missing or broken.</summary>
    public IReadOnlyDictionary<string, string> Of(string code)
    {
        if (byLanguage.TryGetValue(code, out var texts)) return texts;
        var read = Read(code);
        byLanguage[code] = read;
        return read;
    }

    /// <summary>The text of a key in a language: its own, a pseudo language's made from its base's, else the
    /// fallback language's; null when no language has the key.</summary>
    public string? Find(string key, string code)
    {
        var languages = content.Languages;
        var language = languages.Find(code);
        if (language?.PseudoOf is { } basis) return Find(key, basis) is { } b ? LanguageTable.Pseudo(b) : null;
        if (language != null && Of(language.Code).TryGetValue(key, out var own)) return own;
        return Of(languages.Fallback.Code).TryGetValue(key, out var fallback) ? fallback : null;
    }

    private Dictionary<string, string> Read(string code)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var file = FileOf(content, code);
        if (!File.Exists(file) && new FileInfo(file).LinkTarget == null) return result;
        var name = content.Relative(file);
        try
        {
            var stream = SafeYaml.LoadFile(file, out var badLine, out var problem);
            if (stream == null) { problems.Add($"{name}:{badLine}: {problem}"); return result; }
            if (stream.Documents.Count == 0) return result;
            if (stream.Documents[0].RootNode is not YamlMappingNode root)
            {
                problems.Add($"{name}:1: the texts must be a mapping of keys to texts");
                return result;
            }
            foreach (var (k, v) in root.Children)
            {
                var key = (k as YamlScalarNode)?.Value ?? "";
                if (v is YamlScalarNode { Value.Length: > LabelSpec.MaxLength } longText)
                {
                    problems.Add($"{name}:{v.Start.Line}: text '{key}' {LabelSpec.TooLong(longText.Value.Length)}; the game shows its first {LabelSpec.MaxLength}");
                    result[key] = LabelSpec.Cut(longText.Value);
                }
                else if (v is YamlScalarNode s) result[key] = s.Value ?? "";
                else problems.Add($"{name}:{v.Start.Line}: text '{key}' must be a text");
            }
        }
        catch (YamlException e)
        {
            problems.Add($"{name}:{e.Start.Line}: YAML syntax error in the texts: {e.Message}");
        }
        catch (IOException e)
        {
            problems.Add($"{name}: cannot be read: {e.Message}");
        }
        return result;
    }
}
