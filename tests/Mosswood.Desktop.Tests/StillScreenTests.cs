using Mosswood.Game;
using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

/// <summary>A screen where nothing moves runs no frames at all until something wakes it; whatever runs on frame
/// time (a fade, a countdown, a wrong mark) keeps the frames coming to its end.</summary>
public class StillScreenTests
{
    /// <summary>
    /// The gate's clock counts nanoseconds; this is one millisecond of it.
    /// </summary>
    private const ulong Ms = 1_000_000UL;

    /// <summary>The window's loop in small, its decisions the gate's own: a frame runs when the gate says one is
    /// due and is drawn at once when dirty (the renderer then tells the feedback). Returns the frames run.</summary>
    private static int Run(HeadlessHost host, FrameGate gate, ref ulong now, double seconds)
    {
        var frames = 0;
        for (var end = now + (ulong)(seconds * 1000) * Ms; now < end; now += 10 * Ms)
        {
            if (gate.Next(now, 0.1, host.Engine, hostToDraw: false) is not { } dt) continue;
            host.Step(dt);
            frames++;
            if (host.Engine.Dirty)
            {
                host.Engine.Dirty = false;
                host.Engine.Feedback.FrameDrawn();
            }
            gate.AfterFrame(host.Engine, hostKeepsTime: false);
        }
        return frames;
    }

    private static HeadlessHost NewHost() =>
        new(new HeadlessOptions { Components = GameFacade.Components, Ads = new HouseAdsClient() });

    [Fact]
    public void The_title_after_its_fade_runs_no_frames_and_a_click_wakes_it()
    {
        var host = NewHost();
        host.LoadScreen(GameFacade.FirstScreen(host.Engine.Content));
        ulong now = 1000 * Ms;
        var gate = new FrameGate(now) { Started = true };
        Run(host, gate, ref now, 12);
        Assert.Equal("Title", host.Engine.ActiveScreenName);
        Assert.True(gate.Asleep);
        Assert.Equal(0, Run(host, gate, ref now, 60));

        // Asleep, the loop waits for the next event with no timeout but the host's own timers.
        Assert.Equal(-1, gate.WaitMs(now));
        Assert.Equal(1000, gate.WaitMs(now, now + 1000 * Ms));

        // Something that changes the screen from outside a frame (a worker's result) wakes it too.
        host.Engine.MarkDirty();
        Assert.True(Run(host, gate, ref now, 1) > 0);
        Assert.True(gate.Asleep);

        host.Tap("StartBtn");
        Assert.True(Run(host, gate, ref now, 1) > 0);
        Assert.NotEqual("Title", host.Engine.ActiveScreenName);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// One case for each stage name the code uses, so a stage added to that list is tested without
    /// a change here.
    /// </summary>
    public static TheoryData<string> Stages() => new(GameFacade.StagesNamedByCode);

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_stage_comes_to_rest_once_shown(string stage)
    {
        var host = NewHost();
        host.LoadScreen(GameFacade.GameScreen);
        host.Step();
        GameFacade.ShowStage(host.Engine, stage);
        ulong now = 1000 * Ms;
        var gate = new FrameGate(now) { Started = true };
        Run(host, gate, ref now, 10);
        Assert.True(gate.Asleep, $"{stage} keeps frames coming with nothing to do");
        // Being asleep once is not enough: the stage must not wake itself in the ten seconds
        // after.
        Assert.Equal(0, Run(host, gate, ref now, 10));
    }

    [Fact]
    public void The_advert_countdown_runs_to_its_end_with_no_input()
    {
        var host = NewHost();
        host.LoadScreen(GameFacade.GameScreen);
        ulong now = 1000 * Ms;
        var gate = new FrameGate(now) { Started = true };
        Run(host, gate, ref now, 2);
        // The gate has to be asleep first, to show that the countdown starts the frames and then
        // keeps them coming by itself.
        Assert.True(gate.Asleep);

        host.Tap("hint_button");
        Run(host, gate, ref now, 6);
        Assert.Equal("HintScene", host.Engine.ActiveScreenName);
    }

    [Fact]
    public void A_wrong_mark_runs_out_and_is_drawn_away_before_the_frames_stop()
    {
        var host = NewHost();
        host.LoadScreen(GameFacade.GameScreen);
        host.Step();
        GameFacade.ShowStage(host.Engine, "room4_sofa");
        ulong now = 1000 * Ms;
        var gate = new FrameGate(now) { Started = true };
        Run(host, gate, ref now, 2);
        foreach (var name in new[] { "cushion2", "box", "lever0" }) host.Tap(name);
        Run(host, gate, ref now, 1);
        Assert.True(gate.Asleep);

        host.Tap("enter");
        var feedback = host.Engine.Feedback;
        Run(host, gate, ref now, 1);
        Assert.True(feedback.AnyMarkedWrong);
        Assert.False(gate.Asleep);
        Run(host, gate, ref now, 2);
        Assert.False(feedback.AnyMarkedWrong);
        Assert.False(feedback.Busy);
        Assert.True(gate.Asleep);
    }

    /// <summary>Components whose Update or OnGUI keeps no time of its own, and why.</summary>
    private static readonly Dictionary<Type, string> KeepNoTime = new()
    {
        [typeof(Global)] = "answers a key, which comes as input",
        [typeof(SystemWindow)] = "mirrors the settings, which change only in a frame or by input",
    };

    [Fact]
    public void A_component_that_runs_each_frame_says_when_it_keeps_time()
    {
        // Distinct below takes care of a type that occurs in more than one of these sources.
        var types = GameFacade.Components.Concat(ComponentType.Platform).Select(c => c.Type).Append(typeof(Animator));
        // DeclaredOnly leaves out inherited members, so a class is judged by what it overrides
        // itself and not by the base class's empty methods.
        const System.Reflection.BindingFlags Declared = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var t in types.Distinct())
        {
            var runs = t.GetMethod(nameof(Component.Update), Declared, Type.EmptyTypes) != null
                       || t.GetMethod(nameof(Component.OnGUI), Declared) != null;
            var says = t.GetProperty(nameof(Component.WantsFrames), Declared) != null;
            // Checks both directions: a type that runs without saying so must be listed, and a
            // listed type that says so or no longer runs must be taken off, which keeps the list
            // exact.
            if (runs && !says) Assert.True(KeepNoTime.ContainsKey(t), $"{t.Name} runs each frame but never says it wants frames: override WantsFrames or list why it keeps no time");
            if (says || !runs) Assert.False(KeepNoTime.ContainsKey(t), $"{t.Name} need not be listed");
        }
    }

