/*
 * Brings up an Xvfb screen, an optional window manager and the game, then drives the game's window
 * by running command-line tools. StartDisplay has to come first, because it sets the display
 * handed to the later child processes in DISPLAY. StartGame then launches the game, finds its
 * window id and waits for a first layout report; it runs again for a restart once the previous
 * game has ended. Input passes through OnWindow, Xdo and Tool, which can turn a failed command
 * into a PlayFailure. DumpLogs reads the work folder that Dispose deletes, so it must be called
 * before it.
 */
using System.Diagnostics;
using System.Globalization;

namespace Mosswood.WindowPlay;

/// <summary>The display, the game's process and its window, driven with xdotool.</summary>
public sealed partial class Run
{
    /// <summary>
    /// The search starts at a number taken from the process id and stops at 999: for process 12345,
    /// 12345 % 400 is 345, so 445 is tried first.
    /// </summary>
    private void StartDisplay()
    {
        // A display number of our own: runs in parallel start from different numbers, and a number is ours only
        // when the server's lock file names our Xvfb (two runs racing for one number cannot both win).
        for (var n = 100 + Environment.ProcessId % 400; n < 1000; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo("Xvfb", $":{n} -screen 0 {o.W}x{o.H}x24 -nolisten tcp") { RedirectStandardError = true, RedirectStandardOutput = true };
            xvfb = Process.Start(psi)!;
            xvfb.BeginErrorReadLine();
            xvfb.BeginOutputReadLine();
            // Waits up to about 5 s (100 times 50 ms) for the socket, and stops early if the
            // server dies.
            for (var i = 0; i < 100 && !xvfb.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(50);
            var owner = "";
            // The lock file pads the process id with blanks, hence the Trim. A lock that cannot be
            // read leaves owner empty, which matches no process id, so the next number is tried.
            try { owner = File.ReadAllText($"/tmp/.X{n}-lock").Trim(); } catch (IOException) { }
            if (xvfb.HasExited || owner != xvfb.Id.ToString(CultureInfo.InvariantCulture))
            {
                try { if (!xvfb.HasExited) xvfb.Kill(); } catch (InvalidOperationException) { }
                continue;
            }
            display = ":" + n;
            // The socket is there before the server takes connections: wait until a client gets through.
            for (var i = 0; i < 100; i++)
            {
                // The exit code is ignored here: a refused connection just prints no "x:"
                // position, and the loop asks again.
                if (Tool(false, "xdotool", "getmouselocation").Contains("x:", StringComparison.Ordinal))
                {
                    StartWindowManager();
                    return;
                }
                Thread.Sleep(50);
            }
            throw new PlayFailure($"Xvfb on {display} takes no connections");
        }
        throw new PlayFailure("Xvfb did not start");
    }

    private void StartWindowManager()
    {
        if (o.WindowManager == null) return;
        var psi = new ProcessStartInfo(o.WindowManager) { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = display;
        try { windowManager = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception e) { throw new PlayFailure($"cannot start the window manager {o.WindowManager}: {e.Message}"); }
        windowManager!.BeginErrorReadLine();
        windowManager.BeginOutputReadLine();
        // A window manager that runs names itself on the root window.
        for (var i = 0; i < 100; i++)
        {
            if (windowManager.HasExited) throw new PlayFailure($"the window manager {o.WindowManager} exited with code {windowManager.ExitCode}");
            // While the property is unset, xprop's answer has no "window id" in it, so the text
            // decides and not the exit code.
            if (Tool(false, "xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id", StringComparison.Ordinal)) return;
            Thread.Sleep(50);
        }
        throw new PlayFailure($"the window manager {o.WindowManager} did not come up within 5 s");
    }

    private void StartGame()
    {
        // Numbers the log file, so a restart writes game-2.log beside game-1.log and CheckErrors
        // can read both.
        gameRuns++;
        // Starts again with the new process, because CheckTapsCounted compares it with the taps
        // the running game reports.
        clicksThisRun = 0;
        // Without this, the report left by the previous run would satisfy the wait at the end of
        // this method.
        File.Delete(layoutFile);
        var args = new List<string> { "--data-dir", data, "--report-layout", layoutFile, "--lang", o.Lang, "--window", $"{o.W}x{o.H}" };
        if (o.Fullscreen) args.Add("--fullscreen");
        if (o.Content != null) { args.Add("--content"); args.Add(o.Content); }
        var psi = new ProcessStartInfo(o.Bin) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        // AutoFlush puts each line on disk at once, since the log is read while this writer is
        // still open.
        var logFile = new StreamWriter(Path.Combine(work, $"game-{gameRuns}.log")) { AutoFlush = true };
        game = Process.Start(psi)!;
        // The two streams raise their events independently, so the lock keeps their lines from
        // mixing. Data is null when a stream ends.
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (logFile) logFile.WriteLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (logFile) logFile.WriteLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        FindWindow();
        WaitFor(_ => true, 30, "the first layout report");
    }

    private void FindWindow()
    {
        // Forgets the old id first, so that after a restart or a BadWindow error the loop really
        // searches again.
        wid = "";
        for (var i = 0; i < 300 && wid.Length == 0; i++)
        {
            if (game!.HasExited) throw new PlayFailure($"the game exited with code {game.ExitCode} before its window opened");
            // A search without a match is normal while the game starts, so its exit code is not
            // checked. Of several matches, the last one listed is taken.
            wid = Xdo(false, "search", "--onlyvisible", "--name", "^Mosswood$").Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
            if (wid.Length == 0) Thread.Sleep(100);
        }
        if (wid.Length == 0) throw new PlayFailure("no window titled Mosswood within 30 s");
    }

    /// <summary>An xdotool command on the game's window; going fullscreen may give it a new id, so look again once.</summary>
    private void OnWindow(params string[] args)
    {
        // Puts in the id at the moment of the call, so the second attempt uses the one FindWindow
        // has just stored.
        string[] With() => args.Select(a => a == "WID" ? wid : a).ToArray();
        try { Xdo(With()); }
        catch (PlayFailure e) when (e.Message.Contains("BadWindow", StringComparison.Ordinal))
        {
            FindWindow();
            Xdo(With());
        }
    }

    private string Xdo(params string[] args) => Xdo(true, args);

    private string Xdo(bool check, params string[] args) => Tool(check, "xdotool", args);

    private string Tool(string tool, params string[] args) => Tool(true, tool, args);

    /// <summary>
    /// Runs a tool to its end and returns its standard output. With check false a failing exit code
    /// is ignored and the caller judges the text. The error text goes into the PlayFailure message,
    /// where OnWindow looks for BadWindow.
    /// </summary>
    private string Tool(bool check, string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi) ?? throw new PlayFailure($"cannot run {tool}");
        var output = p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (check && p.ExitCode != 0) throw new PlayFailure($"{tool} {string.Join(' ', args)} failed: {err.Trim()}");
        return output;
    }

    public void DumpLogs()
    {
        try
        {
            foreach (var f in Directory.GetFiles(work, "game-*.log").Order())
            {
                var lines = File.ReadAllLines(f);
                Console.Error.WriteLine($"  --- {Path.GetFileName(f)} (last 15 lines)");
                foreach (var line in lines.TakeLast(15)) Console.Error.WriteLine("  " + line);
            }
            if (File.Exists(layoutFile)) File.Copy(layoutFile, Path.Combine(o.Out, "layout-at-failure.json"), true);
            if (File.Exists(SaveFile)) File.Copy(SaveFile, Path.Combine(o.Out, "save-at-failure.json"), true);
            if (display.Length > 0) Tool(false, "import", "-window", "root", Path.Combine(o.Out, "at-failure.png"));
        }
        catch (Exception e) when (e is IOException or PlayFailure) { }
    }

    /// <summary>
    /// Stops the game and the window manager before the display they are connected to, and copies
    /// what is worth keeping before the work folder goes.
    /// </summary>
    public void Dispose()
    {
        try { if (game is { HasExited: false }) game.Kill(); } catch (InvalidOperationException) { }
        try { if (windowManager is { HasExited: false }) windowManager.Kill(); } catch (InvalidOperationException) { }
        // Asked to stop rather than killed, so that Xvfb removes its lock file and socket.
        try { if (xvfb is { HasExited: false }) Tool(false, "kill", "-TERM", xvfb.Id.ToString(CultureInfo.InvariantCulture)); if (xvfb is { } x && !x.WaitForExit(5000)) x.Kill(); }
        catch (InvalidOperationException) { }
        foreach (var f in Directory.GetFiles(work, "game-*.log")) File.Copy(f, Path.Combine(o.Out, Path.GetFileName(f)), true);
        // Without a DataDir option the data folder lies inside the work folder and would be
        // deleted with it; a folder given by the caller keeps its own player.log.
        if (o.DataDir == null && File.Exists(Path.Combine(data, "player.log"))) File.Copy(Path.Combine(data, "player.log"), Path.Combine(o.Out, "player.log"), true);
        if (File.Exists(SaveFile)) File.Copy(SaveFile, Path.Combine(o.Out, "save.json"), true);
        Directory.Delete(work, true);
    }
}
