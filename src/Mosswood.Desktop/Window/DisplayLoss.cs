using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Mosswood.Desktop;

/// <summary>
/// The X server going away under the game (it ended, or the connection to it broke). Xlib then calls its I/O
/// error handler and, when that returns, ends the process with status 1 and not a word; this handler lets the
/// game save and log first, then ends it with status 0, as a close would. Elsewhere (Wayland, Windows, macOS) a
/// lost display reaches the game as SDL's quit event.
/// </summary>
public static class DisplayLoss
{
    private static Action? onLost;
    private static int lost;

    /// <summary>Calls <paramref name="lost"/> once if the display goes away; the process ends right after it.</summary>
    public static unsafe void Watch(Action lost)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!string.Equals(SDL.SDL3.SDL_GetCurrentVideoDriver(), "x11", StringComparison.Ordinal)) return;
        onLost = lost;
        try { XSetIOErrorHandler(&OnIOError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnIOError(IntPtr display)
    {
        if (Interlocked.Exchange(ref lost, 1) == 0)
        {
            try { onLost?.Invoke(); }
            catch (Exception) { }
        }
        // Returning would let Xlib end the process with status 1.
        Environment.Exit(0);
        return 0;
    }

    [DllImport("libX11.so.6")]
    private static extern unsafe IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
