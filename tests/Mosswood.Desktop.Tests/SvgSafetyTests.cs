/*
 * Writes small SVG files into a fresh temporary content folder, draws them through PictureCache
 * and checks the image, the log and the network. Content builds the folder, a Tripwire listens on
 * a local port in place of the web, and Centre reads the colour that ended up on top. The colours
 * carry the verdict: each picture paints itself green first, and the bitmaps on disk are red.
 * Forbidden references must leave the rest of the picture drawn, while expanding or too deeply
 * nested pictures must give no image at all.
 */
using System.Net;
using System.Net.Sockets;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SkiaSharp;

namespace Mosswood.Desktop.Tests;

/// <summary>Pictures may draw only themselves and bitmaps inside the content folder: no file outside it is read
/// and no address is ever fetched, whatever the SVG names; a picture nested beyond reason is refused, not drawn
/// for seconds or until the stack runs out.</summary>
public class SvgSafetyTests
{
    private const string Head = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"10\" height=\"10\" viewBox=\"0 0 10 10\">\n";
    private const string Green = "<rect width=\"10\" height=\"10\" fill=\"#00ff00\"/>\n";

    /// <summary>A web server that counts the connections it is offered; the test fails if there is one.</summary>
    private sealed class Tripwire : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so tests running side by side do not collide.
        /// Url can therefore only be read after Start, which the constructor calls.
        /// </summary>
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        public Tripwire() => listener.Start();
        public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        /// <summary>
        /// Pending reports a waiting connection without accepting it. The system completes the
        /// handshake for a listening socket by itself, so a mere attempt to connect is enough to
        /// show here.
        /// </summary>
        public bool Touched => listener.Pending();
        public void Dispose() => listener.Stop();
    }

    /// <summary>
    /// Each row hides an address in a different place: an attribute, a fill, a style sheet, a data
    /// address or xml:base. The third value is only a fragment of the logged problem, because the
    /// port and the temporary path change from run to run.
    /// </summary>
    public static TheoryData<string, string, string> Outside() => new()
    {
        // name, the body of the SVG ({web} is the tripwire, {outside} a PNG outside the content), the problem's text
        { "image, file address", "<image x=\"0\" y=\"0\" width=\"10\" height=\"10\" href=\"file://{outside}\"/>", "<image> refers to 'file://" },
        { "image, path outside", "<image width=\"10\" height=\"10\" xlink:href=\"../../../../outside/red.png\"/>", "outside the picture" },
        { "image, web", "<image width=\"10\" height=\"10\" href=\"{web}/a.png\"/>", "<image> refers to 'http://" },
        { "use, web", "<use href=\"{web}/b.svg#x\"/>", "<use> refers to 'http://" },
        { "fill, web", "<rect width=\"10\" height=\"10\" fill=\"url({web}/c.svg#g)\"/>", "url(http://" },
        { "style, font-face", "<style>@font-face { font-family: f; src: url({web}/f.ttf); } text { font-family: f }</style><text y=\"9\">x</text>", "url(http://" },
        { "style, import", "<style>@import url({web}/s.css);</style>", "@import" },
        { "image, nested SVG", "<image width=\"10\" height=\"10\" href=\"data:image/svg+xml;base64,PHN2Zy8+\"/>", "outside the picture" },
        { "xml:base", "<g xml:base=\"{web}/\"><image width=\"10\" height=\"10\" href=\"d.png\"/></g>", "xml:base" },
    };

    /// <summary>
    /// Lays out content/pictures/x/p.svg, with inside.png beside it, and outside/red.png next to
    /// the content folder. The GUID in the folder name keeps runs apart. Both PNG files hold the
    /// same red bitmap, so a red pixel means that a bitmap was drawn.
    /// </summary>
    private static (string Root, string Outside) Content(string body, Tripwire web)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mosswood-svg-" + Guid.NewGuid().ToString("N"));
        var root = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(root, "pictures", "x"));
        Directory.CreateDirectory(Path.Combine(dir, "outside"));
        var outside = Path.Combine(dir, "outside", "red.png");
        using (var bmp = new SKBitmap(10, 10))
        {
            bmp.Erase(SKColors.Red);
            using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(outside, data.ToArray());
            File.WriteAllBytes(Path.Combine(root, "pictures", "x", "inside.png"), data.ToArray());
        }
        // The placeholders are filled in only here, since the port and the folder are unknown when
        // the static test data is built.
        File.WriteAllText(Path.Combine(root, "pictures", "x", "p.svg"), Head + Green + body.Replace("{web}", web.Url).Replace("{outside}", outside) + "\n</svg>\n");
        return (root, outside);
    }

    /// <summary>
    /// Callers ask for a 10 by 10 image, so pixel (5, 5) lies in the middle, well away from any
    /// blended edge.
    /// </summary>
    private static SKColor Centre(SKImage image)
    {
        using var bmp = SKBitmap.FromImage(image);
        return bmp.GetPixel(5, 5);
    }

    [Theory]
    [MemberData(nameof(Outside))]
    public void A_reference_outside_the_picture_is_dropped_named_with_its_line_and_never_fetched(string name, string body, string problem)
    {
        using var web = new Tripwire();
        var (root, _) = Content(body, web);
        var log = new CapturingLog();
        using var cache = new PictureCache(log);
        // The picture is named without its extension and relative to the content root; the log
        // names it as content/pictures/x/p.svg.
        var image = cache.Image(new ContentStore(root), new Picture("pictures/x/p"), 10, 10);
        Assert.NotNull(image);
        Assert.Equal(SKColors.Lime, Centre(image!)); // the picture's own green, nothing from outside over it
        Assert.False(web.Touched, name + ": the picture reached the network");
        Assert.Contains(log.Errors, e => e.StartsWith("content/pictures/x/p.svg:3: ", StringComparison.Ordinal) && e.Contains(problem, StringComparison.Ordinal));
    }

    /// <summary>
    /// The counterpart to the refusals: a plain file name is looked up beside the SVG. Red over the
    /// picture's own green proves the bitmap was drawn, and the empty log that it was not reported
    /// as a problem as well.
    /// </summary>
    [Fact]
    public void A_bitmap_inside_the_content_folder_is_drawn()
    {
        using var web = new Tripwire();
        var (root, _) = Content("<image width=\"10\" height=\"10\" href=\"inside.png\"/>", web);
        var log = new CapturingLog();
        using var cache = new PictureCache(log);
        var image = cache.Image(new ContentStore(root), new Picture("pictures/x/p"), 10, 10);
        Assert.Equal(SKColors.Red, Centre(image!));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void An_external_entity_is_never_fetched()
    {
        using var web = new Tripwire();
        var (root, _) = Content("", web);
        var file = Path.Combine(root, "pictures", "x", "p.svg");
        // Replaces the file Content wrote, because a DOCTYPE has to stand before the svg element
        // and Content can only add to its inside. Whether an image comes back is left open; only
        // the silence of the network and a logged error are required.
        File.WriteAllText(file, $"<?xml version=\"1.0\"?>\n<!DOCTYPE svg [<!ENTITY e SYSTEM \"{web.Url}/e.xml\">]>\n" + Head + Green + "<text>&e;</text></svg>\n");
        var log = new CapturingLog();
        using var cache = new PictureCache(log);
        cache.Image(new ContentStore(root), new Picture("pictures/x/p"), 10, 10);
        Assert.False(web.Touched);
        Assert.Contains(log.Errors, e => e.Contains("content/pictures/x/p.svg:", StringComparison.Ordinal));
    }

    /// <summary>
    /// In the first row group g1 uses the rectangle r ten times and each later group uses the one
    /// before it ten times, so g10 stands for 10 to the power of 10 rectangles from a few lines of
    /// text. The Replace turns g1's reference to the missing g0 into r. The patterns multiply the
    /// same way through their fills, eight levels deep, and must be refused although no shape is
    /// filled with p8. The last row never ends, however small the file is.
    /// </summary>
    public static TheoryData<string, string, string> Expanding() => new()
    {
        // name, the body, the problem: references that multiply, or go round
        { "ten levels of ten uses", string.Concat(Enumerable.Range(1, 10).Select(i => $"<g id=\"g{i}\">{string.Concat(Enumerable.Repeat($"<use href=\"#g{i - 1}\"/>", 10))}</g>")).Replace("#g0", "#r") + "<rect id=\"r\" width=\"1\" height=\"1\"/>",
            "<use> expands to more than 100000 elements" },
        { "patterns filled with patterns", "<rect id=\"r\" width=\"1\" height=\"1\"/>" + string.Concat(Enumerable.Range(1, 8).Select(i => $"<pattern id=\"p{i}\" width=\"1\" height=\"1\">{string.Concat(Enumerable.Repeat(i == 1 ? "<use href=\"#r\"/>" : $"<rect width=\"1\" height=\"1\" fill=\"url(#p{i - 1})\"/>", 10))}</pattern>")),
            "expands to more than 100000 elements" },
        { "a use inside what it uses", "<g id=\"a\"><use href=\"#a\"/></g>", "refers to itself" },
    };

    [Theory]
    [MemberData(nameof(Expanding))]
    public void A_picture_whose_references_multiply_beyond_reason_is_refused(string name, string body, string problem)
    {
        using var web = new Tripwire();
        var (root, _) = Content(body, web);
        var log = new CapturingLog();
        using var cache = new PictureCache(log);
        Assert.Null(cache.Image(new ContentStore(root), new Picture("pictures/x/p"), 10, 10));
        // Assert.True is used so that a failure prints the row's name and everything logged, not
        // just that nothing matched.
        Assert.True(log.Errors.Any(e => e.StartsWith("content/pictures/x/p.svg:3: ", StringComparison.Ordinal) && e.Contains(problem, StringComparison.Ordinal)), name + ": " + string.Join("\n", log.Errors));
    }

    /// <summary>
    /// Both depths lie far beyond the 100 levels named in the message. A stack overflow cannot be
    /// caught in .NET: it would end the whole test process, so the refusal has to come before
    /// anything recurses this deep.
    /// </summary>
    [Theory]
    [InlineData(10_000)]
    [InlineData(30_000)]
    public void A_picture_nested_beyond_reason_is_refused(int depth)
    {
        using var web = new Tripwire();
        var (root, _) = Content(string.Concat(Enumerable.Repeat("<g>", depth)) + Green + string.Concat(Enumerable.Repeat("</g>", depth)), web);
        var log = new CapturingLog();
        using var cache = new PictureCache(log);
        Assert.Null(cache.Image(new ContentStore(root), new Picture("pictures/x/p"), 10, 10));
        Assert.Contains(log.Errors, e => e.Contains("nested deeper than 100 levels", StringComparison.Ordinal));
    }
}
