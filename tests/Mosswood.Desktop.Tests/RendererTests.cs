/*
 * Renders scenes off screen and judges the result by pixels, by layout numbers and by the picture
 * cache's counters. Most drawing tests use the scene from Fixture.Paint, where objects sit at
 * known canvas points; the tests of rasterising ahead play the real game between its screens. A
 * test that needs the cache to last over several frames makes its own SceneRenderer and passes it
 * to Fixture.Render, while Fixture.Render given only the host serves as the cold drawing to
 * compare with. The cache tests read Rasterisations before and after a frame, so the order of
 * draws and readings matters. The last test needs no drawing and watches the engine's Dirty flag.
 */
using Mosswood.Game.Tests;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SkiaSharp;

namespace Mosswood.Desktop.Tests;

public class RendererTests
{
    /// <summary>
    /// Compares red, green and blue within a tolerance in steps of 0 to 255, scaling the parsed
    /// colour up from 0 to 1; alpha is not looked at. The tolerance absorbs rounding in blending,
    /// such as half of 255 becoming 127 or 128.
    /// </summary>
    private static void AssertColor(SKBitmap bmp, int x, int y, string hex, int tolerance = 3)
    {
        Assert.True(Rgba.TryParse(hex, out var want));
        var got = bmp.GetPixel(x, y);
        var ok = Math.Abs(got.Red - want.R * 255) <= tolerance && Math.Abs(got.Green - want.G * 255) <= tolerance && Math.Abs(got.Blue - want.B * 255) <= tolerance;
        Assert.True(ok, $"pixel ({x},{y}) is {got}, expected {hex}");
    }

