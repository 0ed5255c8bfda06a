using System.Text.Json;

namespace Mosswood.Platform;

/// <summary>A stored value of a kind no game writes (null, a fraction, a list, true/false, a number too big): it
/// counts as present, reads as the caller's default, and is written back as it was.</summary>
public sealed record UnusableValue(string Json)
{
    public override string ToString() => Json.Length <= 24 ? Json : Json[..24] + "…";
}

/// <summary>Why the last save failed, so the player can be told in words they know.</summary>
public enum SaveProblem { None, DiskFull, NotWritable, Other, NoFolder }

/// <summary>A store that says whether its last save reached the disk.</summary>
public interface ISaveHealth
{
    SaveProblem LastSaveProblem { get; }
    /// <summary>Raised on the saving thread whenever <see cref="LastSaveProblem"/> changes.</summary>
    event Action<SaveProblem>? SaveProblemChanged;
}

/// <summary>
/// The store as one JSON file. A save writes a temporary file, flushes it to disk and renames it over the old
/// one, then flushes the folder, so a crash or a kill mid-save leaves the old or the new file, never a broken
/// one. A good file found at start is kept as a backup (written the same way, so a full disk cannot spoil the
/// backup there was), which is used when the file itself cannot be read. Nothing here throws: a damaged file or
/// a full disk is logged and the game plays on.
/// </summary>
public sealed class FileKeyValueStore : MemoryKeyValueStore, ISaveHealth
{
    /// <summary>No save the game writes comes near this; anything larger is not one.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly ILogSink log;
    private readonly Func<DateTime> clock;
    private readonly Func<IReadOnlyDictionary<string, object>, bool> holdsGame;
    // The keys set in this run: the ones a save must keep whatever else it has to leave out.
    private readonly HashSet<string> touched = new(StringComparer.Ordinal);
    private bool toldLeftOut;

    /// <param name="holdsGame">Whether a file's entries are a game that can be continued (the game's rule: it
    /// names a stage). A file that is not one counts as damaged beside a backup that is, and never replaces the
    /// backup. Without it every readable file is one.</param>
    public FileKeyValueStore(string file, ILogSink log, Func<DateTime>? clock = null, Func<IReadOnlyDictionary<string, object>, bool>? holdsGame = null)
    {
        File = Path.GetFullPath(file);
        this.log = log;
        this.clock = clock ?? (() => DateTime.UtcNow);
        this.holdsGame = holdsGame ?? (_ => true);
        Load();
    }

    public string File { get; }
    public string BackupFile => File + ".bak";

    public SaveProblem LastSaveProblem { get; private set; }
    public event Action<SaveProblem>? SaveProblemChanged;

