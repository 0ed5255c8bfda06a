using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Mosswood.Platform;

/// <summary>
/// Reading and writing the files the game keeps (the save, its backup, the window settings, the settings of the
/// build) so that no file can hang, flood or redirect it: only regular files are read, never through a link and
/// never more than a cap whatever the file claims; a write goes to a temporary file created afresh (never an
/// existing file or link), flushed, and renamed over the target, which replaces a link rather than writing
/// through it.
/// </summary>
public enum FolderLock { Held, Busy, Unavailable }

public static class SafeFile
{
    /// <summary>The whole file, at most <paramref name="cap"/> bytes; false with a reason when it is not a plain
    /// file of that size that can be read now.</summary>
    public static bool TryRead(string path, long cap, out byte[] bytes, out string problem)
    {
        bytes = Array.Empty<byte>();
        problem = "";
        try
        {
            var info = new FileInfo(path);
            if (NoPlainFile(info, path, cap) is { } why) { problem = why; return false; }
            // The length a device or a pipe reports is 0 whatever it holds; a file is read only up to the length it
            // reports, and one that gives more than that is no plain file.
            var claimed = info.Length;
            using var handle = OpenForReading(path);
            using var stream = new FileStream(handle, FileAccess.Read, 0);
            // A pipe or a socket cannot seek; a plain file can.
            if (!stream.CanSeek) { problem = "it is not a plain file"; return false; }
            var buffer = new byte[claimed + 1];
            var read = 0;
            while (read < buffer.Length)
            {
                var n = stream.Read(buffer, read, buffer.Length - read);
                if (n <= 0) break;
                read += n;
            }
            if (read > claimed) { problem = "it is not a plain file"; return false; }
            bytes = read == buffer.Length ? buffer : buffer[..read];
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    // What the path's entry says against reading it as a file of at most that size, before it is opened.
    private static string? NoPlainFile(FileInfo info, string path, long cap) =>
        info.LinkTarget != null ? "it is a link, not a file"
        : Directory.Exists(path) ? "it is a folder, not a file"
        : !info.Exists ? "it is missing"
        : info.Length > cap ? "the file is too large"
        : null;

    /// <summary>A plain file of at most <paramref name="cap"/> bytes mapped read-only into memory, with the checks
    /// of <see cref="TryRead"/>: its pages are read as they are used and are the system's to drop again, where a
    /// file read whole stays in the process. False with a reason when it is no such file.</summary>
    public static bool TryMap(string path, long cap, out System.IO.MemoryMappedFiles.MemoryMappedViewAccessor? view, out string problem)
    {
        view = null;
        problem = "";
        try
        {
            var info = new FileInfo(path);
            if (NoPlainFile(info, path, cap) is { } why) { problem = why; return false; }
            var handle = OpenForReading(path);
            var stream = new FileStream(handle, FileAccess.Read, 0);
            // A pipe or a socket cannot seek; a plain file can.
            if (!stream.CanSeek || stream.Length != info.Length)
            {
                stream.Dispose();
                problem = "it is not a plain file";
                return false;
            }
            if (info.Length == 0)
            {
                stream.Dispose();
                problem = "it is empty";
                return false;
            }
            using var map = System.IO.MemoryMappedFiles.MemoryMappedFile.CreateFromFile(stream, null, 0,
                System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
            // The view keeps the mapping; the file and its handle may go.
            view = map.CreateViewAccessor(0, info.Length, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>A plain file of at most <paramref name="cap"/> bytes opened for reading a piece at a time, with the
    /// checks of <see cref="TryRead"/>; false with a reason when it is no such file.</summary>
    public static bool TryOpen(string path, long cap, out Microsoft.Win32.SafeHandles.SafeFileHandle? handle, out long length, out string problem)
    {
        handle = null;
        length = 0;
        problem = "";
        try
        {
            var info = new FileInfo(path);
            if (NoPlainFile(info, path, cap) is { } why) { problem = why; return false; }
            var opened = OpenForReading(path);
            try
            {
                // A pipe or a socket cannot be read at an offset (that throws); a plain file can, and its length
                // is the one its entry says.
                Span<byte> first = stackalloc byte[1];
                if (RandomAccess.GetLength(opened) != info.Length || info.Length == 0 || RandomAccess.Read(opened, first, 0) != 1)
                {
                    opened.Dispose();
                    problem = info.Length == 0 ? "it is empty" : "it is not a plain file";
                    return false;
                }
            }
            catch (Exception e) when (e is NotSupportedException or IOException)
            {
                opened.Dispose();
                problem = e is IOException ? e.Message : "it is not a plain file";
                return false;
            }
            handle = opened;
            length = info.Length;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>A text file through <see cref="TryRead"/>, decoded as UTF-8 (invalid bytes are an error, not replaced).</summary>
    public static bool TryReadText(string path, long cap, out string text, out string problem)
    {
        text = "";
        if (!TryRead(path, cap, out var bytes, out problem)) return false;
        try
        {
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
            return true;
        }
        catch (System.Text.DecoderFallbackException) { problem = "it is not UTF-8 text"; return false; }
    }

    // Opened without following a link and without waiting for a writer (a FIFO would block a plain open).
    private static SafeFileHandle OpenForReading(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var flags = OperatingSystem.IsMacOS() ? 0x4 | 0x100 | 0x1000000
            : RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x800 | 0x8000 | 0x80000
            : 0x800 | 0x20000 | 0x80000; // O_NONBLOCK | O_NOFOLLOW | O_CLOEXEC
        var fd = open(path, flags);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException(errno is 40 or 62 ? "it is a link, not a file" : $"cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        return new SafeFileHandle((IntPtr)fd, ownsHandle: true);
    }

    /// <summary>Temporary file created afresh, flushed to disk, renamed over the target, folder flushed: a kill or a
    /// full disk at any point leaves the old file or the new one whole. Whatever a kill or a hand left at the
    /// temporary path (a file, a link, a pipe, a folder) is cleared or sidestepped, and a folder where the file
    /// belongs is moved aside as a damaged file would be (<paramref name="note"/> hears where). Throws IOException
    /// or UnauthorizedAccessException when it cannot; the temporary file is removed then.</summary>
    public static void WriteAtomically(string file, ReadOnlySpan<byte> bytes, Action<string>? note = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file))!;
        Directory.CreateDirectory(dir);
        var tmp = file + ".tmp";
        var fs = CreateTemporary(ref tmp);
        try
        {
            using (fs)
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (Directory.Exists(file) && new FileInfo(file).LinkTarget == null)
            {
                var aside = file + ".damaged-" + Stamp();
                if (TryMoveAside(file, ref aside, out var why)) note?.Invoke($"{file} was a folder, not a file; moved it to {aside}.");
                else throw new IOException($"{file} is a folder and cannot be moved aside ({why})");
            }
            File.Move(tmp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
            throw;
        }
        FlushDirectory(dir);
    }

    // A file, link or pipe left at the temporary path is removed (a link goes, not what it names); an empty folder
    // too; a folder with something in it stays where it is and the write goes to a temporary name of its own.
    private static FileStream CreateTemporary(ref string tmp)
    {
        try { return CreateNew(tmp); }
        catch (IOException) when (new FileInfo(tmp).LinkTarget != null || File.Exists(tmp)) { File.Delete(tmp); }
        catch (IOException) when (Directory.Exists(tmp))
        {
            try { Directory.Delete(tmp); }
            catch (IOException) { tmp = $"{tmp}-{Environment.ProcessId}-{Guid.NewGuid():N}"; }
        }
        return CreateNew(tmp);
    }

    private static FileStream CreateNew(string path) => new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None);

    /// <summary>A stamp for the names of files moved aside; the clock past what a date can hold gives a fixed one.</summary>
    public static string Stamp() => SafeClock.UtcNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Moves a file (or a link, not what it names) aside; false with the reason when it cannot.</summary>
    public static bool TryMoveAside(string file, ref string aside, out string problem)
    {
        problem = "";
        try
        {
            var target = aside;
            for (var n = 2; File.Exists(target) || new FileInfo(target).LinkTarget != null; n++) target = $"{aside}-{n}";
            if (Directory.Exists(file) && new FileInfo(file).LinkTarget == null) Directory.Move(file, target);
            else File.Move(file, target, overwrite: false);
            aside = target;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Takes the lock that keeps a folder to one copy of the game: a lock file in it, held open with an OS lock
    /// (flock on Linux and macOS, an unshared handle on Windows) that the system lets go of when the process ends,
    /// however it ends. Busy when another copy holds it; Unavailable (with the reason) when the folder takes no
    /// lock file at all (a read-only folder), which the caller may play on without.
    /// </summary>
    public static FolderLock LockFolder(string dir, string name, out FileStream? held, out string problem)
    {
        held = null;
        problem = "";
        var path = Path.Combine(dir, name);
        try
        {
            // Never through a link; a folder where the lock file belongs is moved aside as a damaged file would be.
            if (new FileInfo(path).LinkTarget != null) File.Delete(path);
            else if (Directory.Exists(path))
            {
                var aside = path + ".damaged-" + Stamp();
                TryMoveAside(path, ref aside, out _);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                held = new FileStream(path, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.None, 1);
                return FolderLock.Held;
            }
            // A sharing violation on Windows; EWOULDBLOCK from flock elsewhere (Linux 11, macOS 35).
            catch (IOException e) when (OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35)
            {
                problem = e.Message;
                return FolderLock.Busy;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }
        }
        return FolderLock.Unavailable;
    }

    private static void FlushDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var fd = open(dir, 0 /* O_RDONLY */);
        if (fd < 0) return;
        // Best effort: the rename is already done, and a folder that cannot be flushed has nothing to tell us.
        try { _ = fsync(fd); } finally { _ = close(fd); }
    }

    // Paths are UTF-8 on the systems this runs on; the marshalling is said on the parameter.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Globalization", "CA2101", Justification = "LPUTF8Str is given")]
    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
}
