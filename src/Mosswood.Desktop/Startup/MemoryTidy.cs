using System.Diagnostics;
using Mosswood.Platform;

namespace Mosswood.Desktop;

/// <summary>A second after the screen last changed, while the player looks, what the change left is given back
/// to the system: the frame's pixels, a full compacting collection and the native heap trimmed. A screen that
/// never rests that long (clicks and keys without a pause) is tidied every <see cref="BusyEveryNs"/> all the same:
/// without it the heaps grew by some 40 MB under a long storm of input before they levelled off.</summary>
internal sealed class MemoryTidy
{
    private const ulong QuietNs = 1_000_000_000UL;
    /// <summary>The longest a busy screen goes untidied; a tidy takes 5–35 ms, less than one of the game's frames.</summary>
    public const ulong BusyEveryNs = 20_000_000_000UL;
    private const ulong ReportEveryNs = 30_000_000_000UL;
    private readonly ILogSink log;
    private readonly bool verbose;
    private readonly Action? letGo;
    private readonly Func<string>? holdings;
    private bool pending;
    private ulong lastDrawnNs;
    private ulong lastTidyNs;
    private ulong nextReportNs;

    /// <summary>How many tidies have run.</summary>
    public int Tidies { get; private set; }

    /// <param name="letGo">Lets go what only drawing needs (the frame's pixels), before the collection.</param>
    /// <param name="holdings">With it, every 30 s a line says what the process and the game hold.</param>
    public MemoryTidy(ILogSink log, bool verbose, Action? letGo = null, Func<string>? holdings = null)
    {
        this.log = log;
        this.verbose = verbose;
        this.letGo = letGo;
        this.holdings = holdings;
    }

    public void OnDrawn(ulong nowNs)
    {
        lastDrawnNs = nowNs;
        pending = true;
    }

    /// <summary>Tidies at the next turn of the loop, however recently the screen changed: a worker left its
    /// garbage (the pictures parsed ahead) while the screen may keep changing for a while.</summary>
    public void Now() => soon = true;

    private bool soon;

    /// <summary>When <see cref="OnFrame"/> has something to do next, or null when nothing waits.</summary>
    public ulong? NextTimerNs
    {
        get
        {
            ulong? next = soon ? 0 : !pending ? null : lastDrawnNs == 0 ? 0 : Math.Min(lastDrawnNs + QuietNs + 1, lastTidyNs + BusyEveryNs);
            if (holdings != null && (next == null || nextReportNs < next)) next = nextReportNs;
            return next;
        }
    }

    /// <summary>Tidies once the screen has been still long enough since the last frame drawn.</summary>
    public void OnFrame(ulong nowNs)
    {
        if (holdings != null && nowNs >= nextReportNs)
        {
            nextReportNs = nowNs + ReportEveryNs;
            log.Log($"Memory: {Environment.WorkingSet / 1048576.0:F1} MB resident, managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MB " +
                    $"({GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections); {holdings()}.");
        }
        if (!soon)
        {
            if (!pending) return;
            var quiet = lastDrawnNs == 0 || nowNs - lastDrawnNs > QuietNs;
            if (!quiet && nowNs - lastTidyNs < BusyEveryNs) return;
        }
        pending = soon = false;
        lastTidyNs = nowNs;
        Tidies++;
        var started = Stopwatch.GetTimestamp();
        letGo?.Invoke();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeMemory.ReturnFreedToSystem();
        // The memory log says what is left once tidied.
        if (holdings != null) nextReportNs = 0;
        if (verbose) log.Log($"Tidied up in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F1} ms; memory now {Environment.WorkingSet / 1048576} MB.");
    }
}
