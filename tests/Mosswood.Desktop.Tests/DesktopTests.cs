/*
 * Exercises the desktop host's outer parts without opening a window: command-line parsing, the
 * headless commands, and the services for logging, layout reports, web links and fullscreen.
 * CommandLineTests passes strings and argument arrays to the parsers and calls the commands
 * directly, reading the integer they return as the exit code. ServiceTests builds each service
 * itself and uses a fake window or a capturing log where a real one would be needed. Content comes
 * from Fixture, whose folder holds a faulty scene for the lint to report as well as the good Paint
 * screen.
 */
using System.Numerics;
using System.Text.Json;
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
    /// A refusal is a null result, not an exception. The cases cover a missing height, a missing
    /// width, a negative number, sizes too small and too large, and a third part.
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
    /// The parser collects its errors instead of throwing, so these tests never run a command;
    /// xUnit gathers each row's strings into args.
    /// </summary>
    [Theory]
    [InlineData("--lang", "fr")]
    [InlineData("--window", "huge")]
    [InlineData("screenshot", "--screen", "Title")]
    [InlineData("--bogus")]
    public void Bad_command_lines_are_errors(params string[] args) => Assert.NotEmpty(CommandLine.Build().Parse(args).Errors);

    [Theory]
    [InlineData("--lang", "ja", "--data-dir", "/tmp/x", "--window", "960x540", "--fullscreen")]
    [InlineData("screenshot", "--screen", "Paint", "--stage", "room1", "--lang", "en", "--out", "a.png", "--frames", "3")]
    [InlineData("lint")]
    public void Good_command_lines_parse(params string[] args) => Assert.Empty(CommandLine.Build().Parse(args).Errors);

    [Fact]
    public void Lint_reports_each_problem_with_file_and_line_and_fails()
    {
        var output = new StringWriter();
        Assert.Equal(1, HeadlessCommands.Lint(Fixture.ContentRoot, output));
        var text = output.ToString();
        Assert.Contains("gameScenes/broken.yaml:4:", text);
        Assert.Contains("colour", text);
        Assert.DoesNotContain("Paint.yaml", text);
    }

    [Fact]
    public void Screenshot_renders_a_screen_headless_and_refuses_an_unknown_one()
    {
        // The fresh GUID keeps test runs that share the temp folder from writing over each other's
        // picture.
        var file = Path.Combine(Path.GetTempPath(), $"mosswood-{Guid.NewGuid():N}.png");
        try
        {
            Assert.Equal(0, HeadlessCommands.Screenshot("Paint", null, "en", file, 1, "640x360", Fixture.ContentRoot));
            using var bmp = SkiaSharp.SKBitmap.Decode(file);
            Assert.Equal(640, bmp.Width);
            Assert.Equal(1, HeadlessCommands.Screenshot("NoSuchScreen", null, "en", file, 1, null, Fixture.ContentRoot));
            // Paint renders by its plain name, but the same name behind a relative path returns 1,
            // so a screen name cannot be used to walk through folders.
            Assert.Equal(1, HeadlessCommands.Screenshot("../screens/Paint", null, "en", file, 1, null, Fixture.ContentRoot));
        }
        finally { File.Delete(file); }
    }
}

public class ServiceTests
{
    [Fact]
    public void The_log_keeps_the_previous_run_as_player_prev()
    {
        var dir = Directory.CreateTempSubdirectory("mosswood-log").FullName;
        // The first log is disposed before the second opens the same folder, as two runs of the
        // game would do it; the second one's start is what moves the old text to player-prev.log.
        using (var first = new FileLog(dir)) first.Log("first run");
        using (var second = new FileLog(dir))
        {
            second.Log("second run");
            second.Error("something broke");
        }
        Assert.Contains("first run", File.ReadAllText(Path.Combine(dir, "player-prev.log")));
        var now = File.ReadAllText(Path.Combine(dir, "player.log"));
        Assert.Contains("second run", now);
        Assert.Contains("ERROR something broke", now);
        // Proves that player.log starts afresh on each run and is not appended to.
        Assert.DoesNotContain("first run", now);
    }

    /// <summary>
    /// There is no assertion because the test passes when neither the constructor nor the two
    /// writes throw.
    /// </summary>
    [Fact]
    public void A_log_folder_that_cannot_be_written_leaves_the_console_log()
    {
        var file = Path.GetTempFileName();   // a file where the folder should be
        using var log = new FileLog(file);
        log.Log("still fine");
        log.Error("and errors too");
    }

    [Fact]
    public void Layout_report_lists_visible_tappable_objects_in_window_pixels()
    {
        var host = Fixture.Paint();
        var file = Path.Combine(Path.GetTempPath(), $"mosswood-{Guid.NewGuid():N}.json");
        try
        {
            // The mapping halves canvas coordinates and shifts them 10 pixels right. The slider's
            // expected rect of 10, 200, 200, 20 therefore stands for a canvas rect at 0, 400 that
            // is 400 wide and 40 high: 0 / 2 + 10 = 10 and 400 / 2 = 200.
            new LayoutReport(file, host.Log).Write(host.Engine, p => p / 2 + new Vector2(10, 0), (660, 360), 7);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToArray();
            // Single also proves that everything else on the Paint screen, being hidden or not
            // tappable, stays out of the report.
            var slider = Assert.Single(objects);
            Assert.Equal("slider", slider.GetProperty("name").GetString());
            Assert.Equal(new[] { 10f, 200, 200, 20 }, slider.GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()).ToArray());
            Assert.Equal(7, doc.RootElement.GetProperty("taps").GetInt32());
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Only_web_addresses_are_opened()
    {
        using var platform = new DesktopPlatform("en", new CapturingLog());
        // The last entry has an accepted scheme but no host, so checking the prefix alone would
        // not be enough. Only refusals are tried, which keeps the test from starting a browser.
        foreach (var url in new[] { "file:///etc/passwd", "javascript:alert(1)", "ftp://x.org", "", "/usr/bin/xterm", "https://" })
            Assert.False(platform.OpenUrl(url), url);
    }

    /// <summary>
    /// Records each request and takes on the new state at once, so the platform can read back what
    /// it asked for.
    /// </summary>
    private sealed class FakeWindow : IFullscreenWindow
    {
        public List<bool> Asked { get; } = new();
        public bool IsFullscreen { get; set; }
        public void SetFullscreen(bool on) { Asked.Add(on); IsFullscreen = on; }
    }

    [Fact]
    public void The_games_fullscreen_switch_reaches_the_window_once_it_is_open()
    {
        using var platform = new DesktopPlatform("en", new CapturingLog());
        // Built before the window: the game sees a window that is not fullscreen, and asking changes nothing.
        platform.Fullscreen = true;
        Assert.False(platform.Fullscreen);
        var window = new FakeWindow();
        platform.Window = window;
        platform.Fullscreen = true;
        platform.Fullscreen = true;
        Assert.True(platform.Fullscreen);
        platform.Fullscreen = false;
        // Three assignments followed the window's arrival but only two requests reached it: asking
        // for the state the window already has is not passed on.
        Assert.Equal(new[] { true, false }, window.Asked);
    }
}
