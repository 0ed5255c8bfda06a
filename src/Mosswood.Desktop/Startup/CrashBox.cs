using System.Runtime.InteropServices;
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
        // Never disposed: the box's thread may still set it after the wait has ended.
        var done = new ManualResetEventSlim();
        var box = new Thread(() =>
        {
            try { SDL_ShowSimpleMessageBox(flags, "Mosswood", message, null); }
            finally { done.Set(); }
        })
        {
            IsBackground = true,
            Name = "crash notice",
        };
        // A session that ends (or a terminal's Ctrl+C) while the box is up ends the wait, as the box's OK does.
        var stops = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
        {
            try { stops.Add(PosixSignalRegistration.Create(signal, c => { c.Cancel = true; done.Set(); })); }
            catch (PlatformNotSupportedException) { }
        }
        try
        {
            box.Start();
            done.Wait(LongestWait);
        }
        finally
        {
            foreach (var s in stops) s.Dispose();
            // On a desktop with zenity, SDL's box is a zenity process of its own, which would stay on screen
            // after this process ends.
            CloseBoxProcesses();
        }
    }

    /// <summary>Ends the box programs this process started (zenity, which SDL runs for its boxes where it is
    /// installed), found by their parent; nothing else is touched.</summary>
    public static void CloseBoxProcesses()
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (var pid in BoxChildren(Environment.ProcessId))
        {
            try
            {
                using var p = System.Diagnostics.Process.GetProcessById(pid);
                p.Kill();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { }
        }
    }

    /// <summary>The children of a process whose program is zenity, read from /proc.</summary>
    public static List<int> BoxChildren(int parent)
    {
        var found = new List<int>();
        string[] entries;
        try { entries = Directory.GetDirectories("/proc"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return found; }
        foreach (var dir in entries)
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            string stat;
            try { stat = File.ReadAllText(Path.Combine(dir, "stat")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            // pid (comm) state ppid ...: the name may hold spaces and parentheses, so it ends at the last ')'.
            var open = stat.IndexOf('(');
            var close = stat.LastIndexOf(')');
            if (open < 0 || close < open) continue;
            var comm = stat[(open + 1)..close];
            var rest = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (comm == "zenity" && rest.Length > 1 && int.TryParse(rest[1], out var ppid) && ppid == parent) found.Add(pid);
        }
        return found;
    }
}
