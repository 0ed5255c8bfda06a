namespace Mosswood.Desktop;

/// <summary>Where F12 screenshots go: the player's pictures folder (the XDG pictures folder or ~/Pictures on
/// Linux, Pictures on Windows and macOS), else the data folder.</summary>
public static class ScreenshotFolder
{
    public static string Resolve(string dataDir)
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(pictures))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            pictures = string.IsNullOrEmpty(home) ? "" : Path.Combine(home, "Pictures");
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
