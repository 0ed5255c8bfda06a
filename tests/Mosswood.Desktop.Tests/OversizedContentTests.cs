using Mosswood.Platform;
using Mosswood.Platform.Rendering;

namespace Mosswood.Desktop.Tests;

/// <summary>
/// Every size the lint holds content to, overstepped, with the game itself run on it (the real program in a child
/// process, as <see cref="BadContentTests"/> does): the game applies the same limit where it reads the file, says so
/// once with the file and line, and draws the screen that shows it within seconds.
/// </summary>
public class OversizedContentTests
{
    public sealed record Case(string Name, Action<string> Break, string Screen, string Expected)
    {
        public override string ToString() => Name;
    }

    private static void Replace(string root, string rel, string from, string to)
    {
        var path = Path.Combine(root, rel);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    // A file of this many bytes that holds nothing but its length (sparse: no disk used).
    private static void Grow(string root, string rel, long bytes)
    {
        using var f = new FileStream(Path.Combine(root, rel), FileMode.Open, FileAccess.Write);
        f.SetLength(bytes);
    }

    private static readonly string Million = new('x', 1_000_000);

    public static TheoryData<Case> Cases() => new()
    {
        new("a label of a million letters in a template", r => Replace(r, "screens/Title.yaml", "en: \"Settings\"", "en: \"" + Million + "\""),
            "Title", "screens/Title.yaml:49: is 1000000 characters long; a label holds at most 4000"),
        new("a text of a million letters", r => Replace(r, "texts/en.yaml", "opening.story: \"There is", "opening.story: \"" + Million + " There is"),
            "OpeningScene", "texts/en.yaml:3: text 'opening.story' is 1000"),
        new("a template over its size", r => File.AppendAllText(Path.Combine(r, "screens/Title.yaml"), "\n#" + new string('x', (int)SafeYaml.MaxFileBytes)),
            "Title", "screens/Title.yaml"),
        new("a picture over its size", r => Grow(r, "pictures/title/logo.svg", SvgSanitizer.MaxFileBytes + 1),
            "Title", "pictures/title/logo.svg"),
        new("a font over its size", r => Grow(r, "fonts/Mplus2-Bold.otf", Fonts.MaxFileBytes + 1),
            "Title", "fonts/Mplus2-Bold.otf"),
    };

    private static string CopyContent()
    {
        var from = HeadlessHost.FindContentRoot();
        var to = Path.Combine(Path.GetTempPath(), "mosswood-oversized-" + Guid.NewGuid().ToString("N"), "content");
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
        return to;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_holds_content_to_the_sizes_the_lint_does(Case c)
    {
        var root = CopyContent();
        try
        {
            c.Break(root);
            var (exit, output) = BadContentTests.Run(120, "lint", "--content", root);
            Assert.True(exit == 1 && output.Contains(c.Expected, StringComparison.Ordinal), $"lint exit {exit}:\n{Short(output)}");

            var png = Path.Combine(Path.GetDirectoryName(root)!, "shown.png");
            var (gameExit, gameOutput) = BadContentTests.Run(60, "screenshot", "--content", root, "--screen", c.Screen, "--lang", "en", "--out", png, "--frames", "3");
            Assert.True(gameExit == 0 && File.Exists(png), $"game exit {gameExit}:\n{Short(gameOutput)}");
            var lines = gameOutput.Split('\n').Where(l => l.Contains(c.Expected, StringComparison.Ordinal)).ToList();
            Assert.True(lines.Count == 1 && lines[0].Length < 400, "expected one short line naming the file:\n" + Short(gameOutput));
            Assert.DoesNotContain("Unhandled exception", gameOutput);
        }
        finally { Directory.Delete(Path.GetDirectoryName(root)!, true); }
    }

    // Names are read when the pointer first rests on something, so the screen above never shows them: the same
    // file read as the game reads it leaves the name out, with its line.
    [Fact]
    public void A_name_longer_than_a_label_is_left_out_with_its_line()
    {
        var root = CopyContent();
        try
        {
            Replace(root, "names.yaml", "go_scene1: { en: \"forest path\"", "go_scene1: { en: \"" + Million + "\"");
            var names = ObjectNames.Load(new ContentStore(root));
            var problem = Assert.Single(names.Problems).ToString();
            Assert.Contains("names.yaml:9: shared: go_scene1: the en name is 1000000 characters long; a label holds at most 4000", problem);
            Assert.Null(names.For("gameScenes/scene1", "go_scene1"));
            Assert.NotNull(names.For("gameScenes/scene1", "go_scene2"));
            var (exit, output) = BadContentTests.Run(120, "lint", "--content", root);
            Assert.True(exit == 1 && output.Contains("names.yaml:9:", StringComparison.Ordinal), Short(output));
        }
        finally { Directory.Delete(Path.GetDirectoryName(root)!, true); }
    }

    private static string Short(string output) => string.Join("\n", output.Split('\n').Select(l => l.Length > 300 ? l[..300] + "…" : l));
}
