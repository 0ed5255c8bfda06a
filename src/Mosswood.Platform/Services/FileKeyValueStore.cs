using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Mosswood.Platform;

/// <summary>
/// The store as one JSON file. A save writes a temporary file, flushes it to disk and renames it over the old
/// one, then flushes the folder, so a crash or a kill mid-save leaves the old or the new file, never a broken
/// one. A good file found at start is copied to a backup, which is used when the file itself cannot be read.
/// Nothing here throws: a damaged file or a full disk is logged and the game plays on.
/// </summary>
public sealed class FileKeyValueStore : MemoryKeyValueStore
{
    private readonly ILogSink log;
    private bool lastSaveFailed;

    public FileKeyValueStore(string file, ILogSink log)
    {
        File = Path.GetFullPath(file);
        this.log = log;
        Load();
    }

    public string File { get; }
    public string BackupFile => File + ".bak";

    private void Load()
    {
        if (!System.IO.File.Exists(File))
        {
            if (System.IO.File.Exists(BackupFile) && TryRead(BackupFile, out var fromBackup, out _))
            {
                Replace(fromBackup);
                log.Error($"Save file {File} is missing; continuing from the backup {BackupFile}.");
            }
            return;
        }
        if (TryRead(File, out var read, out var problem))
        {
            Replace(read);
            TryBackup();
            return;
        }
        var aside = File + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        try { System.IO.File.Move(File, aside, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(could not move it: " + e.Message + ")"; }
        if (System.IO.File.Exists(BackupFile) && TryRead(BackupFile, out var backup, out _))
        {
            Replace(backup);
            log.Error($"Save file {File} is unreadable ({problem}); moved it to {aside} and continued from the backup.");
        }
        else
        {
            log.Error($"Save file {File} is unreadable ({problem}); moved it to {aside} and started afresh.");
        }
    }

    private void Replace(Dictionary<string, object> read)
    {
        values.Clear();
        foreach (var (k, v) in read) values[k] = v;
    }

    private void TryBackup()
    {
        try { System.IO.File.Copy(File, BackupFile, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Error($"Could not keep a backup of the save file: {e.Message}"); }
    }

    /// <summary>Reads a store file: a JSON object whose numbers are integers and whose strings are texts.</summary>
    public static bool TryRead(string file, out Dictionary<string, object> result, out string problem)
    {
        result = new Dictionary<string, object>(StringComparer.Ordinal);
        problem = "";
        try
        {
            var info = new FileInfo(file);
            if (info.Length > 4 * 1024 * 1024) { problem = "file is too large"; return false; }
            var bytes = System.IO.File.ReadAllBytes(file);
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) result[p.Name] = p.Value.GetString() ?? "";
                else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i)) result[p.Name] = i;
                // Anything else is ignored and reads as a missing key.
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values)
            {
                if (v is int i) w.WriteNumber(k, i);
                else w.WriteString(k, (string)v);
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    public override void Save()
    {
        base.Save();
        try
        {
            WriteAtomically(File, Serialize());
            if (lastSaveFailed) log.Log("Saving works again.");
            lastSaveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep playing; the state stays in memory and the next save tries again.
            if (!lastSaveFailed) log.Error($"Could not save the game to {File}: {e.Message}");
            lastSaveFailed = true;
        }
    }

    public override void DeleteAll()
    {
        base.DeleteAll();
        foreach (var f in new[] { File, BackupFile })
            try { if (System.IO.File.Exists(f)) System.IO.File.Delete(f); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Error($"Could not delete {f}: {e.Message}"); }
    }

    /// <summary>Temporary file, flush to disk, rename over the target, flush the folder.</summary>
    public static void WriteAtomically(string file, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(file)!;
        Directory.CreateDirectory(dir);
        var tmp = file + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        System.IO.File.Move(tmp, file, overwrite: true);
        FlushDirectory(dir);
    }

    private static void FlushDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var fd = open(dir, 0 /* O_RDONLY */);
        if (fd < 0) return;
        try { fsync(fd); } finally { close(fd); }
    }

    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
}
