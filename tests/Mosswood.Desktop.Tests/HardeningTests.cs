/*
 * Puts link opening, window settings, saved games and logging into awkward conditions and checks
 * what ends up on disk, in the log and in the returned values. The tests that plant a link to a
 * bystander file keep that file in a second temporary folder and require its text to be unchanged
 * afterwards. Time, background work and logging are passed in where a test has to control or count
 * them. The full-disk test depends on its order: mount, first line, fill, overflow, make room,
 * unmount.
 */
using System.Diagnostics;
using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

/// <summary>The desktop's own files and switches under abuse: a flood of link clicks, a window no display can
/// hold, a log on a full disk, planted links, and the developer's commands pointed at the wrong things.</summary>
public class HardeningTests
{
    private static string TempDir() => Directory.CreateTempSubdirectory("mosswood-harden-").FullName;

    [Fact]
    public void The_store_link_opens_once_a_second_and_never_while_the_last_is_starting()
    {
        var t = TimeSpan.Zero;
        var opened = new List<TimeSpan>();
        // The opener's work is only stored here, so the link counts as still starting until the
        // test itself runs pending.
        Action? pending = null;
        var opener = new UrlOpener(_ => { opened.Add(t); return true; }, () => t, work => pending = work);

        // Twenty clicks in one moment: one opening, started off the main thread; the log hears of the first refusal only.
        var firsts = new List<bool>();
        // Count calls the lambda once per click, in order, so firsts gets twenty entries: false
        // for the accepted click, true for the first refusal, false for the other eighteen.
        var accepted = Enumerable.Range(0, 20).Count(_ => { var ok = opener.TryOpen("https://x.example/", out var f); firsts.Add(f); return ok; });
        Assert.Equal(1, accepted);
        Assert.Equal(new[] { false, true }.Concat(Enumerable.Repeat(false, 18)), firsts);
        Assert.Empty(opened);
        // Still starting a second and more later: refused until it has been handed over.
        t = TimeSpan.FromSeconds(1.5);
        // More than a second has passed since the click, so only the unfinished start can be the
        // reason for this refusal.
        Assert.False(opener.TryOpen("https://x.example/", out _));
        pending!();
        pending = null;
        Assert.Single(opened);
        // The second counts from the hand-over.
        t = TimeSpan.FromSeconds(2.2);
        // The hand-over was at 1.5 s, so 2.2 s is only 0.7 s later and is refused, while 2.6 s is
        // 1.1 s later and is accepted.
        Assert.False(opener.TryOpen("https://x.example/", out _));
        t = TimeSpan.FromSeconds(2.6);
        Assert.True(opener.TryOpen("https://x.example/", out _));
    }

    [Theory]
    [InlineData(16384, 16384, 1920, 1080)]
    [InlineData(4000, 600, 1920, 600)]
    [InlineData(1280, 720, 1280, 720)]
    public void A_window_size_from_the_command_line_fits_the_display(int w, int h, int fitW, int fitH)
    {
        // Each side is limited on its own and the proportions are not kept: 4000 by 600 becomes
        // 1920 by 600.
        var displays = new[] { new ScreenRect(0, 0, 1920, 1080) };
        Assert.Equal((fitW, fitH), WindowSettings.FitSize((w, h), displays));
    }

    [Fact]
    public void The_window_settings_never_write_through_a_planted_link_and_read_only_a_plain_file()
    {
        var dir = TempDir();
        var outside = Path.Combine(TempDir(), "precious.txt");
        File.WriteAllText(outside, "not the game's");
        var path = Path.Combine(dir, WindowSettings.FileName);
        // A save that wrote to this temporary name and followed the link would overwrite the
        // outside file.
        File.CreateSymbolicLink(path + ".tmp", outside);
        Assert.True(new WindowSettings { Width = 1000, Height = 700 }.Save(path, new CapturingLog()));
        Assert.Equal("not the game's", File.ReadAllText(outside));
        Assert.Equal(1000, WindowSettings.Load(path, new CapturingLog())!.Width);

        // The file receives the escapes as text, and each names half of a surrogate pair, which
        // cannot be decoded to a string. One sits in a value and one in a property name, and both
        // must end in null and one logged error, not an exception.
        foreach (var bad in new[] { "{\"width\": \"\\ud800\"}", "{\"\\udc00width\": 1000, \"height\": 700}" })
        {
            File.WriteAllText(path, bad);
            var log = new CapturingLog();
            Assert.Null(WindowSettings.Load(path, log));
            Assert.Single(log.Errors);
        }
        File.Delete(path);
        // Reading /dev/zero never reaches an end, so Load has to refuse the link before it reads
        // the content.
        File.CreateSymbolicLink(path, "/dev/zero");
        var zero = new CapturingLog();
        Assert.Null(WindowSettings.Load(path, zero));
        Assert.Contains("link", Assert.Single(zero.Errors));
    }