    private static bool IsThere(string path) => System.IO.File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    private string Stamp() => SafeClock.Read(clock, out _).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);

    public override void SetInt(string key, int value) { base.SetInt(key, value); touched.Add(key); }
    public override void SetString(string key, string value) { base.SetString(key, value); touched.Add(key); }

    private void Load()
    {
        if (!IsThere(File))
        {
            if (TryReadBackup(out var fromBackup))
            {
                Replace(fromBackup);
                log.Error($"Save file {File} is missing; continuing from the backup {BackupFile}.");
            }
            return;
        }
        if (TryReadBytes(File, out var read, out var bytes, out var problem))
        {
            if (holdsGame(read))
            {
                Replace(read);
                KeepBackup(bytes);
                return;
            }
            // Settings saved before any game was played are used as they are; an empty file, or one with no game
            // beside a backup that has one, is damaged. Either way it never replaces the backup.
            if (read.Count > 0 && !TryReadBackup(out _))
            {
                Replace(read);
                return;
            }
            problem = read.Count == 0 ? "it is empty" : "it holds no game to continue";
        }
        var aside = File + ".damaged-" + Stamp();
        var where = SafeFile.TryMoveAside(File, ref aside, out var why) ? "moved it to " + aside : "could not move it aside (" + why + ")";
        if (TryReadBackup(out var backup))
        {
            Replace(backup);
            log.Error($"Save file {File} is unreadable ({problem}); {where} and continued from the backup.");
        }
        else
        {
            log.Error($"Save file {File} is unreadable ({problem}); {where} and started afresh.");
        }
    }

    private bool TryReadBackup(out Dictionary<string, object> backup) =>
        TryRead(BackupFile, out backup, out _) && holdsGame(backup);

    private void Replace(Dictionary<string, object> read)
    {
        Values.Clear();
        foreach (var (k, v) in read) Values[k] = v;
    }

    // Written beside and renamed over, as the save is: a full disk then leaves the old backup whole, and a link
    // planted at the backup's name is replaced, never written through.
    private void KeepBackup(byte[] bytes)
    {
        try { SafeFile.WriteAtomically(BackupFile, bytes, log.Error); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Error($"Could not keep a backup of the save file: {e.Message}"); }
    }

    /// <summary>Reads a store file: a JSON object whose numbers are integers and whose strings are texts; other
    /// values are kept as <see cref="UnusableValue"/>s. False with the reason when the file cannot be used.</summary>
    public static bool TryRead(string file, out Dictionary<string, object> result, out string problem) =>
        TryReadBytes(file, out result, out _, out problem);

    private static bool TryReadBytes(string file, out Dictionary<string, object> result, out byte[] bytes, out string problem)
    {
        result = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!SafeFile.TryRead(file, MaxFileBytes, out bytes, out problem))
        {
            if (problem == "the file is too large") problem = "file is too large";
            return false;
        }
        return TryDecode(bytes, result, out problem);
    }

    /// <summary>Any fault of the text (a lone surrogate, bad UTF-8, depth, the wrong shape) makes the whole file damaged.</summary>
    public static bool TryDecode(byte[] bytes, Dictionary<string, object> result, out string problem)
    {
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var name = p.Name;
                if (p.Value.ValueKind == JsonValueKind.String) result[name] = p.Value.GetString() ?? "";
                else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i)) result[name] = i;
                else result[name] = new UnusableValue(p.Value.GetRawText());
            }
            return true;
        }
        catch (Exception e)
        {
            // JsonDocument throws more than JsonException: a lone escaped surrogate surfaces as InvalidOperationException.
            result.Clear();
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The store as the file holds it: indented, with texts as they are (escaped no more than JSON
    /// needs). A file the game read it can always write back within the size it reads: compact when indenting
    /// would take it over, and should entries the game never set in this run make it larger than that all the
    /// same, those are left out (the log says so once).</summary>
    public byte[] Serialize()
    {
        var bytes = Write(_ => true, indented: true);
        if (bytes.Length <= MaxFileBytes) return bytes;
        bytes = Write(_ => true, indented: false);
        if (bytes.Length <= MaxFileBytes) return bytes;
        var leftOut = Values.Keys.Count(k => !touched.Contains(k));
        bytes = Write(touched.Contains, indented: false);
        if (bytes.Length > MaxFileBytes) throw new IOException($"the game would be larger than the {MaxFileBytes / (1024 * 1024)} MiB a save may be");
        if (!toldLeftOut) log.Error($"The save file held {leftOut} {(leftOut == 1 ? "entry" : "entries")} the game does not use, left out so that {File} stays within the {MaxFileBytes / (1024 * 1024)} MiB the game reads.");
        toldLeftOut = true;
        return bytes;
    }

    private byte[] Write(Func<string, bool> keep, bool indented)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = indented, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in Values)
            {
                if (!keep(k)) continue;
                if (v is int i) w.WriteNumber(k, i);
                else if (v is UnusableValue u) { w.WritePropertyName(k); w.WriteRawValue(u.Json, skipInputValidation: true); }
                else w.WriteString(k, (string)v);
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    public override void Save()
    {
        base.Save();
        // Nothing to keep and nothing kept: an empty file would read as a damaged save at the next start.
        if (Values.Count == 0 && !System.IO.File.Exists(File) && new FileInfo(File).LinkTarget == null) return;
        try
        {
            SafeFile.WriteAtomically(File, Serialize(), log.Error);
            if (LastSaveProblem != SaveProblem.None) log.Log("Saving works again.");
            SetProblem(SaveProblem.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep playing; the state stays in memory and the next save tries again.
            if (LastSaveProblem == SaveProblem.None) log.Error($"Could not save the game to {File}: {e.Message}");
            SetProblem(Classify(e));
        }
    }

    private void SetProblem(SaveProblem p)
    {
        if (p == LastSaveProblem) return;
        LastSaveProblem = p;
        SaveProblemChanged?.Invoke(p);
    }

    /// <summary>A full disk, a folder that cannot be written, or something else.</summary>
    public static SaveProblem Classify(Exception e)
    {
        if (e is UnauthorizedAccessException) return SaveProblem.NotWritable;
        var code = e.HResult;
        if (OperatingSystem.IsWindows())
            return (code & 0xFFFF) is 0x70 or 0x27 ? SaveProblem.DiskFull : (code & 0xFFFF) is 5 or 19 or 183 ? SaveProblem.NotWritable : SaveProblem.Other;
        // errno: ENOSPC, EDQUOT (Linux 122, macOS 69); EROFS, EACCES, EPERM, and ENOTDIR or EEXIST for a file where the folder should be.
        return code switch
        {
            28 or 122 or 69 => SaveProblem.DiskFull,
            30 or 13 or 1 or 20 or 17 => SaveProblem.NotWritable,
            _ => SaveProblem.Other,
        };
    }

    /// <summary>What the last wipe did with the files, for the log line of whoever asked for it.</summary>
    public override string? WipeNote => wipeNote;
    private string? wipeNote;

    /// <summary>Empties the store; the files are moved aside, not deleted, so even a wipe can be undone by hand.</summary>
    public override void DeleteAll()
    {
        base.DeleteAll();
        var stamp = Stamp();
        var notes = new List<string>();
        foreach (var f in new[] { File, BackupFile })
        {
            if (!IsThere(f)) continue;
            var aside = f + ".wiped-" + stamp;
            if (SafeFile.TryMoveAside(f, ref aside, out var why)) notes.Add($"{Path.GetFileName(f)} moved to {aside}");
            else
            {
                notes.Add($"{Path.GetFileName(f)} could not be moved aside ({why})");
                log.Error($"Could not move {f} aside for the wipe: {why}");
            }
        }
        wipeNote = notes.Count == 0 ? "there was no save file" : string.Join(", ", notes) + " (rename back to undo)";
    }
}

/// <summary>The store when there is no folder to keep it in: the game plays on in memory, and says from the start
/// that nothing is saved.</summary>
public sealed class UnsavedStore : MemoryKeyValueStore, ISaveHealth
{
    public SaveProblem LastSaveProblem => SaveProblem.NoFolder;
    public event Action<SaveProblem>? SaveProblemChanged { add { } remove { } }
}
