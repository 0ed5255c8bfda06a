/*
 * Supplies the other tests with content, a running host and rendered pictures. The content folder
 * is put together in the temp directory on first use and then shared, so tests must not change it.
 * Paint starts a headless host on that folder, and the Render methods draw an engine's current
 * state to a bitmap. HalfFade lives here because Paint scans this assembly for components.
 */
using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SkiaSharp;

namespace Mosswood.Desktop.Tests;

/// <summary>The renderer's fixture content (fixture/content) with the game's real fonts beside it.</summary>
public static class Fixture
{
    /// <summary>
    /// Lazy runs Assemble once even when test classes ask for the folder in parallel, so they all
    /// get the same path.
    /// </summary>
    private static readonly Lazy<string> root = new(Assemble);

    public static string ContentRoot => root.Value;

    private static string Assemble()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mosswood-fixture-" + Guid.NewGuid().ToString("N"));
        Copy(Path.Combine(AppContext.BaseDirectory, "fixture", "content"), dir);
        // Copied second and with overwriting on, so the game's font wins over a fixture file of
        // the same name.
        Copy(Path.Combine(HeadlessHost.FindContentRoot(), "fonts"), Path.Combine(dir, "fonts"));
        return dir;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Folders come first because File.Copy does not create them.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)), true);
    }

    public static HeadlessHost Paint(string language = "en")
    {
        var host = new HeadlessHost(new HeadlessOptions
        {
            ContentRoot = ContentRoot,
            Components = ComponentType.Scan(typeof(Fixture).Assembly),
            Language = language,
        });
        // Set before the screen loads, so that its text is already looked up in the right
        // language.
        host.Engine.Language = () => language;
        host.LoadScreen("Paint");
        host.Step();
        return host;
    }

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it. Passing the renderer in lets a test
    /// draw several frames with the same one.
    /// </summary>
    public static SKBitmap Render(SceneRenderer renderer, Engine engine, int width = 1280, int height = 720)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        renderer.Render(engine, canvas, width, height);
        canvas.Flush();
        return bitmap;
    }

    public static SKBitmap Render(HeadlessHost host, int width = 1280, int height = 720)
    {
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        return Render(renderer, host.Engine, width, height);
    }
}

/// <summary>Darkens the whole screen through the immediate-mode GUI, as the game's fades do.</summary>
public sealed class HalfFade : Component
{
    private readonly Texture2D black = MakeBlack();

    private static Texture2D MakeBlack()
    {
        var t = new Texture2D(1, 1);
        t.SetPixel(0, 0, Rgba.Black);
        return t;
    }

    public override void OnGUI(Gui gui)
    {
        // The white tint leaves the texture black and the alpha of 0.5 lets half the picture
        // through, so a channel at 200 ends near 100.
        gui.Color = new Rgba(1, 1, 1, 0.5f);
        gui.DrawTexture(new RectF(0, 0, gui.ScreenWidth, gui.ScreenHeight), black);
    }
}
