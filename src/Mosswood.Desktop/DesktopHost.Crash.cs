namespace Mosswood.Desktop;

// The last resort: an error that escaped the frame loop, or one on another thread.
public sealed partial class DesktopHost
{
    /// <summary>An error that escaped the frame loop: logged with its stack, the game saved, the player told.</summary>
    private void OnCrash(Exception e, bool saveGame)
    {
        CrashReport.Handle(e, log, log.Path, () =>
        {
            if (saveGame && engine != null)
            {
                Mosswood.Game.GameFacade.SaveNow(engine, "save after an error");
            }
            store?.Save();
            gameWindow?.SaveSettings();
        }, message =>
        {
            if (gameWindow != null) gameWindow.ShowError(message);
            else GameWindow.ShowErrorAlone(message);
        });
    }

    /// <summary>An error on another thread ends the process; the main thread's game is not touched from here,
    /// only the store's last saved state is written.</summary>
    private void OnUnhandledElsewhere(object? sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is Exception e) OnCrash(e, saveGame: false);
    }
}
