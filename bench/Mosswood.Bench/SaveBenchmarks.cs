/*
 * Times Global's OnSave and OnLoad on a headless game screen, beside a baseline that writes the
 * same save through SafeFile alone. Setup runs once and leaves the host, store and bytes that the
 * benchmarks share, in a fresh temp folder. Both game benchmarks call MakeCurrent before they
 * touch Global.
 */
using BenchmarkDotNet.Attributes;
using Mosswood.Game;
using Mosswood.Platform;

namespace Mosswood.Bench;

/// <summary>Saving the whole game to disk against a bare write-flush-rename of the same bytes; loading it back.</summary>
[MemoryDiagnoser, MedianColumn]
public class SaveBenchmarks
{
    private HeadlessHost host = null!;
    private FileKeyValueStore store = null!;
    private Global global = null!;
    private string bareFile = "";
    private byte[] bytes = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mosswood-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        store = new FileKeyValueStore(Path.Combine(dir, "save.json"), new CapturingLog());
        host = new HeadlessHost(new HeadlessOptions { Components = GameComponents.All, Store = store });
        host.LoadScreen("GameScene");
        host.Step();
        host.Engine.MakeCurrent();
        global = Global.instance!;
        global.status[0] = "used";
        global.status[3] = "got";
        global.positions[0] = 3;
        global.OnSave();
        // Taken after OnSave, so that the baseline writes the store's content with the changed
        // status and position in it.
        bytes = store.Serialize();
        bareFile = Path.Combine(dir, "bare.json");
    }

    [Benchmark(Baseline = true)]
    public void BareWriteFlushRename() => SafeFile.WriteAtomically(bareFile, bytes);

    [Benchmark]
    public void OnSave()
    {
        host.Engine.MakeCurrent();
        global.OnSave();
    }

    // Reading every key back; showing the stage that follows is what the stage-switch benchmark measures.
    [Benchmark]
    public void OnLoad()
    {
        host.Engine.MakeCurrent();
        global.OnLoad();
    }

    /// <summary>
    /// With an iteration setup BenchmarkDotNet by default makes one call per iteration, so each
    /// timed load starts with Item hidden.
    /// </summary>
    [IterationSetup(Target = nameof(OnLoad))]
    public void HideInventory() => host.Engine.Find("Item")?.Hide();
}
