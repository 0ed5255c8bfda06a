using System.Text.Json;
using System.Text.Json.Serialization;
using Mosswood.Platform;

namespace Mosswood.Desktop;

/// <summary>A rectangle in the desktop's coordinates (a window, or the usable part of a display).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}

/// <summary>
/// Where the window was and how big, and whether it was fullscreen: kept in window.json in the data folder,
/// apart from the game's save, and put back at the next start. The size and place are those of the window
/// when it was last not fullscreen, so leaving fullscreen returns to them.
/// </summary>
public sealed record WindowSettings
{
    public const string FileName = "window.json";
    public const int MinWidth = 320, MinHeight = 180;

    public int X { get; init; }
    public int Y { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }

    /// <summary>The remembered window, or null when there is none; a damaged file is logged and ignored.</summary>
    public static WindowSettings? Load(string path, ILogSink log)
    {
        if (!File.Exists(path) && new FileInfo(path).LinkTarget == null) return null;
        string problem;
        try
        {
            // Read like the save: only a plain file, never through a link, at most a few kilobytes.
            if (SafeFile.TryReadText(path, 64 * 1024, out var text, out problem))
            {
                var s = JsonSerializer.Deserialize(text, DesktopJson.Default.WindowSettings);
                if (s != null && s.Width >= MinWidth && s.Height >= MinHeight && s.Width <= 16384 && s.Height <= 16384) return s;
                problem = "the size is not a window size";
            }
        }
        catch (Exception e)
        {
            // Any fault of the text (a lone surrogate throws InvalidOperationException, not JsonException) is a damaged file.
            problem = e.Message;
        }
        log.Error($"The window settings {path} cannot be read ({problem}); the window opens at its usual size.");
        return null;
    }

    /// <summary>Writes the file whole or not at all; a failure is logged and the game goes on.</summary>
    public bool Save(string path, ILogSink log)
    {
        try
        {
            SafeFile.WriteAtomically(path, System.Text.Encoding.UTF8.GetBytes(JsonSerializer.Serialize(this, DesktopJson.Default.WindowSettings)), log.Error);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not keep the window's size and place in {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>A size asked for on the command line, made to fit the first display as a remembered one would be.</summary>
    public static (int Width, int Height) FitSize((int Width, int Height) size, IReadOnlyList<ScreenRect> displays)
    {
        if (displays.Count == 0) return size;
        var home = displays[0];
        var fit = new WindowSettings { X = home.X, Y = home.Y, Width = size.Width, Height = size.Height }.FitTo(displays);
        return (fit.Width, fit.Height);
    }

    /// <summary>
    /// The window's rectangle made to fit the displays there are now: wholly on the display it mostly lay on,
    /// and no larger; a window on no display at all (one unplugged since) goes to the middle of the first.
    /// </summary>
    public ScreenRect FitTo(IReadOnlyList<ScreenRect> displays)
    {
        if (displays.Count == 0) return new ScreenRect(X, Y, Width, Height);
        var home = displays[0];
        long best = 0;
        foreach (var d in displays)
        {
            long w = Math.Min(X + Width, d.Right) - Math.Max(X, d.X), h = Math.Min(Y + Height, d.Bottom) - Math.Max(Y, d.Y);
            if (w > 0 && h > 0 && w * h > best) (best, home) = (w * h, d);
        }
        var width = Math.Clamp(Width, MinWidth, Math.Max(MinWidth, home.Width));
        var height = Math.Clamp(Height, MinHeight, Math.Max(MinHeight, home.Height));
        if (best == 0) return new ScreenRect(home.X + (home.Width - width) / 2, home.Y + (home.Height - height) / 2, width, height);
        return new ScreenRect(Math.Clamp(X, home.X, Math.Max(home.X, home.Right - width)), Math.Clamp(Y, home.Y, Math.Max(home.Y, home.Bottom - height)), width, height);
    }
}
