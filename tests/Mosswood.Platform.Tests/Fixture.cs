using Mosswood.Platform;

namespace Mosswood.Platform.Tests;

public static class Fixture
{
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "fixtures", "content");

    public static HeadlessHost Host(string? contentRoot = null, IKeyValueStore? store = null) =>
        new(new HeadlessOptions { ContentRoot = contentRoot ?? ContentRoot, Assemblies = new[] { typeof(Probe).Assembly }, Store = store });

    /// <summary>A throwaway content folder holding one template, for load-error cases.</summary>
    public static string ContentWith(string resourcePath, string yaml)
    {
        var root = Path.Combine(Path.GetTempPath(), "mosswood-test-" + Guid.NewGuid().ToString("N"), "content");
        var file = Path.Combine(root, resourcePath + ".yaml");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, yaml);
        Directory.CreateDirectory(Path.Combine(root, "pictures"));
        File.Copy(Path.Combine(ContentRoot, "pictures", "dot.svg"), Path.Combine(root, "pictures", "dot.svg"));
        return root;
    }
}