    [Fact]
    public void A_development_start_plays_on_a_copy_of_the_saved_game()
    {
        var dir = TempDir();
        var real = Path.Combine(dir, "save.json");
        File.WriteAllText(real, "{\"presentScene\": \"room3\"}");
        var log = new CapturingLog();
        Assert.Equal(real, DesktopHost.SaveFileFor(new GameOptions(), dir, log));
        foreach (var options in new[] { new GameOptions { Stage = "room1" }, new GameOptions { Screen = "GameScene" }, new GameOptions { Tour = true } })
        {
            var file = DesktopHost.SaveFileFor(options, dir, log);
            Assert.Equal(Path.Combine(dir, "dev", "save.json"), file);
            // The three passes share one copy, and each leaves "scene1" in it. Finding "room3"
            // again on the next pass shows that SaveFileFor copies the real save afresh each time.
            var store = new FileKeyValueStore(file, log);
            Assert.Equal("room3", store.GetString("presentScene"));
            store.SetString("presentScene", "scene1");
            store.Save();
            Assert.Equal("{\"presentScene\": \"room3\"}", File.ReadAllText(real));
        }
        Assert.Contains(log.Lines, l => l.StartsWith("Development start: playing on a copy of the saved game", StringComparison.Ordinal));
    }

    [Fact]
    public void Screenshot_to_a_folder_says_so()
    {
        var dir = TempDir();
        var (exit, output) = BadContentTests.Run(60, "screenshot", "--out", dir);
        Assert.Equal(2, exit);
        Assert.Contains("is a folder; --out takes the PNG file to write", output);
    }

    [Fact]
    public void A_planted_link_at_player_log_is_moved_aside_not_written_through()
    {
        var dir = TempDir();
        var outside = Path.Combine(TempDir(), "precious.txt");
        File.WriteAllText(outside, "not the game's");
        File.CreateSymbolicLink(Path.Combine(dir, "player.log"), outside);
        using (var log = new FileLog(dir)) log.Log("hello");
        Assert.Equal("not the game's", File.ReadAllText(outside));
        // Reading follows links, so "hello" here and not in the outside file means player.log is
        // now a file of its own.
        Assert.Contains("hello", File.ReadAllText(Path.Combine(dir, "player.log")));
    }

    /// <summary>On a 64 KiB tmpfs (root only; elsewhere the case is skipped with a note): lines the full disk
    /// refuses are held and written, in order, once there is room.</summary>
    [Fact]
    public void On_a_full_disk_the_log_holds_its_lines_and_writes_them_once_there_is_room()
    {
        var dir = TempDir();
        using (var m = Process.Start("mount", $"-t tmpfs -o size=64k tmpfs {dir}")) { m.WaitForExit(); if (m.ExitCode != 0) { Console.WriteLine("note: no tmpfs; the full-disk log case is not run here."); return; } }
        try
        {
            // Declared inside the try block, the log is disposed before the finally block runs; an
            // open file would keep the folder busy and umount would fail.
            using var log = new FileLog(dir);
            log.Log("before the disk filled");
            var filler = Path.Combine(dir, "filler");
            // A buffer size of 1 turns buffering off, so the full disk shows up as an IOException
            // in Write, where it is caught, and not when the stream closes.
            using (var f = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1))
                try { while (true) f.Write(new byte[256]); } catch (IOException) { }
            // More than the page the file already has, so the disk refuses some.
            for (var i = 0; i < 400; i++) log.Error($"line {i} while the disk is full");
            Assert.True(log.HeldLines > 0, "the lines are held");
            File.Delete(filler);
            log.Log("room again");
            Assert.Equal(0, log.HeldLines);
            var text = File.ReadAllText(Path.Combine(dir, "player.log"));
            // IndexOf gives -1 for a missing line, so presence is checked first; positions equal
            // to their sorted copy then prove the order.
            var order = new[] { "before the disk filled", "line 0 while", "line 399 while", "room again" }.Select(s => text.IndexOf(s, StringComparison.Ordinal)).ToArray();
            Assert.All(order, i => Assert.True(i >= 0, text));
            Assert.Equal(order.Order(), order);
        }
        finally
        {
            using var u = Process.Start("umount", dir);
            u.WaitForExit();
        }
    }
}
