/*
 * Pins down the order in which the engine wakes, starts, shows and destroys objects, and when
 * delayed work runs. Most tests load the Lifecycle screen, set a mode on its Spawner, tap it and
 * compare the host's log with the exact lines expected. The rule behind them is that an operation
 * runs to its end first and the settle after it does the pending starts and destructions. The rest
 * cover singletons, timed calls measured in stepped frames, and which object a tap reaches.
 */
using Mosswood.Platform;

namespace Mosswood.Platform.Tests;

public class LifecycleTests
{
    /// <summary>
    /// The mode is set after the load because Spawn reads it only when the tap runs. The log is
    /// cleared so that the screen's own awake and start lines stay out of the comparison.
    /// </summary>
    private static (HeadlessHost Host, Spawner Spawner) Screen(string mode)
    {
        var host = Fixture.Host();
        host.LoadScreen("Lifecycle");
        var spawner = host.Engine.FindComponent<Spawner>()!;
        spawner.mode = mode;
        host.Log.Clear();
        return (host, spawner);
    }

    private static IEnumerable<string> Lines(HeadlessHost h) => h.Log.Lines;

    [Fact]
    public void Screen_load_runs_every_awake_before_any_start_in_creation_order()
    {
        var host = Fixture.Host();
        host.LoadScreen("Lifecycle");
        Assert.Equal(new[]
        {
            "awake keeper given=''", "awake spawner given=''",
            "start keeper given=''", "start spawner given=''",
        }, Lines(host));
        Assert.Equal("Lifecycle", host.Engine.ActiveScreenName);
    }

    /// <summary>
    /// Awake runs inside Instantiate, so it logs the template's values, while Start waits for the
    /// settle and sees what the operation set afterwards. In replace-twice the first child is
    /// destroyed before its start, so it logs awake and destroy but no start.
    /// </summary>
    [Theory]
    [InlineData("create-and-set", new[] { "awake child given=''", "operation ends", "start child given='set after creation'" })]
    [InlineData("replace-twice", new[] { "awake child given=''", "awake child given=''", "destroy first", "start second given=''" })]
    [InlineData("destroy-then-show", new[] { "after destroy: destroyed=False active=True" })]
    [InlineData("create-then-hide", new[] { "awake child given=''", "operation ends" })]
    [InlineData("show-hidden", new[] { "awake hidden given=''", "operation ends", "start hidden given=''" })]
    // The screen change destroys what woke (its OnDestroy runs) but not the hidden object that never did.
    [InlineData("load-screen", new[] { "still on Lifecycle", "destroy spawner", "awake second given=''", "start second given=''" })]
    public void One_operation_then_the_settle(string mode, string[] expected)
    {
        var (host, _) = Screen(mode);
        host.Tap("spawner");
        Assert.Equal(expected, Lines(host));
        Assert.Empty(host.Engine.Exceptions);
    }

    [Fact]
    public void Settled_comes_once_after_each_operation_when_its_starts_have_run()
    {
        var (host, spawner) = Screen("create-and-set");
        // The handler writes into the same log as the probes, so its place after the start line
        // proves the order.
        host.Engine.Settled += () => host.Engine.Log("settled");
        host.Engine.RunOperation("spawn", spawner.Spawn);
        Assert.Equal(new[] { "awake child given=''", "operation ends", "start child given='set after creation'", "settled" }, Lines(host));
        host.Log.Clear();
        host.Engine.RunOperation("nothing", () => { });
        Assert.Equal(new[] { "settled" }, Lines(host));

        // What a handler shows wakes and starts within the same settle, before the next operation.
        var (other, otherSpawner) = Screen("");
        // The mode stays empty because Spawn is not called here; the handler alone causes the
        // awake and start lines.
        other.Engine.Settled += () => otherSpawner.hidden!.Show();
        other.Engine.RunOperation("nothing", () => { });
        Assert.Equal(new[] { "awake hidden given=''", "start hidden given=''" }, Lines(other));
        Assert.Empty(other.Engine.Exceptions);
    }

    [Fact]
    public void A_destroyed_object_ignores_show_hide_and_destroy()
    {
        var (host, spawner) = Screen("destroy-then-show");
        host.Tap("spawner");
        var victim = spawner.victim!;
        // Right after Destroy, inside the operation, the object still counted as alive; now the
        // settle has run and the destruction is complete.
        Assert.True(victim.IsDestroyed);
        victim.Show();
        victim.Hide();
        victim.Destroy();
        Assert.True(victim.IsDestroyed);
        Assert.False(victim.ActiveInHierarchy);
        Assert.Null(host.Engine.Find("victim"));
        // Tapping by name needs an object that can be found, and a destroyed one makes the host
        // throw.
        Assert.Throws<HeadlessException>(() => host.Tap("victim"));
    }

