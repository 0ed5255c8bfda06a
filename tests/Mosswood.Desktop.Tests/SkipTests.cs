/*
 * Checks that a cut-scene moves the game on exactly once, however its end is reached. The first
 * test clicks it away through the real hit test and then lets time run on; the second calls the
 * end twice with nothing in between. Both compare the stage object itself, because the name alone
 * would look the same if scene4 were entered again.
 */
using System.Numerics;
using Mosswood.Game;
using Mosswood.Game.Tests;
using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

public class SkipTests
{
    [Theory]
    [InlineData("staires_animation")]
    [InlineData("open_animation")]
    public void A_click_on_an_animation_ends_it_at_once_and_only_once(string stage)
    {
        var host = RealGame.New(stage);
        Assert.Equal(stage, host.Present());
        host.StepSeconds(1);
        // The middle of the 1280 by 560 stage area, where the skip object must lie on top.
        var hit = host.Engine.HitTest(new Vector2(640, 280));
        Assert.Equal("skip_animation", hit?.Name);
        host.TapAt(new Vector2(640, 280));
        Assert.Equal("scene4", host.Present());
        var scene4 = host.Engine.FindComponent<Move>()!.now;
        Assert.Equal("scene4", host.Engine.Services.Store.GetString("presentScene", ""));
        // The click did nothing to the stairs stage beneath it.
        Assert.Null(host.Engine.Pressed);
        // The animation's own end, had it come in the same frame, moves on no further.
        host.StepSeconds(6);
        Assert.Same(scene4, host.Engine.FindComponent<Move>()!.now);
        Assert.False(scene4!.IsDestroyed);
    }

    [Fact]
    public void Ending_twice_in_one_operation_moves_once()
    {
        var host = RealGame.New("staires_animation");
        var manager = host.Engine.FindComponent<staires_animationMnager>()!;
        var move = host.Engine.FindComponent<Move>()!;
        SceneObject? first = null, second = null;
        // Both calls share one operation, so no frame comes between them to clear the first away.
        host.Engine.RunOperation("end twice", () =>
        {
            manager.AnimationEnd();
            first = move.now;
            manager.AnimationEnd();
            second = move.now;
        });
        Assert.Same(first, second);
        Assert.Equal("scene4", host.Present());
    }
}
