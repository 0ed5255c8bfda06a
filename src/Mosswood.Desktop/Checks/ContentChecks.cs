using Mosswood.Game;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SkiaSharp;

namespace Mosswood.Desktop;

/// <summary>
/// The lint's checks of what the templates alone do not show: every stage and screen the game can be asked for
/// exists, the build's settings read and make sense, and every picture, font and sound decodes. Each problem names
/// its file, and its line where there is one.
/// </summary>
public static class ContentChecks
{
    public static IEnumerable<string> All(Engine engine)
    {
        var content = engine.Content;
        return StagesAndScreens(engine).Concat(Settings(content)).Concat(Pictures(content)).Concat(Fonts(content)).Concat(Sounds(content))
            .Concat(Bindings(engine)).Concat(CloseButtons(engine)).Concat(TapAreas(engine)).Concat(RootNames(engine)).Concat(LanguageSwitch(engine))
            .Concat(TextChecks.All(content));
    }

    private static IEnumerable<(string Path, Template Template)> Templates(Engine engine) =>
        engine.Content.AllTemplatePaths().Select(p => (p, engine.LoadTemplate(p))).Where(t => t.Item2 != null).Select(t => (t.p, t.Item2!));

    /// <summary>Every tap, press and animation call finds its controller where the template is shown: on the
    /// template itself, on the game screen under a stage or a view, or on an object kept across screens.
    /// Without it the button does nothing at all.</summary>
    public static IEnumerable<string> Bindings(Engine engine)
    {
        var all = Templates(engine).ToList();
        static IEnumerable<Type> Carried(IEnumerable<TemplateNode> nodes) =>
            nodes.SelectMany(n => n.Components.Select(c => c.Type).Concat(n.Animation != null ? new[] { typeof(Animator) } : Type.EmptyTypes));
        var kept = Carried(all.SelectMany(t => t.Template.AllNodes()).Where(n => n.Keep).SelectMany(n => n.SelfAndDescendants())).ToHashSet();
        var gameScreen = all.Where(t => t.Path == "screens/" + GameFacade.GameScreen).SelectMany(t => Carried(t.Template.AllNodes())).ToHashSet();
        // Stages and views find their moves on the game screen: without it every move would be reported, so it is
        // said once and they are left unchecked.
        var gameScreenPath = "screens/" + GameFacade.GameScreen;
        var gameScreenLost = engine.Content.TemplateFile(gameScreenPath) is { } gameFile && engine.LoadTemplate(gameScreenPath) == null;
        if (gameScreenLost)
            yield return $"{engine.Content.Relative(engine.Content.TemplateFile(gameScreenPath)!)}: does not load (see its problems), so the bindings of the stages and views shown on it are not checked";
        foreach (var (path, t) in all)
        {
            if (gameScreenLost && !path.StartsWith("screens/", StringComparison.Ordinal)) continue;
            // A part it uses is lost (reported at its use): its buttons' controllers may have gone with it.
            if (engine.TemplateProblems(path).Any(p => p.Kind == TemplateProblemKind.MissingPart)) continue;
            var here = Carried(t.AllNodes()).Concat(kept);
            if (!path.StartsWith("screens/", StringComparison.Ordinal)) here = here.Concat(gameScreen);
            var present = here.ToHashSet();
            foreach (var node in t.OwnNodes())
                foreach (var b in node.Bindings.Values.Concat(node.Animation?.Events.Select(e => e.Call) ?? Enumerable.Empty<BindingSpec>()))
                    if (!present.Any(c => b.ComponentType.IsAssignableFrom(c)))
                        yield return $"{engine.Content.Relative(t.File)}:{b.Line}: {node.Name}'s {b.Event} calls {b.ComponentType.Name}.{b.Method.Name}, " +
                            $"but no {b.ComponentType.Name} is on the {(path.StartsWith("screens/", StringComparison.Ordinal) ? "screen" : "stage")}: it would do nothing";
        }
    }

