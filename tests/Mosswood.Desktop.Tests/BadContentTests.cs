/*
 * Breaks a fresh copy of the game's content in one way per case, runs the built mosswood.dll on it
 * as a lint and then as a screenshot, and checks exit codes and output. Cases lists the rows, and
 * Running starts Play for each of them when it is first read. Play copies the content, applies the
 * row's Break, calls Run twice and packs the results into an Outcome. The theory awaits its row's
 * task by the case's name, so names must be unique.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

/// <summary>
/// Content folders broken the ways that used to take the game or the lint down (a template that never ends, a
/// syntax error the parser reports oddly, a missing stage, a broken settings file or asset). Each runs the real
/// program in a child process, so a stack overflow or a runaway allocation ends that process, not the tests: the
/// lint must finish, name the file and line, and fail; the game must start on the same content. The cases' child
/// processes all start with the first row and run side by side (a few at a time); each row waits for its own.
/// </summary>
public class BadContentTests
{
    /// <param name="Absent">What the lint must not say: the echoes of one fault it reports once.</param>
    public sealed record Case(string Name, Action<string> Break, string[] Expected, bool GameStarts = true, string[]? Absent = null)
    {
        /// <summary>
        /// Gives the test runner the short name to show, instead of the record's full list of
        /// properties.
        /// </summary>
        public override string ToString() => Name;
    }

    private static void Write(string root, string rel, string text) => File.WriteAllText(Path.Combine(root, rel), text);

    /// <summary>
    /// A few hundred bytes of YAML that stand for a billion values: l0 holds ten, and each level
    /// holds ten aliases of the one before, so l5 alone, with a million, is past the limit of
    /// 200000. The ending is a plain scene1 object, which leaves the aliases as the fault.
    /// </summary>
    private static string FanOut()
    {
        var sb = new StringBuilder("note: x\nl0: &l0 [a, a, a, a, a, a, a, a, a, a]\n");
        for (var i = 1; i <= 8; i++) sb.Append($"l{i}: &l{i} [{string.Join(", ", Enumerable.Repeat($"*l{i - 1}", 10))}]\n");
        return sb.Append("objects:\n  - name: scene1\n").ToString();
    }

    // Ten levels of ten <use>s: 1.6 KB that a reader would draw as ten billion rectangles.
    private static string UseFanOut()
    {
        // What stands inside <defs> is not drawn by itself; the single <use> after it sets off the
        // whole chain from g10 down to g0.
        var sb = new StringBuilder("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\">\n<defs>\n<rect id=\"g0\" width=\"1\" height=\"1\"/>\n");
        for (var i = 1; i <= 10; i++) sb.Append($"<g id=\"g{i}\">{string.Concat(Enumerable.Repeat($"<use href=\"#g{i - 1}\"/>", 10))}</g>\n");
        return sb.Append("</defs>\n<use href=\"#g10\"/>\n</svg>\n").ToString();
    }

    /// <summary>
    /// Puts a named pipe where a content file was. Opening a pipe that has no writer blocks, so a
    /// program that does not check the kind of file first would hang until Run's time limit. It
    /// needs the mkfifo command, and the old file has to go first because mkfifo refuses an
    /// existing path.
    /// </summary>
    private static void Fifo(string root, string rel)
    {
        var path = Path.Combine(root, rel);
        File.Delete(path);
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
    }

    // A WAV with its header and no sound after it.
    private static byte[] HeaderOnlyWav()
    {
        var w = new BinaryWriter(new MemoryStream());
        // 36 is the right RIFF size for a file with no samples, and the data chunk says 0, so the
        // header is truthful and the missing sound is the one fault.
        w.Write("RIFF"u8); w.Write(36); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(22050); w.Write(44100); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(0);
        return ((MemoryStream)w.BaseStream).ToArray();
    }

    /// <summary>
    /// Swaps a piece of a content file for a broken one, wherever it occurs. The check that the
    /// piece is there keeps a case honest: if the content were edited and the text no longer
    /// matched, the case would fail here instead of running on unbroken content.
    /// </summary>
    private static void Replace(string root, string rel, string from, string to)
    {
        var path = Path.Combine(root, rel);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    /// <summary>
    /// Each row has a name, the damage done to the copy, and pieces of text that must each appear
    /// in the lint's output. Some pieces give a line number, such as gameScenes/room1.yaml:4, and
    /// depend on the layout of the real content: adding a line above that place means changing the
    /// row. Those that end at the colon leave the line open. The list is built anew for each call,
    /// so rows are matched by name, not by reference.
    /// </summary>
    public static TheoryData<Case> Cases() => new()
    {
        new("a picture whose <use>s fan out ten levels", r => Write(r, "pictures/title/logo.svg", UseFanOut()),
            new[] { "pictures/title/logo.svg:", "expands to more than 100000 elements through its references" }),
        new("a font that is a pipe", r => Fifo(r, "fonts/Mplus2-Bold.otf"),
            new[] { "fonts/Mplus2-Bold.otf: cannot be read: it is not a plain file" }),
        new("a sound that is a pipe", r => Fifo(r, "sounds/se1.wav"),
            new[] { "sounds/se1.wav cannot be read: it is not a plain file" }),
        new("a label of a million letters", r => Replace(r, "screens/Title.yaml", "en: \"Settings\"", "en: \"" + new string('x', 1_000_000) + "\""),
            new[] { "screens/Title.yaml:", "is 1000000 characters long; a label holds at most 4000" }),
        new("a sound that is only its header", r => File.WriteAllBytes(Path.Combine(r, "sounds/se1.wav"), HeaderOnlyWav()),
            new[] { "sounds/se1.wav holds no sound, only its header" }),
        new("a position of 1e308", r => Replace(r, "gameScenes/room1.yaml", "rect: [0, 0, 1280, 560]", "rect: [1e308, 0, 1280, 560]"),
            new[] { "gameScenes/room1.yaml:4: '1e308' is outside the numbers a template may give" }),
        new("a stage without its controller", r => Replace(r, "gameScenes/room2_box.yaml", "    components:\n      - Room2_boxManager\n", ""),
            new[] { "gameScenes/room2_box.yaml:", "calls Room2_boxManager.Onclick_a_s, but no Room2_boxManager is on the stage" }),
        new("a close button without its tag", r => Replace(r, "gameScenes/room1.yaml", "          - name: close_clock\n            tag: close\n", "          - name: close_clock\n"),
            new[] { "gameScenes/room1.yaml:", ": close_clock is a close button without tag: close" }),
        new("a back mark tagged close", r => Replace(r, "gameScenes/room1_drawer.yaml", "      - name: go_room1\n", "      - name: go_room1\n        tag: close\n"),
            new[] { "gameScenes/room1_drawer.yaml:", ": go_room1 carries tag: close but moves to another stage (Gotoroom1)" }),
        new("a tap area of 30x30", r => Replace(r, "gameScenes/room1.yaml", "rect: [956, 52, 72, 72]", "rect: [956, 52, 30, 30]"),
            new[] { "gameScenes/room1.yaml:", ": close_clock's tap area is 30x30, under 48x48" }),
        new("a stage whose object is named otherwise", r => Replace(r, "gameScenes/room2_table.yaml", "  - name: room2_table\n", "  - name: table\n"),
            new[] { "gameScenes/room2_table.yaml:", "the top-level object is named 'table', not 'room2_table' after its file" }),
        new("a second photograph that stays once taken", r => Replace(r, "gameScenes/room6_table.yaml", "      - name: dishbutton\n",
                "      - name: photo_corner\n        rect: [100, 100, 120, 120]\n        picture: pictures/items/item9\n        tap: Room6_tableManager.OnGetItem9\n      - name: dishbutton\n"),
            new[] { "gameScenes/room6_table.yaml:19: photo_corner (Room6_tableManager.OnGetItem9) answers nothing once used, yet stays outlined" }),
        new("an alias inside the object it names", r => Write(r, "gameScenes/scene1.yaml", "objects:\n  - &a {name: scene1, children: [*a]}\n"),
            new[] { "gameScenes/scene1.yaml:2: the alias *a is inside the object it names" }),
        new("an alias fan-out, 10 x 8 levels", r => Write(r, "gameScenes/scene1.yaml", FanOut()),
            new[] { "gameScenes/scene1.yaml:", "more than 200000 values once its aliases are counted" }),
        new("flow nesting 100 000 deep in a template", r => Write(r, "gameScenes/room1.yaml", "objects: " + new string('[', 100_000) + new string(']', 100_000) + "\n"),
            new[] { "gameScenes/room1.yaml:1: nested deeper than 64 levels" }),
        new("flow nesting 100 000 deep in the settings", r => Write(r, "settings.yaml", "store: " + new string('{', 100_000) + "\n"),
            new[] { "settings.yaml:1: nested deeper than 64 levels" }),
        new("an unclosed list before children", r => Write(r, "gameScenes/room2.yaml", "objects:\n  - name: room2\n    rect: [0, 0, 10, 10\n    children:\n      - name: b\n"),
            new[] { "gameScenes/room2.yaml:3: YAML syntax error" }),
        new("the first stage deleted", r => File.Delete(Path.Combine(r, "gameScenes/scene1.yaml")),
            new[] { "stage 'scene1' has no template scene1.yaml", "MoveMethod.Gotoscene1 goes to stage 'scene1', which has no template" }),
        new("a room deleted", r => File.Delete(Path.Combine(r, "gameScenes/room1.yaml")),
            new[] { "stage 'room1' has no template room1.yaml", "gameScenes/scene2.yaml:", "MoveMethod.Gotoroom1 goes to stage 'room1'" }),
        new("a screen deleted", r => File.Delete(Path.Combine(r, "screens/EndScene.yaml")),
            new[] { "screen 'EndScene' has no template EndScene.yaml" }),
        new("the store page is no web address", r => File.WriteAllText(Path.Combine(r, "settings.yaml"), File.ReadAllText(Path.Combine(r, "settings.yaml")).Replace("https://mosswood.example.com/", "file:///etc/passwd")),
            new[] { "settings.yaml:", ": store.page_url 'file:///etc/passwd' is not an http or https address" }),
        new("the settings a link to /dev/zero", r => { File.Delete(Path.Combine(r, "settings.yaml")); File.CreateSymbolicLink(Path.Combine(r, "settings.yaml"), "/dev/zero"); },
            new[] { "settings.yaml:1: cannot be read: it is a link, not a file" }),
        new("the settings a pipe", r => { File.Delete(Path.Combine(r, "settings.yaml")); using var p = Process.Start("mkfifo", Path.Combine(r, "settings.yaml")); p.WaitForExit(); },
            new[] { "settings.yaml:1: cannot be read: it is not a plain file" }),
        new("the settings do not parse", r => Write(r, "settings.yaml", "store:\n  page_url: [https://x\n"),
            new[] { "settings.yaml:", "YAML syntax error" }),
        new("a picture that is rubbish", r => File.WriteAllBytes(Path.Combine(r, "pictures/title/logo.svg"), Enumerable.Range(0, 3000).Select(i => (byte)(i * 131 + 7)).ToArray()),
            new[] { "pictures/title/logo.svg" }),
        new("a picture that fetches a web address", r => File.WriteAllText(Path.Combine(r, "icons/icon0.svg"), File.ReadAllText(Path.Combine(r, "icons/icon0.svg")).Replace("</svg>", "<image href=\"http://192.0.2.1/x.png\" width=\"1\" height=\"1\"/></svg>")),
            new[] { "icons/icon0.svg:", "<image> refers to 'http://192.0.2.1/x.png' outside the picture" }),
        new("a font that is rubbish", r => File.WriteAllBytes(Path.Combine(r, "fonts/Mplus2-Bold.otf"), new byte[5000]),
            new[] { "fonts/Mplus2-Bold.otf: not a font that can be read" }),
        new("a sound that is rubbish", r => File.WriteAllText(Path.Combine(r, "sounds/bgm0.wav"), "RIFF....WAVEjunk"),
            new[] { "sounds/bgm0.wav" }),
        // One fault of the game screen, said once: not again for every move of every stage that lives on it.
        new("a text of the game screen without its English", r => Replace(r, "screens/GameScene.yaml", "en: \"Hint\", ", ""),
            new[] { "screens/GameScene.yaml:", "'en' missing", "screens/GameScene.yaml: does not load (see its problems), so the bindings of the stages and views shown on it are not checked" },
            Absent: new[] { "no MoveMethod is on the stage", "'screens/GameScene' is no template" }),
        new("the settings window broken", r => Replace(r, "ui/SettingsAndHowto.yaml", "tap: SystemWindow.OnSE\n", "tap: SystemWindow.OnSEE\n"),
            new[] { "ui/SettingsAndHowto.yaml:", "SystemWindow has no operation 'OnSEE'", "screens/Title.yaml:60: uses 'ui/SettingsAndHowto', which does not load" },
            Absent: new[] { "no SystemWindow is on the screen" }),
    };

    /// <summary>
    /// Copies the content to a folder named content inside a parent with a unique name. The cases
    /// run side by side, so each needs its own copy, and the parent gives room for files beside the
    /// content. Callers delete the parent, not just the returned folder.
    /// </summary>
    private static string CopyContent()
    {
        var from = HeadlessHost.FindContentRoot();
        var to = Path.Combine(Path.GetTempPath(), "mosswood-badcontent-" + Guid.NewGuid().ToString("N"), "content");
        // Folders come first, because File.Copy does not create a missing one.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
        return to;
    }

    /// <summary>The real program in a child process: exit code and everything it printed.</summary>
    public static (int Exit, string Output) Run(int timeoutSeconds, params string[] args)
    {
        // The shell has to be left out for the output to be redirected and for the environment set
        // below to reach the child. The heap limit there, 0x40000000 bytes, is 1 GiB.
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "mosswood.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        // A runaway allocation must not take the machine with it.
        info.Environment["DOTNET_GCHeapHardLimit"] = "0x40000000";
        using var p = Process.Start(info)!;
        // Both streams are read from the start, before waiting. A child that fills a pipe nobody
        // empties stops at its next write, and would then look like a hang.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Child processes of the child are killed too, as one that lived on could hold the
            // pipes open and keep the reads below from ending.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            // -1 matches neither the lint's expected 1 nor the game's expected 0, so a timeout
            // fails the row, with whatever was printed so far in the message.
            return (-1, $"timed out after {timeoutSeconds} s\n{stdout.Result}{stderr.Result}");
        }
        // The error text follows the normal output as a block, so the order between the two is
        // lost.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Rendered says whether the picture file exists, so a game that exits with 0 but draws nothing
    /// still fails.
    /// </summary>
    private sealed record Outcome(int LintExit, string LintOutput, int GameExit, string GameOutput, bool Rendered);

    // Every case at once, as soon as the first row asks: the rows then only wait for what is already running.
    private static readonly Lazy<ConcurrentDictionary<string, Task<Outcome>>> Running = new(() =>
    {
        // Half the processors, but at least 2 and at most 8: 2 on a machine with two, 6 with
        // twelve, 8 with sixty-four.
        var gate = new SemaphoreSlim(Math.Clamp(Environment.ProcessorCount / 2, 2, 8));
        var all = new ConcurrentDictionary<string, Task<Outcome>>();
        foreach (Case row in Cases())
        {
            var c = row;
            // Stored under the case's name; a second case of the same name would replace the first
            // one's task here.
            all[c.Name] = Task.Run(async () =>
            {
                // Waiting this way holds no thread, whereas Play blocks one while its child
                // processes run.
                await gate.WaitAsync();
                // The slot is given back even when Play throws. Otherwise a few failing cases
                // would use up the slots and the remaining rows would wait for ever.
                try { return Play(c); }
                finally { gate.Release(); }
            });
        }
        // Returned while the tasks are still running. Lazy runs the block once, so later rows find
        // the same tasks.
        return all;
    });

    /// <summary>
    /// Runs the lint before the game on the same broken copy, and removes the copy whatever
    /// happens. It asserts nothing about the results itself.
    /// </summary>
    private static Outcome Play(Case c)
    {
        var root = CopyContent();
        try
        {
            c.Break(root);
            var (exit, output) = Run(120, "lint", "--content", root);
            // The game itself starts on the same content and renders its first screen.
            var png = Path.Combine(Path.GetDirectoryName(root)!, "first.png");
            // The picture goes beside the content folder, not into it, so it does not become
            // content and is deleted along with the parent.
            var (gameExit, gameOutput) = Run(120, "screenshot", "--content", root, "--out", png, "--frames", "3");
            return new Outcome(exit, output, gameExit, gameOutput, File.Exists(png));
        }
        finally { Directory.Delete(Path.GetDirectoryName(root)!, true); }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Broken_content_is_named_by_the_lint_and_never_takes_the_game_down(Case c)
    {
        // An exception from the background work, such as Replace not finding its text, comes out
        // here and fails the row it belongs to.
        var o = await Running.Value[c.Name];
        // Exactly 1 is asked for, not just any failure, so a crash with another exit code or a
        // timeout's -1 does not pass as a fault found.
        Assert.True(o.LintExit == 1, $"lint exit {o.LintExit}:\n{o.LintOutput}");
        Assert.Contains("lint: ", o.LintOutput);
        Assert.DoesNotContain("Unhandled exception", o.LintOutput);
        // Each expected piece must be present, and each absent one missing; rows without an Absent
        // list skip the second check.
        foreach (var e in c.Expected) Assert.Contains(e, o.LintOutput);
        foreach (var e in c.Absent ?? Array.Empty<string>()) Assert.DoesNotContain(e, o.LintOutput);
        // The same content that fails the lint must still let the game exit with 0 and leave a
        // picture.
        Assert.True(o.GameExit == 0 && o.Rendered, $"game exit {o.GameExit}:\n{o.GameOutput}");
        Assert.DoesNotContain("Unhandled exception", o.GameOutput);
    }
}
