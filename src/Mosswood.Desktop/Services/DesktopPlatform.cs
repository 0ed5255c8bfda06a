using Mosswood.Platform;
using SDL;
using static SDL.SDL3;

namespace Mosswood.Desktop;

/// <summary>The machine's language, network and browser, as the game asks for them.</summary>
/// <summary>What the game may change about its window.</summary>
internal interface IFullscreenWindow
{
    bool IsFullscreen { get; }
    void SetFullscreen(bool on);
}

public sealed class DesktopPlatform : IPlatformServices
{
    private readonly ILogSink log;
    private readonly NetworkProbe network = new();
    private readonly UrlOpener opener;

    public DesktopPlatform(string language, ILogSink log)
    {
        SystemLanguage = language;
        this.log = log;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        opener = new UrlOpener(url => SDL_OpenURL(url), () => clock.Elapsed);
        opener.Failed += url => log.Error(NoBrowser(url, SDL_GetError(), LinkOpenerMissing(Environment.GetEnvironmentVariable("PATH"))));
    }

    public string SystemLanguage { get; }
    public bool IsNetworkReachable => network.IsReachable;

    /// <summary>One look at the network ahead of the first ask, so an advert shown first knows it.</summary>
    public void LookAtNetwork() => network.LookSoon();
    public bool QuitRequested { get; private set; }

    /// <summary>Only http and https addresses go out, and only to SDL, which hands them to the system's browser.</summary>
    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsWebAddress(url))
        {
            log.Error($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        // Clicks come faster than a browser starts: one opening a second, none while the last is starting.
        if (!opener.TryOpen(url, out var first) && first)
            log.Log($"Not opening {url} again so soon: one opening a second, none while the last is starting.");
        return true;
    }

    /// <summary>The log line when the system could hand the address to no browser: that, and the address, in
    /// words a player can act on; the system's own reason (often a bare error number) only after them.</summary>
    public static string NoBrowser(string url, string? why, bool noLinkOpener = false) =>
        noLinkOpener
            ? $"No program to open links was found (xdg-open, which hands a link to the desktop's browser, is not installed); {url} can be opened by hand in any browser."
            : $"No web browser could be opened for {url}; it can be opened by hand in any browser." +
              (string.IsNullOrWhiteSpace(why) ? "" : $" (The system said: {why.Trim()}.)");

    /// <summary>The program SDL hands links to on Linux and the BSDs.</summary>
    public const string LinkOpener = "xdg-open";

    /// <summary>Whether links go through <see cref="LinkOpener"/> here and no folder of this PATH holds it.</summary>
    public static bool LinkOpenerMissing(string? path)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || OperatingSystem.IsAndroid() || OperatingSystem.IsIOS()) return false;
        foreach (var dir in (path ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try { if (File.Exists(Path.Combine(dir, LinkOpener))) return false; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        }
        return true;
    }

    public void Quit() => QuitRequested = true;

    /// <summary>The window, once it is open (the game is built before it).</summary>
    internal IFullscreenWindow? Window { get; set; }

    public bool Fullscreen
    {
        get => Window?.IsFullscreen == true;
        set
        {
            if (Window != null && Window.IsFullscreen != value) Window.SetFullscreen(value);
        }
    }

    /// <summary>The first preferred language of the system as a lower-case code, "en" when none is known.</summary>
    public static unsafe string PreferredLanguage()
    {
        int count;
        var locales = SDL_GetPreferredLocales(&count);
        if (locales == null) return "en";
        try
        {
            if (count <= 0 || locales[0] == null) return "en";
            var lang = PtrToStringUTF8(locales[0]->language, false);
            return string.IsNullOrWhiteSpace(lang) ? "en" : lang.ToLowerInvariant();
        }
        finally { SDL_free(locales); }
    }

}
