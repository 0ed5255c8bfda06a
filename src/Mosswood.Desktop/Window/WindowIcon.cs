using System.Runtime.InteropServices;
using Mosswood.Platform;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Mosswood.Desktop;

/// <summary>
/// The game's acorn (content/icons/app.svg) as the window's icon, so task bars and window switchers show it,
/// drawn at each size they may ask for (the largest is the surface, the others its alternate images), so none
/// is scaled from another. Rendered on a worker once the first frame is on screen, kept off the start-up; set
/// on the main thread.
/// </summary>
public sealed unsafe class WindowIcon
{
    public const string Resource = "icons/app.svg";
    // The first is the icon at 100 % scale; the larger serve high-resolution displays, the smaller task bars.
    public static readonly int[] Sizes = { 64, 256, 128, 48, 32, 24, 16 };
    private readonly Task<SKBitmap[]?> render;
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
                var bitmaps = Sizes.Select(size => IconRaster.Render(file, size)).ToArray();
                if (bitmaps.Any(b => b == null))
                {
                    foreach (var b in bitmaps) b?.Dispose();
                    log.Error($"The window icon {file} is not a readable SVG; the window has the system's icon.");
                    return null;
                }
                return bitmaps.Select(b => b!).ToArray();
            }
            catch (Exception e)
            {
                log.Error($"The window icon {file} could not be drawn ({e.Message}); the window has the system's icon.");
                return null;
            }
        });
    }

    private readonly ILogSink log;

    /// <summary>Not set yet: frames keep coming until it is.</summary>
    public bool Pending => !applied;

    /// <summary>Sets the icon once it is rendered; call each frame, it does its work once.</summary>
    public void Apply(SDL_Window* window)
    {
        if (applied || !render.IsCompleted || window == null) return;
        applied = true;
        var bitmaps = render.Result;
        if (bitmaps == null) return;
        var surfaces = new nint[bitmaps.Length];
        try
        {
            for (var i = 0; i < bitmaps.Length; i++)
            {
                var b = bitmaps[i];
                surfaces[i] = (nint)SDL_CreateSurfaceFrom(b.Width, b.Height, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, b.GetPixels(), b.RowBytes);
                if (surfaces[i] == 0) { log.Error($"The window icon could not be made: {SDL_GetError()}"); return; }
            }
            var surface = (SDL_Surface*)surfaces[0];
            foreach (var other in surfaces.Skip(1))
                if (!SDL_AddSurfaceAlternateImage(surface, (SDL_Surface*)other)) log.Error($"A size of the window icon could not be added: {SDL_GetError()}");
            if (!SDL_SetWindowIcon(window, surface)) log.Error($"The window icon could not be set: {SDL_GetError()}");
            else if (SDL_GetCurrentVideoDriver() == "x11") OfferEverySizeToX11(window, bitmaps);
        }
        finally
        {
            foreach (var s in surfaces) if (s != 0) SDL_DestroySurface((SDL_Surface*)s);
            foreach (var b in bitmaps) b.Dispose();
        }
    }

    /// <summary>
    /// SDL gives an X11 window manager the one image for the display's scale; the window's _NET_WM_ICON may list
    /// every size, and the window manager picks the one it draws (a task bar 16 or 24, a switcher 128 or 256).
    /// </summary>
    private void OfferEverySizeToX11(SDL_Window* window, SKBitmap[] bitmaps)
    {
        try
        {
            var props = SDL_GetWindowProperties(window);
            var display = SDL_GetPointerProperty(props, SDL_PROP_WINDOW_X11_DISPLAY_POINTER, 0);
            var xwindow = SDL_GetNumberProperty(props, SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);
            if (display == 0 || xwindow == 0) return;
            // Each image: width, height, then its pixels as ARGB, one C long each (as format 32 wants it).
            var data = new List<nint>();
            foreach (var b in bitmaps)
            {
                data.Add(b.Width);
                data.Add(b.Height);
                var px = b.GetPixelSpan();
                for (var i = 0; i < px.Length; i += 4)
                    data.Add((nint)(uint)(px[i + 3] << 24 | px[i] << 16 | px[i + 1] << 8 | px[i + 2]));
            }
            var icon = XInternAtom(display, "_NET_WM_ICON", false);
            var cardinal = XInternAtom(display, "CARDINAL", false);
            var array = data.ToArray();
            fixed (nint* p = array) XChangeProperty(display, (nuint)xwindow, icon, cardinal, 32, 0 /* PropModeReplace */, p, array.Length);
            XFlush(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Log($"The window icon is offered at one size only ({e.Message}).");
        }
    }

    [DllImport("libX11.so.6")] private static extern nuint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern void XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, nint* data, int elements);
    [DllImport("libX11.so.6")] private static extern void XFlush(nint display);

    /// <summary>The sizes the icon is drawn at, largest first, once drawn (for tests); empty when it cannot be.</summary>
    public int[] RenderedSizes() => render.Result == null ? Array.Empty<int>() : Sizes;
}