    /// <summary>A button that shows the close mark carries <c>tag: close</c>, which Esc and a click outside the
    /// panel look for; nothing so tagged moves to another stage.</summary>
    public static IEnumerable<string> CloseButtons(Engine engine)
    {
        const string mark = "pictures/ui/close";
        foreach (var (_, t) in Templates(engine))
            foreach (var node in t.OwnNodes())
            {
                if (!node.Bindings.TryGetValue("tap", out var tap)) continue;
                if (node.Tag == GameFacade.CloseTag)
                {
                    if (tap.ComponentType.Name == "MoveMethod")
                        yield return $"{engine.Content.Relative(t.File)}:{node.Line}: {node.Name} carries tag: {GameFacade.CloseTag} but moves to another stage ({tap.Method.Name}): Esc would walk away";
                }
                else if (node.Visual is ImageSpec { Picture: { } p } && p.Path == mark)
                    yield return $"{engine.Content.Relative(t.File)}:{node.Line}: {node.Name} is a close button without tag: {GameFacade.CloseTag} (Esc and a click beside its panel would not close it)";
            }
    }

    /// <summary>Nothing to tap is smaller than a finger: every tap area is at least this wide and high.</summary>
    public const float MinTapSize = 48;

    public static IEnumerable<string> TapAreas(Engine engine)
    {
        foreach (var (_, t) in Templates(engine))
        {
            var found = new List<string>();
            void Walk(TemplateNode n, float scale)
            {
                scale *= n.Scale;
                var (w, h) = (n.W * scale, n.H * scale);
                if (n.Bindings.ContainsKey("tap") && (w < MinTapSize - 0.01f || h < MinTapSize - 0.01f))
                    found.Add($"{engine.Content.Relative(t.File)}:{n.Line}: {n.Name}'s tap area is {w:0.#}x{h:0.#}, under {MinTapSize:0}x{MinTapSize:0}: enlarge the area (not the picture)");
                foreach (var c in n.Children) Walk(c, scale);
            }
            foreach (var o in t.OwnObjects) Walk(o, 1);
            foreach (var f in found) yield return f;
        }
    }

    /// <summary>A stage is one object named after its file: the game finds a stage's template by the name of the
    /// object it shows.</summary>
    public static IEnumerable<string> RootNames(Engine engine)
    {
        foreach (var (path, t) in Templates(engine))
        {
            var folder = path[..(path.IndexOf('/') + 1)];
            if (folder != "gameScenes/") continue;
            var name = path[folder.Length..];
            var file = engine.Content.Relative(t.File);
            if (t.Objects.Count != 1)
                yield return $"{file}:{t.Objects[1].Line}: holds {t.Objects.Count} top-level objects; a stage is one, named {name}";
            else if (t.Objects[0].Name != name)
                yield return $"{file}:{t.Objects[0].Line}: the top-level object is named '{t.Objects[0].Name}', not '{name}' after its file";
        }
    }

    /// <summary>The settings window's language switch has a button for every written language, so the one chosen
    /// lights and no other stands in for it.</summary>
    public static IEnumerable<string> LanguageSwitch(Engine engine)
    {
        var written = engine.Languages.Written.Select(l => l.Code).ToList();
        foreach (var (_, t) in Templates(engine))
            foreach (var node in t.OwnNodes())
                foreach (var c in node.Components.Where(c => c.Type == GameFacade.SettingsWindow))
                {
                    var buttons = c.Values.FirstOrDefault(v => v.Field.Name == GameFacade.LanguageButtons).Value as ListValue;
                    var count = buttons?.Items.Count ?? 0;
                    if (count != written.Count)
                        yield return $"{node.File}:{c.Line}: the language switch has {count} button{(count == 1 ? "" : "s")} ({GameFacade.LanguageButtons}) for {written.Count} languages " +
                            $"({string.Join(", ", written)}): give each language its button, in the order of {LanguageTable.FileName}";
                }
    }

    private static bool StageExists(ContentStore c, string stage) => c.TemplateFile("gameScenes/" + stage) != null;
    private static bool ScreenExists(ContentStore c, string screen) => c.TemplateFile("screens/" + screen) != null;

