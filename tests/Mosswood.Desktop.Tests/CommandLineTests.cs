/*
 * Checks the command line at three depths: window sizes and option lists are only parsed, the
 * version option is parsed and invoked, and lint and screenshot are called directly on
 * HeadlessCommands with the fixture content. The commands are judged by exit code, 0 for success
 * and 1 for a problem, together with what they write. The app icon is rendered here too, from the
 * game's own content. The tests share no state.
 */
using Mosswood.Platform;
namespace Mosswood.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("1920X1080", 1920, 1080)]
    [InlineData(" 800x450 ", 800, 450)]
    public void Window_sizes_parse(string text, int w, int h) => Assert.Equal((w, h), GameOptions.ParseWindowSize(text));

    /// <summary>
    /// Refusal is a null result, not an exception. 10x10 and 99999x720 are well formed, so size
    /// limits are checked as well as the pattern.
    /// </summary>
    [Theory]
    [InlineData("1280")]
    [InlineData("x720")]
    [InlineData("-1280x720")]
    [InlineData("10x10")]
    [InlineData("99999x720")]
    [InlineData("1280x720x3")]
    public void Nonsense_window_sizes_are_refused(string text) => Assert.Null(GameOptions.ParseWindowSize(text));

    /// <summary>
    /// A blank --data-dir is an error; it is not treated as if the option were absent.
    /// </summary>
    [Theory]
    [InlineData("--lang", "fr")]
    [InlineData("--window", "huge")]
    [InlineData("screenshot", "--screen", "Title")]
    [InlineData("--bogus")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    public void Bad_command_lines_are_errors(params string[] args) => Assert.NotEmpty(CommandLine.Build().Parse(args).Errors);

    /// <summary>
    /// Parsing runs no command, so no window opens and a.png is not written.
    /// </summary>
    [Theory]
    [InlineData("--lang", "ja", "--data-dir", "/tmp/x", "--window", "960x540", "--fullscreen")]
    [InlineData("screenshot", "--screen", "Paint", "--stage", "room1", "--lang", "en", "--out", "a.png", "--frames", "3")]
    [InlineData("lint")]
    public void Good_command_lines_parse(params string[] args) => Assert.Empty(CommandLine.Build().Parse(args).Errors);

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_app_icon_renders_from_the_games_content_at_every_size(int size)
    {
        using var icon = IconRaster.Render(Path.Combine(HeadlessHost.FindContentRoot(), WindowIcon.Resource), size);
        Assert.NotNull(icon);
        Assert.Equal((size, size), (icon!.Width, icon.Height));
        Assert.Equal(0, icon.GetPixel(0, 0).Alpha);                       // the tile's rounded corner
        Assert.Equal(255, icon.GetPixel(size / 2, size / 2).Alpha);       // the acorn
    }

    [Fact]
    public void Version_is_the_builds_one_number_without_a_commit_suffix()
    {
        var output = new StringWriter();
        // The configured writer catches what would otherwise go to the console.
        Assert.Equal(0, CommandLine.Build().Parse(new[] { "--version" }).Invoke(new System.CommandLine.InvocationConfiguration { Output = output }));
        Assert.Equal(GameVersion.Text, output.ToString().Trim());
        // The anchors refuse any suffix: 1.2.3 passes, 1.2.3+abc does not.
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Text);
        Assert.Equal(typeof(CommandLine).Assembly.GetName().Version!.ToString(3), GameVersion.Text);
    }

    [Fact]
    public void Lint_reports_each_problem_with_file_and_line_and_fails()
    {
        var output = new StringWriter();
        Assert.Equal(1, HeadlessCommands.Lint(Fixture.ContentRoot, output));
        var text = output.ToString();
        Assert.Contains("gameScenes/broken.yaml:4:", text);
        Assert.Contains("colour", text);
        // A screen without problems must not be named in the report.
        Assert.DoesNotContain("Paint.yaml", text);
    }

    [Fact]
    public void Screenshot_renders_a_screen_headless_and_refuses_an_unknown_one()
    {
        // The unique name keeps parallel runs apart, and the delete at the end does not throw if
        // no file was written.
        var file = Path.Combine(Path.GetTempPath(), $"mosswood-{Guid.NewGuid():N}.png");
        try
        {
            Assert.Equal(0, HeadlessCommands.Screenshot("Paint", null, "en", file, 1, "640x360", Fixture.ContentRoot));
            using var bmp = SkiaSharp.SKBitmap.Decode(file);
            Assert.Equal(640, bmp.Width);
            Assert.Equal(1, HeadlessCommands.Screenshot("NoSuchScreen", null, "en", file, 1, null, Fixture.ContentRoot));
            // Paint itself rendered above, so it is the path form of the name that is refused
            // here.
            Assert.Equal(1, HeadlessCommands.Screenshot("../screens/Paint", null, "en", file, 1, null, Fixture.ContentRoot));
        }
        finally { File.Delete(file); }
    }
}
