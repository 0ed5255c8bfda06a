/*
 * Builds the tree of commands and options that Program.Main parses and invokes, and ties each
 * command to the code that does its work. Building runs no command: validators and custom parsers
 * run during the parse, and an error they record keeps the command's action from running. The root
 * action gathers its values into a GameOptions for DesktopHost.Run, while the subcommands hand
 * theirs to HeadlessCommands or LanguageSeed. An option object is also the key its value is read
 * by, so the instance added to a command must be the one its action asks for.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Mosswood.Desktop;

/// <summary>The command line: play (the default), and the developer's screenshot and lint commands.</summary>
public static class CommandLine
{
    /// <summary>
    /// Makes a new tree on each call. Main turns the library's own exception handler off, so what
    /// an action throws reaches Main's catch, which handles only the errors StartFailure.Describe
    /// knows.
    /// </summary>
    public static RootCommand Build()
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save file and logs (default: the system's folder for game data)" };
        // An empty name is a slip (an unset variable in a script), not a wish for the default folder.
        dataDir.Validators.Add(r =>
        {
            // The count comes first because [^1] throws on an empty list; --data-dir with no value
            // at all is left to the library's own missing-argument error.
            if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[^1].Value))
                r.AddError("--data-dir needs the folder to keep the game's data in; it was given an empty name. Leave --data-dir out to use the system's folder for game data.");
        });
        var content = new Option<string?>("--content") { Description = "Content folder to play from (for development; default: the game's own)" };
        var lang = LanguageOption();
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 or Alt+Enter toggles)" };
        // Without --window the default factory supplies the size and the custom parser is not
        // called. The default repeats the initial value of GameOptions.Window, which the root
        // action overwrites, so change both together.
        var window = new Option<(int, int)>("--window")
        {
            Description = "Window size as WIDTHxHEIGHT",
            HelpName = "WxH",
            DefaultValueFactory = _ => (1280, 720),
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // ParseWindowSize gives null for bad text and for sizes out of range: "1920X1080"
                // becomes (1920, 1080), but "100x100" is refused because the width is under 160.
                if (GameOptions.ParseWindowSize(text) is { } size) return size;
                r.AddError($"'{text}' is not a window size such as 1280x720.");
                // Only satisfies the delegate: the error just added stops the action, so (0, 0)
                // never reaches GameOptions.
                return default;
            },
        };
        var screen = new Option<string?>("--screen") { Description = "Open this screen instead of the first one (development)" };
        var stage = new Option<string?>("--stage") { Description = "Open the game screen on this stage (development)" };
        var exitAfterFirst = new Option<bool>("--exit-after-first-frame") { Description = "Print the time from start to the first presented frame, then quit" };
        var tour = new Option<bool>("--tour") { Description = "Show every screen and every stage in turn, then quit (development)" };
        // For the tests of the last-resort error path: an error escapes the frame loop once the first frame is up.
        var failOnFirstFrame = new Option<bool>("--fail-on-first-frame") { Hidden = true, Description = "Stop on an error as soon as the first frame is shown (tests the crash notice)" };
        var logMemory = new Option<bool>("--log-memory") { Description = "Every 30 s, log what the game holds in memory (development)" };
        var logPresents = new Option<bool>("--log-presents") { Description = "Log the time from each click or key read to its frame on screen (development)" };
        var report = new Option<string?>("--report-layout") { Description = "After each drawn frame, write the tappable objects and their window rectangles to this JSON file", HelpName = "FILE" };

        var virtualPad = new Option<string?>("--virtual-pad") { Description = "Attach a virtual gamepad worked by the lines appended to this file (for window tests)", HelpName = "FILE" };

        // An option must be listed here to be recognised on the command line; creating it above is
        // not enough.
        var root = new RootCommand("Mosswood, a point-and-click escape game.")
        {
            dataDir, content, lang, fullscreen, window, screen, stage, exitAfterFirst, report, tour, virtualPad, failOnFirstFrame, logMemory, logPresents,
        };
        // WindowGiven can't be told from the size, since the default fills that in too. Implicit
        // is true for a result made from the default, so "--window 1280x720" sets WindowGiven
        // while a plain start, with the same size, does not.
        root.SetAction(r => DesktopHost.Run(new GameOptions
        {
            DataDir = r.GetValue(dataDir),
            ContentDir = r.GetValue(content),
            Language = r.GetValue(lang),
            Fullscreen = r.GetValue(fullscreen),
            Window = r.GetValue(window),
            WindowGiven = r.GetResult(window) is { Implicit: false },
            Screen = r.GetValue(screen),
            Stage = r.GetValue(stage),
            ExitAfterFirstFrame = r.GetValue(exitAfterFirst),
            ReportLayout = r.GetValue(report),
            Tour = r.GetValue(tour),
            FailOnFirstFrame = r.GetValue(failOnFirstFrame),
            VirtualPad = r.GetValue(virtualPad),
            LogMemory = r.GetValue(logMemory),
            LogPresents = r.GetValue(logPresents),
        }));

        // The root's options are not recursive, so subcommands declare their own --lang and
        // --content. In "--lang ja screenshot --out a.png" the language belongs to the root, and
        // the screenshot is still rendered in "en".
        root.Subcommands.Add(ScreenshotCommand());
        root.Subcommands.Add(LintCommand());
        root.Subcommands.Add(SeedLanguageCommand());
        // --version says the game's version, whoever started the program (a test host has its own).
        foreach (var v in root.Options.OfType<VersionOption>()) v.Action = new PrintVersion();
        return root;
    }

    /// <summary>
    /// Returns a new option each time, so a caller may change its copy, as LintCommand does with
    /// the description, without touching the others.
    /// </summary>
    private static Option<string?> LanguageOption()
    {
        var lang = new Option<string?>("--lang") { Description = "Language of the game's texts, instead of the system's (a code of content/languages.yaml)", HelpName = "ja|en|qps" };
        // The table is read only when a language is asked for: a plain start does not pay for it twice.
        lang.Validators.Add(r =>
        {
            var code = r.GetValueOrDefault<string?>();
            if (code == null) return;
            var known = new Mosswood.Platform.ContentStore(DesktopHost.DefaultContentRoot()).Languages;
            // An unknown code gives null here and fails, and so does an entry whose code is spelt
            // differently from what was typed, in letter case for instance.
            if (known.Find(code)?.Code != code)
                r.AddError($"--lang takes a language code such as {string.Join(", ", known.All.Select(l => l.Code))}, not '{code}'.");
        });
        return lang;
    }

    private static Command ScreenshotCommand()
    {
        var screen = new Option<string?>("--screen") { Description = "The screen to render (default: the first screen)" };
        var stage = new Option<string?>("--stage") { Description = "Render the game screen on this stage" };
        var lang = LanguageOption();
        // Required makes a missing --out a parse error, which is why the action can use its value
        // with "!".
        var output = new Option<string>("--out") { Description = "PNG file to write", Required = true, HelpName = "FILE.png" };
        var frames = new Option<int>("--frames") { Description = "Frames (of 0.1 s) to run before rendering", DefaultValueFactory = _ => 1 };
        var size = new Option<string?>("--size") { Description = "Picture size as WIDTHxHEIGHT (default 1280x720)", HelpName = "WxH" };
        var content = new Option<string?>("--content") { Description = "Content folder (default: the game's own)" };
        var cmd = new Command("screenshot", "Render a screen or stage to PNG without a window, with the game's renderer")
        {
            screen, stage, lang, output, frames, size, content,
        };
        // Without --lang the picture is in "en", whatever the system's language. A negative
        // --frames counts as 0, and 10 stands for one second of game time. The size goes on as raw
        // text, not parsed here.
        cmd.SetAction(r => HeadlessCommands.Screenshot(
            r.GetValue(screen), r.GetValue(stage), r.GetValue(lang) ?? "en", r.GetValue(output)!,
            Math.Max(0, r.GetValue(frames)), r.GetValue(size), r.GetValue(content)));
        return cmd;
    }

    private static Command LintCommand()
    {
        var content = new Option<string?>("--content") { Description = "Content folder (default: the game's own)" };
        var lang = LanguageOption();
        lang.Description = "Check the texts in this language only (qps: the pseudo language, to see what a longer language would not fit)";
        var cmd = new Command("lint", "Load every template and report each problem with its file and line") { content, lang };
        // A missing --lang stays null here, with no fallback to "en" as in the screenshot command.
        cmd.SetAction(r => HeadlessCommands.Lint(r.GetValue(content), r.GetValue(lang)));
        return cmd;
    }

    private static Command SeedLanguageCommand()
    {
        // An argument without a default must be given, so the action never runs without a code.
        // "seed-language de --name Deutsch" is enough, with the texts then copied from "en".
        var code = new Argument<string>("code") { Description = "The new language's code (two or three small letters, e.g. de)" };
        var name = new Option<string>("--name") { Description = "The language's name in its own words (e.g. Deutsch)", Required = true };
        var from = new Option<string>("--from") { Description = "The language whose texts the new one starts with", DefaultValueFactory = _ => "en" };
        var content = new Option<string?>("--content") { Description = "Content folder (default: the game's own)" };
        var cmd = new Command("seed-language", "Add a language to the content, every text a copy of another language's marked untranslated")
        {
            code, name, from, content,
        };
        cmd.SetAction(r =>
        {
            // The form of the code is not checked by the parser; Seed gets it as typed and reports
            // through ok and lines.
            var (ok, lines) = LanguageSeed.Seed(r.GetValue(content) ?? DesktopHost.DefaultContentRoot(), r.GetValue(code)!, r.GetValue(name)!, r.GetValue(from)!);
            // Printed on success and failure alike; only the exit code, 0 or 1, tells a script
            // which it was.
            foreach (var line in lines) Console.WriteLine(line);
            return ok ? 0 : 1;
        });
        return cmd;
    }
}

/// <summary>What --version prints: the game's one version, nothing else.</summary>
internal sealed class PrintVersion : System.CommandLine.Invocation.SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        // Writes to the invocation's configured output, not straight to Console, so a caller that
        // redirects it gets the version too.
        parseResult.InvocationConfiguration.Output.WriteLine(GameVersion.Text);
        return 0;
    }
}
