using Mosswood.Platform;
using SDL;
using static SDL.SDL3;

namespace Mosswood.Desktop;

/// <summary>The window's pointer looks: the system arrow and hand, and the game's own arrows for a move.</summary>
internal sealed unsafe class WindowCursors : IDisposable
{
    private readonly Dictionary<CursorKind, nint> cursors = new();
    private CursorKind shown = CursorKind.Arrow;

    public WindowCursors(SDL_Window* window, ILogSink log)
    {
        cursors[CursorKind.Arrow] = (nint)SDL_CreateSystemCursor(SDL_SystemCursor.SDL_SYSTEM_CURSOR_DEFAULT);
        cursors[CursorKind.Hand] = (nint)SDL_CreateSystemCursor(SDL_SystemCursor.SDL_SYSTEM_CURSOR_POINTER);
        var scale = SDL_GetWindowDisplayScale(window);
        var size = (int)MathF.Round(32 * Math.Clamp(scale <= 0 ? 1 : scale, 1, 4));
        foreach (var kind in new[] { CursorKind.Left, CursorKind.Right, CursorKind.Back })
        {
            var c = MoveCursor(kind, size, log);
            // Without a cursor of its own, a move shows the hand like any other tappable thing.
            cursors[kind] = c != null ? (nint)c : cursors[CursorKind.Hand];
        }
    }

    public void Show(CursorKind kind)
    {
        if (kind == shown) return;
        shown = kind;
        if (cursors.TryGetValue(kind, out var c) && c != 0) SDL_SetCursor((SDL_Cursor*)c);
    }

    /// <summary>A cream arrow with a dark outline pointing the way of the move, drawn with Skia.</summary>
    private static SDL_Cursor* MoveCursor(CursorKind kind, int size, ILogSink log)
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

    public void Dispose()
    {
        foreach (var c in cursors.Values.Distinct())
            if (c != 0) SDL_DestroyCursor((SDL_Cursor*)c);
        cursors.Clear();
    }
}
