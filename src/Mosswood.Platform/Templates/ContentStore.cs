using System.Text.RegularExpressions;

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

    /// <summary>Resource paths of every template under content/ (screens, stages, views).</summary>
    public IEnumerable<string> AllTemplatePaths()
    {
        foreach (var dir in new[] { "screens", "gameScenes", "about" })
        {
            var full = Path.Combine(Root, dir);
            if (!Directory.Exists(full)) continue;
            foreach (var f in Directory.GetFiles(full, "*.yaml").Order(StringComparer.Ordinal))
                yield return dir + "/" + Path.GetFileNameWithoutExtension(f);
        }
    }

    public string Relative(string file) => Path.GetRelativePath(Path.GetDirectoryName(Root) ?? Root, file);
}
