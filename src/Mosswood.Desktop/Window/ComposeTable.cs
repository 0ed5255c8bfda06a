using System.Runtime.InteropServices;

namespace Mosswood.Desktop;

/// <summary>
/// X's input method, which SDL opens as its video starts, reads the locale's whole compose table (5,700
/// sequences, a character at a time): a fifth of the time to the first frame. The game reads keys and never
/// text, so while SDL starts its video the table is an empty file, unless the player named one of their own.
/// Set in the C library's environment, which X reads; programs the game starts never see it.
/// </summary>
internal static partial class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";

    /// <summary>Until disposed, X reads an empty compose table (on Linux, when the player has not set one).</summary>
    public static IDisposable SkippedWhileVideoStarts()
    {
        if (!OperatingSystem.IsLinux()) return Nothing.Instance;
        try
        {
            if (getenv(Variable) != 0) return Nothing.Instance;
            return setenv(Variable, "/dev/null", 0) == 0 ? new Restore() : Nothing.Instance;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return Nothing.Instance; }
    }

    private sealed class Restore : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            _ = unsetenv(Variable);
        }
    }

    private sealed class Nothing : IDisposable
    {
        public static readonly Nothing Instance = new();
        public void Dispose() { }
    }

    /// <summary>The C library's value, as X would read it; null when unset.</summary>
    internal static string? Current() => OperatingSystem.IsLinux() && getenv(Variable) is var p && p != 0 ? Marshal.PtrToStringUTF8(p) : null;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
