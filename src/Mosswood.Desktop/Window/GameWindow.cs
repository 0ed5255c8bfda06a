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
/// the window's own image (<see cref="WindowImagePresenter"/>); elsewhere, or with SDL_RENDER_DRIVER in the
/// environment, through an SDL renderer of SDL's choice (<see cref="RendererPresenter"/>).
/// </summary>
internal sealed unsafe class GameWindow : IFullscreenWindow, IDisposable
{
    private readonly ILogSink log;
    private SDL_Window* window;
    private IPresenter? presenter;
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
        bool started;
        using (ComposeTable.SkippedWhileVideoStarts()) started = SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO);
        if (!started)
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
        // SDL_RENDER_DRIVER in the environment asks for an SDL renderer by name; one SDL does not have is set
        // aside, and the game draws into the window itself.
        var driver = Environment.GetEnvironmentVariable(RenderDriverHint);
        if (driver is { Length: > 0 } && !RenderDrivers().Any(d => driver.Split(',').Contains(d, StringComparer.OrdinalIgnoreCase)))
        {
            log.Error($"{RenderDriverHint}={driver} names no renderer SDL has here ({string.Join(", ", RenderDrivers())}); the game draws into the window itself.");
            driver = null;
        }
        presenter = driver is { Length: > 0 } ? RendererPresenter.TryOpen(window, log) : null;
        presenter ??= WindowImagePresenter.TryOpen(window, log);
        presenter ??= RendererPresenter.TryOpen(window, log);
        if (presenter == null) return false;
        var how = presenter.How;
        log.Log($"Window {width}x{height}{(place is { } p ? $" at {p.X},{p.Y} as last time" : "")}{(fullscreen ? ", fullscreen" : "")}, {how}.");
        return true;
    }

    public const string RenderDriverHint = "SDL_RENDER_DRIVER";

    private static List<string> RenderDrivers()
    {
        var names = new List<string>();
        for (var i = 0; i < SDL_GetNumRenderDrivers(); i++)
            if (SDL_GetRenderDriver(i) is { } name) names.Add(name);
        return names;
    }

    /// <summary>Draws one frame with <paramref name="render"/> at the letterboxed area's pixel size and shows it;
    /// false when the frame could not be made.</summary>
    public bool Present(FrameDraw render)
    {
        if (presenter == null || !presenter.Present(render)) return false;
        Changed = false;
        return true;
    }

    /// <summary>Lets the frame's pixels go while the screen stands still; the next frame makes them anew.</summary>
    public void ReleaseFrame() => presenter?.ReleaseFrame();

    /// <summary>Runs <paramref name="use"/> on the frame on screen, when the window's own image keeps it untouched.</summary>
    public void WithShownFrame(Action<SKPixmap> use) => presenter?.WithShownFrame(use);

    private CanvasFit Fit => presenter?.Fit ?? new CanvasFit(1, 0, 0, 1);

    /// <summary>The size a frame of the canvas has in the window's pixels now (what a screenshot is made at).</summary>
    public (int W, int H) FrameSize => Fit.CanvasPixels;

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
    public void ToCanvas(ref SDL_Event e) => Fit.ToCanvas(ref e);

    /// <summary>A logical canvas point in window coordinates (what a mouse or xdotool sees).</summary>
    public Vector2 LogicalToWindow(Vector2 p) => Fit.ToWindow(p);

    public bool IsFullscreen => window != null && (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;

    public void SetFullscreen(bool on)
    {
        if (!SDL_SetWindowFullscreen(window, on)) log.Error($"Could not {(on ? "enter" : "leave")} fullscreen: {SDL_GetError()}");
        Changed = true;
    }

    public void ShowCursor(CursorKind kind) => cursors?.Show(kind);

    /// <summary>The pointer's looks, made once the first frame is on screen: loading the cursor theme and drawing
    /// the move arrows would hold it back, and until then the system's arrow shows.</summary>
    public void MakeCursors() => cursors ??= new WindowCursors(window, log);

    /// <summary>Notes the window's place and size for the next start.</summary>
    public void Remember() => Placement?.Remember();

    public void SaveSettings()
    {
        if (window == null) return;
        Placement?.Save();
    }

    public void Dispose()
    {
        presenter?.Dispose();
        presenter = null;
        cursors?.Dispose();
        cursors = null;
        if (window != null) SDL_DestroyWindow(window);
        window = null;
    }
}
