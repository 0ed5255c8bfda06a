using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using Mosswood.Game;
using Mosswood.Platform;

namespace Mosswood.Bench;

/// <summary>
/// One move to a stage of 30 objects with its controller, as a navigation button makes it: the template (already
/// loaded once) is instantiated under "stage", the old stage goes, the game is saved, and the settle runs the new
/// stage's first run. The stage is the entrance with fifteen more pictures, so that it has about as many objects
/// as the busiest rooms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StageMoveBenchmark
{
    private const string StageName = "bench_entrance";
    private HeadlessHost host = null!;
    private Move move = null!;
    private string root = "";

    [GlobalSetup]
    public void Setup()
    {
        root = BuildContent();
        host = new HeadlessHost(new HeadlessOptions { Components = GameComponents.All, ContentRoot = root });
        host.LoadScreen("GameScene");
        host.Step();
        host.Engine.MakeCurrent();
        move = host.Engine.FindComponent<Move>()!;
        var count = 0;
        host.Engine.RunOperation("first", () => move.OnMove(StageName));
        foreach (var _ in move.now!.SelfAndDescendants()) count++;
        if (count != 30 || host.Log.Errors.Count > 0)
            throw new InvalidOperationException($"The bench stage has {count} objects; errors: {string.Join("; ", host.Log.Errors)}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The links go first, so that nothing of the real content behind them is touched.
        foreach (var d in Directory.GetDirectories(root))
            if (new DirectoryInfo(d).LinkTarget != null) Directory.Delete(d);
        Directory.Delete(root, true);
    }

    [Benchmark]
    public void OnMove() => host.Engine.RunOperation("move", () => move.OnMove(StageName));

    /// <summary>The real content with one more stage: the entrance and fifteen more pictures on it.</summary>
    private static string BuildContent()
    {
        var real = HeadlessHost.FindContentRoot();
        var dir = Path.Combine(Path.GetTempPath(), "mosswood-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "gameScenes"));
        foreach (var sub in Directory.GetDirectories(real))
            if (Path.GetFileName(sub) != "gameScenes")
                Directory.CreateSymbolicLink(Path.Combine(dir, Path.GetFileName(sub)), sub);
        foreach (var file in Directory.GetFiles(Path.Combine(real, "gameScenes"), "*.yaml"))
            File.Copy(file, Path.Combine(dir, "gameScenes", Path.GetFileName(file)));
        var yaml = File.ReadAllText(Path.Combine(real, "gameScenes", "scene2.yaml"))
            .Replace("  - name: scene2\n", $"  - name: {StageName}\n");
        var extra = new System.Text.StringBuilder();
        for (var i = 0; i < 15; i++)
            extra.Append(System.Globalization.CultureInfo.InvariantCulture, $"      - name: deco{i}\n        rect: [{20 + i * 80}, 20, 64, 64]\n        picture: pictures/ui/button\n");
        File.WriteAllText(Path.Combine(dir, "gameScenes", StageName + ".yaml"), yaml.TrimEnd('\n') + "\n" + extra);
        return dir;
    }
}
