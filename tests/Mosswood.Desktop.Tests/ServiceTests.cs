/*
 * Checks the desktop services: the log file and its fallback, the layout report, the opening of
 * addresses and the fullscreen switch. The tests share no state; those that write files do so
 * under temporary paths of their own, and the fullscreen test puts a recording window in place of
 * a real one.
 */
using System.Numerics;
using System.Text.Json;
using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

public class ServiceTests
{
    [Fact]
    public void The_log_keeps_the_previous_run_as_player_prev()
    {
        var dir = Directory.CreateTempSubdirectory("mosswood-log").FullName;
        // Disposed before the second log opens, since the second one's start is what moves this
        // run's file aside.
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
        Assert.DoesNotContain("first run", now);
    }

    [Fact]
    public void A_log_folder_that_cannot_be_written_leaves_the_console_log()
    {
        var dir = Directory.CreateTempSubdirectory("mosswood-log").FullName;
        try
        {
            // A file in the folder's place makes the folder impossible to create whatever rights
            // the user has, which a permission change would not ensure.
            var blocker = Path.Combine(dir, "data");
            File.WriteAllText(blocker, "not a folder");   // a file where the folder should be
            using (var log = new FileLog(blocker))
            {
                Assert.False(log.WritesFile);
                log.Log("still fine");
                log.Error("and errors too");
            }
            // The failed log must neither overwrite the blocking file nor leave anything beside
            // it.
            Assert.Equal("not a folder", File.ReadAllText(blocker));
            Assert.Equal(new[] { blocker }, Directory.GetFileSystemEntries(dir));

            // The counterpart: a folder that doesn't exist yet is no obstacle. The log is disposed
            // when the try block ends, before the folder is deleted.
            using var good = new FileLog(Path.Combine(dir, "ok"));
            Assert.True(good.WritesFile);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Layout_report_lists_visible_tappable_objects_in_window_pixels()
    {
        var host = Fixture.Paint();
        var file = Path.Combine(Path.GetTempPath(), $"mosswood-{Guid.NewGuid():N}.json");
        try
        {
            // The mapping halves a point and moves it 10 to the right, so a mix-up of game and
            // window units shows in the numbers.
            new LayoutReport(file, host.Log).Write(host.Engine, p => p / 2 + new Vector2(10, 0), (660, 360), 7);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToArray();
            var slider = Assert.Single(objects);
            Assert.Equal("slider", slider.GetProperty("name").GetString());
            // The shift applies to the position only: a corner at (0, 400) lands on (10, 200), and
            // a size of 400 by 40 becomes 200 by 20.
            Assert.Equal(new[] { 10f, 200, 200, 20 }, slider.GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()).ToArray());
            Assert.Equal(7, doc.RootElement.GetProperty("taps").GetInt32());
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Only_web_addresses_are_opened()
    {
        var platform = new DesktopPlatform("en", new CapturingLog());
        // Covers other schemes, an empty text, a bare path and a web scheme with no host. The
        // address doubles as the failure message, to tell which one was accepted.
        foreach (var url in new[] { "file:///etc/passwd", "javascript:alert(1)", "ftp://x.org", "", "/usr/bin/xterm", "https://" })
            Assert.False(platform.OpenUrl(url), url);
    }

    /// <summary>
    /// Records each call, so a test can count the requests and not just see the final state.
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
        var platform = new DesktopPlatform("en", new CapturingLog());
        // Built before the window: the game sees a window that is not fullscreen, and asking changes nothing.
        platform.Fullscreen = true;
        Assert.False(platform.Fullscreen);
        var window = new FakeWindow();
        platform.Window = window;
        platform.Fullscreen = true;
        // Asking for the state the window already has must not reach it again.
        platform.Fullscreen = true;
        Assert.True(platform.Fullscreen);
        platform.Fullscreen = false;
        // Three settings with the window open make two calls, as the repeated true is dropped.
        Assert.Equal(new[] { true, false }, window.Asked);
    }
}
