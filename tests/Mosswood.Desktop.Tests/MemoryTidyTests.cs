using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

public class MemoryTidyTests
{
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
}
