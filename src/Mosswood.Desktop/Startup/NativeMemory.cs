using System.Runtime.InteropServices;

namespace Mosswood.Desktop;

/// <summary>
/// The C library's allocator, told to give memory back. Pictures come and go in large blocks (a full-screen
/// raster is 3.6 MB); left to itself glibc keeps such blocks in its heap once freed, so the footprint only
/// grows as the player moves about.
/// </summary>
internal static partial class NativeMemory
{
    // glibc's M_MMAP_THRESHOLD and M_ARENA_MAX.
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;

    /// <summary>Blocks of 128 KB and more get pages of their own, returned to the system when freed; the many
    /// threads of the graphics driver share two heaps instead of keeping one each.</summary>
    public static void KeepFootprintSmall()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // A refused tuning leaves glibc as it was: nothing to do about it.
            _ = mallopt(MmapThreshold, 128 * 1024);
            _ = mallopt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* not glibc */ }
    }

    /// <summary>Returns freed pages inside the heap to the system (after start-up and changes of screen).</summary>
    public static void ReturnFreedToSystem()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* not glibc */ }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}
