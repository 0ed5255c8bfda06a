using Mosswood.Platform;

namespace Mosswood.Desktop;

/// <summary>
/// The player's settings (language, volumes, switches) in settings.json beside the save, apart from it so the
/// save's readers never meet them. Read and written as the save is: only a plain file, never through a link,
/// written whole or not at all; a damaged file is logged, moved aside, and the defaults are used.
/// </summary>
public sealed class PlayerSettingsFile : MemoryKeyValueStore
{
    public const string FileName = "settings.json";
    private const long MaxBytes = 64 * 1024;

    private readonly ILogSink log;
    private readonly Func<string, object, string?> problem;
    private bool failing;
    // What the file holds now: a save that would write the same bytes writes nothing.
    private byte[] written;

    /// <param name="problem">Why a value is none the game writes under its key, or null (the game's rule); a value
    /// of another kind than a number or a text is always one.</param>
    public PlayerSettingsFile(string file, ILogSink log, Func<string, object, string?>? problem = null)
    {
        File = Path.GetFullPath(file);
        this.log = log;
        this.problem = problem ?? ((_, _) => null);
        Load();
        written = Values.Count == 0 && !System.IO.File.Exists(File) ? Serialize() : written ?? Array.Empty<byte>();
    }

    public string File { get; }

    private void Load()
    {
        if (!System.IO.File.Exists(File) && !Directory.Exists(File) && new FileInfo(File).LinkTarget == null) return;
        var read = new Dictionary<string, object>(StringComparer.Ordinal);
        if (SafeFile.TryRead(File, MaxBytes, out var bytes, out var problem) && FileKeyValueStore.TryDecode(bytes, read, out problem))
        {
            // A hand-edited value is left out with one line naming its key; the rest of the file counts.
            foreach (var (k, v) in read)
            {
                var wrong = v is UnusableValue u ? $"is {(u.Json.Length > 40 ? u.Json[..40] + "…" : u.Json)}, a kind of value the game never writes" : this.problem(k, v);
                if (wrong == null) Values[k] = v;
                else log.Error($"The setting \"{k}\" in {File} {wrong}; the usual one is used.");
            }
            written = bytes;
            return;
        }
        var aside = File + ".damaged-" + SafeFile.Stamp();
        var where = SafeFile.TryMoveAside(File, ref aside, out var why) ? "moved it to " + aside : "could not move it aside (" + why + ")";
        log.Error($"The settings {File} cannot be read ({problem}); {where}, and the game starts with its usual settings.");
    }

    public override void Save()
    {
        base.Save();
        var bytes = Serialize();
        if (bytes.AsSpan().SequenceEqual(written)) return;
        try
        {
            SafeFile.WriteAtomically(File, bytes);
            written = bytes;
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The settings stay in memory for this run; one line until writing works again.
            if (!failing) log.Error($"Could not keep the settings in {File}: {e.Message}");
            failing = true;
        }
    }

    public override void DeleteAll() => Values.Clear();

    /// <summary>The settings as JSON of the save's kind: numbers and texts.</summary>
    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(ms, new System.Text.Json.JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in Values)
            {
                if (v is int i) w.WriteNumber(k, i);
                else if (v is string s) w.WriteString(k, s);
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
