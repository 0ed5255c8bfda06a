using System.Numerics;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SDL;
using SkiaSharp;

namespace Mosswood.Desktop;

/// <summary>How a frame Skia draws on the CPU reaches the window, and how the window's coordinates map back to
/// the canvas.</summary>
internal unsafe interface IPresenter : IDisposable
{
    /// <summary>For the log: how frames reach the window.</summary>
    string How { get; }

    /// <summary>Draws one frame with <c>render</c> and shows it; false when the frame could not be made (logged).</summary>
    bool Present(FrameDraw render);

    /// <summary>Runs <paramref name="use"/> on the pixels of the frame on screen when the presenter keeps them
    /// and nothing has touched them since it was shown (the window's own image); otherwise does nothing.</summary>
    void WithShownFrame(Action<SKPixmap> use);

    /// <summary>The letterboxed canvas in the window now.</summary>
    CanvasFit Fit { get; }

    /// <summary>Lets go what only drawing needs while the screen stands still; the next frame makes it anew.</summary>
    void ReleaseFrame();
}

/// <summary>Draws a frame: the canvas, its pixel width and height, and the pixels under it when they still show the
/// last frame drawn there (null when they were made anew, or the presenter does not keep them).</summary>
internal delegate void FrameDraw(SKCanvas canvas, int pixelWidth, int pixelHeight, SKPixmap? lastFrame);

/// <summary>
/// Where the 1280×720 logical canvas lies in a window: its scale and offsets in the window's pixels, and the
/// window's pixel density (pixels per window coordinate, 2 on a high-density screen). Mouse events come in
/// window coordinates, drawing happens in pixels.
/// </summary>
public readonly record struct CanvasFit(float Scale, float OffsetX, float OffsetY, float Density)
{
    /// <summary>The canvas letterboxed into <paramref name="pixelWidth"/>×<paramref name="pixelHeight"/> pixels,
    /// as the scene renderer fits it.</summary>
    public static CanvasFit Of(int pixelWidth, int pixelHeight, float density)
    {
        var (scale, ox, oy) = SceneRenderer.Fit(Math.Max(1, pixelWidth), Math.Max(1, pixelHeight));
        return new CanvasFit(scale, ox, oy, density > 0 ? density : 1);
    }

    /// <summary>A window point in canvas coordinates.</summary>
    public Vector2 ToCanvas(Vector2 window) => new((window.X * Density - OffsetX) / Scale, (window.Y * Density - OffsetY) / Scale);

    /// <summary>A movement in window coordinates as a movement on the canvas.</summary>
    public Vector2 ToCanvasDelta(Vector2 window) => window * (Density / Scale);

    /// <summary>A canvas point in window coordinates (what a mouse or xdotool sees).</summary>
    public Vector2 ToWindow(Vector2 canvas) => new((OffsetX + canvas.X * Scale) / Density, (OffsetY + canvas.Y * Scale) / Density);

    /// <summary>The canvas's own size in pixels, as a frame drawn of it has.</summary>
    public (int W, int H) CanvasPixels =>
        (Math.Max(1, (int)MathF.Round(Engine.CanvasWidth * Scale)), Math.Max(1, (int)MathF.Round(Engine.CanvasHeight * Scale)));

    /// <summary>Turns a mouse event's window coordinates into canvas coordinates, in place.</summary>
    public void ToCanvas(ref SDL_Event e)
    {
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                var p = ToCanvas(new Vector2(e.motion.x, e.motion.y));
                var d = ToCanvasDelta(new Vector2(e.motion.xrel, e.motion.yrel));
                (e.motion.x, e.motion.y, e.motion.xrel, e.motion.yrel) = (p.X, p.Y, d.X, d.Y);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                var b = ToCanvas(new Vector2(e.button.x, e.button.y));
                (e.button.x, e.button.y) = (b.X, b.Y);
                break;
        }
    }

    // ARGB8888 and XRGB8888 are B,G,R,A in memory on little-endian machines: Skia's BGRA.
    internal static SKImageInfo FrameInfo(int w, int h) => new(w, h, SKColorType.Bgra8888, SKAlphaType.Premul);
}
