using System.Globalization;

namespace Mosswood.Desktop;

/// <summary>How this run of the game was asked to start.</summary>
public sealed record GameOptions
{
    public string? DataDir { get; init; }
    public string? ContentDir { get; init; }
    /// <summary>"ja" or "en" to override the system language.</summary>
    public string? Language { get; init; }
    public bool Fullscreen { get; init; }
    public (int Width, int Height) Window { get; init; } = (1280, 720);
    /// <summary>The size came from the command line: it wins over the window remembered from last time.</summary>
    public bool WindowGiven { get; init; }
    /// <summary>The screen to open; null for the game's first screen.</summary>
    public string? Screen { get; init; }
    public string? Stage { get; init; }
    public bool ExitAfterFirstFrame { get; init; }
    public string? ReportLayout { get; init; }
    /// <summary>Show every screen and every stage in turn, then quit (for looking and for memory figures).</summary>
    public bool Tour { get; init; }
    /// <summary>An error escapes the frame loop once the first frame is shown (tests of the crash path).</summary>
    public bool FailOnFirstFrame { get; init; }
    /// <summary>A script file whose lines work a virtual gamepad (development and window tests).</summary>
    public string? VirtualPad { get; init; }
    /// <summary>Log what the game holds in memory now and then, to see what grows.</summary>
    public bool LogMemory { get; init; }
    /// <summary>Log how long each click or key took to reach the screen.</summary>
    public bool LogPresents { get; init; }

    /// <summary>Parses "1280x720"; null when it is not a sensible window size.</summary>
    public static (int, int)? ParseWindowSize(string text)
    {
        var parts = text.Trim().ToLowerInvariant().Split('x', '×');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        if (w < 160 || h < 90 || w > 16384 || h > 16384) return null;
        return (w, h);
    }
}
