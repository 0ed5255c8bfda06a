namespace Mosswood.Platform;

/// <summary>Named 32-bit integers and texts that outlive the run.</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    bool HasKey(string key);
    void SetInt(string key, int value);
    void SetString(string key, string value);
    /// <summary>Writes everything to persistent storage now.</summary>
    void Save();
    void DeleteAll();
    /// <summary>After <see cref="DeleteAll"/>: where the stored files went, for the log; null when there are none.</summary>
    string? WipeNote => null;
}

/// <summary>Where log lines go: the console, a file, or a test's capture.</summary>
public interface ILogSink
{
    void Log(string message);
    void Error(string message);
}

/// <summary>The odds and ends of the machine the game runs on.</summary>
public interface IPlatformServices
{
    /// <summary>The first preferred language as a lower-case code ("ja", "en", ...).</summary>
    string SystemLanguage { get; }
    bool IsNetworkReachable { get; }
    /// <summary>Opens an http or https address outside the game; anything else is refused.</summary>
    bool OpenUrl(string url);
    /// <summary>Asks the host to close the game, saving as the window's close does.</summary>
    void Quit();
    /// <summary>Whether the game fills the screen; setting it asks the host's window to change.</summary>
    bool Fullscreen { get; set; }
}

/// <summary>A service that needs the engine it serves (to draw in the overlay, to keep frame time); the engine
/// calls Attach once, at its construction.</summary>
public interface IEngineAttachable
{
    void Attach(Engine engine);
}

public sealed class EngineServices
{
    public required IKeyValueStore Store { get; init; }
    public required IAudioOutput Audio { get; init; }
    public required IAdsClient Ads { get; init; }
    public required IPlatformServices Platform { get; init; }
    public required ILogSink Log { get; init; }
    /// <summary>The player's own settings (language, volumes, switches), kept apart from the saved game so that
    /// the save's readers never meet them; in memory unless the host keeps them in a file.</summary>
    public IKeyValueStore Settings { get; init; } = new MemoryKeyValueStore();
}

/// <summary>A log sink that keeps every line, for tests and for the headless host.</summary>
public sealed class CapturingLog : ILogSink
{
    private readonly object gate = new();
    private readonly List<string> lines = new();
    private readonly List<string> errors = new();
    private readonly ILogSink? next;

    public CapturingLog(ILogSink? next = null) => this.next = next;

    public IReadOnlyList<string> Lines { get { lock (gate) return lines.ToArray(); } }
    public IReadOnlyList<string> Errors { get { lock (gate) return errors.ToArray(); } }

    public void Log(string message) { lock (gate) lines.Add(message); next?.Log(message); }
    public void Error(string message) { lock (gate) errors.Add(message); next?.Error(message); }
    public void Clear() { lock (gate) { lines.Clear(); errors.Clear(); } }
}

public sealed class ConsoleLog : ILogSink
{
    public void Log(string message) => Console.Out.WriteLine(message);
    public void Error(string message) => Console.Error.WriteLine("ERROR " + message);
}

/// <summary>A store that lives in memory only.</summary>
public class MemoryKeyValueStore : IKeyValueStore
{
    protected Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public bool HasKey(string key) => Values.ContainsKey(key);
    public virtual void SetInt(string key, int value) => Values[key] = value;
    public virtual void SetString(string key, string value) => Values[key] = value ?? "";
    public virtual void Save() => SaveCount++;
    public virtual void DeleteAll() => Values.Clear();
    public virtual string? WipeNote => null;

    /// <summary>A copy of every entry, for comparing two stores.</summary>
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(Values, StringComparer.Ordinal);
}

public sealed class HeadlessPlatform : IPlatformServices
{
    public string SystemLanguage { get; set; } = "en";
    public bool IsNetworkReachable { get; set; } = true;
    public List<string> OpenedUrls { get; } = new();
    public bool QuitRequested { get; private set; }

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsWebAddress(url)) return false;
        OpenedUrls.Add(url);
        return true;
    }

    public void Quit() => QuitRequested = true;

    /// <summary>No window: the choice is kept so a test can see it.</summary>
    public bool Fullscreen { get; set; }
}

public static class UrlPolicy
{
    /// <summary>Only absolute http and https addresses leave the game.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(u.Host);
}
