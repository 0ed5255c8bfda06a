using Mosswood.Platform;

namespace Mosswood.Desktop;

/// <summary>What the crash path did with the game.</summary>
public enum CrashSave { Saved, Untouched, Failed }

/// <summary>The last resort for an error nothing else caught: the log gets it with its stack, the game is saved
/// if this run has one to save and still can, and the player is told what became of it and where the log is.</summary>
public static class CrashReport
{
    /// <param name="save">Saves the game; false when this run has no game of its own to save (the saved game
    /// on disk was never loaded), so nothing was written.</param>
    public static string Handle(Exception error, ILogSink log, string? logPath, Func<bool> save, Action<string> tell, string language = "en")
    {
        log.Error($"Mosswood stopped on an unexpected error: {error}");
        CrashSave outcome;
        try
        {
            outcome = save() ? CrashSave.Saved : CrashSave.Untouched;
            log.Log(outcome == CrashSave.Saved ? "The game was saved before closing." : "No game was loaded or played in this run; the saved game was left as it was.");
        }
        catch (Exception e)
        {
            outcome = CrashSave.Failed;
            log.Error($"The game could not be saved after the error: {e.Message}");
        }
        var message = Message(HostTexts.In(language), logPath, outcome);
        try { tell(message); }
        catch (Exception e) { log.Error($"Could not show the error message: {e.Message}"); }
        return message;
    }

    /// <summary>What the player is told, in the game's language.</summary>
    public static string Message(Func<string, string> text, string? logPath, CrashSave outcome = CrashSave.Saved) =>
        text(HostTexts.CrashHead) + "\n" + text(outcome switch
        {
            CrashSave.Saved => HostTexts.CrashSaved,
            CrashSave.Untouched => HostTexts.CrashUntouched,
            _ => HostTexts.CrashFailed,
        }) + "\n\n" + (logPath != null ? HostTexts.Fill(text(HostTexts.CrashLog), logPath) : text(HostTexts.CrashConsole));
}
