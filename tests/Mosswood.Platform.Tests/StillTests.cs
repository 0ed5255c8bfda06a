using Mosswood.Platform;

namespace Mosswood.Platform.Tests;

/// <summary>A host stops running frames while the engine is still: each thing that keeps time must keep it from
/// being still for as long as it lasts, and no longer.</summary>
public class StillTests
{
    // The host's frames of 0.1 s; a dirty frame is drawn unless told otherwise (the renderer then tells the feedback).
    private static void Frames(HeadlessHost host, int count, bool draw = true)
    {
        for (var i = 0; i < count; i++)
        {
            host.Step(0.1f);
            if (!draw || !host.Engine.Dirty) continue;
            host.Engine.Dirty = false;
            host.Engine.Feedback.FrameDrawn();
        }
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("later", true)]
    [InlineData("routine", true)]
    [InlineData("wants", true)]
    [InlineData("gui", true)]
    [InlineData("feedback", true)]
    [InlineData("dirty", false)]
    public void Each_reason_to_keep_time_keeps_the_engine_from_being_still_until_it_ends(string reason, bool drawn)
    {
        var host = Fixture.Host();
        host.LoadScreen("Still");
        Frames(host, 3);
        Assert.True(host.Engine.Still);

        var keeper = host.Engine.FindComponent<Keeper>()!;
        keeper.reason = reason;
        host.Engine.RunOperation("begin", keeper.Begin);
        Frames(host, 2, drawn);
        Assert.Equal(reason == "", host.Engine.Still);

        Frames(host, 15);
        Assert.True(host.Engine.Still, $"{reason} keeps time after it ended");
        Assert.Empty(host.Engine.Exceptions);
    }
}
