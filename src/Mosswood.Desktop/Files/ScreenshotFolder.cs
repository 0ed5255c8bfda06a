namespace Mosswood.Desktop;

/// <summary>Where F12 screenshots go: the player's pictures folder (the XDG pictures folder or ~/Pictures on
/// Linux, Pictures on Windows and macOS), else the data folder; null when there is neither.</summary>
public static class ScreenshotFolder
{
    public static string? Resolve(string? dataDir) => Resolve(dataDir, Environment.GetEnvironmentVariable);

    public static string? Resolve(string? dataDir, Func<string, string?> env)
    {
        var pictures = "";
        // On Linux the pictures folder lies under HOME; a HOME that is no usable folder has none.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || DataFolder.Home(env, out _) != null)
        {
            pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(pictures))
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                pictures = string.IsNullOrEmpty(home) ? "" : Path.Combine(home, "Pictures");
            }
        }
        return !string.IsNullOrEmpty(pictures) && Directory.Exists(pictures) ? pictures : dataDir;
    }

    /// <summary>A new file name in the folder, "Mosswood 2026-12-23 08.15.02.png", numbered if taken.</summary>
    public static string NewFile(string folder, DateTime when)
    {
        var stem = "Mosswood " + when.ToString("yyyy-MM-dd HH.mm.ss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem} ({n}).png");
        return path;
    }
}

/// <summary>At most one screenshot a second: a burst of F12 presses (or a stuck key) writes one picture, not one
/// per press, and the log says so once per burst.</summary>
public sealed class ScreenshotPace
{
    public static readonly TimeSpan MinInterval = TimeSpan.FromSeconds(1);

    private TimeSpan? last;
    private int skipped;

    /// <summary>Whether a screenshot may be taken at <paramref name="now"/> (a monotonic clock); when not, the
    /// line to log, or null when this burst was logged already.</summary>
    public bool TryTake(TimeSpan now, out string? skipNote)
    {
        skipNote = null;
        if (last is { } l && now - l < MinInterval)
        {
            if (skipped++ == 0) skipNote = "No screenshot: F12 came again within a second of the last screenshot; one screenshot a second at most.";
            return false;
        }
        if (skipped > 1) skipNote = $"{skipped} presses of F12 in all were skipped in that burst.";
        last = now;
        skipped = 0;
        return true;
    }
}
