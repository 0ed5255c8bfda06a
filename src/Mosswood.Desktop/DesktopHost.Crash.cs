namespace Mosswood.Desktop;

// The last resort: an error that escaped the frame loop, or one on another thread.
public sealed unsafe partial class DesktopHost
{
    /// <summary>An error that escaped the frame loop: logged with its stack, the game saved, the player told.</summary>
    private void OnCrash(Exception e, bool saveGame, bool ending = false)
    {
        CrashReport.Handle(e, log, log.Path, () =>
        {
            gameWindow?.SaveSettings();
            // Only a game this run loaded or played is saved: before that the engine holds a fresh game, and
            // saving it would put it over the saved game it never read.
            var saved = saveGame && engine != null && Mosswood.Game.GameFacade.SaveNow(engine, "save after an error");
            // Off the main thread the store's last saved state is written as it stands (the game is not touched).
            if (!saveGame && store != null && PlayedThisRun) { store.Save(); saved = true; }
            return saved;
        }, message => CrashBox.Tell(message, gameWindow != null ? gameWindow.Handle : null, closing || ending), language: LanguageNow);
    }

    /// <summary>Whether this run loaded or played a game; a flag only, safe to read from any thread.</summary>
    private bool PlayedThisRun => engine != null && Mosswood.Game.GameFacade.PlayedThisRun(engine);

    /// <summary>The game's language as the player last chose it, else the one it started in.</summary>
    private string LanguageNow
    {
        get
        {
            // From another thread the game may be mid-change: the starting language is the fallback.
            try { return Mosswood.Game.GameFacade.LanguageNow(engine, startLanguage); }
            catch (Exception) { return Mosswood.Game.GameFacade.LanguageNow(null, startLanguage); }
        }
    }

    /// <summary>An error on another thread ends the process; the main thread's game is not touched from here,
    /// only the store's last saved state is written.</summary>
    private void OnUnhandledElsewhere(object? sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is Exception e) OnCrash(e, saveGame: false, ending: true);
    }
}
