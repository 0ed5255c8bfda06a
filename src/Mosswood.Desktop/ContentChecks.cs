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
            .Concat(TextChecks.All(content));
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
        foreach (var screen in GameFacade.ScreensNamedByCode.Append(GameStart.GameScreen).Distinct().Where(s => !ScreenExists(content, s)))
            yield return $"{content.Relative(Path.Combine(content.Root, "screens"))}: screen '{screen}' has no template {screen}.yaml, and the game loads it";
        foreach (var path in content.AllTemplatePaths())
        {
            var t = engine.LoadTemplate(path);
            if (t == null) continue;
            var file = content.Relative(t.File);
            foreach (var node in t.AllNodes())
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
            using var face = SKTypeface.FromFile(f);
            if (face == null || face.GlyphCount == 0) yield return $"{content.Relative(f)}: not a font that can be read";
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
