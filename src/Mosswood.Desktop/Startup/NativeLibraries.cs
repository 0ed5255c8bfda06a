using System.Reflection;
using System.Runtime.InteropServices;

namespace Mosswood.Desktop;

/// <summary>
/// The native libraries the game ships (SDL, Skia, HarfBuzz) are loaded by their full path from the game's own
/// folder and nowhere else: by a bare name the system would look first along LD_LIBRARY_PATH, where an empty
/// entry or "." means the working folder, and a library of that name planted there would be loaded instead.
/// The C library is asked for by its versioned name, which is the one already loaded.
/// </summary>
public static class NativeLibraries
{
    /// <summary>The libraries that come with the game, by the name the bindings ask for.</summary>
    public static readonly string[] Shipped = ["SDL3", "libSkiaSharp", "libHarfBuzzSharp"];

    private static int installed;

    /// <summary>Installs the rule for every assembly that calls native code; before any such call.</summary>
    public static void LoadOnlyOwn()
    {
        // Windows looks in the program's own folder first already.
        if (OperatingSystem.IsWindows() || Interlocked.Exchange(ref installed, 1) != 0) return;
        foreach (var assembly in new[]
        {
            typeof(SDL.SDL3).Assembly, typeof(SkiaSharp.SKCanvas).Assembly, typeof(HarfBuzzSharp.Blob).Assembly,
            typeof(NativeLibraries).Assembly, typeof(Mosswood.Platform.SafeFile).Assembly,
        }.Distinct())
        {
            try { NativeLibrary.SetDllImportResolver(assembly, Resolve); }
            catch (InvalidOperationException) { } // a resolver of its own is set already
        }
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name == "libc" && OperatingSystem.IsLinux()) return NativeLibrary.Load("libc.so.6");
        if (!Shipped.Contains(name, StringComparer.Ordinal)) return IntPtr.Zero;
        var path = Find(name, AppContext.BaseDirectory);
        if (path != null) return NativeLibrary.Load(path);
        throw new DllNotFoundException($"The game's library {name} is missing from {AppContext.BaseDirectory}; the game loads it from there only. Install the game again.");
    }

    /// <summary>The library's file in the game's folder (or a build's runtimes folder), or null.</summary>
    public static string? Find(string name, string folder)
    {
        var bare = name.StartsWith("lib", StringComparison.Ordinal) ? name[3..] : name;
        string[] files = OperatingSystem.IsWindows() ? [bare + ".dll", name + ".dll"]
            : OperatingSystem.IsMacOS() ? ["lib" + bare + ".dylib", bare + ".dylib"]
            : ["lib" + bare + ".so", bare + ".so"];
        string[] folders = [folder, Path.Combine(folder, "runtimes", RuntimeInformation.RuntimeIdentifier, "native")];
        foreach (var dir in folders)
            foreach (var file in files)
            {
                var full = Path.GetFullPath(Path.Combine(dir, file));
                if (File.Exists(full)) return full;
            }
        return null;
    }
}
