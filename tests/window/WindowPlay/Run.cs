using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Mosswood.WindowPlay;

/// <summary>One play of the walkthrough in the real window: the steps, the clicks and the screenshots.</summary>
public sealed partial class Run : IDisposable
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
                // The code box of room 4 open at 0 0 0 0 before its first lever: a wrong OK first.
                if (!wrongChecked && step is { Verb: "tap", Arg: "lever0" } && last is { Stage: "room4_sofa" }) CheckWrongAnswerShows();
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

    private bool wrongChecked;

    /// <summary>A wrong OK on the code box: 0.8 s after the click the cross of the wrong mark is on the screen,
    /// 4 s after it the box is back to its plain look. Counted by the pixels of the cross's own red.</summary>
    private void CheckWrongAnswerShows()
    {
        wrongChecked = true;
        ShootPending();
        var plain = MarkRed("wrong-0-before");
        var sent = clock.Elapsed;
        Tap("enter");
        SleepUntil(sent + TimeSpan.FromSeconds(0.8));
        var shown = MarkRed("wrong-1-at-0.8s");
        SleepUntil(sent + TimeSpan.FromSeconds(4));
        var gone = MarkRed("wrong-2-at-4s");
        if (shown < plain + 80) throw new PlayFailure($"a wrong OK on the code box shows no mark 0.8 s after the click ({shown} red pixels, {plain} before)");
        if (gone > plain + 20) throw new PlayFailure($"the wrong mark of the code box still shows 4 s after the click ({gone} red pixels, {plain} before)");
        Console.WriteLine($"window[{o.Name}]: a wrong OK on the code box: {shown - plain} pixels of its mark at 0.8 s, {gone - plain} at 4 s");
    }

    private void SleepUntil(TimeSpan at)
    {
        var left = at - clock.Elapsed;
        if (left > TimeSpan.Zero) Thread.Sleep(left);
    }

    private int MarkRed(string name)
    {
        var file = Path.Combine(o.Out, name + ".png");
        Tool("import", "-window", "root", file);
        var count = Tool("convert", file, "-fuzz", "2%", "-fill", "black", "+opaque", "#c0392b", "-fill", "white", "-opaque", "#c0392b",
            "-format", "%[fx:round(mean*w*h)]", "info:");
        return int.Parse(count.Trim(), CultureInfo.InvariantCulture);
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
}
