using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

public class CrashReportTests
{
    [Fact]
    public void A_crash_is_logged_with_its_stack_saved_and_told_with_the_log_path()
    {
        var log = new CapturingLog();
        Exception error;
        try { throw new InvalidOperationException("the oven caught fire"); }
        catch (Exception e) { error = e; }
        var saved = 0;
        string? told = null;
        CrashReport.Handle(error, log, "/data/player.log", () => saved++, m => told = m);
        Assert.Equal(1, saved);
        Assert.Contains(log.Errors, e => e.Contains("the oven caught fire") && e.Contains(nameof(A_crash_is_logged_with_its_stack_saved_and_told_with_the_log_path)));
        Assert.Contains("/data/player.log", told);

        // A save that fails too is logged, and the player is still told.
        log.Clear();
        told = null;
        CrashReport.Handle(error, log, "/data/player.log", () => throw new IOException("disk full"), m => told = m);
        Assert.Contains(log.Errors, e => e.Contains("disk full"));
        Assert.NotNull(told);
    }
}
