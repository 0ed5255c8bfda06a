using System.Diagnostics;
using System.Text;
using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

/// <summary>
/// Content folders broken the ways that used to take the game or the lint down (a template that never ends, a
/// syntax error the parser reports oddly, a missing stage, a broken settings file or asset). Each runs the real
/// program in a child process, so a stack overflow or a runaway allocation ends that process, not the tests: the
/// lint must finish, name the file and line, and fail; the game must start on the same content.
/// </summary>
public class BadContentTests
{
    public sealed record Case(string Name, Action<string> Break, string[] Expected, bool GameStarts = true)
    {
        public override string ToString() => Name;
    }

    private static void Write(string root, string rel, string text) => File.WriteAllText(Path.Combine(root, rel), text);

    private static string FanOut()
    {
        var sb = new StringBuilder("note: x\nl0: &l0 [a, a, a, a, a, a, a, a, a, a]\n");
        for (var i = 1; i <= 8; i++) sb.Append($"l{i}: &l{i} [{string.Join(", ", Enumerable.Repeat($"*l{i - 1}", 10))}]\n");
        return sb.Append("objects:\n  - name: scene1\n").ToString();
    }

    public static TheoryData<Case> Cases() => new()
    {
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
    };

    private static string CopyContent()
    {
        var from = HeadlessHost.FindContentRoot();
        var to = Path.Combine(Path.GetTempPath(), "mosswood-badcontent-" + Guid.NewGuid().ToString("N"), "content");
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
        return to;
    }

    /// <summary>The real program in a child process: exit code and everything it printed.</summary>
    public static (int Exit, string Output) Run(int timeoutSeconds, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "mosswood.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        // A runaway allocation must not take the machine with it.
        info.Environment["DOTNET_GCHeapHardLimit"] = "0x40000000";
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, $"timed out after {timeoutSeconds} s\n{stdout.Result}{stderr.Result}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Broken_content_is_named_by_the_lint_and_never_takes_the_game_down(Case c)
    {
        var root = CopyContent();
        try
        {
            c.Break(root);
            var (exit, output) = Run(120, "lint", "--content", root);
            Assert.True(exit == 1, $"lint exit {exit}:\n{output}");
            Assert.Contains("lint: ", output);
            Assert.DoesNotContain("Unhandled exception", output);
            foreach (var e in c.Expected) Assert.Contains(e, output);

            // The game itself starts on the same content and renders its first screen.
            var png = Path.Combine(Path.GetDirectoryName(root)!, "first.png");
            var (gameExit, gameOutput) = Run(120, "screenshot", "--content", root, "--out", png, "--frames", "3");
            Assert.True(gameExit == 0 && File.Exists(png), $"game exit {gameExit}:\n{gameOutput}");
            Assert.DoesNotContain("Unhandled exception", gameOutput);
        }
        finally { Directory.Delete(Path.GetDirectoryName(root)!, true); }
    }
}