    /// <summary>
    /// Blended colours are worked out over white. Blue at 0.5 inside a group at 0.5 covers a
    /// quarter, so red and green keep 255 × 0.75, about 191 or bf; red at half alpha leaves green
    /// and blue at about 80 hex.
    /// </summary>
    [Theory]
    [InlineData(50, 50, "#ff0000")]     // SVG picture
    [InlineData(150, 50, "#ff8080")]    // white picture tinted red at half alpha, over white
    [InlineData(250, 50, "#bfbfff")]    // blue at alpha 0.5 inside a group at 0.5: a quarter over white
    [InlineData(350, 50, "#ffffff")]    // a visible child of a hidden parent is not drawn
    [InlineData(450, 50, "#0000ff")]    // the later sibling is on top
    [InlineData(510, 50, "#ffffff")]    // a square picture fitted into a wide box leaves the sides free
    [InlineData(600, 50, "#ff0000")]
    [InlineData(750, 50, "#00ff00")]    // PNG picture
    [InlineData(925, 25, "#ffffff")]    // a child's position and size are scaled by its parent
    [InlineData(975, 25, "#000000")]
    public void Pictures_colours_alpha_and_visibility_follow_the_tree(int x, int y, string expected)
    {
        var host = Fixture.Paint();
        using var bmp = Fixture.Render(host);
        AssertColor(bmp, x, y, expected);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_canvas_is_scaled_and_letterboxed_into_any_target_size()
    {
        var host = Fixture.Paint();
        using var half = Fixture.Render(host, 640, 360);
        // At half size canvas point (50,50) lands on (25,25), and the overlap at (450,50) on
        // (225,25), so the colours expected are those of the full-size test.
        AssertColor(half, 25, 25, "#ff0000");
        AssertColor(half, 225, 25, "#0000ff");

        // A taller target: the canvas keeps its shape, centred between black bars.
        using var tall = Fixture.Render(host, 1280, 1000);
        AssertColor(tall, 640, 60, "#000000");
        // The canvas stays 720 high in a target of 1000, leaving 280 to share: 140 above and 140
        // below. Canvas y 50 is therefore at 190, while 60 and 940 fall in the bars.
        AssertColor(tall, 50, 140 + 50, "#ff0000");
        AssertColor(tall, 640, 940, "#000000");
    }

    [Fact]
    public void Svg_pictures_are_rasterised_once_per_scale()
    {
        var host = Fixture.Paint();
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        Fixture.Render(renderer, host.Engine).Dispose();
        // The first frame has to rasterise everything it shows. The check that this is above zero
        // keeps the later equalities from passing on a counter that does not move.
        var cold = renderer.Pictures.Rasterisations;
        Assert.True(cold > 0);
        Fixture.Render(renderer, host.Engine).Dispose();
        Assert.Equal(cold, renderer.Pictures.Rasterisations);
        // 1920 by 1080 is one and a half times the canvas, so each raster is needed again at the
        // new scale and the count doubles.
        Fixture.Render(renderer, host.Engine, 1920, 1080).Dispose();
        Assert.Equal(2 * cold, renderer.Pictures.Rasterisations);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void A_still_title_is_drawn_from_its_rasters_at_any_screen_size(int width, int height)
    {
        // At 4K the title's background alone is 33 MB: a budget that did not grow with the screen threw it out
        // for the next picture, and every frame rasterised the whole screen again.
        var host = Mosswood.Game.Tests.GameHost.New();
        host.LoadScreen("Title");
        // Lets the title run a few frames before the first drawing; nothing steps the game between
        // the two renders, so both draw the same still scene.
        host.StepFrames(3);
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        Fixture.Render(renderer, host.Engine, width, height).Dispose();
        var cold = renderer.Pictures.Rasterisations;
        Assert.True(cold > 0);
        Fixture.Render(renderer, host.Engine, width, height).Dispose();
        Assert.Equal(cold, renderer.Pictures.Rasterisations);
        // The lower bound shows that rasters really are held, the upper one that keeping them did
        // not break the budget.
        Assert.InRange(renderer.Pictures.RasterBytes, 1, renderer.Pictures.BudgetBytes);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void The_stages_one_move_away_are_rasterised_ahead_without_pushing_out_the_stage_shown(int width, int height)
    {
        // The title's rasters fill much of the budget first: they are a screen gone by, and give way.
        var host = Mosswood.Game.Tests.GameHost.New();
        host.LoadScreen("Title");
        host.StepFrames(3);
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        Fixture.Render(renderer, host.Engine, width, height).Dispose();
        host.LoadScreen(Mosswood.Game.GameFacade.GameScreen);
        host.Step();
        Mosswood.Game.GameFacade.ShowStage(host.Engine, "scene1");
        host.StepFrames(3);
        Fixture.Render(renderer, host.Engine, width, height).Dispose();
        // Lists the pictures of the neighbouring stages at the origin and scale they would be
        // drawn with. A raster made at another scale would be of no use on arrival. ToList
        // completes the list before any rasterising starts.
        var ahead = Mosswood.Game.GameFacade.StagesOneMoveAway(host.Engine)
            .SelectMany(s => renderer.PicturesAhead(s.Stage, s.Origin, s.Scale)).ToList();
        Assert.NotEmpty(ahead);
        foreach (var item in ahead) renderer.RasteriseAhead(item);
        Assert.True(renderer.Pictures.RasterisedAhead > 0);
        // Read after the work ahead is done, so the following frame of scene1 may add nothing. If
        // it did, the neighbours would have pushed out the stage on show.
        var shown = renderer.Pictures.Rasterisations;
        Fixture.Render(renderer, host.Engine, width, height).Dispose();
        Assert.Equal(shown, renderer.Pictures.Rasterisations);

        // The first visit only copies what was rasterised ahead, and draws as a cold visit does.
        host.Tap("go_scene2");
        host.StepFrames(3);
        Assert.Equal("scene2", Mosswood.Game.GameFacade.Look(host.Engine).Stage);
        using var warm = Fixture.Render(renderer, host.Engine, width, height);
        // Still the same count after moving to scene2: its pictures were all found ready.
        Assert.Equal(shown, renderer.Pictures.Rasterisations);
        // Draws the same moment without the warmed renderer, so the byte comparison would reveal a
        // raster made ahead at a wrong size or offset.
        using var cold = Fixture.Render(host, width, height);
        Assert.Equal(cold.Bytes, warm.Bytes);
        Assert.InRange(renderer.Pictures.RasterBytes, 1, renderer.Pictures.BudgetBytes);

        // What is made ahead there keeps the stage just left, which is one move away too.
        foreach (var item in Mosswood.Game.GameFacade.StagesOneMoveAway(host.Engine)
                     .SelectMany(s => renderer.PicturesAhead(s.Stage, s.Origin, s.Scale)).ToList())
            renderer.RasteriseAhead(item);
        // Taken after scene2's neighbours are prepared. Going back to scene1 must then cost
        // nothing, though its rasters have had to share the budget with those of other stages.
        var there = renderer.Pictures.Rasterisations;
        host.Tap("go_scene1");
        host.StepFrames(3);
        Fixture.Render(renderer, host.Engine, width, height).Dispose();
        Assert.Equal(there, renderer.Pictures.Rasterisations);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void The_opening_rasterises_the_game_screen_ahead_and_its_first_frame_draws_as_a_cold_one(int width, int height)
    {
        var host = Mosswood.Game.Tests.GameHost.New();
        host.LoadScreen("OpeningScene");
        host.StepFrames(3);
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        Fixture.Render(renderer, host.Engine, width, height).Dispose();
        // The opening has no stages to move between, so here the work ahead comes from
        // NextScreenAhead instead.
        Assert.Empty(Mosswood.Game.GameFacade.StagesOneMoveAway(host.Engine));
        var ahead = Mosswood.Game.GameFacade.NextScreenAhead(host.Engine)
            .SelectMany(s => renderer.PicturesAhead(s.Template, s.Origin, s.Scale)).ToList();
        Assert.NotEmpty(ahead);
        foreach (var item in ahead) renderer.RasteriseAhead(item);
        Assert.True(renderer.Pictures.RasterisedAhead > 0);
        // The count to hold on to: the first frame of the game screen after the start button may
        // not raise it.
        var made = renderer.Pictures.Rasterisations;

        host.Tap("start_button");
        host.StepFrames(3);
        Assert.Equal(Mosswood.Game.GameFacade.GameScreen, host.Engine.ActiveScreenName);
        Assert.Equal("scene1", Mosswood.Game.GameFacade.Look(host.Engine).Stage);
        using var warm = Fixture.Render(renderer, host.Engine, width, height);
        Assert.Equal(made, renderer.Pictures.Rasterisations);
        using var cold = Fixture.Render(host, width, height);
        Assert.Equal(cold.Bytes, warm.Bytes);
        // On the game screen itself there is no next screen to prepare, and the list is empty
        // again.
        Assert.Empty(Mosswood.Game.GameFacade.NextScreenAhead(host.Engine));
    }

    /// <summary>
    /// The rows are a name with no file, a file that does not parse, and a path that climbs out of
    /// the content folder. All three must end the same way.
    /// </summary>
    [Theory]
    [InlineData("pictures/nothing_here")]
    [InlineData("pictures/broken")]
    [InlineData("../../etc/passwd")]
    public void A_missing_or_broken_picture_is_logged_once_and_not_drawn(string path)
    {
        var host = Fixture.Paint();
        host.Find("later_missing")!.Image!.Picture = new Picture(path);
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        // Drawn twice with one renderer, so a problem logged on every frame would show as two
        // errors below.
        Fixture.Render(renderer, host.Engine).Dispose();
        using var bmp = Fixture.Render(renderer, host.Engine);
        AssertColor(bmp, 850, 50, "#ffffff");
        // The neighbouring picture is still drawn, so one bad picture does not stop the rest of
        // the frame.
        AssertColor(bmp, 50, 50, "#ff0000");
        Assert.Single(host.Log.Errors);
    }

    [Fact]
    public void The_gui_draw_covers_everything_multiplied_by_its_colour()
    {
        var host = Fixture.Paint();
        host.Find("bg")!.AddComponent<HalfFade>();
        host.Step();
        using var bmp = Fixture.Render(host);
        // White halved gives 808080 and pure red 800000, so the fade multiplies what lies beneath
        // and reaches the pictures as well as the background.
        AssertColor(bmp, 640, 650, "#808080");
        AssertColor(bmp, 50, 50, "#800000");
    }

    [Fact]
    public void Slider_draws_its_knob_at_the_value()
    {
        var host = Fixture.Paint();
        using var full = Fixture.Render(host);
        host.Find("slider")!.Slider!.Value = 0;
        using var empty = Fixture.Render(host);
        // The knob (cream) sits at the right end at the maximum and at the left end at the minimum.
        AssertColor(full, 380, 420, "#f2e6cf", 6);
        AssertColor(empty, 20, 420, "#f2e6cf", 6);
        // Guards against a knob drawn at both ends or a bar of the same cream colour: the right
        // end has to change when the value goes to zero.
        Assert.NotEqual(full.GetPixel(380, 420), empty.GetPixel(380, 420));
    }

    [Theory]
    [MemberData(nameof(TestLanguages.Each), MemberType = typeof(TestLanguages))]
    public void A_label_wraps_and_shrinks_to_stay_inside_its_box(string language)
    {
        var host = Fixture.Paint(language);
        var label = host.Find("label")!;
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        var layout = renderer.Layout(label.Label!, label.WorldRect);
        // Wrapping and shrinking must both have happened: at least two lines, and letters smaller
        // than the 40 asked for but not below 6. The lines are joined into the message so a
        // failure shows how the text broke.
        Assert.True(layout.Lines.Count >= 2, string.Join("|", layout.Lines));
        Assert.True(layout.FontSize < 40 && layout.FontSize >= 6, $"size {layout.FontSize}");
        Assert.True(layout.Height <= 100.5f);

        using var bmp = Fixture.Render(renderer, host.Engine);
        int inside = 0, outside = 0;
        // Scans ten units above and below the label's box and a hundred to its right. The box
        // covers x 0 to 299 and y 200 to 299, so dark pixels beyond that are letters that spilled
        // out.
        for (var y = 190; y < 310; y++)
            for (var x = 0; x < 400; x++)
            {
                var c = bmp.GetPixel(x, y);
                // A pixel counts as text when its red is 128 or less, which leaves out the light
                // background and the faint edges of letters.
                if (c.Red > 128) continue;
                if (x < 300 && y >= 200 && y < 300) inside++;
                else outside++;
            }
        // More than 200 dark pixels are required, since an undrawn label would otherwise pass the
        // check for spilling.
        Assert.True(inside > 200, $"only {inside} text pixels");
        Assert.Equal(0, outside);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_label_that_may_not_shrink_keeps_its_size()
    {
        var host = Fixture.Paint();
        var label = host.Find("label")!.Label!;
        label.ShrinkToFit = false;
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        // The box has the same size as in the test above, where this text does shrink, so the size
        // of 40 is kept by the flag alone.
        Assert.Equal(40, renderer.Layout(label, new RectF(0, 0, 300, 100)).FontSize);
    }

    /// <summary>
    /// An expected factor of 0 means that the full 1.3 does not fit: the letters may grow by less
    /// or stay as they are.
    /// </summary>
    [Theory]
    // text, box → at the larger text size: grown by the whole factor, by part of it, or kept (the box is full)
    [InlineData("A short line", 600, 100, 1.3f)]
    [InlineData("A line that fills most of its box already", 560, 40, 0)]
    [InlineData("Several words that wrap onto a second line in a box with room below", 400, 200, 1.3f)]
    public void A_larger_text_size_grows_letters_where_the_box_has_room_and_never_shrinks_them(string text, float w, float h, float expectedFactor)
    {
        using var renderer = new SceneRenderer(new ContentStore(HeadlessHost.FindContentRoot()), null);
        // Both layouts use the same text, size 24 and box; only the last argument, the text-size
        // factor, differs.
        var usual = renderer.Layout(text, 24, false, 1.25f, true, w, h);
        var larger = renderer.Layout(text, 24, false, 1.25f, true, w, h, 1.3f);
        Assert.True(larger.FontSize >= usual.FontSize);
        // Growth may not break the fit: height and widest line have to stay inside the box, with
        // half a unit allowed for rounding.
        Assert.True(larger.Height <= h + 0.5f && renderer.WidestLine(larger, false) <= w + 0.5f);
        if (expectedFactor > 0) Assert.Equal(usual.FontSize * expectedFactor, larger.FontSize, 1);
        else Assert.True(larger.FontSize < usual.FontSize * 1.3f);
        // Same asks for the identical object, so a factor of 1 has to share the cached layout made
        // without a factor.
        Assert.Same(usual, renderer.Layout(text, 24, false, 1.25f, true, w, h, 1));
    }

    [Fact]
    public void Render_to_png_writes_a_picture_of_the_requested_size()
    {
        var host = Fixture.Paint();
        var file = Path.Combine(Path.GetTempPath(), $"mosswood-{Guid.NewGuid():N}.png");
        // The decoded bitmap is disposed when the try block ends, before finally deletes the file,
        // which also happens when a check fails.
        try
        {
            Assert.True(SceneRenderer.RenderToPng(host.Engine, file, 640, 360));
            using var bmp = SKBitmap.Decode(file);
            Assert.Equal((640, 360), (bmp.Width, bmp.Height));
            AssertColor(bmp, 25, 25, "#ff0000");
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Setting_what_an_object_already_shows_does_not_ask_for_a_redraw()
    {
        var host = Fixture.Paint();
        var svg = host.Find("svg")!;
        var label = host.Find("label")!.Label!;
        var slider = host.Find("slider")!.Slider!;
        // Cleared after the scene is built, so that only the assignments that follow can set it
        // again.
        host.Engine.Dirty = false;
        svg.Alpha = svg.Alpha;
        svg.LocalPosition = svg.LocalPosition;
        svg.LocalScale = svg.LocalScale;
        svg.Image!.Color = svg.Image.Color;
        // A new Picture object with the same path must count as no change, so the setter has to
        // compare by value and not by reference.
        svg.Image.Picture = new Picture(svg.Image.Picture!.Path);
        slider.Value = slider.Value;
        // A step is included because a change could also be noticed later, while the engine
        // updates, and not in the setter itself.
        host.Step();
        Assert.False(host.Engine.Dirty);

        label.Text = "Fixed";
        // The counterpart to the checks above: a real change must raise the flag, or a setter that
        // did nothing would pass. The same text set again must then leave it down.
        Assert.True(host.Engine.Dirty);
        host.Engine.Dirty = false;
        label.Text = "Fixed";
        Assert.False(host.Engine.Dirty);
        svg.Alpha = 0.5f;
        Assert.True(host.Engine.Dirty);
    }
}
