using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Mosswood.Platform;

/// <summary>A thing's name in each written language (code → name), as the player sees it under the pointer; a
/// lock names the game's flag that says it is solved (<c>solved: icebutton</c>), and then its name says so.</summary>
public sealed record ThingName(IReadOnlyDictionary<string, string> Texts, string? SolvedWhen = null);

/// <summary>
/// The names of what can be clicked, from content/names.yaml: a section per template ("gameScenes/room1") of
/// object name → name, and a "shared" section that any template's object falls back on (the moves, the close
/// buttons) and that a controller names by key (<see cref="SceneObject.NameKey"/>: the item in a slot). A key may
/// list several objects, separated by spaces. A name of ~ says on purpose that the object shows none.
/// </summary>
public sealed class ObjectNames
{
    public const string FileName = "names.yaml";
    public const string Shared = "shared";

    private readonly Dictionary<string, Dictionary<string, ThingName?>> sections = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, string), int> lines = new();
    private readonly List<TemplateProblem> problems = new();

    public IReadOnlyList<TemplateProblem> Problems => problems;

    /// <summary>Every (section, object, name, line) in the file, for the lint.</summary>
    public IEnumerable<(string Section, string Key, ThingName? Name, int Line)> Entries =>
        sections.SelectMany(s => s.Value.Select(e => (s.Key, e.Key, e.Value, lines.GetValueOrDefault((s.Key, e.Key)))));

    public static ObjectNames Load(ContentStore content)
    {
        var names = new ObjectNames();
        var file = Path.Combine(content.Root, FileName);
        var shown = content.Relative(file);
        if (!File.Exists(file)) return names;
        try
        {
            var stream = SafeYaml.LoadFile(file, out var badLine, out var problem);
            if (stream == null) { names.Problem(shown, badLine, problem); return names; }
            if (stream.Documents.Count == 0) return names;
            if (stream.Documents[0].RootNode is not YamlMappingNode root) { names.Problem(shown, 1, "the names must be a mapping of templates to objects"); return names; }
            foreach (var (k, v) in root.Children)
            {
                var section = (k as YamlScalarNode)?.Value ?? "";
                if (v is not YamlMappingNode map) { names.Problem(shown, (int)v.Start.Line, $"'{section}' must map object names to names"); continue; }
                var into = names.sections.TryGetValue(section, out var had) ? had : names.sections[section] = new(StringComparer.Ordinal);
                foreach (var (ok, ov) in map.Children)
                {
                    var line = (int)ok.Start.Line;
                    var name = ReadName(ov, content.Languages, out var why);
                    if (why != null) { names.Problem(shown, line, $"{section}: {(ok as YamlScalarNode)?.Value}: {why}"); continue; }
                    foreach (var obj in ((ok as YamlScalarNode)?.Value ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    {
                        if (into.ContainsKey(obj)) names.Problem(shown, line, $"{section}: '{obj}' is named twice");
                        into[obj] = name;
                        names.lines[(section, obj)] = line;
                    }
                }
            }
        }
        catch (Exception e) when (e is YamlDotNet.Core.YamlException or IOException or UnauthorizedAccessException)
        {
            names.Problem(shown, 0, "cannot be read: " + e.Message);
        }
        return names;
    }

    private static ThingName? ReadName(YamlNode node, LanguageTable languages, out string? problem)
    {
        problem = null;
        if (node is YamlScalarNode { Value: null or "~" or "" } s && s.Style == YamlDotNet.Core.ScalarStyle.Plain) return null;
        if (node is not YamlMappingNode m) { problem = "a name is { <language>: ..., ... } (one entry per language) or ~"; return null; }
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        string? solved = null;
        foreach (var (k, v) in m.Children)
        {
            var key = (k as YamlScalarNode)?.Value ?? "";
            if (key == SolvedKey) { solved = (v as YamlScalarNode)?.Value; continue; }
            if (languages.Find(key) is not { IsPseudo: false } language) { problem = $"'{key}' is none of the languages the content writes in"; return null; }
            var text = (v as YamlScalarNode)?.Value ?? "";
            // A name is drawn under the pointer on every move: one longer than any label is left out.
            if (text.Length > LabelSpec.MaxLength) { problem = $"the {language.Code} name {LabelSpec.TooLong(text.Length)}; it is left out"; return null; }
            texts[language.Code] = text;
        }
        return new ThingName(texts, string.IsNullOrWhiteSpace(solved) ? null : solved);
    }

    public const string SolvedKey = "solved";

    /// <summary>The text key of a solved lock's name ("{0}, solved").</summary>
    public const string SolvedText = "name.solved";

    private void Problem(string file, int line, string text) => problems.Add(new TemplateProblem(file, line, TemplateProblemKind.Error, text));

    /// <summary>Whether the file says anything, named or on purpose unnamed, of this object of this template.</summary>
    public bool Covers(string template, string objectName) =>
        sections.TryGetValue(template, out var s) && s.ContainsKey(objectName) || sections.TryGetValue(Shared, out var sh) && sh.ContainsKey(objectName);

    /// <summary>The name of an object of a template: its template's entry, else the shared one.</summary>
    public ThingName? For(string? template, string objectName)
    {
        if (template != null && sections.TryGetValue(template, out var s) && s.TryGetValue(objectName, out var n)) return n;
        return sections.TryGetValue(Shared, out var sh) && sh.TryGetValue(objectName, out var m) ? m : null;
    }

    public ThingName? For(SceneObject o) =>
        o.NameKey != null ? For(null, o.NameKey) : For(o.TemplatePath, o.Name);
}

/// <summary>What the pointer rests on and the name to show for it, kept by the engine for its renderer.</summary>
public sealed class PointerNames
{
    private readonly Engine engine;
    private SceneObject? under;

    internal PointerNames(Engine engine)
    {
        this.engine = engine;
        engine.Settled += Recheck;
    }

    private string? drawn;

    // A view that changes under a pointer at rest changes what a click there reaches: the name follows at once,
    // not at the next move of the pointer.
    private void Recheck()
    {
        if (!enabled || At is not { } p) return;
        var now = engine.HitTest(p);
        if (NameOf(now) != drawn || !ReferenceEquals(now, under)) engine.MarkDirty();
        under = now;
    }

    /// <summary>Where the pointer is on the canvas; null when it is outside the window.</summary>
    public Vector2? At { get; private set; }

    /// <summary>Names show under the pointer and by the focus ring (the player's setting).</summary>
    public bool Enabled
    {
        get => enabled;
        set { if (enabled != value) { enabled = value; engine.MarkDirty(); } }
    }

    private bool enabled = true;

    /// <summary>The host tells where the pointer is; a frame is drawn only while a name shows or as it goes.</summary>
    public void MoveTo(Vector2? p)
    {
        At = p;
        var now = p is { } q ? engine.HitTest(q) : null;
        var shown = enabled && NameOf(now) != null;
        // The name follows the pointer: a frame while one shows, and one more when it goes.
        if (shown || (enabled && NameOf(under) != null)) engine.MarkDirty();
        under = now;
    }

    /// <summary>Whether a flag of the game's state is set: the game tells (a solved lock's name says so).</summary>
    public Func<string, bool>? Flag { get; set; }

    /// <summary>The name to show for an object in the language of the moment, or null.</summary>
    public string? NameOf(SceneObject? o)
    {
        if (o == null || !o.IsTappable || engine.Names.For(o) is not { } n) return null;
        var language = engine.Language();
        var name = engine.Languages.Pick(n.Texts, language);
        if (string.IsNullOrWhiteSpace(name)) return null;
        if (n.SolvedWhen is { } flag && Flag?.Invoke(flag) == true && engine.Content.Texts.Of(language).TryGetValue(ObjectNames.SolvedText, out var f) && f.Contains("{0}", StringComparison.Ordinal))
            name = f.Replace("{0}", name, StringComparison.Ordinal);
        return name;
    }

    /// <summary>The name to draw now, and the box it belongs to: the focused object's while the ring shows,
    /// else the one under the pointer.</summary>
    public (string Text, RectF Box, Vector2? Pointer)? Current()
    {
        if (!enabled) return null;
        if (engine.Focus.Visible && engine.Focus.Current is { IsDestroyed: false, ActiveInHierarchy: true } f && NameOf(f) is { } fn) return (fn, f.WorldRect, null);
        if (At is not { } p) return null;
        var hit = engine.HitTest(p);
        under = hit;
        drawn = NameOf(hit);
        return drawn is { } n ? (n, hit!.WorldRect, p) : null;
    }
}
