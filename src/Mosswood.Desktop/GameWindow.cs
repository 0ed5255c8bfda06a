using System.Numerics;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Mosswood.Desktop;

/// <summary>
/// The window: a 1280×720 logical canvas letterboxed into a resizable window, drawn by Skia at the window's real
/// pixel size, so pictures are rasterised sharp at any window size. On X11 and Windows Skia draws straight into
/// the window's own image. Elsewhere an SDL renderer shows a static texture of the letterboxed area, copied from
/// a frame Skia draws into; once the screen is still the frame's pixels are let go (the texture keeps the
/// picture): at 4K they are 33 MB a still screen does not need.
/// </summary>
internal sealed unsafe class GameWindow : IFullscreenWindow, IDisposable
{
    private readonly ILogSink log;
    private SDL_Window* window;
    private SDL_Renderer* renderer;
    private SDL_Texture* texture;
    private int textureW, textureH;
    private bool direct;
    private SKBitmap? frame;
    private WindowCursors? cursors;

    /// <summary>Something about the window changed (size, exposure, fullscreen): the next frame is drawn.</summary>
    public bool Changed = true;

    public WindowPlacement? Placement { get; private set; }

    public GameWindow(ILogSink log) => this.log = log;

    public SDL_Window* Handle => window;

    /// <summary>
    /// Under a window manager SDL's X11 XInput2 path delivers an instant click (press and release with no gap, as
    /// touchpad tap-to-click sends) twice, so a switch flips back. The game needs nothing XInput2 adds (raw
    /// relative motion, touch, pens, precise scrolling): SDL reads the core X pointer events instead. Set with
    /// normal priority, so the environment variable of the same name still overrides it.
    /// </summary>
    public const string XInput2Hint = "SDL_VIDEO_X11_XINPUT2";

    /// <summary>Hints SDL reads when its video starts: set before the first SDL_Init of video, or they do nothing.</summary>
    public static void SetVideoHints() => SDL_SetHint(XInput2Hint, "0");

