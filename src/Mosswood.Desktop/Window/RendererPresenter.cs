using Mosswood.Platform;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Mosswood.Desktop;

/// <summary>
/// An SDL renderer of SDL's choice shows a static texture of the letterboxed area, copied from a frame Skia draws
/// into (Wayland, macOS, SDL_RENDER_DRIVER set). Once the screen is still the frame's pixels are let go (the
/// texture keeps the picture): at 4K they are 33 MB a still screen does not need.
/// </summary>
internal sealed unsafe class RendererPresenter : IPresenter
{
    private readonly SDL_Window* window;
    private readonly ILogSink log;
    private SDL_Renderer* renderer;
    private SDL_Texture* texture;
    private int textureW, textureH;
    private SKBitmap? frame;

    private RendererPresenter(SDL_Window* window, SDL_Renderer* renderer, ILogSink log)
    {
        this.window = window;
        this.renderer = renderer;
        this.log = log;
    }

    public static RendererPresenter? TryOpen(SDL_Window* window, ILogSink log)
    {
        var renderer = SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null)
        {
            log.Error($"Cannot draw into the window: {SDL_GetError()}");
            return null;
        }
        SDL_SetRenderLogicalPresentation(renderer, (int)Engine.CanvasWidth, (int)Engine.CanvasHeight, SDL_RendererLogicalPresentation.SDL_LOGICAL_PRESENTATION_LETTERBOX);
        return new RendererPresenter(window, renderer, log);
    }

    public string How => $"renderer {SDL_GetRendererName(renderer)}";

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

    public CanvasFit Fit
    {
        get
        {
            var r = PresentationRect();
            var density = SDL_GetWindowPixelDensity(window);
            return new CanvasFit(r.w / Engine.CanvasWidth, r.x, r.y, density > 0 ? density : 1);
        }
    }

    public bool Present(FrameDraw render)
    {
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
            frame = new SKBitmap(CanvasFit.FrameInfo(w, h));
        }
        using (var surface = SKSurface.Create(frame.Info, frame.GetPixels(), frame.RowBytes))
            if (surface != null) render(surface.Canvas, w, h, null);
        if (!SDL_UpdateTexture(texture, null, frame.GetPixels(), frame.RowBytes))
        {
            log.Error($"Cannot draw the frame: {SDL_GetError()}");
            return false;
        }
        SDL_SetRenderDrawColor(renderer, 0, 0, 0, 255);
        SDL_RenderClear(renderer);
        SDL_RenderTexture(renderer, texture, null, null);
        SDL_RenderPresent(renderer);
        return true;
    }

    // The frame's own pixels are let go at rest instead.
    public void WithShownFrame(Action<SKPixmap> use) { }

    public void ReleaseFrame()
    {
        frame?.Dispose();
        frame = null;
    }

    public void Dispose()
    {
        if (texture != null) SDL_DestroyTexture(texture);
        texture = null;
        ReleaseFrame();
        if (renderer != null) SDL_DestroyRenderer(renderer);
        renderer = null;
    }
}
