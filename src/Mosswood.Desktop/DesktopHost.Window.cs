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
    private SDL_Cursor* arrowCursor;
    private SDL_Cursor* handCursor;
    private bool handShown;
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
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        if (options.Fullscreen) flags |= SDL_WindowFlags.SDL_WINDOW_FULLSCREEN;
        window = SDL_CreateWindow("Mosswood", options.Window.Width, options.Window.Height, flags);
        if (window == null)
        {
            log.Error($"Cannot open a window: {SDL_GetError()}");
            return false;
        }
        SDL_SetWindowMinimumSize(window, 320, 180);
        renderer = SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null)
        {
            log.Error($"Cannot draw into the window: {SDL_GetError()}");
            return false;
        }
        SDL_SetRenderLogicalPresentation(renderer, (int)Engine.CanvasWidth, (int)Engine.CanvasHeight, SDL_RendererLogicalPresentation.SDL_LOGICAL_PRESENTATION_LETTERBOX);
        arrowCursor = SDL_CreateSystemCursor(SDL_SystemCursor.SDL_SYSTEM_CURSOR_DEFAULT);
        handCursor = SDL_CreateSystemCursor(SDL_SystemCursor.SDL_SYSTEM_CURSOR_POINTER);
        log.Log($"Window {options.Window.Width}x{options.Window.Height}{(options.Fullscreen ? ", fullscreen" : "")}, renderer {SDL_GetRendererName(renderer)}.");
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

    private void SetHandCursor(bool hand)
    {
        if (hand == handShown) return;
        handShown = hand;
        var c = hand ? handCursor : arrowCursor;
        if (c != null) SDL_SetCursor(c);
    }

    private void CloseWindow()
    {
        sceneRenderer?.Dispose();
        sceneRenderer = null;
        if (texture != null) SDL_DestroyTexture(texture);
        texture = null;
        if (handCursor != null) SDL_DestroyCursor(handCursor);
        if (arrowCursor != null) SDL_DestroyCursor(arrowCursor);
        handCursor = arrowCursor = null;
        if (renderer != null) SDL_DestroyRenderer(renderer);
        renderer = null;
        if (window != null) SDL_DestroyWindow(window);
        window = null;
    }
}
