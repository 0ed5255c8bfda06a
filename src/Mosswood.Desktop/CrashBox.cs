using SDL;
using static SDL.SDL3;

namespace Mosswood.Desktop;

/// <summary>
/// The crash notice in a message box, never one that can hold the process: none while the game is closing or
/// the runtime is ending (the log has it all), and otherwise a box that the process waits for only so long,
/// so an unattended machine (a test run, a kiosk) still ends.
/// </summary>
public static unsafe class CrashBox
{
    public static readonly TimeSpan LongestWait = TimeSpan.FromMinutes(2);

    public static void Tell(string message, SDL_Window* window, bool closing, bool information = false)
    {
        if (closing) return;
        var flags = information ? SDL_MessageBoxFlags.SDL_MESSAGEBOX_INFORMATION : SDL_MessageBoxFlags.SDL_MESSAGEBOX_ERROR;
        if (OperatingSystem.IsMacOS())
        {
            // Cocoa shows boxes on the main thread only; the player is there to close it.
            SDL_ShowSimpleMessageBox(flags, "Mosswood", message, window);
            return;
        }
        var box = new Thread(() => SDL_ShowSimpleMessageBox(flags, "Mosswood", message, null))
        {
            IsBackground = true,
            Name = "crash notice",
        };
        box.Start();
        box.Join(LongestWait);
    }
}
