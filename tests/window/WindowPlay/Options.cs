using System.CommandLine;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Mosswood.WindowPlay;

/// <summary>How one run plays: the executable, the window, the interruptions and what it expects.</summary>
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

    /// <summary>The command line: every option of a run, parsed and checked by System.CommandLine.</summary>
    public static RootCommand Command(Func<Options, int> play)
    {
        var root = FindRoot();
        var bin = new Option<string?>("--bin") { Description = "The game's executable (default: the Release build)", HelpName = "PATH" };
        var size = new Option<(int W, int H)>("--size")
        {
            Description = "Window size as WIDTHxHEIGHT",
            HelpName = "WxH",
            DefaultValueFactory = _ => (1280, 720),
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                var m = Regex.Match(text, @"^(\d+)x(\d+)$");
                if (m.Success) return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
                r.AddError($"'{text}' is not a window size such as 1280x720.");
                return default;
            },
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start the game in fullscreen" };
        var interrupt = new Option<string>("--interrupt") { Description = "On first entering each room: close the game (Ctrl+Q or the close button) or kill it, then continue", DefaultValueFactory = _ => "none" };
        interrupt.AcceptOnlyFromAmong("none", "close", "kill");
        var output = new Option<string?>("--out") { Description = "Folder for screenshots, logs and the save (default: artifacts/window/<run>)", HelpName = "DIR" };
        // Any code of content/languages.yaml: the game itself refuses one the content does not have.
        var lang = new Option<string>("--lang") { Description = "The game's language (a code of content/languages.yaml)", DefaultValueFactory = _ => "en" };
        lang.Validators.Add(r =>
        {
            if (!Regex.IsMatch(r.GetValueOrDefault<string>() ?? "", "^[a-z]{2,3}$")) r.AddError("--lang takes a language code such as en or ja.");
        });
        var script = new Option<string>("--script") { Description = "The walkthrough to play", DefaultValueFactory = _ => Path.Combine(root, "tests", "walkthrough.txt"), HelpName = "FILE" };
        var content = new Option<string?>("--content") { Description = "Play from another content folder (a copy with a fault in it)", HelpName = "DIR" };
        var dataDir = new Option<string?>("--data-dir") { Description = "A data folder prepared beforehand instead of a fresh one", HelpName = "DIR" };
        var until = new Option<int>("--until") { Description = "Stop after the step on this line of the script, close the game and check what it saved", HelpName = "LINE" };
        var expectErrors = new Option<string[]>("--expect-error") { Description = "Text that exactly one ERROR line of the game's output must hold (repeatable)", HelpName = "TEXT", AllowMultipleArgumentsPerToken = false };
        var noSave = new Option<bool>("--no-save") { Description = "The data folder cannot be written: no save file is expected" };
        var from = new Option<int>("--from") { Description = "LoadGame on the title, then the script from this line on", HelpName = "LINE" };
        var fromStage = new Option<string?>("--from-stage") { Description = "The stage LoadGame must continue on", HelpName = "NAME" };
        var label = new Option<string?>("--label") { Description = "The run's name in messages and its output folder" };
        var windowManager = new Option<string?>("--window-manager") { Description = "A window manager to run on the display, e.g. openbox", HelpName = "PROGRAM" };

        var command = new RootCommand("Plays the walkthrough in the real game window under Xvfb, with real clicks.")
        {
            bin, size, fullscreen, interrupt, output, lang, script, content, dataDir, until, expectErrors, noSave, from, fromStage, label, windowManager,
        };
        command.SetAction(r =>
        {
            var (w, h) = r.GetValue(size);
            static string? Full(string? path) => path == null ? null : Path.GetFullPath(path);
            var o = new Options(
                Path.GetFullPath(r.GetValue(bin) ?? Path.Combine(root, "src", "Mosswood.Desktop", "bin", "Release", "net10.0", "mosswood")),
                w, h, r.GetValue(fullscreen), r.GetValue(interrupt)!, "", r.GetValue(lang)!, r.GetValue(script)!, root)
            {
                Content = Full(r.GetValue(content)),
                DataDir = Full(r.GetValue(dataDir)),
                Until = r.GetValue(until),
                ExpectErrors = (r.GetValue(expectErrors) ?? Array.Empty<string>()).ToList(),
                NoSave = r.GetValue(noSave),
                Label = r.GetValue(label) ?? "",
                From = r.GetValue(from),
                FromStage = r.GetValue(fromStage),
                WindowManager = r.GetValue(windowManager),
            };
            return play(o with { Out = Path.GetFullPath(r.GetValue(output) ?? Path.Combine(root, "artifacts", "window", o.Name)) });
        });
        return command;
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Mosswood.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
