/*
 * Drives the two stage animations, the sinking stairs and the opening floor, through a headless
 * host whose clock moves when a test steps it. A test sets story flags on the game state, enters a
 * stage by the navigation operation or directly, steps time, then compares the stage shown, the
 * flags in memory and the values in the store. Memory and store are checked separately because a
 * flag is set when its animation starts but is stored as set after the move to scene4.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

public class AnimationTests
{
    private static void Gotoscene4(HeadlessHost host)
    {
        host.Engine.MakeCurrent();
        var nav = host.Engine.FindComponent<MoveMethod>()!;
        host.Engine.RunOperation("stairs button", nav.Gotoscene4);
    }

    [Fact]
    public void Before_the_dessert_the_way_to_the_stairs_shows_them_at_once()
    {
        var host = GameHost.NewGame();
        Gotoscene4(host);
        Assert.Equal("scene4", host.Present());
        Assert.False(host.G().staires_anima_ok);
        Assert.True(host.IsVisible("stairs"));
    }

    [Fact]
    public void The_first_visit_after_the_dessert_plays_the_stairs_sinking_and_ends_on_the_stairs()
    {
        // A new game has not reached the dessert, so the move skips the animation and leaves its
        // flag unset.
        var host = GameHost.NewGame();
        host.G().eat_dessert = true;
        // Clearing the record first means the effects compared below come from this move alone.
        host.ClearRecord();
        Gotoscene4(host);
        Assert.Equal("staires_animation", host.Present());
        Assert.Equal(new[] { 0 }, host.Effects());
        Assert.True(host.G().staires_anima_ok);
        // Saved on the animation stage, the flag not yet: a game continued now shows the animation again.
        Assert.Equal("staires_animation", host.Store.GetString("presentScene", ""));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, host.Store.GetInt("staires_anima_ok", -1));

        // The length is bracketed: still playing at 4 s, over by 4.5 s.
        host.StepSeconds(4);
        Assert.Equal("staires_animation", host.Present());
        host.StepSeconds(0.5f);
        Assert.Equal("scene4", host.Present());
        Assert.True(host.IsVisible("push"));
        Assert.False(host.Exists("stairs"));
        Assert.Equal(1, host.Store.GetInt("staires_anima_ok", 0));
        Assert.Equal("scene4", host.Store.GetString("presentScene", ""));
    }

    [Fact]
    public void Later_visits_after_the_animation_go_straight_to_the_stairs_within_the_tap()
    {
        var host = GameHost.NewGame();
        host.G().eat_dessert = true;
        // With both flags set the move must not pass through the animation stage, even briefly;
        // the empty effect list below shows that.
        host.G().staires_anima_ok = true;
        host.ClearRecord();
        Gotoscene4(host);
        Assert.Equal("scene4", host.Present());
        Assert.False(host.Exists("staires_animation"));
        Assert.Empty(host.Effects());          // the animation stage never ran
        Assert.Equal("scene4", host.Store.GetString("presentScene", ""));
        Assert.True(host.IsVisible("push"));
    }

    [Fact]
    public void An_animation_left_half_way_is_shown_again_from_the_start_when_the_game_continues()
    {
        var host = GameHost.NewGame();
        host.G().eat_dessert = true;
        Gotoscene4(host);
        // Two seconds is about half of the animation, so the flag is set in memory but not in the
        // store that the next run reads.
        host.StepSeconds(2);

        var next = Rooms.NewRun(host);
        Assert.Equal("staires_animation", next.Present());
        var animator = next.Find("staires_animation")!.GetComponent<Animator>()!;
        // A resumed animation would stand near 2 s; below 0.2 s it has started over, with room for
        // the frames already run.
        Assert.True(animator.Time < 0.2f);
        next.StepSeconds(5);
        Assert.Equal("scene4", next.Present());
        Assert.True(next.G().staires_anima_ok);
    }

    [Fact]
    public void The_floor_opening_sets_its_flag_plays_nothing_of_its_own_and_leads_to_room1_after()
    {
        var host = GameHost.NewGame();
        host.G().pushbutton_ok = true;
        host.ClearRecord();
        host.Show("open_animation");
        Assert.Empty(host.Effects());
        Assert.True(host.G().openanima_ok);
        Assert.Equal(0, host.Store.GetInt("openanima_ok", -1));
        host.StepSeconds(5.3f);
        Assert.Equal("scene4", host.Present());
        Assert.Equal(1, host.Store.GetInt("openanima_ok", 0));
        // With the opening done, the ordinary way to room 1 must pick the changed room.
        host.Engine.RunOperation("room 1 button", host.Engine.FindComponent<MoveMethod>()!.Gotoroom1);
        Assert.Equal("room1_after", host.G().presentScene);
    }

    [Theory]
    [InlineData("staires_animation", typeof(staires_animationMnager))]
    [InlineData("open_animation", typeof(Open_animationManager))]
    public void Pausing_freezes_the_animation_and_restarting_resumes_it_where_it_stopped(string stage, Type controller)
    {
        var host = GameHost.NewGame();
        host.G().eat_dessert = true;
        host.Show(stage);
        host.StepSeconds(1);
        var root = host.Find(stage)!;
        var animator = root.GetComponent<Animator>()!;
        // The controller is found by exact type and called by reflection, which lets one test body
        // serve both classes through their shared method names.
        var c = root.Components.First(x => x.GetType() == controller);
        var at = animator.Time;
        host.Engine.RunOperation("pause", () => controller.GetMethod("AnimationPause")!.Invoke(c, null));
        host.StepSeconds(3);
        // Exact equality is meant: three seconds of stepping must not add a single frame to a
        // paused animation.
        Assert.Equal(at, animator.Time);
        Assert.Equal(stage, host.Present());
        host.Engine.RunOperation("restart", () => controller.GetMethod("AnimationReStart")!.Invoke(c, null));
        host.StepSeconds(0.5f);
        Assert.True(animator.Time > at);
        // Together with the time already played this makes 7.5 unpaused seconds, past the end of
        // either animation.
        host.StepSeconds(6);
        Assert.Equal("scene4", host.Present());
    }
}
