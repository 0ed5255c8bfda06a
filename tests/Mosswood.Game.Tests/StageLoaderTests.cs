using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>The stage loader: one stage at a time, recorded and saved; a missing or ill-named stage changes nothing.</summary>
public class StageLoaderTests
{
    [Fact]
    public void A_move_replaces_the_stage_records_it_and_saves_once()
    {
        var host = GameHost.NewGame();
        // The old stage is held before the move because now points to the new one afterwards; only
        // this reference can show that the old object was destroyed.
        var old = host.Engine.FindComponent<Move>()!.now!;
        var saves = Stages.Saves(host);
        host.Show("scene3");
        Assert.True(old.IsDestroyed);
        var now = host.Engine.FindComponent<Move>()!.now!;
        Assert.Equal("scene3", now.Name);
        Assert.Equal("stage", now.Parent!.Name);
        Assert.Equal(System.Numerics.Vector2.Zero, now.LocalPosition);
        Assert.Equal(1f, now.LocalScale);
        Assert.Equal("scene3", host.G().presentScene);
        Assert.Equal("scene3", host.Store.GetString("presentScene"));
        Assert.Equal(saves + 1, Stages.Saves(host));
        // One match for the two names means that scene1 has also left the engine's object list,
        // not just been marked as destroyed.
        Assert.Single(host.Engine.AllObjects(), o => o.Name is "scene1" or "scene3");
    }

    [Fact]
    public void Two_moves_in_one_operation_leave_the_second_stage_and_save_twice()
    {
        var host = GameHost.NewGame();
        var move = host.Engine.FindComponent<Move>()!;
        var saves = Stages.Saves(host);
        // Both moves run inside one operation, so the second has to replace a stage that was
        // created but never ran.
        host.Engine.RunOperation("two moves", () =>
        {
            move.OnMove("scene2");
            // The caller runs on after the move: the new stage has been created but has not run yet.
            Assert.Equal("scene2", host.G().presentScene);
            move.OnMove("scene3");
        });
        Assert.Equal("scene3", host.Present());
        // The pattern takes both names together before the && applies, so an old stage that is
        // still listed passes as long as it is destroyed.
        Assert.DoesNotContain(host.Engine.AllObjects(), o => o.Name is "scene1" or "scene2" && !o.IsDestroyed);
        Assert.Equal("scene3", host.Store.GetString("presentScene"));
        Assert.Equal(saves + 2, Stages.Saves(host));
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Names have to match exactly: "Room1" differs from a real stage only in case and "scene2 "
    /// only in its trailing space. A name with path parts is refused even where the path would end
    /// at a real stage, as in "scene1/../scene2".
    /// </summary>
    [Theory]
    [InlineData("room11")]
    [InlineData("Room1")]
    [InlineData("../../etc/passwd")]
    [InlineData("scene1/../scene2")]
    [InlineData("scene2 ")]
    [InlineData("")]
    public void A_missing_or_ill_named_stage_logs_its_line_and_changes_nothing(string name)
    {
        var host = GameHost.NewGame();
        host.Show("scene2");
        var shown = host.Engine.FindComponent<Move>()!.now;
        var saves = Stages.Saves(host);
        // Taken after the move to scene2, so the comparison at the end covers every stored key and
        // not just presentScene.
        var stored = ((MemoryKeyValueStore)host.Store).Snapshot();
        host.ClearRecord();
        host.Show(name);
        Assert.Equal(new[] { Stages.Missing(name) }, host.Log.Errors);
        Assert.Same(shown, host.Engine.FindComponent<Move>()!.now);
        Assert.False(shown!.IsDestroyed);
        Assert.Equal("scene2", host.G().presentScene);
        Assert.Equal(saves, Stages.Saves(host));
        Assert.Equal(stored, ((MemoryKeyValueStore)host.Store).Snapshot());
    }

    [Fact]
    public void The_ending_is_shown_but_not_recorded_and_still_saves()
    {
        // The host is built by hand because it needs its own content root, so loading the screen
        // and running the first step are done here too.
        var host = new HeadlessHost(new HeadlessOptions
        {
            Components = GameComponents.All,
            ContentRoot = ContentWithEnding(),
        });
        host.LoadScreen("GameScene");
        host.Step();
        host.Show("scene2");
        var saves = Stages.Saves(host);
        host.Show("ending");
        Assert.Equal("ending", host.Present());
        // The move to the ending does save, but what it saves still names scene2 as the present
        // stage.
        Assert.Equal("scene2", host.G().presentScene);
        Assert.Equal("scene2", host.Store.GetString("presentScene"));
        Assert.Equal(saves + 1, Stages.Saves(host));
    }

    /// <summary>
    /// The real content plus an empty "ending" stage. No stage of the game binds a move to "ending", but a stage's
    /// designer may, and the stage loader treats it apart: this stand-in shows what it does.
    /// </summary>
    private static string ContentWithEnding()
    {
        var root = ContentCopy.Make("gameScenes");
        File.WriteAllText(Path.Combine(root, "gameScenes", "ending.yaml"), "objects:\n  - name: ending\n    rect: [0, 0, 1280, 560]\n");
        return root;
    }
}
