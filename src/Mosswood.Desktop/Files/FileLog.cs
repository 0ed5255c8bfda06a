using System.Text;
using Mosswood.Platform;

namespace Mosswood.Desktop;

/// <summary>
/// The log and error log: every line to the console and to player.log in the data folder. The previous run's
/// log is kept as player-prev.log, so a player can send both after a bad run. Lines that cannot be written (a
/// full disk) are held in memory, up to a limit, and written in order once the disk takes them again; a log file
/// that cannot be opened at all (a read-only folder) is tried again now and then. The game plays on either way.
/// </summary>
public sealed class FileLog : ILogSink, IDisposable
{
    /// <summary>Lines held while the disk is full; beyond this the oldest go, and the log says how many.</summary>
    public const int MaxHeldBytes = 256 * 1024;
    private static readonly TimeSpan ReopenEvery = TimeSpan.FromSeconds(5);

    private readonly object gate = new();
    private readonly Queue<byte[]> held = new();
    private readonly Func<DateTime> clock;
    private FileStream? file;
    private long heldBytes;
    private int dropped;
    private bool complained;
    private bool toldClock;
    private volatile bool clockOutOfRange;
    private DateTime lastOpenAttempt;

    public FileLog(string? folder, Func<DateTime>? clock = null)
    {
        var read = clock ?? (() => DateTime.Now);
        this.clock = () =>
        {
            var t = SafeClock.Read(read, out var bad);
            clockOutOfRange |= bad;
            return t;
        };
        if (folder == null) return;
        Path = System.IO.Path.Combine(folder, "player.log");
        try
        {
            Directory.CreateDirectory(folder);
            // A rename moves a link planted at player.log aside rather than writing through it; a folder there
            // is moved aside as a damaged file would be.
            if (Directory.Exists(Path) && new FileInfo(Path).LinkTarget == null)
            {
                var aside = Path + ".damaged-" + SafeFile.Stamp();
                SafeFile.TryMoveAside(Path, ref aside, out _);
            }
            if (File.Exists(Path) || new FileInfo(Path).LinkTarget != null)
                File.Move(Path, System.IO.Path.Combine(folder, "player-prev.log"), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ERROR Could not keep the previous log {Path}: {e.Message}");
        }
        TryOpen(fresh: true);
    }

    public string? Path { get; }

    /// <summary>Lines waiting for the disk.</summary>
    public int HeldLines { get { lock (gate) return held.Count; } }

    /// <summary>Lines reach the log file now (false while it cannot be opened, or lines wait for the disk).</summary>
    public bool WritesFile
    {
        get { lock (gate) return file != null && held.Count == 0; }
    }

    public void Log(string message) => Write(message, error: false);
    public void Error(string message) => Write(message, error: true);

    private void TryOpen(bool fresh)
    {
        if (Path == null) return;
        lastOpenAttempt = clock();
        try
        {
            // Never through a link: a new file is made exclusively; an existing plain file (a reopen) is appended to.
            if (!fresh && File.Exists(Path) && new FileInfo(Path).LinkTarget == null)
                file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
            else
            {
                if (new FileInfo(Path).LinkTarget != null || File.Exists(Path)) File.Delete(Path);
                file = new FileStream(Path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite, 1);
            }
            complained = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!complained) Console.Error.WriteLine($"ERROR Could not open the log file {Path}: {e.Message}; logging to the console, and to the file once it can be written.");
            complained = true;
            file = null;
        }
    }

    private void Write(string message, bool error)
    {
        // One stamped line per event: the further lines of a message (a stack trace) are indented under it.
        var flat = message.Contains('\n') ? message.Replace("\r", "").TrimEnd('\n').Replace("\n", "\n    ") : message;
        var line = $"{clock():HH:mm:ss.fff} {(error ? "ERROR " : "")}{flat}";
        lock (gate)
        {
            if (clockOutOfRange && !toldClock)
            {
                toldClock = true;
                Write(SafeClock.OutOfRangeNote, error: true);
            }
            (error ? Console.Error : Console.Out).WriteLine(line);
            if (Path == null) return;
            Hold(Encoding.UTF8.GetBytes(line + "\n"));
            Drain();
        }
    }

    private void Hold(byte[] bytes)
    {
        held.Enqueue(bytes);
        heldBytes += bytes.Length;
        while (heldBytes > MaxHeldBytes && held.Count > 1)
        {
            heldBytes -= held.Dequeue().Length;
            dropped++;
        }
    }

    // Writes what is held, oldest first; stops at the first line the disk refuses and keeps it for later.
    private void Drain()
    {
        if (file == null)
        {
            if (clock() - lastOpenAttempt < ReopenEvery) return;
            TryOpen(fresh: false);
            if (file == null) return;
        }
        try
        {
            if (dropped > 0)
            {
                file.Write(Encoding.UTF8.GetBytes($"{clock():HH:mm:ss.fff} ERROR {dropped} log lines were lost while the disk was full.\n"));
                dropped = 0;
            }
            while (held.Count > 0)
            {
                var next = held.Peek();
                file.Write(next);
                held.Dequeue();
                heldBytes -= next.Length;
            }
            complained = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!complained) Console.Error.WriteLine($"ERROR Could not write the log file {Path}: {e.Message}; holding the lines until it can be written.");
            complained = true;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { file?.Dispose(); } catch (IOException) { }
            file = null;
        }
    }
}
