using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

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
        var o = Options.Parse(args);
        if (o == null) return 2;
        using var run = new Run(o);
        try
        {
            run.Play();
            Console.WriteLine($"window[{o.Name}]: PASS: the whole game in {run.Elapsed.TotalSeconds:F0} s, {run.Clicks} clicks, {run.Shots} screenshots, {run.Restarts} restarts ({o.Interrupt}).");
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

public sealed record Options(string Bin, int W, int H, bool Fullscreen, string Interrupt, string Out, string Lang, string Script, string Root)
{
    /// <summary>Play from another content folder (a copy with a fault in it).</summary>
    public string? Content { get; init; }
    /// <summary>A data folder prepared beforehand (read-only, full) instead of a fresh one.</summary>
    public string? DataDir { get; init; }
    /// <summary>Stop after the step on this line of the script, close the game and check what it saved.</summary>
    public int Until { get; init; }
    /// <summary>Each must match exactly one ERROR line of the game's output; no other ERROR line is allowed.</summary>
    public List<string> ExpectErrors { get; init; } = new();
    /// <summary>The data folder cannot be written: no save file is expected.</summary>
    public bool NoSave { get; init; }
    public string Label { get; init; } = "";
    /// <summary>Start from the saved game (LoadGame on the title) and play the script from this line on.</summary>
    public int From { get; init; }
    /// <summary>The stage LoadGame must continue on.</summary>
    public string? FromStage { get; init; }
    /// <summary>A window manager to run on the display (a program name), or none.</summary>
    public string? WindowManager { get; init; }

    public string Name => Label.Length > 0 ? Label : $"{W}x{H}{(Fullscreen ? "-fullscreen" : "")}{(Interrupt != "none" ? "-" + Interrupt : "")}{(WindowManager != null ? "-" + WindowManager : "")}";

    public static Options? Parse(string[] args)
    {
        var root = FindRoot();
        string? bin = null, size = "1280x720", interrupt = "none", output = null, lang = "en";
        string script = Path.Combine(root, "tests", "walkthrough.txt");
        var full = false;
        string? content = null, dataDir = null, label = "";
        var until = 0;
        var from = 0;
        string? fromStage = null, windowManager = null;
        var noSave = false;
        var errors = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--bin": bin = Next(); break;
                case "--size": size = Next(); break;
                case "--fullscreen": full = true; break;
                case "--interrupt": interrupt = Next(); break;
                case "--out": output = Next(); break;
                case "--lang": lang = Next(); break;
                case "--script": script = Next(); break;
                case "--content": content = Path.GetFullPath(Next()); break;
                case "--data-dir": dataDir = Path.GetFullPath(Next()); break;
                case "--until": until = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--expect-error": errors.Add(Next()); break;
                case "--no-save": noSave = true; break;
                case "--from": from = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--from-stage": fromStage = Next(); break;
                case "--label": label = Next(); break;
                case "--window-manager": windowManager = Next(); break;
                default: Console.Error.WriteLine($"unknown argument {args[i]}"); return null;
            }
        }
        bin ??= Path.Combine(root, "src", "Mosswood.Desktop", "bin", "Release", "net10.0", "mosswood");
        var m = Regex.Match(size, @"^(\d+)x(\d+)$");
        if (!m.Success || interrupt is not ("none" or "close" or "kill")) { Console.Error.WriteLine("bad --size or --interrupt"); return null; }
        var (w, h) = (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
        var o = new Options(Path.GetFullPath(bin), w, h, full, interrupt, "", lang, script, root)
        {
            Content = content, DataDir = dataDir, Until = until, ExpectErrors = errors, NoSave = noSave, Label = label, From = from, FromStage = fromStage, WindowManager = windowManager,
        };
        return o with { Out = Path.GetFullPath(output ?? Path.Combine(root, "artifacts", "window", o.Name)) };
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Mosswood.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}

/// <summary>One line of the walkthrough.</summary>
public sealed record Step(int Line, string Verb, string Arg)
{
    public override string ToString() => $"walkthrough.txt:{Line}: {Verb} {Arg}".TrimEnd();

    public static List<Step> Load(string file)
    {
        try
        {
            return Mosswood.Scripts.WalkthroughScript.Parse(File.ReadAllLines(file)).Select(l => new Step(l.Number, l.Verb, l.Arg)).ToList();
        }
        catch (FormatException e)
        {
            throw new PlayFailure(e.Message);
        }
    }
}

/// <summary>What the game's layout report says about the frame last drawn.</summary>
public sealed record Layout(long Frame, string Screen, string Stage, int[] Positions, int Selected, long Taps, Dictionary<string, (int X, int Y)> Points)
{
    public static Layout? Read(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var r = doc.RootElement;
            var points = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
            // The report lists objects back to front: the last of a name is the one on top.
            foreach (var o in r.GetProperty("objects").EnumerateArray())
            {
                var p = o.GetProperty("point");
                points[o.GetProperty("name").GetString()!] = ((int)Math.Floor(p[0].GetDouble()), (int)Math.Floor(p[1].GetDouble()));
            }
            return new Layout(r.GetProperty("frame").GetInt64(), r.GetProperty("screen").GetString() ?? "",
                r.TryGetProperty("stage", out var s) ? s.GetString() ?? "" : "",
                r.TryGetProperty("positions", out var pos) ? pos.EnumerateArray().Select(e => e.GetInt32()).ToArray() : Array.Empty<int>(),
                r.TryGetProperty("selected", out var sel) ? sel.GetInt32() : -1,
                r.GetProperty("taps").GetInt64(), points);
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }
}

public sealed class Run : IDisposable
{
    private static readonly Regex MainStage = new(@"^(scene[23]|room\d+|room1_after)$");
    private readonly Options o;
    private readonly string work;
    private readonly string data;
    private readonly string layoutFile;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly HashSet<string> shot = new();
    private readonly HashSet<string> interrupted = new();
    private Process? xvfb;
    private Process? game;
    private Process? windowManager;
    private int clicksThisRun;
    private string display = "";
    private string wid = "";
    private int gameRuns;
    private string? pendingShot;
    private Layout? last;

    public Run(Options o)
    {
        this.o = o;
        work = Directory.CreateTempSubdirectory("mosswood-window-").FullName;
        data = o.DataDir ?? Path.Combine(work, "data");
        layoutFile = Path.Combine(work, "layout.json");
        if (Directory.Exists(o.Out)) Directory.Delete(o.Out, true);
        Directory.CreateDirectory(o.Out);
    }

    public TimeSpan Elapsed => clock.Elapsed;
    public int Clicks { get; private set; }
    public int Shots { get; private set; }
    public int Restarts { get; private set; }
    private string SaveFile => Path.Combine(data, "save.json");

    public void Play()
    {
        if (!File.Exists(o.Bin)) throw new PlayFailure($"no executable at {o.Bin} (build first)");
        var steps = Step.Load(o.Script);
        StartDisplay();
        StartGame();
        if (o.Until > 0) steps = steps.Where(s => s.Line <= o.Until).ToList();
        if (o.From > 0)
        {
            // A saved game in the data folder: LoadGame, then the script from that line on.
            var shown = ContinueFromTitle();
            Console.WriteLine($"window[{o.Name}]: LoadGame continued on {shown.Stage} with the bar {string.Join(",", shown.Positions)}");
            if (o.FromStage != null && shown.Stage != o.FromStage) throw new PlayFailure($"LoadGame continued on {shown.Stage}, not {o.FromStage}");
            steps = steps.Where(s => s.Line >= o.From).ToList();
        }
        for (var k = 0; k < steps.Count; k++)
        {
            var step = steps[k];
            try
            {
                Do(step);
            }
            catch (PlayFailure e)
            {
                throw new PlayFailure($"{step} (screen {last?.Screen}, stage {last?.Stage}, run {gameRuns}): {e.Message}");
            }
            // Entering a room for the first time: quit there and continue from the saved game.
            if (o.Interrupt != "none" && step.Verb == "tap" && (step.Arg.StartsWith("go_", StringComparison.Ordinal) || step.Arg == "opendoor")
                && last is { Screen: "GameScene" } l && MainStage.IsMatch(l.Stage) && interrupted.Add(l.Stage) && k + 1 < steps.Count)
            {
                try { QuitAndContinue(); }
                catch (PlayFailure e) { throw new PlayFailure($"quit and continue after {step} in {l.Stage}: {e.Message}"); }
            }
        }
        ShootPending();
        if (o.Until > 0) StopAndCheck();
        else FinishAndCheckSave();
        if (o.Interrupt != "none" && interrupted.Count < 10)
            throw new PlayFailure($"only {interrupted.Count} rooms were sampled for quit-and-continue: {string.Join(", ", interrupted)}");
    }

    // ---- steps ----

    private void Do(Step step)
    {
        switch (step.Verb)
        {
            case "tap":
                Tap(step.Arg);
                break;
            case "select":
            case "view":
            {
                var item = int.Parse(step.Arg, CultureInfo.InvariantCulture);
                var l = Current();
                var slot = Array.IndexOf(l.Positions, item);
                if (slot < 0) throw new PlayFailure($"item {item} is in no slot (bar {string.Join(",", l.Positions)})");
                if (l.Selected == item) throw new PlayFailure($"item {item} is already selected");
                Tap("icon" + slot);
                if (step.Verb == "view") Tap("icon" + slot);
                break;
            }
            case "close-view":
                for (var i = 0; i < 10 && Current().Points.ContainsKey("close_view"); i++) Tap("close_view");
                break;
            case "wait":
                // Animations run on the window's own clock: give them their time, then what follows waits for its signal.
                Thread.Sleep(TimeSpan.FromSeconds(double.Parse(step.Arg, CultureInfo.InvariantCulture)));
                Current();
                break;
            case "expect":
                WaitFor(l => l.Screen == "GameScene" && l.Stage == step.Arg, 15, $"stage {step.Arg}");
                // Every stage shown is saved at once: the file on disk says so too.
                if (!o.NoSave && Str(ReadSave(), "presentScene") is var saved && saved != step.Arg)
                    throw new PlayFailure($"the window shows {step.Arg}, save.json holds '{saved}'");
                ShootPending();
                break;
            case "expect-screen":
                WaitFor(l => l.Screen == step.Arg, 15, $"screen {step.Arg}");
                ShootPending();
                break;
        }
    }

    /// <summary>Clicks the object of that name once it is on screen, and waits until the game counted the tap.</summary>
    private void Tap(string name)
    {
        var l = WaitFor(x => x.Points.ContainsKey(name), 15, $"'{name}' on screen");
        ShootPending();
        l = Current();
        if (!l.Points.TryGetValue(name, out var p)) throw new PlayFailure($"'{name}' left the screen before it was clicked");
        OnWindow("mousemove", "--window", "WID", p.X.ToString(CultureInfo.InvariantCulture), p.Y.ToString(CultureInfo.InvariantCulture), "click", "1");
        Clicks++;
        clicksThisRun++;
        var before = l.Taps;
        WaitFor(x => x.Taps > before, 10, $"the click on '{name}' at {p.X},{p.Y} to count as a tap");
    }

    /// <summary>The newest report; notes a stage or screen not seen before for a screenshot.</summary>
    private Layout Current()
    {
        for (var i = 0; i < 100; i++)
        {
            if (game is { HasExited: true }) throw new PlayFailure($"the game exited with code {game.ExitCode}");
            var l = Layout.Read(layoutFile);
            if (l != null)
            {
                last = l;
                var key = l.Screen == "GameScene" ? l.Stage : l.Screen;
                if (key.Length > 0 && !shot.Contains(key)) pendingShot = key;
                return l;
            }
            Thread.Sleep(50);
        }
        throw new PlayFailure("the layout report cannot be read");
    }

    private Layout WaitFor(Func<Layout, bool> ok, double seconds, string what)
    {
        var until = clock.Elapsed + TimeSpan.FromSeconds(seconds);
        while (true)
        {
            var l = Current();
            if (ok(l)) return l;
            if (clock.Elapsed > until) throw new PlayFailure($"waited {seconds} s for {what}; the screen is {l.Screen}, stage '{l.Stage}', objects: {string.Join(" ", l.Points.Keys.Take(40))}");
            Thread.Sleep(30);
        }
    }

    // ---- screenshots ----

    /// <summary>A stage entered: once its frames settle (fades done), a screenshot that must not be blank.</summary>
    private void ShootPending()
    {
        if (pendingShot == null) return;
        var key = pendingShot;
        pendingShot = null;
        // Settled: no new frame drawn for 0.4 s, or 4 s at most (the ending fades in over 3 s).
        var frame = Current().Frame;
        var still = clock.Elapsed;
        var until = clock.Elapsed + TimeSpan.FromSeconds(4);
        while (clock.Elapsed < until)
        {
            Thread.Sleep(50);
            var f = Current().Frame;
            if (f != frame) { frame = f; still = clock.Elapsed; }
            else if (clock.Elapsed - still > TimeSpan.FromSeconds(0.4)) break;
        }
        pendingShot = null;
        shot.Add(key);
        Shots++;
        var file = Path.Combine(o.Out, $"{Shots:000}-{key}.png");
        Tool("import", "-window", "root", file);
        var colours = int.Parse(Tool("identify", "-format", "%k", file).Trim(), CultureInfo.InvariantCulture);
        if (colours <= 16) throw new PlayFailure($"the screenshot {file} of {key} is blank ({colours} colours)");
    }

    // ---- quit and continue ----

    private void QuitAndContinue()
    {
        ShootPending();
        var before = CheckTapsCounted();
        var bar = string.Join(",", before.Positions);
        if (o.Interrupt == "close")
        {
            // Both ways a player closes the window, in turn: the close key, and the title bar's close button.
            var how = Restarts % 2 == 0 ? "Ctrl+Q" : "the window's close button";
            if (Restarts % 2 == 0) OnWindow("key", "--window", "WID", "ctrl+q");
            else if (!WindowClose.Request(display, ulong.Parse(wid, CultureInfo.InvariantCulture))) throw new PlayFailure("could not send WM_DELETE_WINDOW");
            if (!game!.WaitForExit(15000)) throw new PlayFailure($"{how} did not close the game within 15 s");
            if (game.ExitCode != 0) throw new PlayFailure($"closing with {how} exited with code {game.ExitCode}");
        }
        else
        {
            // The moment a stage is entered the game has saved it; the kill comes with no warning at all.
            game!.Kill();
            game.WaitForExit(10000);
        }
        game = null;
        var saved = ReadSave();
        if (Str(saved, "presentScene") != before.Stage) throw new PlayFailure($"save.json holds stage '{Str(saved, "presentScene")}', the window showed {before.Stage}");
        for (var i = 0; i < before.Positions.Length; i++)
            if (Int(saved, "positions" + i, -1) != before.Positions[i]) throw new PlayFailure($"save.json slot {i} holds {Int(saved, "positions" + i, -1)}, the bar showed {bar}");
        Restarts++;
        StartGame();
        var after = ContinueFromTitle();
        if (after.Stage != before.Stage) throw new PlayFailure($"LoadGame continued on {after.Stage}, not the saved {before.Stage}");
        if (string.Join(",", after.Positions) != bar) throw new PlayFailure($"LoadGame's bar is {string.Join(",", after.Positions)}, the saved bar {bar}");
        pendingShot = "continue-" + before.Stage;
        ShootPending();
    }

    /// <summary>From the start of the game: the splash, the title offering LoadGame, and the saved game shown.</summary>
    private Layout ContinueFromTitle()
    {
        WaitFor(l => l.Screen == "Title", 20, "the title screen");
        WaitFor(l => l.Points.ContainsKey("ContinueBtn"), 5, "LoadGame offered on the title");
        Tap("ContinueBtn");
        return WaitFor(l => l.Screen == "GameScene" && l.Stage.Length > 0, 15, "the game screen after LoadGame");
    }

    private void FinishAndCheckSave()
    {
        CheckTapsCounted();
        OnWindow("key", "--window", "WID", "ctrl+q");
        if (!game!.WaitForExit(15000)) throw new PlayFailure("Ctrl+Q did not close the game at the end");
        if (game.ExitCode != 0) throw new PlayFailure($"the game exited with code {game.ExitCode} at the end");
        game = null;
        var s = ReadSave();
        if (Str(s, "presentScene") != "room7_door") throw new PlayFailure($"the final save holds stage '{Str(s, "presentScene")}', not room7_door");
        for (var i = 0; i <= 18; i++)
            if (Str(s, "status" + i) != "used") throw new PlayFailure($"the final save holds status{i} '{Str(s, "status" + i)}', not used");
        if (Str(s, "status19") != "got") throw new PlayFailure("the final save does not hold the golden key");
        if (Int(s, "room10leaf_ok", 0) != 1) throw new PlayFailure("the final save lost the solved leaf lock");
        CheckErrors();
    }

    /// <summary>The end of a part of the walkthrough: closed cleanly, what it showed saved (where it can save).</summary>
    private void StopAndCheck()
    {
        var shown = CheckTapsCounted();
        OnWindow("key", "--window", "WID", "ctrl+q");
        if (!game!.WaitForExit(15000)) throw new PlayFailure("Ctrl+Q did not close the game");
        if (game.ExitCode != 0) throw new PlayFailure($"the game exited with code {game.ExitCode}");
        game = null;
        if (o.NoSave)
        {
            if (File.Exists(SaveFile)) throw new PlayFailure("a save file appeared in a folder that cannot be written");
        }
        else
        {
            var s = ReadSave();
            if (Str(s, "presentScene") != shown.Stage) throw new PlayFailure($"the save holds stage '{Str(s, "presentScene")}', the window showed {shown.Stage}");
        }
        CheckErrors();
    }

    /// <summary>The game's output of every run: the expected error lines once each, and no others.</summary>
    private void CheckErrors()
    {
        var errors = Directory.GetFiles(work, "game-*.log").Order().SelectMany(File.ReadLines)
            .Where(l => l.Contains("ERROR ", StringComparison.Ordinal)).ToList();
        // Each fault once: the same message twice (apart from its time) is spam, not a clear line.
        var repeated = errors.GroupBy(e => e.Length > 13 && e[2] == ':' ? e[13..] : e).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (repeated.Count > 0) throw new PlayFailure("the game logged the same error more than once:\n  " + string.Join("\n  ", repeated));
        var unexpected = errors.Where(e => !o.ExpectErrors.Any(x => e.Contains(x, StringComparison.Ordinal))).ToList();
        if (unexpected.Count > 0) throw new PlayFailure("the game logged errors:\n  " + string.Join("\n  ", unexpected));
        foreach (var x in o.ExpectErrors)
        {
            var n = errors.Count(e => e.Contains(x, StringComparison.Ordinal));
            if (n != 1) throw new PlayFailure($"expected one error line with '{x}', found {n}:\n  " + string.Join("\n  ", errors));
        }
        foreach (var e in errors) Console.WriteLine($"window[{o.Name}]: logged as expected: {e}");
    }

    private JsonElement ReadSave()
    {
        if (!File.Exists(SaveFile)) throw new PlayFailure("no save.json in the data folder");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(SaveFile));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new PlayFailure("save.json is not a JSON object");
            return doc.RootElement.Clone();
        }
        catch (JsonException e) { throw new PlayFailure("save.json is damaged: " + e.Message); }
    }

    private static string Str(JsonElement e, string key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
    private static int Int(JsonElement e, string key, int fallback) => e.TryGetProperty(key, out var v) && v.TryGetInt32(out var i) ? i : fallback;

    // ---- processes ----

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
            for (var i = 0; i < 100 && !xvfb.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(50);
            var owner = "";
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

    /// <summary>One click is one tap: a click the window system delivered twice would flip a switch back.</summary>
    private Layout CheckTapsCounted()
    {
        // A doubled click's second tap comes a moment after the first.
        Thread.Sleep(300);
        var l = Current();
        if (l.Taps != clicksThisRun) throw new PlayFailure($"{clicksThisRun} clicks reached the game as {l.Taps} taps");
        return l;
    }

    private void StartGame()
    {
        gameRuns++;
        clicksThisRun = 0;
        File.Delete(layoutFile);
        var args = new List<string> { "--data-dir", data, "--report-layout", layoutFile, "--lang", o.Lang, "--window", $"{o.W}x{o.H}" };
        if (o.Fullscreen) args.Add("--fullscreen");
        if (o.Content != null) { args.Add("--content"); args.Add(o.Content); }
        var psi = new ProcessStartInfo(o.Bin) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        var logFile = new StreamWriter(Path.Combine(work, $"game-{gameRuns}.log")) { AutoFlush = true };
        game = Process.Start(psi)!;
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (logFile) logFile.WriteLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (logFile) logFile.WriteLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        FindWindow();
        WaitFor(_ => true, 30, "the first layout report");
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
            if (Tool(false, "xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id", StringComparison.Ordinal)) return;
            Thread.Sleep(50);
        }
        throw new PlayFailure($"the window manager {o.WindowManager} did not come up within 5 s");
    }

    private void FindWindow()
    {
        wid = "";
        for (var i = 0; i < 300 && wid.Length == 0; i++)
        {
            if (game!.HasExited) throw new PlayFailure($"the game exited with code {game.ExitCode} before its window opened");
            wid = Xdo(false, "search", "--onlyvisible", "--name", "^Mosswood$").Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
            if (wid.Length == 0) Thread.Sleep(100);
        }
        if (wid.Length == 0) throw new PlayFailure("no window titled Mosswood within 30 s");
    }

    /// <summary>An xdotool command on the game's window; going fullscreen may give it a new id, so look again once.</summary>
    private void OnWindow(params string[] args)
    {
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

    public void Dispose()
    {
        try { if (game is { HasExited: false }) game.Kill(); } catch (InvalidOperationException) { }
        try { if (windowManager is { HasExited: false }) windowManager.Kill(); } catch (InvalidOperationException) { }
        // Asked to stop rather than killed, so that Xvfb removes its lock file and socket.
        try { if (xvfb is { HasExited: false }) Tool(false, "kill", "-TERM", xvfb.Id.ToString(CultureInfo.InvariantCulture)); if (xvfb is { } x && !x.WaitForExit(5000)) x.Kill(); }
        catch (InvalidOperationException) { }
        foreach (var f in Directory.GetFiles(work, "game-*.log")) File.Copy(f, Path.Combine(o.Out, Path.GetFileName(f)), true);
        if (o.DataDir == null && File.Exists(Path.Combine(data, "player.log"))) File.Copy(Path.Combine(data, "player.log"), Path.Combine(o.Out, "player.log"), true);
        if (File.Exists(SaveFile)) File.Copy(SaveFile, Path.Combine(o.Out, "save.json"), true);
        Directory.Delete(work, true);
    }
}
