using Mosswood.Platform;

namespace Mosswood.Desktop;

/// <summary>
/// The host's own messages (the crash box, a second copy on the same data) in the player's language, from
/// content/texts. They must speak when nothing else can, so the English written here stands in when the content
/// cannot be read.
/// </summary>
public static class HostTexts
{
    public const string CrashHead = "crash.head", CrashSaved = "crash.saved", CrashUntouched = "crash.untouched",
        CrashFailed = "crash.failed", CrashLog = "crash.log", CrashConsole = "crash.console", AlreadyRunning = "already_running";

    private static readonly Dictionary<string, string> LastResort = new(StringComparer.Ordinal)
    {
        [CrashHead] = "Mosswood ran into an unexpected problem and has to close.",
        [CrashSaved] = "Your progress was saved as far as it could be.",
        [CrashUntouched] = "Your saved game was left as it was.",
        [CrashFailed] = "Your progress could not be saved; the game goes on from the last save next time.",
        [CrashLog] = "The details are in the log:\n{0}",
        [CrashConsole] = "The details were written to the console.",
        [AlreadyRunning] = "Mosswood is already running.\nOnly one copy can play on the same data ({0}) at a time;\nplease switch to its window.",
    };

    public static IReadOnlyCollection<string> Keys => LastResort.Keys;

    /// <summary>The texts in a language, looked up in the content folder (the game's own by default).</summary>
    public static Func<string, string> In(string language, ContentStore? content = null)
    {
        return key =>
        {
            try
            {
                content ??= new ContentStore(DesktopHost.DefaultContentRoot());
                if (content.Texts.Find(key, language) is { } text) return text;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
            return LastResort[key];
        };
    }

    /// <summary>A text with its one place, {0}, filled.</summary>
    public static string Fill(string text, string value) => text.Replace("{0}", value, StringComparison.Ordinal);
}
