using System.Diagnostics;
using Mosswood.Platform;

namespace Mosswood.Desktop;

/// <summary>How long start-up took, step by step (the window and the game are readied on two threads).</summary>
internal sealed class StartupTimes
{
    private readonly long startTimestamp = Stopwatch.GetTimestamp();
    private readonly List<(string What, double Ms)> marks = new();

    public void Mark(string what)
    {
        lock (marks) marks.Add((what, Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds));
    }

    /// <summary>Logs when the first frame was shown; with <paramref name="detailed"/>, every step before it.</summary>
    public void OnFirstPresent(ILogSink log, bool detailed)
    {
        var sinceMain = Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds;
        var sinceProcess = sinceMain;
        // The process's start comes from the clock, which may hold no date (set past the year 9999).
        try { using (var p = Process.GetCurrentProcess()) sinceProcess = (SafeClock.Now() - p.StartTime).TotalMilliseconds; }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { }
        log.Log($"First frame presented {sinceProcess:F0} ms after the process started ({sinceMain:F0} ms after the host began).");
        if (detailed)
            lock (marks) log.Log("Start-up: " + string.Join(", ", marks.OrderBy(m => m.Ms).Select(m => $"{m.What} {m.Ms:F0} ms")) + $", presented {sinceMain:F0} ms.");
    }
}
