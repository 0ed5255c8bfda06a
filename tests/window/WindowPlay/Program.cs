namespace Mosswood.WindowPlay;

/// <summary>
/// The walkthrough (tests/walkthrough.txt) played in the real window: the real executable under its own Xvfb
/// display, every tap a real xdotool click (press and release at once) at the point the game's layout report
/// gives for the object, from the splash to the ending. A screenshot of every stage it enters goes to the
/// output folder and must not be blank; the saved game on disk is checked at the end. With --interrupt, the
/// game is closed (Ctrl+Q, as a player does) or killed with SIGKILL on entering each room for the first time,
/// started again, continued from the title's LoadGame, and the rest of the walkthrough must still finish it.
/// With --window-manager, that window manager runs on the display (openbox: it is where one instant click once
/// arrived as two). Every game run's taps are counted against the clicks sent to it: one click, one tap.
///   WindowPlay --bin PATH [--size 1280x720] [--fullscreen] [--interrupt none|close|kill] [--out DIR] [--lang en|ja]
///              [--window-manager openbox]
/// Exit code 0 when the whole game was played, 1 with the failing step otherwise.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = Options.Command(Play).Parse(args);
        // A command line it cannot read is a usage error (2), apart from a failed play (1).
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine(e.Message);
            return 2;
        }
        return parsed.Invoke();
    }

    private static int Play(Options o)
    {
        using var run = new Run(o);
        try
        {
            run.Play();
            Console.WriteLine($"window[{o.Name}]: PASS: {(o.Until > 0 || o.From > 0 ? $"walkthrough lines {Math.Max(o.From, 1)}-{(o.Until > 0 ? o.Until : "end")}" : "the whole game")} in {run.Elapsed.TotalSeconds:F0} s, {run.Clicks} clicks, {run.Shots} screenshots, {run.Restarts} restarts ({o.Interrupt}).");
            return 0;
        }
        catch (PlayFailure e)
        {
            Console.Error.WriteLine($"window[{o.Name}]: FAIL: {e.Message}");
            run.DumpLogs();
            return 1;
        }
    }
}

public sealed class PlayFailure : Exception
{
    public PlayFailure(string message) : base(message) { }
}
