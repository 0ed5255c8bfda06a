using Mosswood.Platform;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Mosswood.Desktop;

/// <summary>
/// Skia draws straight into the window's own image (X11's shared-memory image, Windows' GDI bitmap) and SDL hands
/// it to the window system: no renderer, no texture and no OpenGL driver, which on a machine with no GPU is
/// Mesa's software one, some 60 MB of code and shaders for copying one picture.
/// </summary>
internal sealed unsafe class WindowImagePresenter : IPresenter
{
    public const string FramebufferAccelerationHint = "SDL_FRAMEBUFFER_ACCELERATION";
    private readonly SDL_Window* window;
    private readonly ILogSink log;

    private WindowImagePresenter(SDL_Window* window, ILogSink log)
    {
        this.window = window;
        this.log = log;
    }

    /// <summary>The presenter where the window system shows a CPU frame itself and the window's image is a
    /// 32-bit format Skia draws; null elsewhere (Wayland, macOS, another pixel format), with the reason logged.</summary>
    public static WindowImagePresenter? TryOpen(SDL_Window* window, ILogSink log)
    {
        if (SDL_GetCurrentVideoDriver() is not ("x11" or "windows")) return null;
        // Normal priority: the variable of the same name in the environment still decides.
        SDL_SetHint(FramebufferAccelerationHint, "0");
        var surface = SDL_GetWindowSurface(window);
        if (surface != null && surface->format is SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888)
            return new WindowImagePresenter(window, log);
        log.Log(surface == null
            ? $"The window cannot show frames itself ({SDL_GetError()}); SDL chooses how to draw them."
            : $"The window's image is {SDL_GetPixelFormatName(surface->format)}; SDL chooses how to draw frames.");
        SDL_DestroyWindowSurface(window);
        SDL_ResetHint(FramebufferAccelerationHint);
        return null;
    }

    public string How => "drawn into the window's own image";

    public CanvasFit Fit
    {
        get
        {
            int w, h;
            SDL_GetWindowSizeInPixels(window, &w, &h);
            return CanvasFit.Of(w, h, SDL_GetWindowPixelDensity(window));
        }
    }

    // The image the last frame was drawn into and shown from, while nothing else has drawn into it: SDL makes
    // it anew after the window's size changes (and may then hand out the same addresses).
    private (nint Surface, nint Pixels, int W, int H, int Pitch)? shown;

    private static (nint, nint, int, int, int) Identity(SDL_Surface* s) => ((nint)s, (nint)s->pixels, s->w, s->h, s->pitch);

    public bool Present(FrameDraw render)
    {
        var surface = SDL_GetWindowSurface(window);
        if (surface == null || !SDL_LockSurface(surface))
        {
            shown = null;
            log.Error($"Cannot draw the frame: {SDL_GetError()}");
            return false;
        }
        var held = shown == Identity(surface);
        shown = null;
        try
        {
            // The window's image is B,G,R,X in memory on little-endian machines: Skia's BGRA, the X left unseen.
            var info = CanvasFit.FrameInfo(surface->w, surface->h);
            using var last = held ? new SKPixmap(info, (nint)surface->pixels, surface->pitch) : null;
            using var sk = SKSurface.Create(info, surface->pixels, surface->pitch);
            if (sk != null) render(sk.Canvas, surface->w, surface->h, last);
        }
        finally { SDL_UnlockSurface(surface); }
        if (SDL_UpdateWindowSurface(window))
        {
            shown = Identity(surface);
            return true;
        }
        log.Error($"Cannot show the frame: {SDL_GetError()}");
        return false;
    }

    public void WithShownFrame(Action<SKPixmap> use)
    {
        var surface = SDL_GetWindowSurface(window);
        if (surface == null || shown != Identity(surface) || !SDL_LockSurface(surface)) return;
        try
        {
            using var frame = new SKPixmap(CanvasFit.FrameInfo(surface->w, surface->h), (nint)surface->pixels, surface->pitch);
            use(frame);
        }
        finally { SDL_UnlockSurface(surface); }
    }

    // The frame is the window's own image: there is nothing of the game's to let go.
    public void ReleaseFrame() { }

    public void Dispose() { }
}