    [Fact]
    public void Screen_load_keeps_survivors_and_drops_the_rest()
    {
        var (host, _) = Screen("load-screen");
        // The reference is taken before the change, so the check below proves that the same object
        // lived on and was not built anew.
        var keeper = host.Engine.Find("keeper");
        host.Tap("spawner");
        Assert.Equal("Second", host.Engine.ActiveScreenName);
        Assert.Same(keeper, host.Engine.Find("keeper"));
        Assert.Same(host.Engine.Find("single_a"), Single.instance?.Owner);
        Assert.Null(host.Engine.Find("spawner"));
        Assert.NotNull(host.Engine.Find("second"));
        Assert.Null(host.Engine.Find("single_c"));
    }

    [Fact]
    public void A_duplicate_singleton_destroys_its_own_object()
    {
        var host = Fixture.Host();
        host.LoadScreen("Lifecycle");
        Assert.NotNull(host.Engine.Find("single_a"));
        Assert.Null(host.Engine.Find("single_b"));
        // Single.instance is static and has no engine to ask, so this host is made current before
        // it is read.
        host.Engine.MakeCurrent();
        Assert.Same(host.Engine.Find("single_a"), Single.instance!.Owner);
    }

    [Fact]
    public void Two_hosts_never_share_a_singleton()
    {
        var a = Fixture.Host();
        a.LoadScreen("Lifecycle");
        var b = Fixture.Host();
        b.LoadScreen("Lifecycle");
        // Asking each engine directly keeps the result independent of which host happens to be
        // current.
        Assert.NotSame(a.Engine.GetSingleton<Single>(), b.Engine.GetSingleton<Single>());
        Assert.NotNull(a.Engine.GetSingleton<Single>());
    }

    [Fact]
    public void Delayed_calls_and_routines_follow_frame_time()
    {
        var host = Fixture.Host();
        host.LoadScreen("Lifecycle");
        // The step brings the clock to 0.1. From there the delayed call is due at 0.1 + 0.3 = 0.4,
        // the routine wakes after one second at 1.1, and its empty yield costs one more frame, to
        // 1.2. Fifteen frames of 0.1 s cover all of it.
        var timed = host.Engine.Find("keeper")!.AddComponent<Timed>();
        host.Step();
        host.Log.Clear();
        host.Engine.RunOperation("begin", timed.Begin);
        host.StepFrames(15);
        Assert.Equal(new[] { "routine starts at 0.1", "later at 0.4", "routine resumes at 1.1", "routine ends at 1.2" }, Lines(host));
    }

    [Fact]
    public void A_start_waits_while_its_object_is_hidden()
    {
        var (host, spawner) = Screen("create-then-hide");
        host.Tap("spawner");
        // This child was hidden in the operation that made it, after its Awake, so its Start is
        // still owed and runs once it is shown.
        var child = spawner.made!;
        host.Step();
        Assert.DoesNotContain(Lines(host), l => l.StartsWith("start"));
        host.Engine.RunOperation("show", child.Show);
        Assert.Contains("start hidden child given=''", Lines(host));
    }

    [Fact]
    public void Delayed_calls_due_in_one_frame_run_earliest_first_then_in_the_order_asked()
    {
        var host = Fixture.Host();
        host.LoadScreen("Lifecycle");
        var timed = host.Engine.Find("keeper")!.AddComponent<Timed>();
        host.Step();
        host.Log.Clear();
        host.Engine.RunOperation("begin", timed.BeginThreeInOneFrame);
        // One frame carries the clock from 0.1 to 0.6, past the due times 0.3, 0.4 and 0.4. All
        // three lines say 0.6 because a call sees the time of its frame, not the moment it was
        // due.
        host.Step(0.5f);
        Assert.Equal(new[] { "first at 0.6", "second at 0.6", "third at 0.6" }, Lines(host));
    }

    [Fact]
    public void Taps_reach_only_the_topmost_catching_object()
    {
        var host = Fixture.Host();
        host.LoadScreen("Lifecycle");
        var spawner = host.Engine.Find("spawner")!;
        var cover = host.Engine.Find("container")!;
        // The container is moved over the spawner. While it blocks, it catches the point and the
        // host refuses the tap; once it stops blocking, the hit goes through to the spawner below.
        cover.LocalPosition = new System.Numerics.Vector2(0, 0);
        cover.Blocks = true;
        Assert.Throws<HeadlessException>(() => host.Tap("spawner"));
        cover.Blocks = false;
        Assert.Same(spawner, host.Engine.HitTest(new System.Numerics.Vector2(50, 50)));
    }
}
