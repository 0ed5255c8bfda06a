/*
 * Opens real rooms on a headless host, draws them through the renderer into bitmaps, and compares
 * pixels between frames to check that presses and shakes are drawn and then taken away. Each
 * drawing test keeps a frame from before the input as its reference, sends the input to the
 * engine, and draws again. What is drawn depends on the engine's Feedback state, which moves on
 * with the host's steps, so the order of input, render and step decides what each frame shows.
 */
using Mosswood.Game.Tests;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SkiaSharp;

namespace Mosswood.Desktop.Tests;

/// <summary>What the renderer draws for the touch feedback: the press, the shake, the rattle.</summary>
public class FeedbackLookTests
{
    /// <summary>
    /// Reads one pixel at a fraction of the object's world rectangle, using world units directly as
    /// bitmap pixels. With X 100 and width 40, an fx of 0.3 reads column 112. Keep fractions below
    /// 1, since 1 lands just past the rectangle.
    /// </summary>
    private static SKColor At(SKBitmap bmp, SceneObject o, float fx = 0.5f, float fy = 0.5f)
    {
        var r = o.WorldRect;
        return bmp.GetPixel((int)(r.X + r.Width * fx), (int)(r.Y + r.Height * fy));
    }

    /// <summary>
    /// Puts the pointer down and leaves it there; the test must call Release itself. An object
    /// without a clickable point makes Value throw.
    /// </summary>
    private static void Press(HeadlessHost host, string name) => host.Engine.PointerDown(host.ClickablePoint(host.Find(name)!)!.Value);
    private static void Release(HeadlessHost host, string name) => host.Engine.PointerUp(host.ClickablePoint(host.Find(name)!)!.Value);

    /// <summary>
    /// The sum runs from 0 to 765 and ignores alpha, so a margin of 30 means about ten levels
    /// darker in each channel.
    /// </summary>
    private static int Brightness(SKColor c) => c.Red + c.Green + c.Blue;

    [Fact]
    public void A_held_button_is_drawn_darker_and_a_quick_click_still_shows_its_press_for_one_frame()
    {
        var host = RealGame.New("room6_button");
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        var key = host.Find("abutton")!;
        using var rest = Fixture.Render(renderer, host.Engine);

        // Cleared by hand so that the check after the press proves the press itself asked for a
        // new frame.
        host.Engine.Dirty = false;
        Press(host, "abutton");
        Assert.True(host.Engine.Dirty);
        Assert.Same(key, host.Engine.Feedback.PressedObject);
        using var held = Fixture.Render(renderer, host.Engine);
        Assert.True(Brightness(At(held, key, 0.3f, 0.7f)) < Brightness(At(rest, key, 0.3f, 0.7f)) - 30);

        // Released before the frame was drawn: that frame still shows the press, the next one does not.
        Release(host, "abutton");
        using var flash = Fixture.Render(renderer, host.Engine);
        Assert.Equal(At(held, key, 0.3f, 0.7f), At(flash, key, 0.3f, 0.7f));
        host.Engine.Dirty = false;                     // the window clears its mark once it has drawn
        host.Step();
        Assert.True(host.Engine.Dirty);                // and is asked for the frame without the press
        using var after = Fixture.Render(renderer, host.Engine);
        Assert.Null(host.Engine.Feedback.PressedObject);
        Assert.Equal(At(rest, key, 0.3f, 0.7f), At(after, key, 0.3f, 0.7f));
    }

    [Fact]
    public void Invisible_tap_areas_show_a_veil_and_a_full_stage_backdrop_takes_no_press()
    {
        var host = RealGame.New("room9");
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        var area = host.Find("go_room9_floor")!;
        using var rest = Fixture.Render(renderer, host.Engine);
        Press(host, "go_room9_floor");
        using var held = Fixture.Render(renderer, host.Engine);
        Assert.Same(area, host.Engine.Feedback.PressedObject);
        // On the first tile, clear of its letter.
        Assert.True(Brightness(At(held, area, 0.09f, 0.71f)) < Brightness(At(rest, area, 0.09f, 0.71f)) - 30);
        Release(host, "go_room9_floor");

        // A separate game, because this half draws nothing and only asks whether the object takes
        // a press.
        var open = RealGame.New("room1_drawer");
        open.G().status[2] = "used";
        open.Tap("drawer1_close");
        open.Tap("memo");
        Assert.False(Feedback.Presses(open.Find("up_memo")!));   // the paper's backdrop closes on a tap anywhere
    }

    [Fact]
    public void A_shake_swings_the_panel_and_dies_away_within_its_time_while_the_backdrop_stays()
    {
        var host = RealGame.New("room4_sofa");
        host.Tap("cushion2");
        host.Tap("box");
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        // Taken with the box already open and before the wrong code, so the last comparison
        // differs by the shake alone.
        using var rest = Fixture.Render(renderer, host.Engine);
        host.Tap("enter");                                        // 0000 is wrong
        var upbox = host.Find("upbox")!;
        var feedback = host.Engine.Feedback;
        Assert.True(feedback.IsMoving(upbox));

        var offsets = new List<float>();
        // The offset is read before the step, so the first entry is the full amplitude. The cap of
        // six ends the loop even if the shake does not, and the check after it then fails.
        for (var frame = 0; frame < 6 && feedback.Moving; frame++)
        {
            using var _ = Fixture.Render(renderer, host.Engine);
            offsets.Add(feedback.OffsetOf(upbox).X);
            host.Step();
        }
        Assert.False(feedback.Moving);
        Assert.Equal(Feedback.ShakeAmplitude, offsets[0], 2);
        Assert.Contains(offsets, x => x < 0);                     // it swings to both sides
        Assert.True(offsets.Count <= 5);                          // 0.3 s at ten frames a second, and the rest frame
        using var still = Fixture.Render(renderer, host.Engine);
        var panel = host.Find("upbox_panel")!;
        Assert.Equal(At(rest, panel, 0.02f, 0.5f), At(still, panel, 0.02f, 0.5f));
    }
}
