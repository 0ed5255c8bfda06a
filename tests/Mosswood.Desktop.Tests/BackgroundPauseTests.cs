/*
 * Tests FrameGate, which tells a window's loop whether a frame is due and how long it may wait, on
 * a clock the tests move by hand in nanoseconds. Due answers null for no frame, or else the
 * seconds to step the engine by. Two tests join the gate to a headless game with an advert's
 * countdown, so the time left shows how much time the gate let through. The others ask the gate
 * directly.
 */
using Mosswood.Game;
using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

public class BackgroundPauseTests
{
    private const ulong Ms = 1_000_000UL;

    /// <summary>The window's loop in small: the engine steps only when the gate says a frame is due.</summary>
    private static void Run(HeadlessHost host, FrameGate gate, ref ulong now, double seconds)
    {
        // Asks every 10 ms with a frame interval of 0.1 s, so about one ask in ten steps the
        // engine. now is passed by reference, so the next call carries on from there.
        for (var end = now + (ulong)(seconds * 1000) * Ms; now < end; now += 10 * Ms)
            if (gate.Due(now, 0.1) is { } dt) host.Step(dt);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_advert_countdown_stands_still_while_the_window_is_in_the_background(bool unfocused, bool minimised)
    {
        var host = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components, Ads = new HouseAdsClient() });
        host.LoadScreen(GameFacade.GameScreen);
        host.Step();
        host.Tap("hint_button");
        var card = host.Engine.FindComponent<HouseAdCard>()!;
        ulong now = 1000 * Ms;
        // Started matters: before it is set, the gate does not rest even when the window is
        // unfocused.
        var gate = new FrameGate(now) { Started = true };
        Run(host, gate, ref now, 1);
        var left = card.Remaining;
        var frame = host.Engine.Clock.Frame;
        Assert.InRange(left, 3.8, 4.2);

        gate.Focused = !unfocused;
        gate.Minimized = minimised;
        // Either sign is enough: being unfocused or being minimised.
        Assert.True(gate.Resting);
        // Only the host's own timers end the wait for events in the background.
        Assert.Equal(-1, gate.WaitMs(now));
        Assert.Equal(300, gate.WaitMs(now, now + 300 * Ms));
        Run(host, gate, ref now, 60);
        // Exact equality holds because no step at all may get through in those sixty seconds.
        Assert.Equal(left, card.Remaining);
        Assert.Equal(frame, host.Engine.Clock.Frame);

        // Back in front: it goes on where it was, the time away not counted.
        gate.Focused = true;
        gate.Minimized = false;
        Run(host, gate, ref now, 1);
        Assert.InRange(card.Remaining, 2.8, 3.2);
        Assert.Equal("GameScene", host.Engine.ActiveScreenName);
        // About 3 s are left, so 3.5 s more runs the countdown out and the screen changes.
        Run(host, gate, ref now, 3.5);
        Assert.Equal("HintScene", host.Engine.ActiveScreenName);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void With_keep_playing_on_the_countdown_goes_on_in_the_background(bool unfocused, bool minimised)
    {
        var host = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components, Ads = new HouseAdsClient() });
        host.LoadScreen(GameFacade.GameScreen);
        host.Step();
        host.Tap("hint_button");
        var card = host.Engine.FindComponent<HouseAdCard>()!;
        ulong now = 1000 * Ms;
        var gate = new FrameGate(now) { Started = true, KeepPlaying = true };
        Run(host, gate, ref now, 1);
        var left = card.Remaining;
        gate.Focused = !unfocused;
        gate.Minimized = minimised;
        Assert.False(gate.Resting);
        Run(host, gate, ref now, 2);
        // The 0.2 s either way leaves room for frames that fall just outside the two seconds.
        Assert.InRange(card.Remaining, left - 2.2, left - 1.8);
    }

    [Fact]
    public void Before_the_first_frame_is_shown_a_window_behind_others_still_runs()
    {
        var gate = new FrameGate(0) { Focused = false };
        Assert.False(gate.Resting);
        Assert.NotNull(gate.Due(0, 0.1));
        gate.Started = true;
        Assert.Null(gate.Due(500 * Ms, 0.1));
    }

    [Fact]
    public void A_stall_counts_as_a_quarter_second_at_most_and_the_pace_starts_again_from_now()
    {
        var gate = new FrameGate(0);
        Assert.Equal(0f, gate.Due(0, 0.1));
        Assert.Null(gate.Due(50 * Ms, 0.1));
        // Three seconds have passed since the last frame, but the step is capped.
        Assert.Equal(FrameGate.MaxFrameSeconds, gate.Due(3000 * Ms, 0.1));
        // The next frame is due at 3100 ms; the missed ones are not made up.
        Assert.Equal(100, gate.WaitMs(3000 * Ms));
        Assert.Equal(40, gate.WaitMs(3000 * Ms, 3040 * Ms));
    }

    [Fact]
    public void Input_makes_a_frame_due_at_once_and_the_frames_after_it_keep_their_times()
    {
        var gate = new FrameGate(0);
        Assert.Equal(0f, gate.Due(0, 0.1));
        Assert.Null(gate.Due(30 * Ms, 0.1));
        gate.Hurry();
        Assert.Equal(0, gate.WaitMs(30 * Ms));
        Assert.Equal(0.03f, gate.Due(30 * Ms, 0.1)!.Value, 3);
        // The frame rate's own tick still comes when it was due, counting from the frame that was hurried.
        Assert.Null(gate.Due(60 * Ms, 0.1));
        // 100 ms less the hurried frame's 30 ms gives 70 ms.
        Assert.Equal(0.07f, gate.Due(100 * Ms, 0.1)!.Value, 3);
        Assert.Null(gate.Due(150 * Ms, 0.1));
        Assert.NotNull(gate.Due(200 * Ms, 0.1));
        // In the background input changes nothing.
        gate.Started = true;
        gate.Focused = false;
        gate.Hurry();
        // The gate is resting, so Hurry has no effect.
        Assert.Null(gate.Due(210 * Ms, 0.1));
    }
}
