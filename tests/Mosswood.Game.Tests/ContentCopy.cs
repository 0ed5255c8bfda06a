using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>
/// A throwaway copy of the real content for a test that changes it: the folders named are copied (to be written),
/// the others linked, and every file at the top (the language table, the names, the settings) copied, so the copy
/// is the game's content and not a fixture's defaults.
/// </summary>
public static class ContentCopy
{
    public static string Make(params string[] writableFolders)
    {
        var real = HeadlessHost.FindContentRoot();
        var root = Path.Combine(Path.GetTempPath(), "mosswood-content-" + Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(root);
        Directory.CreateDirectory(root);
        foreach (var file in Directory.GetFiles(real)) File.Copy(file, Path.Combine(root, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(real))
        {
            var target = Path.Combine(root, Path.GetFileName(dir));
            if (writableFolders.Contains(Path.GetFileName(dir))) CopyTree(dir, target);
            else Link(dir, target);
        }
        return root;
    }

    // The links go first, so that nothing behind them is touched.
    private static void Remove(string root)
    {
        try
        {
            foreach (var d in Directory.GetDirectories(root))
                if (new DirectoryInfo(d).LinkTarget != null) Directory.Delete(d);
            Directory.Delete(root, true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void Link(string target, string path)
    {
        try { Directory.CreateSymbolicLink(path, target); }
        catch (IOException) { CopyTree(target, path); }
        catch (UnauthorizedAccessException) { CopyTree(target, path); }
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
