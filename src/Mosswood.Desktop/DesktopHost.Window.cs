using System.Numerics;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Mosswood.Desktop;

// The window: a 1280×720 logical canvas letterboxed into a resizable window, drawn by Skia into a streaming
// texture of the letterboxed area's real pixel size, so pictures are rasterised sharp at any window size.
public sealed unsafe partial class DesktopHost
{
    private SDL_Window* window;
    private SDL_Renderer* renderer;
    private SDL_Texture* texture;
    private int textureW, textureH;
    private readonly Dictionary<CursorKind, nint> cursors = new();
    private CursorKind cursorShown = CursorKind.Arrow;
    private WindowSettings? windowed;
    private bool windowChanged = true;
    private bool firstDrawn;
    private SceneRenderer? sceneRenderer;
    private LayoutReport? layoutReport;

    private bool OpenWindow()
    {
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            var why = SDL_GetError();
            log.Error($"Cannot open a window ({why}). Mosswood needs a graphical desktop to play.");
            return false;
        }
        // The window as it was last time, unless the command line asked for a size or for fullscreen.
        var remembered = !options.WindowGiven && !options.Fullscreen ? WindowSettings.Load(WindowSettingsPath, log) : null;
        var fullscreen = options.Fullscreen || remembered?.Fullscreen == true;
        var displays = UsableDisplays();
        var place = remembered?.FitTo(displays);
        // Mended: a size from the command line was taken as it was, 16384x16384 included; it fits the display now.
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
        windowed = new WindowSettings { X = place?.X ?? 0, Y = place?.Y ?? 0, Width = width, Height = height };
        SDL_ShowWindow(window);
        // Placed before going fullscreen, so that leaving fullscreen comes back to the remembered place.
        if (place is { } at) PlaceAt(at.X, at.Y);
        if (fullscreen) SDL_SetWindowFullscreen(window, true);
        if (place == null) RememberWindow();
        SDL_SetWindowMinimumSize(window, 320, 180);
        renderer = SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null)
        {
            log.Error($"Cannot draw into the window: {SDL_GetError()}");
            return false;
        }
        SDL_SetRenderLogicalPresentation(renderer, (int)Engine.CanvasWidth, (int)Engine.CanvasHeight, SDL_RendererLogicalPresentation.SDL_LOGICAL_PRESENTATION_LETTERBOX);
        MakeCursors();
        log.Log($"Window {width}x{height}{(place is { } p ? $" at {p.X},{p.Y} as last time" : "")}{(fullscreen ? ", fullscreen" : "")}, renderer {SDL_GetRendererName(renderer)}.");
        return true;
    }

    private void EnsureRenderer()
    {
        if (sceneRenderer != null) return;
        sceneRenderer = new SceneRenderer(engine.Content, log);
        if (options.ReportLayout != null) layoutReport = new LayoutReport(options.ReportLayout, log);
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

    private void Draw()
    {
        EnsureRenderer();
        var rect = PresentationRect();
        var w = Math.Max(1, (int)MathF.Round(rect.w));
        var h = Math.Max(1, (int)MathF.Round(rect.h));
        if (texture == null || w != textureW || h != textureH)
        {
            if (texture != null) SDL_DestroyTexture(texture);
            texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, w, h);
            if (texture == null)
            {
                log.Error($"Cannot make a {w}x{h} frame: {SDL_GetError()}");
                return;
            }
            SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
            textureW = w;
            textureH = h;
        }
        nint pixels;
        int pitch;
        if (!SDL_LockTexture(texture, null, &pixels, &pitch))
        {
            log.Error($"Cannot draw the frame: {SDL_GetError()}");
            return;
        }
        try
        {
            // ARGB8888 is B,G,R,A in memory on little-endian machines: Skia's BGRA.
            using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul), pixels, pitch);
            if (surface != null) sceneRenderer!.Render(engine, surface.Canvas, w, h);
        }
        finally { SDL_UnlockTexture(texture); }
        if (!firstDrawn) { firstDrawn = true; Mark("first frame drawn"); }

        SDL_SetRenderDrawColor(renderer, 0, 0, 0, 255);
        SDL_RenderClear(renderer);
        SDL_RenderTexture(renderer, texture, null, null);
        SDL_RenderPresent(renderer);
        engine.Dirty = false;
        windowChanged = false;
        UpdateCursor();
        WriteLayoutReport();
    }

    private void WriteLayoutReport()
    {
        reportPending = false;
        if (layoutReport == null) return;
        int ww, wh;
        SDL_GetWindowSize(window, &ww, &wh);
        layoutReport.Write(engine, LogicalToWindow, (ww, wh), taps);
    }

    /// <summary>A logical canvas point in window coordinates (what a mouse or xdotool sees).</summary>
    private Vector2 LogicalToWindow(Vector2 p)
    {
        var r = PresentationRect();
        var density = SDL_GetWindowPixelDensity(window);
        if (density <= 0) density = 1;
        return new Vector2((r.x + p.X * r.w / Engine.CanvasWidth) / density, (r.y + p.Y * r.h / Engine.CanvasHeight) / density);
    }

    private bool IsFullscreen => (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;

    private void ToggleFullscreen() => SetFullscreen(!IsFullscreen);

    private void SetFullscreen(bool on)
    {
        if (!SDL_SetWindowFullscreen(window, on)) log.Error($"Could not {(on ? "enter" : "leave")} fullscreen: {SDL_GetError()}");
        windowChanged = true;
    }

    private void SetCursor(CursorKind kind)
    {
        if (kind == cursorShown) return;
        cursorShown = kind;
        if (cursors.TryGetValue(kind, out var c) && c != 0) SDL_SetCursor((SDL_Cursor*)c);
    }

    private void MakeCursors()
    {
        cursors[CursorKind.Arrow] = (nint)SDL_CreateSystemCursor(SDL_SystemCursor.SDL_SYSTEM_CURSOR_DEFAULT);
        cursors[CursorKind.Hand] = (nint)SDL_CreateSystemCursor(SDL_SystemCursor.SDL_SYSTEM_CURSOR_POINTER);
        var scale = SDL_GetWindowDisplayScale(window);
        var size = (int)MathF.Round(32 * Math.Clamp(scale <= 0 ? 1 : scale, 1, 4));
        foreach (var kind in new[] { CursorKind.Left, CursorKind.Right, CursorKind.Back })
        {
            var c = MoveCursor(kind, size);
            // Without a cursor of its own, a move shows the hand like any other tappable thing.
            cursors[kind] = c != null ? (nint)c : cursors[CursorKind.Hand];
        }
    }

    /// <summary>A cream arrow with a dark outline pointing the way of the move, drawn with Skia.</summary>
    private SDL_Cursor* MoveCursor(CursorKind kind, int size)
    {
        using var bitmap = MoveCursors.Draw(kind, size);
        var surface = SDL_CreateSurfaceFrom(size, size, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, bitmap.GetPixels(), bitmap.RowBytes);
        if (surface == null)
        {
            log.Error($"Cannot make the {kind} cursor: {SDL_GetError()}");
            return null;
        }
        var (hx, hy) = MoveCursors.HotSpot(kind, size);
        var cursor = SDL_CreateColorCursor(surface, hx, hy);
        SDL_DestroySurface(surface);
        if (cursor == null) log.Error($"Cannot make the {kind} cursor: {SDL_GetError()}");
        return cursor;
    }

    // ---- the window remembered ----

    private string WindowSettingsPath => Path.Combine(dataDir, WindowSettings.FileName);

    /// <summary>The usable part of every display (without task bars and docks).</summary>
    private static List<ScreenRect> UsableDisplays()
    {
        var list = new List<ScreenRect>();
        int count;
        var ids = SDL_GetDisplays(&count);
        if (ids == null) return list;
        try
        {
            for (var i = 0; i < count; i++)
            {
                SDL_Rect r;
                if (SDL_GetDisplayUsableBounds(ids[i], &r) && r.w > 0 && r.h > 0) list.Add(new ScreenRect(r.x, r.y, r.w, r.h));
            }
        }
        finally { SDL_free(ids); }
        return list;
    }

    /// <summary>Notes the window's place and size while it is an ordinary window (not fullscreen, not minimised).</summary>
    private void RememberWindow()
    {
        if (window == null || windowed == null) return;
        var f = SDL_GetWindowFlags(window);
        if ((f & (SDL_WindowFlags.SDL_WINDOW_FULLSCREEN | SDL_WindowFlags.SDL_WINDOW_MINIMIZED | SDL_WindowFlags.SDL_WINDOW_MAXIMIZED)) != 0) return;
        int x, y, w, h;
        if (!SDL_GetWindowPosition(window, &x, &y) || !SDL_GetWindowSize(window, &w, &h)) return;
        windowed = windowed with { X = x + placeCorrection.X, Y = y + placeCorrection.Y, Width = w, Height = h };
    }

    private (int X, int Y)? placedAt;
    private (int X, int Y) placeCorrection;
    private ulong placeCheckNs;

    /// <summary>Puts the shown window where it was last time.</summary>
    private void PlaceAt(int x, int y)
    {
        SDL_SetWindowPosition(window, x, y);
        SDL_SyncWindow(window);
        placedAt = (x, y);
        placeCheckNs = SDL_GetTicksNS() + 400_000_000;
    }

    /// <summary>Some window managers place a window by its inside but report where its frame is: read back a
    /// moment after placing (once the frame is on), the difference is added to what is remembered, so the window
    /// does not creep up by a title bar at every start.</summary>
    private void CheckPlacement()
    {
        if (placedAt is not { } at) return;
        if (SDL_GetTicksNS() < placeCheckNs) return;
        if (IsFullscreen)
        {
            // Read back once the window is an ordinary window again.
            placeCheckNs = SDL_GetTicksNS() + 400_000_000;
            return;
        }
        placedAt = null;
        int gx, gy;
        if (!SDL_GetWindowPosition(window, &gx, &gy)) return;
        var (dx, dy) = (at.X - gx, at.Y - gy);
        if (Math.Abs(dx) > 64 || Math.Abs(dy) > 64) return;
        placeCorrection = (dx, dy);
        RememberWindow();
    }

    private void SaveWindowSettings()
    {
        if (window == null || windowed == null) return;
        RememberWindow();
        (windowed with { Fullscreen = IsFullscreen }).Save(WindowSettingsPath, log);
    }

    // ---- F12 ----

    /// <summary>The frame as it is now, at the window's resolution, into the player's pictures folder.</summary>
    private void SaveScreenshot()
    {
        if (sceneRenderer == null) { log.Log("No screenshot: nothing has been drawn yet."); return; }
        var folder = ScreenshotFolder.Resolve(dataDir);
        var path = ScreenshotFolder.NewFile(folder, DateTime.Now);
        var w = textureW > 0 ? textureW : (int)Engine.CanvasWidth;
        var h = textureH > 0 ? textureH : (int)Engine.CanvasHeight;
        if (sceneRenderer.RenderToPngWith(engine, path, w, h)) log.Log($"Screenshot saved to {path}");
    }

    private void CloseWindow()
    {
        sceneRenderer?.Dispose();
        sceneRenderer = null;
        if (texture != null) SDL_DestroyTexture(texture);
        texture = null;
        foreach (var c in cursors.Values.Distinct())
            if (c != 0) SDL_DestroyCursor((SDL_Cursor*)c);
        cursors.Clear();
        if (renderer != null) SDL_DestroyRenderer(renderer);
        renderer = null;
        if (window != null) SDL_DestroyWindow(window);
        window = null;
    }
}
