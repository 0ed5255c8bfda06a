/*
 * Checks that pictures rasterised ahead on a worker reach the renderer's cache without changing
 * what a frame shows. AtStage brings a headless game to a stage, StagesAhead lists the pictures
 * and sizes of the stages one move away, and OfferAll feeds such a list to the worker. The worker
 * and the renderer share one picture cache, so the tests read its counters to see who made a
 * raster. A finished raster enters the cache only through Collect or when a frame asks for it.
 */
using Mosswood.Game;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SkiaSharp;

namespace Mosswood.Desktop.Tests;

public class AheadRasteriserTests
{
    /// <summary>
    /// Bounds every wait on the worker, so that a stalled one fails an assertion instead of hanging
    /// the run.
    /// </summary>
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(30);

    private static HeadlessHost AtStage(string stage)
    {
        var host = Mosswood.Game.Tests.GameHost.New();
        host.LoadScreen(GameFacade.GameScreen);
        host.Step();
        GameFacade.ShowStage(host.Engine, stage);
        host.StepFrames(3);
        return host;
    }

    /// <summary>
    /// ToList fixes the items before any offer changes the cache. A picture that two stages use at
    /// the same size is listed twice.
    /// </summary>
    private static List<(Picture Picture, int W, int H)> StagesAhead(HeadlessHost host, SceneRenderer renderer) =>
        GameFacade.StagesOneMoveAway(host.Engine).SelectMany(s => renderer.PicturesAhead(s.Stage, s.Origin, s.Scale)).ToList();

