using Mosswood.Platform;

namespace Mosswood.Desktop;

/// <summary>The last resort for an error nothing else caught: the log gets it with its stack, the game is saved
/// if it still can be, and the player is told where the log is.</summary>
public static class CrashReport
{
    public static string Handle(Exception error, ILogSink log, string? logPath, Action save, Action<string> tell, bool japanese = false)
    {
        log.Error($"Mosswood stopped on an unexpected error: {error}");
        try
        {
            save();
            log.Log("The game was saved before closing.");
        }
        catch (Exception e) { log.Error($"The game could not be saved after the error: {e.Message}"); }
        var message = Message(japanese, logPath);
        try { tell(message); }
        catch (Exception e) { log.Error($"Could not show the error message: {e.Message}"); }
        return message;
    }

    /// <summary>What the player is told, in the game's language.</summary>
    public static string Message(bool japanese, string? logPath) => japanese
        ? "予期しない問題が起きたため、Mosswood を終了します。\nここまでの進み具合は、できるかぎり保存しました。\n\n" +
          (logPath != null ? $"詳しい内容はログにあります:\n{logPath}" : "詳しい内容はコンソールに書き出しました。")
        : "Mosswood ran into an unexpected problem and has to close.\nYour progress was saved as far as it could be.\n\n" +
          (logPath != null ? $"The details are in the log:\n{logPath}" : "The details were written to the console.");
}
