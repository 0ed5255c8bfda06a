using Mosswood.Platform;

namespace Mosswood.Desktop;

/// <summary>
/// The log and error log: every line to the console and to player.log in the data folder. The previous run's
/// log is kept as player-prev.log, so a player can send both after a bad run. A log file that cannot be written
/// (read-only folder, full disk) is given up with one line on the console; the game plays on.
/// </summary>
public sealed class FileLog : ILogSink, IDisposable
{
    private readonly object gate = new();
    private StreamWriter? file;

    public FileLog(string? folder)
    {
        if (folder == null) return;
        Path = System.IO.Path.Combine(folder, "player.log");
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(Path)) File.Move(Path, System.IO.Path.Combine(folder, "player-prev.log"), overwrite: true);
            file = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ERROR Could not open the log file {Path}: {e.Message}; logging to the console only.");
            file = null;
        }
    }

    public string? Path { get; }

    /// <summary>Lines also go to the log file (false once it could not be opened or written).</summary>
    public bool WritesFile
    {
        get { lock (gate) return file != null; }
    }

    public void Log(string message) => Write(message, error: false);
    public void Error(string message) => Write(message, error: true);

    private void Write(string message, bool error)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} {(error ? "ERROR " : "")}{message}";
        lock (gate)
        {
            (error ? Console.Error : Console.Out).WriteLine(line);
            if (file == null) return;
            try { file.WriteLine(line); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"ERROR Could not write the log file {Path}: {e.Message}; logging to the console only.");
                try { file.Dispose(); } catch (IOException) { }
                file = null;
            }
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
