using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

public class MemoryTidyTests
{
    private const ulong S = 1_000_000_000UL;

    [Fact]
    public void The_tidy_up_waits_for_a_still_second_unless_asked_now_and_says_when_it_is_due()
    {
        var log = new CapturingLog();
        var tidy = new MemoryTidy(log, verbose: true);
        Assert.Null(tidy.NextTimerNs);

        tidy.OnDrawn(10 * S);
        Assert.Equal(11 * S + 1, tidy.NextTimerNs);
        tidy.OnFrame(11 * S);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Tidied", StringComparison.Ordinal));
        tidy.OnFrame(11 * S + 1);
        Assert.Single(log.Lines, l => l.StartsWith("Tidied", StringComparison.Ordinal));
        Assert.Null(tidy.NextTimerNs);

        // Asked now (a worker left its garbage): frames drawn meanwhile do not put it off.
        tidy.Now();
        tidy.OnDrawn(20 * S);
        Assert.Equal(0UL, tidy.NextTimerNs);
        tidy.OnFrame(20 * S);
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("Tidied", StringComparison.Ordinal)));
        Assert.Null(tidy.NextTimerNs);
    }
}