    /// <summary>The stages of the game's table and those its bound moves go to, and the screens the code loads.</summary>
    public static IEnumerable<string> StagesAndScreens(Engine engine)
    {
        var content = engine.Content;
        var gameScenes = Path.Combine(content.Root, "gameScenes");
        foreach (var stage in GameFacade.StagesNamedByCode.Where(s => !StageExists(content, s)))
            yield return $"{content.Relative(gameScenes)}: stage '{stage}' has no template {stage}.yaml, and the game goes there" +
                (stage == GameFacade.FirstStage ? " first (a new game, and a continue whose saved stage is gone)" : "");
        foreach (var screen in GameFacade.ScreensNamedByCode.Append(GameFacade.GameScreen).Distinct().Where(s => !ScreenExists(content, s)))
            yield return $"{content.Relative(Path.Combine(content.Root, "screens"))}: screen '{screen}' has no template {screen}.yaml, and the game loads it";
        foreach (var path in content.AllTemplatePaths())
        {
            var t = engine.LoadTemplate(path);
            if (t == null) continue;
            var file = content.Relative(t.File);
            foreach (var node in t.OwnNodes())
            {
                foreach (var b in node.Bindings.Values.Where(b => b.ComponentType.Name == GameFacade.MoveComponent))
                    foreach (var stage in GameFacade.StagesShownByMove(b.Method.Name).Where(s => !StageExists(content, s)))
                        yield return $"{file}:{b.Line}: {b.ComponentType.Name}.{b.Method.Name} goes to stage '{stage}', which has no template";
                foreach (var c in node.Components)
                    foreach (var (field, value) in c.Values)
                        if (field.Name == "sceneName" && value is string screen && !ScreenExists(content, screen))
                            yield return $"{file}:{c.Line}: {c.Type.Name}.sceneName names screen '{screen}', which has no template";
            }
        }
    }

    /// <summary>settings.yaml reads, and its store page is a web address.</summary>
    public static IEnumerable<string> Settings(ContentStore content)
    {
        var settings = content.ReadSettings(out var errors);
        foreach (var e in errors) yield return e;
        if (errors.Count > 0) yield break;
        var file = Path.Combine(content.Root, "settings.yaml");
        var url = settings.GetValueOrDefault("store.page_url", "");
        if (!UrlPolicy.IsWebAddress(url))
            yield return $"{content.Relative(file)}:{LineOf(file, "page_url:")}: store.page_url '{url}' is not an http or https address";
    }

    private static int LineOf(string file, string text)
    {
        if (!SafeFile.TryReadText(file, SafeYaml.MaxFileBytes, out var all, out _)) return 1;
        var lines = all.Split('\n');
        var i = Array.FindIndex(lines, l => l.Contains(text, StringComparison.Ordinal));
        return i < 0 ? 1 : i + 1;
    }

    /// <summary>Every picture file decodes, and names nothing outside itself.</summary>
    public static IEnumerable<string> Pictures(ContentStore content)
    {
        var log = new CapturingLog();
        using var cache = new PictureCache(log);
        foreach (var dir in new[] { "pictures", "icons" })
        {
            var full = Path.Combine(content.Root, dir);
            if (!Directory.Exists(full)) continue;
            foreach (var f in Directory.GetFiles(full, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var ext = Path.GetExtension(f).ToLowerInvariant();
                if (ext is not (".svg" or ".png")) continue;
                var path = Path.GetRelativePath(content.Root, f)[..^ext.Length].Replace('\\', '/');
                if (!ContentStore.IsSafeResourcePath(path)) { log.Error($"{content.Relative(f)}: the file name cannot be a picture's name (letters, digits and _ only)"); continue; }
                // The lint wants each file's own problems: a picture of the same name in the other format is read too.
                if (content.PictureFile(path) != f) continue;
                cache.NaturalSize(content, new Picture(path));
            }
        }
        foreach (var e in log.Errors) yield return e;
    }

    /// <summary>Every font file is one Skia can use.</summary>
    public static IEnumerable<string> Fonts(ContentStore content)
    {
        var dir = Path.Combine(content.Root, "fonts");
        foreach (var name in new[] { Platform.Rendering.Fonts.RegularFile, Platform.Rendering.Fonts.BoldFile })
            if (content.FontFile(name) == null) yield return $"{content.Relative(dir)}: font {name} is missing";
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.GetFiles(dir).Where(f => f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal))
        {
            using var face = Platform.Rendering.Fonts.Read(f, out var problem);
            if (face == null) yield return $"{content.Relative(f)}: {(problem.StartsWith("is ", StringComparison.Ordinal) ? problem[3..] : problem)}";
        }
    }

    /// <summary>Every sound file decodes as the game will decode it.</summary>
    public static IEnumerable<string> Sounds(ContentStore content)
    {
        var log = new CapturingLog();
        using (new SdlAudio(content, log)) { }
        return log.Errors.Select(e => e.Replace(content.Root + Path.DirectorySeparatorChar, content.Relative(content.Root) + "/", StringComparison.Ordinal)).ToArray();
    }
}
