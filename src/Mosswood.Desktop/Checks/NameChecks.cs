using Mosswood.Game;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;

namespace Mosswood.Desktop;

/// <summary>
/// The names under the pointer (content/names.yaml): every object a click reaches on a stage, in an item view or
/// on the game screen's bar has a name in every written language (or is marked on purpose as having none), every name fits
/// its one line at every text size, and no entry names a template or an object that is not there.
/// </summary>
public static class NameChecks
{
    /// <summary>Templates whose clickable objects must be named: the stages, the item views, the game screen
    /// outside its panels (whose buttons are worded).</summary>
    public static bool WantsNames(string templatePath) =>
        templatePath.StartsWith("gameScenes/", StringComparison.Ordinal) || templatePath.StartsWith("about/", StringComparison.Ordinal) ||
        templatePath == "screens/" + GameFacade.GameScreen;

    /// <summary>The clickable objects of a template that want a name, with their lines.</summary>
    public static IEnumerable<TemplateNode> Clickable(Template t)
    {
        var panels = t.ResourcePath.StartsWith("screens/", StringComparison.Ordinal);
        IEnumerable<TemplateNode> Walk(TemplateNode n, bool inPanel)
        {
            inPanel |= panels && n.Blocks;
            if (!inPanel && (n.Bindings.ContainsKey("tap") || n.Bindings.ContainsKey("down") || n.Bindings.ContainsKey("up"))) yield return n;
            foreach (var c in n.Children)
                foreach (var d in Walk(c, inPanel))
                    yield return d;
        }
        return t.Objects.SelectMany(o => Walk(o, false));
    }

    public static IEnumerable<string> All(Engine engine, TextFitter fit)
    {
        var content = engine.Content;
        var names = engine.Names;
        var file = content.Relative(Path.Combine(content.Root, ObjectNames.FileName));
        foreach (var p in names.Problems) yield return p.ToString();
        var objectsOf = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var path in content.AllTemplatePaths())
        {
            var t = engine.LoadTemplate(path);
            if (t == null) continue;
            objectsOf[path] = t.AllNodes().Select(n => n.Name).ToHashSet(StringComparer.Ordinal);
            if (!WantsNames(path)) continue;
            foreach (var node in Clickable(t))
                if (!names.Covers(path, node.Name))
                    yield return $"{node.Where}: '{node.Name}' can be clicked but has no name under the pointer in {file} (under '{path}' or '{ObjectNames.Shared}')";
        }
        var measured = new HashSet<(string, int)>();
        foreach (var (section, key, name, line) in names.Entries)
        {
            if (section != ObjectNames.Shared)
            {
                if (!objectsOf.TryGetValue(section, out var objects))
                {
                    // A template that is there but does not load has said so already.
                    if (content.TemplateFile(section) != null) continue;
                    if (measured.Add((section, -1))) yield return $"{file}:{line}: '{section}' is no template";
                    continue;
                }
                if (!objects.Contains(key)) yield return $"{file}:{line}: {section} has no object '{key}'";
            }
            // A line that names several objects is measured once.
            if (name == null || !measured.Add((section, line))) continue;
            if (name.SolvedWhen is { } flag && !Mosswood.Game.GameFacade.FlagNames.Contains(flag))
                yield return $"{file}:{line}: {section}: {key}: '{flag}' is none of the game's flags (solved: names the flag that says the lock is solved)";
            foreach (var (lang, text) in content.Languages.Written.Select(l => (l.Code, name.Texts.GetValueOrDefault(l.Code))))
            {
                if (string.IsNullOrWhiteSpace(text)) { yield return $"{file}:{line}: {section}: {key} has no name in {lang}"; continue; }
                if (text.Contains('\n')) yield return $"{file}:{line}: {section}: {key} ({lang}): a name is one line";
                // Measured at the largest text size, where it is widest.
                var widest = name.SolvedWhen != null && content.Texts.Of(lang).GetValueOrDefault(ObjectNames.SolvedText) is { } solved ? solved.Replace("{0}", text, StringComparison.Ordinal) : text;
                var w = SceneRenderer.ThingNameWidth(fit, widest, Mosswood.Game.GameFacade.TextScales.Max());
                if (w > SceneRenderer.ThingNameMaxWidth)
                    yield return $"{file}:{line}: {section}: {key} ({lang}): \"{text}\" is {w:0} px wide under the pointer at the largest text size, more than its {SceneRenderer.ThingNameMaxWidth:0} px";
            }
        }
    }
}
