using System.Runtime.InteropServices;

namespace Mosswood.WindowPlay;

/// <summary>
/// What a window manager sends when the player clicks the title bar's close button: a WM_DELETE_WINDOW
/// client message. Xvfb runs no window manager, so the test sends it itself.
/// </summary>
public static class WindowClose
{
    public static bool Request(string display, ulong window)
    {
        var dpy = XOpenDisplay(display);
        if (dpy == 0) return false;
        try
        {
            var protocols = XInternAtom(dpy, "WM_PROTOCOLS", false);
            var delete = XInternAtom(dpy, "WM_DELETE_WINDOW", false);
            // XClientMessageEvent inside the 192-byte XEvent union (LP64 layout).
            var ev = new byte[192];
            BitConverter.TryWriteBytes(ev.AsSpan(0), 33);              // type: ClientMessage
            BitConverter.TryWriteBytes(ev.AsSpan(16), 1);              // send_event
            BitConverter.TryWriteBytes(ev.AsSpan(24), (long)dpy);      // display
            BitConverter.TryWriteBytes(ev.AsSpan(32), window);         // window
            BitConverter.TryWriteBytes(ev.AsSpan(40), protocols);      // message_type
            BitConverter.TryWriteBytes(ev.AsSpan(48), 32);             // format
            BitConverter.TryWriteBytes(ev.AsSpan(56), delete);         // data.l[0]
            BitConverter.TryWriteBytes(ev.AsSpan(64), 0L);             // data.l[1]: CurrentTime
            var ok = XSendEvent(dpy, window, false, 0, ev) != 0;
            XFlush(dpy);
            return ok;
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern ulong XInternAtom(nint dpy, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(nint dpy, ulong window, bool propagate, long mask, byte[] ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint dpy);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint dpy);
}
