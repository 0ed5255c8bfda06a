using System.Text.RegularExpressions;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Mosswood.Platform;

/// <summary>
/// Content by resource path: "gameScenes/room1" is content/gameScenes/room1.yaml, "icons/icon3" a picture in
/// content/icons/. Every path is checked before it becomes a file name: a stored stage name comes from a file
/// the player can edit.
/// </summary>
public sealed partial class ContentStore
{
    public ContentStore(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    [GeneratedRegex("^[a-z0-9_]+$")]
    private static partial Regex StageNamePattern();

    [GeneratedRegex("^[A-Za-z0-9_]+(/[A-Za-z0-9_]+)*$")]
    private static partial Regex ResourcePathPattern();

    public static bool IsValidStageName(string? name) => name != null && StageNamePattern().IsMatch(name);

    public static bool IsSafeResourcePath(string? path) => path != null && path.Length < 200 && ResourcePathPattern().IsMatch(path);

    /// <summary>The template file for a resource path, or null when the path is unsafe or nothing is there.</summary>
    public string? TemplateFile(string resourcePath)
    {
        if (!IsSafeResourcePath(resourcePath)) return null;
        if (resourcePath.StartsWith("gameScenes/", StringComparison.Ordinal) && !IsValidStageName(resourcePath["gameScenes/".Length..]))
            return null;
        var file = Path.Combine(Root, resourcePath + ".yaml");
        return File.Exists(file) ? file : null;
    }

    public string? PictureFile(string path)
    {
        if (!IsSafeResourcePath(path)) return null;
        foreach (var ext in new[] { ".svg", ".png" })
        {
            var file = Path.Combine(Root, path + ext);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    public string? SoundFile(string path)
    {
        if (!IsSafeResourcePath(path)) return null;
        var file = Path.Combine(Root, path + ".wav");
        return File.Exists(file) ? file : null;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]+\\.(otf|ttf)$")]
    private static partial Regex FontNamePattern();

    /// <summary>A font file in content/fonts by its file name ("Mplus2-Regular.otf").</summary>
    public string? FontFile(string name)
    {
        if (!FontNamePattern().IsMatch(name)) return null;
        var file = Path.Combine(Root, "fonts", name);
        return File.Exists(file) ? file : null;
    }

    private LanguageTable? languages;
    private IReadOnlyList<string> languageErrors = Array.Empty<string>();

    /// <summary>The languages the content declares (languages.yaml), read once.</summary>
    public LanguageTable Languages => languages ??= LanguageTable.Read(this, out languageErrors);

    private TextTable? texts;

    /// <summary>The texts the game's code shows, by key and language.</summary>
    public TextTable Texts => texts ??= new TextTable(this);

    /// <summary>What was wrong with languages.yaml when it was read, with file and line.</summary>
    public IReadOnlyList<string> LanguageErrors { get { _ = Languages; return languageErrors; } }

    /// <summary>Resource paths of every template under content/ (screens, stages, views).</summary>
    public IEnumerable<string> AllTemplatePaths()
    {
        foreach (var dir in new[] { "screens", "gameScenes", "about", "ads", "ui" })
        {
            var full = Path.Combine(Root, dir);
            if (!Directory.Exists(full)) continue;
            foreach (var f in Directory.GetFiles(full, "*.yaml").Order(StringComparer.Ordinal))
                yield return dir + "/" + Path.GetFileNameWithoutExtension(f);
        }
    }

    /// <summary>content/settings.yaml as a flat dictionary: nested mappings become "section.key". A missing file
    /// is no settings; a broken one gives what could be read and the problems.</summary>
    public IReadOnlyDictionary<string, string> ReadSettings(out IReadOnlyList<string> errors)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var problems = new List<string>();
        errors = problems;
        var file = Path.Combine(Root, "settings.yaml");
        if (!File.Exists(file) && new FileInfo(file).LinkTarget == null) return result;
        var name = Relative(file);
        try
        {
            var stream = SafeYaml.LoadFile(file, out var badLine, out var problem);
            if (stream == null)
            {
                problems.Add($"{name}:{badLine}: {problem}");
                return result;
            }
            if (stream.Documents.Count == 0) return result;
            if (stream.Documents[0].RootNode is not YamlMappingNode root)
            {
                problems.Add($"{name}:1: the settings must be a mapping of names to values");
                return result;
            }
            void Walk(YamlMappingNode map, string prefix)
            {
                foreach (var (k, v) in map.Children)
                {
                    var key = prefix + ((k as YamlScalarNode)?.Value ?? "");
                    switch (v)
                    {
                        case YamlScalarNode s: result[key] = s.Value ?? ""; break;
                        case YamlMappingNode m: Walk(m, key + "."); break;
                        default: problems.Add($"{name}:{v.Start.Line}: setting '{key}' must be a plain value or a mapping"); break;
                    }
                }
            }
            Walk(root, "");
        }
        catch (YamlException e)
        {
            problems.Add($"{name}:{e.Start.Line}: YAML syntax error in the settings: {e.Message}");
        }
        catch (IOException e)
        {
            problems.Add($"{name}: cannot be read: {e.Message}");
        }
        return result;
    }

    public string Relative(string file) => Path.GetRelativePath(Path.GetDirectoryName(Root) ?? Root, file);
}
