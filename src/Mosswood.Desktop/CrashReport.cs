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
    public static string Handle(Exception error, ILogSink log, string? logPath, Func<bool> save, Action<string> tell, bool japanese = false)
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
        var message = Message(japanese, logPath, outcome);
        try { tell(message); }
        catch (Exception e) { log.Error($"Could not show the error message: {e.Message}"); }
        return message;
    }

    /// <summary>What the player is told, in the game's language.</summary>
    public static string Message(bool japanese, string? logPath, CrashSave outcome = CrashSave.Saved) => japanese
        ? "予期しない問題が起きたため、Mosswood を終了します。\n" + outcome switch
          {
              CrashSave.Saved => "ここまでの進み具合は、できるかぎり保存しました。",
              CrashSave.Untouched => "保存してあるゲームには手を加えていません。",
              _ => "進み具合を保存できませんでした。次は最後に保存したところから続きます。",
          } + "\n\n" +
          (logPath != null ? $"詳しい内容はログにあります:\n{logPath}" : "詳しい内容はコンソールに書き出しました。")
        : "Mosswood ran into an unexpected problem and has to close.\n" + outcome switch
          {
              CrashSave.Saved => "Your progress was saved as far as it could be.",
              CrashSave.Untouched => "Your saved game was left as it was.",
              _ => "Your progress could not be saved; the game goes on from the last save next time.",
          } + "\n\n" +
          (logPath != null ? $"The details are in the log:\n{logPath}" : "The details were written to the console.");
}
