/*
 * Exercises PictureCache from the drawing side while PrepareAll may still be parsing on its
 * worker. The tests build a ContentStore over the real content root or over a temporary folder,
 * then ask a cache for images and look at pixels, parse counts, kept rasters and logged errors.
 * Where a test prepares ahead, PrepareAll comes before the first Image call, because the overlap
 * of the two is what is being tested. The frame test leaves the worker out and drives BeginFrame
 * and Image alone, to see which raster sizes survive from frame to frame.
 */
using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SkiaSharp;

namespace Mosswood.Desktop.Tests;

/// <summary>The window's pictures are parsed on a worker ahead of their first use: a picture asked for while the
/// worker is at it, or before it gets there, draws as it would have and is parsed (and its problems logged) once.</summary>
public class PicturesAheadTests
{
    /// <summary>
    /// Copies the pixels out with ToArray, since the span points into the image's own memory and
    /// must not be used once the pixmap is disposed. A null image fails here, so a picture missing
    /// from either cache cannot pass as equal.
    /// </summary>
    private static byte[] Pixels(SKImage? image)
    {
        Assert.NotNull(image);
        using var pixmap = image!.PeekPixels();
        return pixmap.GetPixelSpan().ToArray();
    }

    [Fact]
    public void Every_picture_of_the_game_asked_for_while_the_worker_parses_draws_as_without_it()
    {
        var content = new ContentStore(HeadlessHost.FindContentRoot());
        // Turns files into picture names: relative to the content root, without extension, with
        // forward slashes. A file pictures/title/logo.svg under the root becomes
        // "pictures/title/logo".
        var paths = Directory.GetFiles(Path.Combine(content.Root, "pictures"), "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(content.Root, f), null).Replace('\\', '/'))
            .ToArray();
        var aheadLog = new CapturingLog();
        var plainLog = new CapturingLog();
        using var ahead = new PictureCache(aheadLog);
        using var plain = new PictureCache(plainLog);
        ahead.PrepareAll(content);
        // Backwards, so the drawing thread meets the worker somewhere in the middle.
        foreach (var path in paths.Reverse())
            Assert.Equal(Pixels(plain.Image(content, new Picture(path), 48, 48)), Pixels(ahead.Image(content, new Picture(path), 48, 48)));
        // Preparing and asking must share one source for a picture; a second entry under another
        // spelling of the name would raise this count.
        Assert.Equal(paths.Length, ahead.SourceCount);
        Assert.Empty(aheadLog.Errors);
        Assert.Empty(plainLog.Errors);
    }

    [Fact]
    public void A_picture_growing_frame_by_frame_keeps_only_its_latest_size_and_a_size_at_rest_stays()
    {
        var content = new ContentStore(HeadlessHost.FindContentRoot());
        var dust = new Picture("pictures/title/logo");
        var button = new Picture("pictures/title/sign");
        using var cache = new PictureCache();
        // Plays one drawn frame: BeginFrame first, then the draws that belong to it. The cache can
        // only tell a size in use from one left behind if that order is kept.
        void Frame(params (Picture P, int Size)[] drawn)
        {
            cache.BeginFrame();
            foreach (var (p, size) in drawn) Assert.NotNull(cache.Image(content, p, size, size));
        }
        // The button rests for a while, then is pressed (drawn a little smaller) and let go.
        Frame((button, 100));
        Frame((button, 100));
        // The logo grows from 40 to 59 over twenty frames, while the sign stays at 100 except in
        // the frame where the logo is 50, when it is drawn at 97.
        for (var size = 40; size < 60; size++) Frame((dust, size), (button, size == 50 ? 97 : 100));
        Assert.True(cache.HasRaster(dust.Path, 59, 59));
        // Range(40, 20) covers 40 to 59, so together with the line above this says that 59 is the
        // one size left.
        Assert.Equal(1, Enumerable.Range(40, 20).Count(s => cache.HasRaster(dust.Path, s, s)));
        // The 97 raster was drawn in a single frame, nine frames before the end, and is still
        // kept: one change of size is not treated as growth.
        Assert.True(cache.HasRaster(button.Path, 100, 100) && cache.HasRaster(button.Path, 97, 97));
        // The same picture drawn at two sizes in one frame (the bar and a close-up) keeps both.
        Frame((dust, 30), (dust, 90));
        // A repeat of the same pair, so neither size may be dropped as the other's predecessor
        // when a new frame begins.
        Frame((dust, 30), (dust, 90));
        Assert.True(cache.HasRaster(dust.Path, 30, 30) && cache.HasRaster(dust.Path, 90, 90));
    }

    [Fact]
    public void A_broken_picture_is_logged_once_whoever_parses_it()
    {
        // The content folder sits inside a uniquely named parent, which is why the clean-up
        // deletes the parent of root.
        var root = Path.Combine(Path.GetTempPath(), "mosswood-ahead-" + Guid.NewGuid().ToString("N"), "content");
        var folder = Path.Combine(root, "pictures", "x");
        Directory.CreateDirectory(folder);
        for (var i = 0; i < 20; i++)
            File.WriteAllText(Path.Combine(folder, $"good{i}.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect width=\"10\" height=\"10\" fill=\"#0f0\"/></svg>");
        File.WriteAllText(Path.Combine(folder, "broken.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" <rect");
        var content = new ContentStore(root);
        // Repeats with a fresh cache and log to vary who reaches the broken file first. Even
        // rounds ask for it straight away; odd rounds ask for a good picture before it. The round
        // number also picks the good file, so it must stay below the 20 files written.
        for (var round = 0; round < 20; round++)
        {
            var log = new CapturingLog();
            using (var cache = new PictureCache(log))
            {
                cache.PrepareAll(content);
                if (round % 2 == 0) Assert.Null(cache.Image(content, new Picture("pictures/x/broken"), 10, 10));
                Assert.NotNull(cache.Image(content, new Picture($"pictures/x/good{round}"), 10, 10));
                Assert.Null(cache.Image(content, new Picture("pictures/x/broken"), 10, 10));
            }
            // Even rounds have asked twice and the worker may have parsed it as well, yet one line
            // is allowed. Single fails on none as well as on two.
            Assert.Single(log.Errors, e => e.Contains("broken", StringComparison.Ordinal));
        }
        Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
    }
}

/// <summary>
/// Pins down the number of parses with generated content, where one picture name should cost
/// exactly one parse.
/// </summary>
public class PicturesAheadOnceTests
{
    private static string NewContent()
    {
        var root = Path.Combine(Path.GetTempPath(), "mosswood-ahead-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(root, "pictures", "x"));
        return root;
    }

    /// <summary>
    /// A 10 by 10 picture filled with one colour, so any inner pixel tells which file was read.
    /// </summary>
    private static string Rect(string colour) =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect width=\"10\" height=\"10\" fill=\"{colour}\"/></svg>";

    [Fact]
    public void A_picture_asked_for_while_the_worker_parses_it_waits_for_that_parse()
    {
        var root = NewContent();
        // Slow enough to parse that the drawing thread asks while the worker is still at it.
        var paths = string.Concat(Enumerable.Range(0, 20000).Select(i => $"<path d=\"M{i % 97} {i % 89} L{i % 53} {i % 61} Q3 4 {i % 7} 9 Z\" fill=\"#{i % 4096:x3}\"/>"));
        File.WriteAllText(Path.Combine(root, "pictures", "big.svg"), $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"100\">{paths}</svg>");
        var content = new ContentStore(root);
        using var cache = new PictureCache(new CapturingLog());
        cache.PrepareAll(content);
        // Parses leaving zero shows that the worker has taken up the picture. The ten-second limit
        // keeps a worker that does not start from hanging the test; the request below is then made
        // regardless.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (cache.Parses == 0 && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Yield();
        Assert.NotNull(cache.Image(content, new Picture("pictures/big"), 20, 20));
        Assert.Equal(1, cache.Parses);
        Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
    }

    [Fact]
    public void Only_the_file_a_picture_name_finds_is_parsed_ahead()
    {
        var root = NewContent();
        File.WriteAllText(Path.Combine(root, "pictures", "x", "door.svg"), Rect("#ff0000"));
        // Named so that it maps onto the same picture name, but the name finds the file above.
        File.WriteAllText(Path.Combine(root, "pictures", "x\\door.svg"), Rect("#00ff00"));
        // Where a backslash is an ordinary character in file names, as on Linux, the folder now
        // holds two files whose paths become "pictures/x/door" once backslashes are replaced.
        var content = new ContentStore(root);
        using var cache = new PictureCache(new CapturingLog());
        cache.PrepareAll(content);
        var image = cache.Image(content, new Picture("pictures/x/door"), 10, 10)!;
        using var pixmap = image.PeekPixels();
        // Red at the centre proves the picture came from x/door.svg, and the single parse below
        // proves the green file was not parsed as well.
        Assert.Equal(new SKColor(255, 0, 0), pixmap.GetPixelColor(5, 5));
        Assert.Equal(1, cache.Parses);
        Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
    }
}
