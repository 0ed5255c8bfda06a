using System.Runtime.InteropServices;
using Mosswood.Platform;

namespace Mosswood.Desktop;

/// <summary>What kept the game from starting, in one line for the terminal: the memory it could not have, a
/// library it could not load. Other errors are the crash path's.</summary>
public static class StartFailure
{
    /// <summary>The address space the game needs to start and play (the runtime, Skia, and the GL driver's
    /// threads); under a lower limit the start fails in ways that say nothing (the GL driver even hangs).</summary>
    public const long NeededAddressSpace = 1024L * 1024 * 1024;

    /// <summary>The reason the game cannot start under this process's limits, or null when it can.</summary>
    public static string? CheckLimits()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (getrlimit(9 /* RLIMIT_AS */, out var limit) != 0) return null;
            return LimitProblem(limit.Current);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>The line for an address-space limit too low to play under (ulimit -v), else null.</summary>
    public static string? LimitProblem(ulong limit) => limit >= (ulong)NeededAddressSpace ? null
        : $"not enough memory allowed. This program may use {limit / (1024 * 1024)} MB of address space (ulimit -v) and needs {NeededAddressSpace / (1024 * 1024)} MB.";

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit { public ulong Current; public ulong Max; }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, out RLimit limit);

    public static string? Describe(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            switch (x)
            {
                case OutOfMemoryException:
                    return "not enough memory. The system, or a limit set for this program (ulimit -v, a container's memory limit), allows less than the game needs (about 300 MB).";
                case DllNotFoundException or EntryPointNotFoundException:
                    return $"a library it needs could not be loaded: {x.Message}";
                case System.ComponentModel.Win32Exception { NativeErrorCode: 12 }:
                    return "not enough memory: the system refused it (" + x.Message + ").";
                case InsufficientExecutionStackException:
                    return "the system allows too small a stack (ulimit -s).";
            }
        }
        return null;
    }
}

/// <summary>
/// A time zone that cannot be read (TZ naming a device, a pipe, a folder, a huge file) is replaced by UTC before
/// anything asks the time, so a bad TZ never stops the game; the log says so once it is open.
/// </summary>
public static class TimeZoneGuard
{
    /// <summary>The line for the log when TZ was set aside, else null.</summary>
    public static string? Note { get; private set; }

    public static void Apply()
    {
        if (OperatingSystem.IsWindows()) return;
        var tz = Environment.GetEnvironmentVariable("TZ");
        if (!string.IsNullOrEmpty(tz) && !Readable(tz, Environment.GetEnvironmentVariable("TZDIR")))
        {
            UseUtc($"The time zone TZ={tz} is no time zone file that can be read; times are in UTC.");
            return;
        }
        try { _ = TimeZoneInfo.Local.BaseUtcOffset; }
        catch (Exception e) when (e is InvalidTimeZoneException or IOException or UnauthorizedAccessException or OutOfMemoryException or ArgumentException)
        {
            UseUtc($"The system's time zone cannot be read ({e.Message}); times are in UTC.");
        }
    }

    private static void UseUtc(string note)
    {
        Environment.SetEnvironmentVariable("TZ", "UTC");
        TimeZoneInfo.ClearCachedData();
        Note = note;
    }

    /// <summary>Whether the file TZ names, when it names one, is a plain file of a time zone file's size.</summary>
    public static bool Readable(string tz, string? tzdir)
    {
        var name = tz.StartsWith(':') ? tz[1..] : tz;
        var path = Path.IsPathRooted(name) ? name : Path.Combine(string.IsNullOrEmpty(tzdir) ? "/usr/share/zoneinfo" : tzdir, name);
        try
        {
            var info = new FileInfo(path);
            var real = info.LinkTarget != null ? info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path : path;
            if (Directory.Exists(real)) return false;
            // No file at all (a POSIX rule such as "EST5EDT", an unknown name): the runtime falls back itself.
            if (!File.Exists(real)) return true;
            // A device, a pipe or a huge file would be read without end.
            return SafeFile.TryRead(real, 1024 * 1024, out var bytes, out _) && bytes.Length > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }
}
