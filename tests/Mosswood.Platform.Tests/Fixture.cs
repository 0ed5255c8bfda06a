/*
 * Gives the tests their hosts and their disposable content folders. ContentWith writes a
 * one-template folder under Scratch and returns its root, which a test may extend with more files
 * before handing it to Host. Without a root, Host uses the fixture content beside the test
 * assembly.
 */
using Mosswood.Platform;

namespace Mosswood.Platform.Tests;

public static class Fixture
{
    /// <summary>One scratch folder for this test run, removed when the run ends.</summary>
    public static readonly string Scratch = CreateScratch();

    private static string CreateScratch()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"mosswood-tests-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            // Clean-up runs while the process exits, so a file still held or a refused deletion is
            // swallowed instead of ending the run with an exception.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return dir;
    }

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "fixtures", "content");

    /// <summary>
    /// Scanning the assembly that holds Probe is what lets templates name the test components, such
    /// as Spawner or Thrower, as types.
    /// </summary>
    public static HeadlessHost Host(string? contentRoot = null, IKeyValueStore? store = null) =>
        new(new HeadlessOptions { ContentRoot = contentRoot ?? ContentRoot, Components = ComponentType.Scan(typeof(Probe).Assembly), Store = store });

    /// <summary>A throwaway content folder holding one template, for load-error cases.</summary>
    public static string ContentWith(string resourcePath, string yaml)
    {
        // A fresh GUID per call keeps tests apart, and it also means File.Copy below, which
        // refuses to overwrite, finds no earlier picture.
        var root = Path.Combine(Scratch, Guid.NewGuid().ToString("N"), "content");
        var file = Path.Combine(root, resourcePath + ".yaml");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, yaml);
        Directory.CreateDirectory(Path.Combine(root, "pictures"));
        File.Copy(Path.Combine(ContentRoot, "pictures", "dot.svg"), Path.Combine(root, "pictures", "dot.svg"));
        return root;
    }
}