    [Fact]
    public void The_opening_fade_wants_frames_until_it_is_gone()
    {
        var host = NewHost();
        host.LoadScreen("OpeningScene");
        host.Step();
        var fade = host.Engine.FindComponent<FadeInScreen>()!;
        Assert.True(fade.WantsFrames);
        host.StepSeconds(fade.speed + 0.5f);
        Assert.False(fade.WantsFrames);
    }

    [Fact]
    public void Waking_starts_the_frames_again_at_once_without_counting_the_time_asleep()
    {
        var gate = new FrameGate(0);
        Assert.NotNull(gate.Due(0, 0.1));
        gate.AfterFrame(still: false);
        // Three still frames in a row, not fewer: a component that mirrors the state in its Update shows a change
        // one frame after it; a frame that moves starts the count again.
        var t = 0UL;
        foreach (var still in new[] { true, true, false, true, true })
        {
            Assert.NotNull(gate.Due(t += 100 * Ms, 0.1));
            gate.AfterFrame(still);
            Assert.False(gate.Asleep);
        }
        Assert.NotNull(gate.Due(t += 100 * Ms, 0.1));
        gate.AfterFrame(still: true);
        Assert.True(gate.Asleep);
        Assert.Null(gate.Due(10_000 * Ms, 0.1));

        gate.Wake(10_000 * Ms);
        Assert.Equal(0f, gate.Due(10_000 * Ms, 0.1));
        Assert.Equal(0.1f, gate.Due(10_100 * Ms, 0.1)!.Value, 3);
    }
}
