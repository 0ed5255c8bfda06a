using Mosswood.Platform;
using SDL;
using static SDL.SDL3;

namespace Mosswood.Desktop;

/// <summary>
/// The window's place and size kept between runs (window.json): noted while it is an ordinary window, put back
/// at the next start, corrected for window managers that report the frame's corner rather than the inside's.
/// </summary>
internal sealed unsafe class WindowPlacement
{
    private readonly SDL_Window* window;
    private readonly string? path;
    private readonly ILogSink log;
    private WindowSettings windowed;
    private (int X, int Y)? placedAt;
    private (int X, int Y) placeCorrection;
    private ulong placeCheckNs;

    public WindowPlacement(SDL_Window* window, string? path, ILogSink log, WindowSettings initial)
    {
        this.window = window;
        this.path = path;
        this.log = log;
        windowed = initial;
    }

    /// <summary>The usable part of every display (without task bars and docks).</summary>
    public static List<ScreenRect> UsableDisplays()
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

    private bool IsFullscreen => (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;

    /// <summary>Notes the window's place and size while it is an ordinary window (not fullscreen, not minimised).</summary>
    public void Remember()
    {
        var f = SDL_GetWindowFlags(window);
        if ((f & (SDL_WindowFlags.SDL_WINDOW_FULLSCREEN | SDL_WindowFlags.SDL_WINDOW_MINIMIZED | SDL_WindowFlags.SDL_WINDOW_MAXIMIZED)) != 0) return;
        int x, y, w, h;
        if (!SDL_GetWindowPosition(window, &x, &y) || !SDL_GetWindowSize(window, &w, &h)) return;
        windowed = windowed with { X = x + placeCorrection.X, Y = y + placeCorrection.Y, Width = w, Height = h };
    }

    /// <summary>Puts the shown window where it was last time.</summary>
    public void PlaceAt(int x, int y)
    {
        SDL_SetWindowPosition(window, x, y);
        SDL_SyncWindow(window);
        placedAt = (x, y);
        placeCheckNs = SDL_GetTicksNS() + 400_000_000;
    }

    /// <summary>Some window managers place a window by its inside but report where its frame is: read back a
    /// moment after placing (once the frame is on), the difference is added to what is remembered, so the window
    /// does not creep up by a title bar at every start.</summary>
    public void CheckPlacement()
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
        Remember();
    }

    /// <summary>Writes what was last noted without asking the display anything (it may be gone).</summary>
    public void SaveRemembered()
    {
        if (path != null) (windowed with { Fullscreen = IsFullscreen }).Save(path, log);
    }

    public void Save()
    {
        Remember();
        if (path != null) (windowed with { Fullscreen = IsFullscreen }).Save(path, log);
    }
}
