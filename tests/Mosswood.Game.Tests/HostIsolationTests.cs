/*
 * Builds two hosts on one thread and lets their work interleave, then checks captions, singletons
 * and the ambient Global.instance to see that each engine still finds its own game.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>Two hosts on one thread (tests, the lint's second engine) each see only their own game.</summary>
public class HostIsolationTests
{
    private static string Caption(HeadlessHost host) => host.Find("hint_caption")!.Label!.Text;

    [Fact]
    public void A_Japanese_host_keeps_its_captions_when_an_English_host_is_built()
    {
        var ja = GameHost.NewGame("ja");
        Assert.Equal("ヒント", Caption(ja));
        var en = GameHost.NewGame("en");
        Assert.Equal("Hint", Caption(en));
        // Read a second time, now that the English host exists: a language shared by the thread
        // would turn this caption into "Hint".
        Assert.Equal("ヒント", Caption(ja));
    }

    [Fact]
    public void A_screen_load_on_one_engine_keeps_its_own_singletons_while_another_is_on_the_same_screen()
    {
        var a = GameHost.New();
        var b = GameHost.NewGame();
        a.Engine.LoadScreen("GameScene");
        a.Engine.Step(0.1f);
        Assert.NotNull(a.Engine.GetSingleton<Global>());
        Assert.NotNull(a.Engine.FindComponent<Global>());
        Assert.NotSame(a.Engine.GetSingleton<Global>(), b.Engine.GetSingleton<Global>());
        Assert.Empty(a.Engine.Exceptions);
    }

    [Fact]
    public void An_engine_built_inside_another_engines_operation_hands_the_thread_back()
    {
        var a = GameHost.NewGame();
        Global? seen = null;
        a.Engine.RunOperation("build another", () =>
        {
            GameHost.NewGame("ja");
            // Read inside the outer operation, straight after the nested host was built, because
            // that is when the thread must belong to this engine again.
            seen = Global.instance;
        });
        Assert.Same(a.Engine.GetSingleton<Global>(), seen);
    }
}
