namespace Mosswood.Platform;

/// <summary>
/// The templates an engine has read, by resource path, each loaded once with its problems logged once.
/// A missing picture or sound named by several templates is logged where it is first met, not once per screen.
/// A template used by several screens (<c>use:</c>) is read once too.
/// </summary>
internal sealed class TemplateCache
{
    private readonly Engine engine;
    private readonly Func<TemplateLoader> newLoader;
    private readonly Dictionary<string, (Template? Template, IReadOnlyList<TemplateProblem> Problems)> templates = new(StringComparer.Ordinal);
    private readonly HashSet<(TemplateProblemKind, string)> loggedMissingAssets = new();
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);

    public TemplateCache(Engine engine, ComponentTypes types)
    {
        this.engine = engine;
        // A loader per file: a template read for another's use: is read while that one is.
        newLoader = () => new TemplateLoader(types, engine.Content, path => loading.Contains(path) ? null : Load(path));
    }

    public Template? Load(string resourcePath)
    {
        if (templates.TryGetValue(resourcePath, out var cached)) return cached.Template;
        var file = engine.Content.TemplateFile(resourcePath);
        if (file == null)
        {
            templates[resourcePath] = (null, Array.Empty<TemplateProblem>());
            return null;
        }
        loading.Add(resourcePath);
        (Template?, IReadOnlyList<TemplateProblem>) result;
        try { result = newLoader().Load(resourcePath, file); }
        finally { loading.Remove(resourcePath); }
        templates[resourcePath] = result;
        foreach (var p in result.Item2)
        {
            if (p.Asset != null && !loggedMissingAssets.Add((p.Kind, p.Asset))) continue;
            engine.LogError(p.ToString());
        }
        return result.Item1;
    }

    public IReadOnlyList<TemplateProblem> Problems(string resourcePath)
    {
        Load(resourcePath);
        return templates.TryGetValue(resourcePath, out var r) ? r.Problems : Array.Empty<TemplateProblem>();
    }
}
