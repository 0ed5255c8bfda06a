using Mosswood.Game;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SkiaSharp;

namespace Mosswood.Desktop.Tests;

/// <summary>
/// The window's image holds what a still frame shows of its rasters, and the rasters let those tiles go. Every
/// frame is drawn into one kept image, with what it shows let go after each (as the tidy does at rest), and
/// must be byte for byte the same frame drawn whole on a fresh canvas: a hover and its name tag, a line shown
/// and gone, a press, a panel fading in over its backdrop and out, a shake, a change of stage, the image made
/// anew, and a screenshot drawn elsewhere meanwhile. The frames drawn whole are another game played alike, as
/// drawing a frame moves the touch feedback on.
/// </summary>
public class WindowHeldRasterTests
{
    private sealed class Window : IDisposable
    {
        private readonly HeadlessHost host, twin;
        private readonly SceneRenderer renderer;
        private readonly SceneRenderer whole;
        private readonly SKBitmap image;
        private bool showsLast;
        public int Held;
        public readonly HashSet<string> Looks = new();

        public Window(string stage, int w, int h, long leastHeld)
        {
            host = RealGame.New(stage);
            twin = RealGame.New(stage);
            renderer = new SceneRenderer(host.Engine.Content, host.Log);
            whole = new SceneRenderer(twin.Engine.Content, twin.Log);
            renderer.Pictures.LeastHeldBytes = leastHeld;
            image = new SKBitmap(new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul));
        }

        public SceneRenderer Renderer => renderer;
        public Engine Engine => host.Engine;

        /// <summary>The same to both games.</summary>
        public void Do(Action<HeadlessHost> act)
        {
            act(host);
            act(twin);
        }

        /// <summary>A step of both games, then a frame.</summary>
        public void Steps(string what, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Do(h => h.Step());
                Frame($"{what}, frame {i}");
            }
        }

        private byte[] Whole()
        {
            using var bitmap = new SKBitmap(image.Info);
            using (var canvas = new SKCanvas(bitmap)) whole.Render(twin.Engine, canvas, image.Width, image.Height);
            return bitmap.Bytes;
        }

        /// <summary>One frame into the kept image, compared with the frame drawn whole; then the tidy's let-go.</summary>
        public void Frame(string what)
        {
            var expected = Whole();
            using (var pixels = image.PeekPixels())
            using (var canvas = new SKCanvas(image))
            {
                renderer.RenderWindow(host.Engine, canvas, image.Width, image.Height, showsLast ? pixels : null);
                canvas.Flush();
                showsLast = true;
                Assert.True(expected.AsSpan().SequenceEqual(image.Bytes), $"{what}: the frame differs from the one drawn whole");
                renderer.LetWindowHold(pixels);
            }
            Held += renderer.Pictures.HeldCount;
            Looks.Add(Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(expected)));
        }

        /// <summary>The image made anew by the window system: other pixels, and the frame knows it.</summary>
        public void MadeAnew()
        {
            image.Erase(SKColors.Magenta);
            showsLast = false;
        }

        /// <summary>The image changed behind the game's back, at the same addresses and size.</summary>
        public void Scribbled() => image.Erase(new SKColor(0x12, 0x34, 0x56));

        public void Dispose()
        {
            renderer.Dispose();
            whole.Dispose();
            image.Dispose();
        }
    }

    private static System.Numerics.Vector2 At(HeadlessHost host, string name) => host.ClickablePoint(host.Find(name)!)!.Value;

    // Small windows hold no raster in the game; here they hold every one of a quarter megabyte or more.
    [Theory]
    [InlineData(1280, 720, 256 * 1024)]
    [InlineData(1000, 700, 256 * 1024)]
    [InlineData(1920, 1080, -1)]
    public void Frames_into_the_kept_window_image_are_the_frames_drawn_whole(int w, int h, long leastHeld)
    {
        if (leastHeld < 0) leastHeld = new PictureCache().LeastHeldBytes;
        using var window = new Window("scene2_up", w, h, leastHeld);
        window.Frame("at rest");
        window.Frame("at rest again");
        window.Do(h => h.Engine.PointerMove(At(h, "poster")));
        window.Steps("the pointer on the poster", 12);
        window.Do(h => h.Engine.PointerMove(new System.Numerics.Vector2(300, 300)));
        window.Steps("the pointer gone", 3);
        window.Do(h => h.Tap("knocker"));
        window.Steps("a line shown and gone", 70);
        window.Do(h => h.Engine.PointerDown(At(h, "poster")));
        window.Steps("the poster pressed", 2);
        window.Do(h => h.Engine.PointerUp(At(h, "poster")));
        window.Steps("the poster's panel opening", 8);
        // Drawn elsewhere while the window holds part of the rasters: the whole background is needed there.
        using (var shot = Fixture.Render(window.Renderer, window.Engine)) { }
        window.Frame("after a screenshot");
        window.Scribbled();
        window.Frame("the image changed behind the game's back");
        window.Do(h => h.Tap("close_poster"));
        window.Steps("the panel closing", 8);
        window.Do(h => GameFacade.ShowStage(h.Engine, "scene2"));
        window.Steps("another stage", 2);
        window.MadeAnew();
        window.Steps("the image made anew", 2);
        window.Do(h => GameFacade.ShowStage(h.Engine, "scene2_up"));
        window.Steps("back", 2);

        using var sofa = new Window("room4_sofa", w, h, leastHeld);
        sofa.Do(h => h.Tap("cushion2"));
        sofa.Do(h => h.Tap("box"));
        sofa.Steps("the lock's panel", 4);
        sofa.Do(h => h.Tap("enter"));                              // 0000 is wrong: the panel shakes, marked wrong
        sofa.Steps("the wrong code", 30);

        Assert.True(window.Held > 20, $"the window held part of a raster after {window.Held} frames only");
        Assert.True(window.Looks.Count > 8, $"only {window.Looks.Count} different frames");
        Assert.True(sofa.Looks.Count > 4, $"only {sofa.Looks.Count} different frames");
    }
}
