using Mosswood.Platform;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Mosswood.Desktop;

/// <summary>
/// The game's acorn (content/icons/app.svg) as the window's icon, so task bars and window switchers show it.
/// Rendered on a worker once the first frame is on screen, kept off the start-up; set on the main thread.
/// </summary>
public sealed unsafe class WindowIcon
{
    public const string Resource = "icons/app.svg";
    private const int Size = 64;
    private readonly Task<SKBitmap?> render;
    private bool applied;

    public WindowIcon(string contentRoot, ILogSink log)
    {
        this.log = log;
        var file = Path.Combine(contentRoot, Resource);
        render = Task.Run(() =>
        {
            try
            {
                if (!File.Exists(file)) { log.Error($"The window icon {file} is missing; the window has the system's icon."); return null; }
                var bitmap = IconRaster.Render(file, Size);
                if (bitmap == null) log.Error($"The window icon {file} is not a readable SVG; the window has the system's icon.");
                return bitmap;
            }
            catch (Exception e)
            {
                log.Error($"The window icon {file} could not be drawn ({e.Message}); the window has the system's icon.");
                return null;
            }
        });
    }

    private readonly ILogSink log;

    /// <summary>Sets the icon once it is rendered; call each frame, it does its work once.</summary>
    public void Apply(SDL_Window* window)
    {
        if (applied || !render.IsCompleted || window == null) return;
        applied = true;
        using var bitmap = render.Result;
        if (bitmap == null) return;
        var surface = SDL_CreateSurfaceFrom(bitmap.Width, bitmap.Height, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, bitmap.GetPixels(), bitmap.RowBytes);
        if (surface == null) { log.Error($"The window icon could not be made: {SDL_GetError()}"); return; }
        if (!SDL_SetWindowIcon(window, surface)) log.Error($"The window icon could not be set: {SDL_GetError()}");
        SDL_DestroySurface(surface);
    }
}
