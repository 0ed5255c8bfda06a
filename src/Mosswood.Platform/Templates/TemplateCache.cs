namespace Mosswood.Platform;

/// <summary>
/// The templates an engine has read, by resource path, each loaded once with its problems logged once.
/// A missing picture or sound named by several templates is logged where it is first met, not once per screen.
/// </summary>
internal sealed class TemplateCache
{
    private readonly Engine engine;
    private readonly TemplateLoader loader;
    private readonly Dictionary<string, (Template? Template, IReadOnlyList<TemplateProblem> Problems)> templates = new(StringComparer.Ordinal);
    private readonly HashSet<(TemplateProblemKind, string)> loggedMissingAssets = new();

    public TemplateCache(Engine engine, TemplateLoader loader)
    {
        this.engine = engine;
        this.loader = loader;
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
        var result = loader.Load(resourcePath, file);
        templates[resourcePath] = result;
        foreach (var p in result.Problems)
        {
            if (p.Asset != null && !loggedMissingAssets.Add((p.Kind, p.Asset))) continue;
            engine.LogError(p.ToString());
        }
        return result.Template;
    }

    public IReadOnlyList<TemplateProblem> Problems(string resourcePath)
    {
        Load(resourcePath);
        return templates.TryGetValue(resourcePath, out var r) ? r.Problems : Array.Empty<TemplateProblem>();
    }
}