    // Offers everything, as the loop does, two at a time; how many were asked for.
    private static int OfferAll(HeadlessHost host, AheadRasteriser worker, IEnumerable<(Picture Picture, int W, int H)> items)
    {
        var offered = 0;
        foreach (var item in items)
        {
            // Waiting and collecting before the offer leaves nothing in flight, so the worker's
            // limit cannot be what turns an item away.
            Assert.True(worker.WaitForAll(Long));
            worker.Collect();
            if (worker.Offer(host.Engine.Content, item.Picture, item.W, item.H)) offered++;
        }
        // The last item is finished here but not collected; the caller must call Collect before
        // relying on its raster.
        Assert.True(worker.WaitForAll(Long));
        return offered;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void A_stage_rasterised_on_the_worker_draws_as_the_same_stage_drawn_cold(int width, int height)
    {
        var host = AtStage("scene1");
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        using var worker = new AheadRasteriser(renderer.Pictures, host.Log);
        Fixture.Render(renderer, host.Engine, width, height).Dispose();
        var shown = renderer.Pictures.Rasterisations;
        Assert.True(OfferAll(host, worker, StagesAhead(host, renderer)) > 0);
        worker.Collect();
        Assert.True(worker.Made > 0);
        // Rasterisations leaves out the worker's rasters, so an unchanged count after the move
        // below means that the new stage's frame had to make none itself.
        Assert.Equal(shown, renderer.Pictures.Rasterisations);
        Assert.InRange(renderer.Pictures.RasterBytes, 1, renderer.Pictures.BudgetBytes);

        host.Tap("go_scene2");
        host.StepFrames(3);
        Assert.Equal("scene2", GameFacade.Look(host.Engine).Stage);
        using var warm = Fixture.Render(renderer, host.Engine, width, height);
        Assert.Equal(shown, renderer.Pictures.Rasterisations);
        // This overload is not given the shared renderer, so the reference frame owes nothing to
        // the worker's rasters.
        using var cold = Fixture.Render(host, width, height);
        Assert.Equal(cold.Bytes, warm.Bytes);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Work_for_a_place_left_is_dropped_unless_the_new_place_draws_it_first()
    {
        var host = AtStage("scene1");
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        using var worker = new AheadRasteriser(renderer.Pictures, host.Log);
        Fixture.Render(renderer, host.Engine, 3840, 2160).Dispose();
        var items = StagesAhead(host, renderer);
        var first = items[0];
        Assert.True(worker.Offer(host.Engine.Content, first.Picture, first.W, first.H));
        // The place changes before anything is collected, so even a raster already finished must
        // not enter the cache.
        worker.NewPlace();
        Assert.True(worker.WaitForAll(Long));
        Assert.Equal(0, worker.Collect());
        Assert.False(renderer.Pictures.HasRaster(first.Picture.Path, first.W, first.H));

        // Asked for, then needed by a frame of the new place: taken from the worker, not made twice.
        var made = renderer.Pictures.Rasterisations;
        Assert.True(worker.Offer(host.Engine.Content, first.Picture, first.W, first.H));
        worker.NewPlace();
        Assert.NotNull(renderer.Pictures.Image(host.Engine.Content, first.Picture, first.W, first.H));
        Assert.True(renderer.Pictures.HasRaster(first.Picture.Path, first.W, first.H));
        Assert.False(worker.Busy);
        // The cache may have made the raster itself once, but not twice; 0 means that the worker's
        // was used.
        Assert.InRange(renderer.Pictures.Rasterisations - made, 0, 1);

        // A raster made for a size the window has left is not kept either.
        var second = items[1];
        Assert.True(worker.Offer(host.Engine.Content, second.Picture, second.W, second.H));
        renderer.Pictures.ClearRasters();
        Assert.True(worker.WaitForAll(Long));
        Assert.Equal(0, worker.Collect());
        // The first picture's raster was in the cache before ClearRasters, so zero shows both that
        // it went and that the late second one was not added.
        Assert.Equal(0, renderer.Pictures.RasterCount);
    }

    [Fact]
    public void The_worker_stops_before_the_cache_lets_go_of_its_pictures()
    {
        var host = AtStage("scene1");
        // Neither object is in a using statement, because the order matters here: the renderer is
        // disposed while the worker still holds work.
        var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        var worker = new AheadRasteriser(renderer.Pictures, host.Log);
        Fixture.Render(renderer, host.Engine, 3840, 2160).Dispose();
        // Nothing is collected between these offers, so accepted items keep their places and the
        // count stops at MaxInFlight. The stages ahead must supply at least that many pictures.
        var offered = StagesAhead(host, renderer).Count(i => worker.Offer(host.Engine.Content, i.Picture, i.W, i.H));
        Assert.Equal(AheadRasteriser.MaxInFlight, offered);
        renderer.Dispose();
        Assert.False(worker.Busy);
        Assert.False(worker.Offer(host.Engine.Content, new Picture("pictures/scene2/bg"), 100, 100));
        worker.Dispose();
        Assert.Empty(host.Log.Errors);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void The_first_frame_of_a_fade_from_black_draws_no_pictures_and_the_frames_after_draw_them_as_cold(int width, int height)
    {
        var host = Mosswood.Game.Tests.GameHost.New();
        host.LoadScreen("OpeningScene");
        host.Step(0);
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        using var worker = new AheadRasteriser(renderer.Pictures, host.Log);
        using var first = Fixture.Render(renderer, host.Engine, width, height);
        Assert.Equal(0, renderer.Pictures.Rasterisations);
        Assert.NotEmpty(renderer.PicturesUnderCover);
        Assert.All(first.Pixels, p => Assert.Equal(SKColors.Black, p));

        // The list is copied because it belongs to the renderer, whose next frame empties it.
        OfferAll(host, worker, renderer.PicturesUnderCover.ToList());
        worker.Collect();
        host.Step();
        using var next = Fixture.Render(renderer, host.Engine, width, height);
        Assert.Equal(0, renderer.Pictures.Rasterisations);
        Assert.Empty(renderer.PicturesUnderCover);
        using var cold = Fixture.Render(host, width, height);
        Assert.Equal(cold.Bytes, next.Bytes);
        // Two frames that were both still black would pass the comparison with the cold one; this
        // rules that out.
        Assert.NotEqual(first.Bytes, next.Bytes);
    }
}
