/*
 * Checks NetworkProbe with a clock set by hand and background work that the test runs itself, so
 * each look happens at a known moment and no real network is needed.
 */
namespace Mosswood.Desktop.Tests;

public class NetworkProbeTests
{
    [Fact]
    public void The_network_is_looked_at_only_when_asked_and_the_last_answer_is_stale()
    {
        var now = TimeSpan.Zero;
        var looks = 0;
        var up = true;
        Action? queued = null;
        var probe = new NetworkProbe(() => { looks++; return up; }, () => now, work => queued = work);
        Assert.Equal(0, looks);

        // The first ask starts a look off the asking thread and answers "not reachable" meanwhile.
        Assert.False(probe.IsReachable);
        Assert.False(probe.IsReachable);
        queued!();
        queued = null;
        Assert.Equal(1, looks);
        Assert.True(probe.IsReachable);
        Assert.Null(queued);

        now += NetworkProbe.Fresh - TimeSpan.FromMilliseconds(1);
        Assert.True(probe.IsReachable);
        Assert.Null(queued);

        up = false;
        now += TimeSpan.FromMilliseconds(1);
        // At exactly Fresh of age the answer is due for renewal: this ask queues a look but still
        // returns the old true.
        Assert.True(probe.IsReachable);
        queued!();
        Assert.Equal(2, looks);
        Assert.False(probe.IsReachable);
    }
}
