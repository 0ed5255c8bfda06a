using Mosswood.Game;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;

namespace Mosswood.Desktop;

/// <summary>Commands that need no window: screenshots through the shared renderer, and the content lint.</summary>
public static class HeadlessCommands
{
    public static int Screenshot(string? screen, string? stage, string language, string output, int frames, string? size, string? contentDir)
    {
        var (w, h) = (1280, 720);
        if (size != null)
        {
            if (GameOptions.ParseWindowSize(size) is not { } s) { Console.Error.WriteLine($"'{size}' is not a size such as 1280x720."); return 2; }
            (w, h) = s;
        }
        // A folder is a likely slip for the file: say what is wanted.
        if (Directory.Exists(output))
        {
            Console.Error.WriteLine($"'{output}' is a folder; --out takes the PNG file to write, such as {Path.Combine(output, "screenshot.png")}.");
            return 2;
        }
        var host = NewHost(language, contentDir);
        var content = host.Engine.Content;
        var name = screen ?? GameFacade.FirstScreen(content);
        if (stage == null && content.TemplateFile("screens/" + name) == null)
        {
            Console.Error.WriteLine($"There is no screen '{name}' in {content.Root}/screens.");
            return 1;
        }
        GameFacade.Open(host.Engine, name, stage, 0.1f);
        host.StepFrames(frames);
        if (!SceneRenderer.RenderToPng(host.Engine, output, w, h))
        {
            foreach (var e in host.Log.Errors) Console.Error.WriteLine("ERROR " + e);
            return 1;
        }
        foreach (var e in host.Log.Errors) Console.Error.WriteLine("ERROR " + e);
        Console.WriteLine($"Wrote {output} ({w}x{h}, screen {host.Engine.ActiveScreenName}{(stage != null ? ", stage " + stage : "")}).");
        return 0;
    }

    public static int Lint(string? contentDir, string? language = null) => Lint(contentDir, Console.Out, language);

    /// <summary>Every content rule; the texts in every written language, or in the one asked for (a pseudo
    /// language shows which texts a longer language would not fit).</summary>
    public static int Lint(string? contentDir, TextWriter output, string? language = null)
    {
        var host = NewHost("en", contentDir);
        var engine = host.Engine;
        if (language != null && engine.Languages.Find(language) == null)
        {
            output.WriteLine($"lint: the content has no language '{language}' ({string.Join(", ", engine.Languages.All.Select(l => l.Code))}).");
            return 2;
        }
        var problems = 0;
        var templates = 0;
        foreach (var path in engine.Content.AllTemplatePaths())
        {
            templates++;
            foreach (var e in engine.TemplateProblems(path))
            {
                output.WriteLine(e);
                problems++;
            }
        }
        // Every item can be shown: its icon in the bar and its close-up view.
        for (var i = 0; i < GameFacade.ItemsInPlay; i++)
        {
            if (engine.Content.PictureFile("icons/icon" + i) == null) { output.WriteLine($"{engine.Content.Root}/icons: item {i} has no icon icon{i}"); problems++; }
            if (engine.Content.TemplateFile("about/Item" + i) == null) { output.WriteLine($"{engine.Content.Root}/about: item {i} has no view Item{i}.yaml"); problems++; }
        }
        // Every stage and screen the game can be asked for is there; the settings read; every file decodes.
        foreach (var p in ContentChecks.All(engine))
        {
            output.WriteLine(p);
            problems++;
        }
        // Everything a click reaches is named under the pointer, in every written language, on one line.
        using (var fit = new Mosswood.Platform.Rendering.TextFitter(engine.Content, null))
            foreach (var p in NameChecks.All(engine, fit))
            {
                output.WriteLine(p);
                problems++;
            }
        // Every outlined object answers a tap, also once it has been used.
        foreach (var p in SpentTapCheck.Check(() => NewHost("en", contentDir)))
        {
            output.WriteLine(p);
            problems++;
        }
        // Every text fits its label in both languages: as written in the templates, and as shown on every
        // screen and stage once its controllers have set their texts.
        using (var fit = new TextFit(engine.Content))
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var languages = language != null ? new[] { language } : engine.Languages.Written.Select(l => l.Code).ToArray();
            foreach (var (p, where) in fit.CheckTemplates(languages).Concat(fit.CheckLines(languages)).Concat(fit.CheckReading(languages)).Concat(fit.CheckEdges(languages)).Select(p => (p, "")).Concat(languages.SelectMany(l => TourTexts(fit, contentDir, l))))
                if (seen.Add(p))
                {
                    output.WriteLine(p + where);
                    problems++;
                }
        }
        // Texts copied by seed-language and not yet translated: the language plays, so they are only warnings.
        var warnings = 0;
        foreach (var w in LanguageSeed.Untranslated(engine.Content).Where(w => language == null || w.Contains($"'{language}'", StringComparison.Ordinal)))
        {
            output.WriteLine(w);
            warnings++;
        }
        var warned = warnings == 0 ? "" : $", {warnings} warning{(warnings == 1 ? "" : "s")}";
        output.WriteLine(problems == 0
            ? $"lint: {templates} templates, no problems{warned}."
            : $"lint: {templates} templates, {problems} problem{(problems == 1 ? "" : "s")}{warned}.");
        return problems == 0 ? 0 : 1;
    }

    private static IEnumerable<(string Problem, string Where)> TourTexts(TextFit fit, string? contentDir, string language)
    {
        var host = NewHost(language, contentDir);
        var engine = host.Engine;
        engine.MakeCurrent();
        foreach (var (what, show) in GameTour.Steps(engine.Content))
        {
            engine.RunOperation("lint " + what, () => show(engine));
            host.StepFrames(2);
            foreach (var p in fit.CheckVisible(engine)) yield return (p, $" ({language}, {what})");
        }
    }

    private static HeadlessHost NewHost(string language, string? contentDir) => new(new HeadlessOptions
    {
        Components = GameFacade.Components,
        Language = language,
        ContentRoot = contentDir ?? DesktopHost.DefaultContentRoot(),
    });
}