    public bool Open(GameOptions options, string? settingsPath)
    {
        SetVideoHints();
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            var why = SDL_GetError();
            log.Error($"Cannot open a window ({why}). Mosswood needs a graphical desktop to play.");
            return false;
        }
        // The window as it was last time, unless the command line asked for a size or for fullscreen.
        var remembered = settingsPath != null && !options.WindowGiven && !options.Fullscreen ? WindowSettings.Load(settingsPath, log) : null;
        var fullscreen = options.Fullscreen || remembered?.Fullscreen == true;
        var displays = WindowPlacement.UsableDisplays();
        var place = remembered?.FitTo(displays);
        // A size from the command line is fitted to the display: a window larger than the screen cannot be used.
        var (width, height) = place is { } r ? (r.Width, r.Height) : WindowSettings.FitSize(options.Window, displays);
        if (place == null && (width, height) != options.Window)
            log.Log($"The window size {options.Window.Width}x{options.Window.Height} does not fit the display; opening at {width}x{height}.");
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        window = SDL_CreateWindow("Mosswood", width, height, flags);
        if (window == null)
        {
            log.Error($"Cannot open a window: {SDL_GetError()}");
            return false;
        }
        Placement = new WindowPlacement(window, settingsPath, log, new WindowSettings { X = place?.X ?? 0, Y = place?.Y ?? 0, Width = width, Height = height });
        SDL_ShowWindow(window);
        // Placed before going fullscreen, so that leaving fullscreen comes back to the remembered place.
        if (place is { } at) Placement.PlaceAt(at.X, at.Y);
        if (fullscreen) SDL_SetWindowFullscreen(window, true);
        if (place == null) Placement.Remember();
        SDL_SetWindowMinimumSize(window, WindowSettings.MinWidth, WindowSettings.MinHeight);
        direct = TryPresentDirectly();
        if (!direct)
        {
            renderer = SDL_CreateRenderer(window, (byte*)null);
            if (renderer == null)
            {
                log.Error($"Cannot draw into the window: {SDL_GetError()}");
                return false;
            }
            SDL_SetRenderLogicalPresentation(renderer, (int)Engine.CanvasWidth, (int)Engine.CanvasHeight, SDL_RendererLogicalPresentation.SDL_LOGICAL_PRESENTATION_LETTERBOX);
        }
        cursors = new WindowCursors(window, log);
        var how = direct ? "drawn into the window's own image" : $"renderer {SDL_GetRendererName(renderer)}";
        log.Log($"Window {width}x{height}{(place is { } p ? $" at {p.X},{p.Y} as last time" : "")}{(fullscreen ? ", fullscreen" : "")}, {how}.");
        return true;
    }

    public const string RenderDriverHint = "SDL_RENDER_DRIVER";
    public const string FramebufferAccelerationHint = "SDL_FRAMEBUFFER_ACCELERATION";

    /// <summary>
    /// Skia draws every frame on the CPU. Where the window system shows such a frame itself (X11's shared-memory
    /// images, Windows' GDI), Skia draws straight into the window's image and SDL hands it over: no renderer, no
    /// texture and no OpenGL driver, which on a machine with no GPU is Mesa's software one, some 60 MB of code
    /// and shaders for copying one picture. Wayland and macOS, a window image of another pixel format, or
    /// SDL_RENDER_DRIVER in the environment keep an SDL renderer of SDL's choice.
    /// </summary>
    private bool TryPresentDirectly()
    {
        if (SDL_GetCurrentVideoDriver() is not ("x11" or "windows")) return false;
        if (Environment.GetEnvironmentVariable(RenderDriverHint) is { Length: > 0 }) return false;
        // Normal priority: the variable of the same name in the environment still decides.
        SDL_SetHint(FramebufferAccelerationHint, "0");
        var surface = SDL_GetWindowSurface(window);
        if (surface != null && surface->format is SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888) return true;
        log.Log(surface == null
            ? $"The window cannot show frames itself ({SDL_GetError()}); SDL chooses how to draw them."
            : $"The window's image is {SDL_GetPixelFormatName(surface->format)}; SDL chooses how to draw frames.");
        SDL_DestroyWindowSurface(window);
        SDL_ResetHint(FramebufferAccelerationHint);
        return false;
    }

    /// <summary>Where the letterboxed canvas lies in the window's pixels, as the scene renderer fits it.</summary>
    private (float Scale, float OffsetX, float OffsetY, float Density) DirectFit()
    {
        int w, h;
        SDL_GetWindowSizeInPixels(window, &w, &h);
        var density = SDL_GetWindowPixelDensity(window);
        var (scale, ox, oy) = SceneRenderer.Fit(Math.Max(1, w), Math.Max(1, h));
        return (scale, ox, oy, density > 0 ? density : 1);
    }

    private bool PresentDirectly(Action<SKCanvas, int, int> render)
    {
        // Made anew by SDL after the window's size changes.
        var surface = SDL_GetWindowSurface(window);
        if (surface == null || !SDL_LockSurface(surface))
        {
            log.Error($"Cannot draw the frame: {SDL_GetError()}");
            return false;
        }
        try
        {
            // The window's image is B,G,R,X in memory on little-endian machines: Skia's BGRA, the X left unseen.
            using var sk = SKSurface.Create(FrameInfo(surface->w, surface->h), surface->pixels, surface->pitch);
            if (sk != null) render(sk.Canvas, surface->w, surface->h);
        }
        finally { SDL_UnlockSurface(surface); }
        var (scale, _, _) = SceneRenderer.Fit(surface->w, surface->h);
        textureW = Math.Max(1, (int)MathF.Round(Engine.CanvasWidth * scale));
        textureH = Math.Max(1, (int)MathF.Round(Engine.CanvasHeight * scale));
        if (!SDL_UpdateWindowSurface(window))
        {
            log.Error($"Cannot show the frame: {SDL_GetError()}");
            return false;
        }
        Changed = false;
        return true;
    }

    /// <summary>The letterboxed canvas in render output pixels.</summary>
    private SDL_FRect PresentationRect()
    {
        SDL_FRect r;
        if (!SDL_GetRenderLogicalPresentationRect(renderer, &r) || r.w <= 0 || r.h <= 0)
        {
            int w, h;
            SDL_GetCurrentRenderOutputSize(renderer, &w, &h);
            r = new SDL_FRect { x = 0, y = 0, w = Math.Max(1, w), h = Math.Max(1, h) };
        }
        return r;
    }

    /// <summary>Draws one frame with <paramref name="render"/> at the letterboxed area's pixel size and shows it;
    /// false when the frame could not be made.</summary>
    public bool Present(Action<SKCanvas, int, int> render)
    {
        if (direct) return PresentDirectly(render);
        var rect = PresentationRect();
        var w = Math.Max(1, (int)MathF.Round(rect.w));
        var h = Math.Max(1, (int)MathF.Round(rect.h));
        if (texture == null || w != textureW || h != textureH)
        {
            if (texture != null) SDL_DestroyTexture(texture);
            texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, w, h);
            if (texture == null)
            {
                log.Error($"Cannot make a {w}x{h} frame: {SDL_GetError()}");
                return false;
            }
            SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
            // The frame covers the canvas: copied as it is, not blended over the bars' black.
            SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_NONE);
            textureW = w;
            textureH = h;
        }
        if (frame == null || frame.Width != w || frame.Height != h)
        {
            frame?.Dispose();
            frame = new SKBitmap(FrameInfo(w, h));
        }
        using (var surface = SKSurface.Create(frame.Info, frame.GetPixels(), frame.RowBytes))
            if (surface != null) render(surface.Canvas, w, h);
        if (!SDL_UpdateTexture(texture, null, frame.GetPixels(), frame.RowBytes))
        {
            log.Error($"Cannot draw the frame: {SDL_GetError()}");
            return false;
        }

        SDL_SetRenderDrawColor(renderer, 0, 0, 0, 255);
        SDL_RenderClear(renderer);
        SDL_RenderTexture(renderer, texture, null, null);
        SDL_RenderPresent(renderer);
        Changed = false;
        return true;
    }

    // ARGB8888 is B,G,R,A in memory on little-endian machines: Skia's BGRA.
    private static SKImageInfo FrameInfo(int w, int h) => new(w, h, SKColorType.Bgra8888, SKAlphaType.Premul);

    /// <summary>Lets the frame's pixels go while the screen stands still; the next frame makes them anew.</summary>
    public void ReleaseFrame()
    {
        frame?.Dispose();
        frame = null;
    }

    /// <summary>The size of the last frame drawn, or the logical canvas before the first.</summary>
    public (int W, int H) FrameSize => textureW > 0 ? (textureW, textureH) : ((int)Engine.CanvasWidth, (int)Engine.CanvasHeight);

    /// <summary>The window's size in window coordinates.</summary>
    public (int W, int H) Size
    {
        get
        {
            int ww, wh;
            SDL_GetWindowSize(window, &ww, &wh);
            return (ww, wh);
        }
    }

    /// <summary>Turns a mouse event's window coordinates into logical canvas coordinates, in place.</summary>
    public void ToCanvas(ref SDL_Event e)
    {
        if (!direct)
        {
            fixed (SDL_Event* pe = &e) SDL_ConvertEventToRenderCoordinates(renderer, pe);
            return;
        }
        var (scale, ox, oy, density) = DirectFit();
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                e.motion.x = (e.motion.x * density - ox) / scale;
                e.motion.y = (e.motion.y * density - oy) / scale;
                e.motion.xrel *= density / scale;
                e.motion.yrel *= density / scale;
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                e.button.x = (e.button.x * density - ox) / scale;
                e.button.y = (e.button.y * density - oy) / scale;
                break;
        }
    }

    /// <summary>A logical canvas point in window coordinates (what a mouse or xdotool sees).</summary>
    public Vector2 LogicalToWindow(Vector2 p)
    {
        if (direct)
        {
            var (scale, ox, oy, d) = DirectFit();
            return new Vector2((ox + p.X * scale) / d, (oy + p.Y * scale) / d);
        }
        var r = PresentationRect();
        var density = SDL_GetWindowPixelDensity(window);
        if (density <= 0) density = 1;
        return new Vector2((r.x + p.X * r.w / Engine.CanvasWidth) / density, (r.y + p.Y * r.h / Engine.CanvasHeight) / density);
    }

    public bool IsFullscreen => window != null && (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;

    public void SetFullscreen(bool on)
    {
        if (!SDL_SetWindowFullscreen(window, on)) log.Error($"Could not {(on ? "enter" : "leave")} fullscreen: {SDL_GetError()}");
        Changed = true;
    }

    public void ShowCursor(CursorKind kind) => cursors?.Show(kind);

    /// <summary>Notes the window's place and size for the next start.</summary>
    public void Remember() => Placement?.Remember();

    public void SaveSettings()
    {
        if (window == null) return;
        Placement?.Save();
    }

    public void Dispose()
    {
        if (texture != null) SDL_DestroyTexture(texture);
        texture = null;
        ReleaseFrame();
        cursors?.Dispose();
        cursors = null;
        if (renderer != null) SDL_DestroyRenderer(renderer);
        renderer = null;
        if (window != null) SDL_DestroyWindow(window);
        window = null;
    }
}
