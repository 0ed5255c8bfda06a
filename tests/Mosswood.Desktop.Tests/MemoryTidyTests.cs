using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

public class MemoryTidyTests
{
    private const ulong S = 1_000_000_000UL;
    private const ulong Ms = 1_000_000UL;

    /// <summary>A screen changed five times a second for a minute never rests a second, and is tidied every 20 s
    /// all the same; once it rests, a second later, once more; a still screen is not tidied again.</summary>
    [Fact]
    public void A_screen_that_never_rests_is_tidied_now_and_then_and_a_still_one_once()
    {
        var letGo = 0;
        var tidy = new MemoryTidy(new CapturingLog(), verbose: false, () => letGo++);
        ulong t = 1 * Ms;
        for (; t <= 65_000 * Ms; t += 200 * Ms)
        {
            tidy.OnDrawn(t);
            tidy.OnFrame(t + 50 * Ms);
        }
        Assert.Equal(3, tidy.Tidies);
        tidy.OnFrame(t + 1_100 * Ms);
        Assert.Equal(4, tidy.Tidies);
        Assert.Equal(4, letGo);
        Assert.Null(tidy.NextTimerNs);
        tidy.OnFrame(t + 60_000 * Ms);
        Assert.Equal(4, tidy.Tidies);
    }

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
