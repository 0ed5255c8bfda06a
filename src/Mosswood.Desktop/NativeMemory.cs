using System.Runtime.InteropServices;

namespace Mosswood.Desktop;

/// <summary>
/// The C library keeps memory that start-up freed (the worker thread's arena, the frame drawn ahead) for
/// later; handing it back keeps the game's footprint to what it uses.
/// </summary>
internal static partial class NativeMemory
{
    public static void ReturnFreedToSystem()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* not glibc */ }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
