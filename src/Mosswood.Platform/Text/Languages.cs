using System.Text;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Mosswood.Platform;

/// <summary>A language the game's texts are written in. A pseudo language has no texts of its own: it shows
/// those of <see cref="PseudoOf"/> accented and lengthened, to see what a longer language would do. Lines break
/// by the script of the text, whatever the language (TextLayout: Japanese between phrases, others at spaces).</summary>
public sealed record Language(string Code, string Name, string? PseudoOf = null)
{
    public bool IsPseudo => PseudoOf != null;
}

/// <summary>
/// The languages the content declares (content/languages.yaml), in the order the player is offered them. Texts
/// carry one entry per written language; <see cref="Pick"/> chooses the one to show.
/// </summary>
public sealed class LanguageTable
{
    public const string FileName = "languages.yaml";

    private LanguageTable(IReadOnlyList<Language> all, string fallback)
    {
        All = all;
        Fallback = all.FirstOrDefault(l => l.Code == fallback && !l.IsPseudo) ?? all.First(l => !l.IsPseudo);
    }

    /// <summary>Japanese and English, for content that declares no languages (test fixtures).</summary>
    public static LanguageTable Default { get; } = new(new[]
    {
        new Language("ja", "日本語"),
        new Language("en", "English"),
    }, "en");

    public IReadOnlyList<Language> All { get; }

    /// <summary>The language for a system whose language the table does not have.</summary>
    public Language Fallback { get; }

    /// <summary>The languages texts are written in (every text carries each of them).</summary>
    public IEnumerable<Language> Written => All.Where(l => !l.IsPseudo);

    public Language? Find(string? code) => All.FirstOrDefault(l => string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase));

    /// <summary>The language for a system language such as "ja", "ja-JP" or "en_GB"; a pseudo language only when
    /// asked for by its exact code.</summary>
    public Language Match(string? systemLanguage)
    {
        if (string.IsNullOrWhiteSpace(systemLanguage)) return Fallback;
        if (Find(systemLanguage) is { } exact) return exact;
        var primary = systemLanguage.Split('-', '_')[0];
        return Written.FirstOrDefault(l => string.Equals(l.Code, primary, StringComparison.OrdinalIgnoreCase)) ?? Fallback;
    }

    /// <summary>The written language after this one, round: what the settings window's language switch goes to.</summary>
    public Language Next(string code)
    {
        var written = Written.ToList();
        var at = written.FindIndex(l => l.Code == (Find(code)?.PseudoOf ?? code));
        return written[(at + 1) % written.Count];
    }

    /// <summary>The text to show in a language: its own, a pseudo language's made from its base, else the fallback's.</summary>
    public string Pick(IReadOnlyDictionary<string, string> texts, string code)
    {
        var language = Find(code);
        if (language?.PseudoOf is { } basis) return Pseudo(Pick(texts, basis));
        if (texts.TryGetValue(code, out var own)) return own;
        if (texts.TryGetValue(Fallback.Code, out var fallback)) return fallback;
        return texts.Values.FirstOrDefault() ?? "";
    }

    private static readonly Dictionary<char, char> Accents = "aàbƀcçdđeéfƒgğhĥiîjĵkķlĺnñoöpþrŕsštŧuüwŵyýzžAÀCÇEÉIÎNÑOÖSŠUÜYÝZŽ"
        .Chunk(2).ToDictionary(p => p[0], p => p[1]);

    /// <summary>A text as a pseudo language shows it: accented, about 40 % longer, in brackets, its line breaks
    /// and its {0} places kept, so a text too long for its box shows now rather than in a translation.</summary>
    public static string Pseudo(string text)
    {
        var sb = new StringBuilder("[");
        foreach (var line in text.Split('\n'))
        {
            if (sb.Length > 1) sb.Append('\n');
            var letters = 0;
            var inPlace = false;
            foreach (var c in line)
            {
                if (c == '{') inPlace = true;
                sb.Append(!inPlace && Accents.TryGetValue(c, out var a) ? a : c);
                if (c == '}') inPlace = false;
                if (char.IsLetter(c)) letters++;
            }
            var pad = (int)Math.Ceiling(letters * 0.4);
            for (var i = 0; i < pad; i++) sb.Append(i % 5 == 4 ? ' ' : '~');
        }
        return sb.Append(']').ToString();
    }

    /// <summary>content/languages.yaml; without it, <see cref="Default"/>. Problems are given with file and line.</summary>
    public static LanguageTable Read(ContentStore content, out IReadOnlyList<string> errors)
    {
        var problems = new List<string>();
        errors = problems;
        var file = Path.Combine(content.Root, FileName);
        if (!File.Exists(file) && new FileInfo(file).LinkTarget == null) return Default;
        var name = content.Relative(file);
        try
        {
            var stream = SafeYaml.LoadFile(file, out var badLine, out var problem);
            if (stream == null) { problems.Add($"{name}:{badLine}: {problem}"); return Default; }
            if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root
                || !root.Children.TryGetValue("languages", out var listNode) || listNode is not YamlSequenceNode list)
            {
                problems.Add($"{name}:1: the file must hold 'languages', a list of languages");
                return Default;
            }
            var all = new List<Language>();
            foreach (var item in list.Children)
            {
                if (item is not YamlMappingNode m) { problems.Add($"{name}:{item.Start.Line}: a language must be a mapping"); continue; }
                string Get(string key) => m.Children.TryGetValue(key, out var v) && v is YamlScalarNode s ? s.Value ?? "" : "";
                var code = Get("code");
                if (!System.Text.RegularExpressions.Regex.IsMatch(code, "^[a-z]{2,3}$"))
                {
                    problems.Add($"{name}:{item.Start.Line}: language code '{code}' must be two or three small letters");
                    continue;
                }
                if (all.Any(l => l.Code == code)) { problems.Add($"{name}:{item.Start.Line}: language '{code}' is declared twice"); continue; }
                foreach (var (k, _) in m.Children)
                    if ((k as YamlScalarNode)?.Value is not ("code" or "name" or "pseudo") and var unknown)
                        problems.Add($"{name}:{k.Start.Line}: unknown language key '{unknown}'");
                var pseudo = Get("pseudo");
                all.Add(new Language(code, Get("name") is { Length: > 0 } n ? n : code, pseudo.Length > 0 ? pseudo : null));
            }
            foreach (var l in all.Where(l => l.IsPseudo && all.All(b => b.Code != l.PseudoOf || b.IsPseudo)))
                problems.Add($"{name}: pseudo language '{l.Code}' is made from '{l.PseudoOf}', which is no written language here");
            all.RemoveAll(l => l.IsPseudo && all.All(b => b.Code != l.PseudoOf || b.IsPseudo));
            if (!all.Any(l => !l.IsPseudo)) { problems.Add($"{name}:1: no written language is declared"); return Default; }
            var fallback = root.Children.TryGetValue("fallback", out var f) && f is YamlScalarNode fs ? fs.Value ?? "" : "";
            if (fallback.Length > 0 && all.All(l => l.Code != fallback || l.IsPseudo))
                problems.Add($"{name}:{f!.Start.Line}: the fallback '{fallback}' is no written language here");
            return new LanguageTable(all, fallback);
        }
        catch (YamlException e)
        {
            problems.Add($"{name}:{e.Start.Line}: YAML syntax error: {e.Message}");
        }
        catch (IOException e)
        {
            problems.Add($"{name}: cannot be read: {e.Message}");
        }
        return Default;
    }
}
