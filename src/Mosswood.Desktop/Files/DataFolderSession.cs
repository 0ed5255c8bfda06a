using Mosswood.Platform;

namespace Mosswood.Desktop;

/// <summary>
/// This copy's hold on the data folder for one run: the folder resolved and made, and its lock file held until
/// the session is disposed, so a second copy of the game started meanwhile finds it busy and closes without
/// touching the save. Without a folder (none could be named or made) the game plays on without saving.
/// </summary>
public sealed class DataFolderSession : IDisposable
{
    public const string LockFileName = "mosswood.lock";

    private FileStream? held;

    private DataFolderSession(string? dir, string? noFolder, string? noLock, FileStream? held)
    {
        Dir = dir;
        NoFolder = noFolder;
        NoLock = noLock;
        this.held = held;
    }

    /// <summary>The data folder, or null when there is none.</summary>
    public string? Dir { get; }

    /// <summary>Why there is no data folder, when there is none.</summary>
    public string? NoFolder { get; }

    /// <summary>A note for the log when the folder takes no lock file (a second copy would not be kept out).</summary>
    public string? NoLock { get; }

    /// <summary>Whether the lock is held now.</summary>
    public bool Holds => held != null;

    /// <summary>Opens the session on the folder <paramref name="resolve"/> names; null when another copy holds it
    /// (<paramref name="busyDir"/> says which).</summary>
    public static DataFolderSession? Open(Func<(string? Dir, string Problem)> resolve, out string? busyDir)
    {
        busyDir = null;
        var (dir, noFolder) = resolve();
        // A folder that cannot be made is no folder: the game plays on without saving and its note says so, rather
        // than point at a log that could not be opened either.
        if (dir != null && !DataFolder.TryMake(dir, out var notMade))
        {
            noFolder = notMade;
            dir = null;
        }
        if (dir == null) return new DataFolderSession(null, noFolder, null, null);
        switch (SafeFile.LockFolder(dir, LockFileName, out var held, out var lockProblem))
        {
            case FolderLock.Busy:
                busyDir = dir;
                return null;
            case FolderLock.Unavailable:
                // A folder that takes no lock file takes no save either: the save's own error tells the player.
                return new DataFolderSession(dir, null, $"The data folder {dir} takes no lock file ({lockProblem}); a second copy of the game would not be kept out of it.", null);
            default:
                return new DataFolderSession(dir, null, null, held);
        }
    }

    /// <summary>Lets the folder go: last of all, once everything in it is written.</summary>
    public void Dispose()
    {
        held?.Dispose();
        held = null;
    }
}
