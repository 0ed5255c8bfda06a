using System.Diagnostics;
using Mosswood.Game;
using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

/// <summary>The data folder and what lives in it under the conditions players' machines make: a second copy of
/// the game on it, things left where the game's files belong, environments with no usable home, a clock or a
/// time zone that cannot be read, and a key held on F12.</summary>
public class DataFolderTests
{
    private static string TempDir() => Directory.CreateTempSubdirectory("mosswood-data-").FullName;

    private const string Good = "{\"presentScene\": \"room3\", \"status0\": \"used\"}";

    /// <summary>One copy per folder: a second lock is refused while the first is held, by this process or another
    /// (python's flock is the same OS lock), and the lock goes with the process that held it, however it ends.</summary>
    [Fact]
    public void A_data_folder_takes_one_copy_of_the_game_at_a_time()
    {
        var dir = TempDir();
        Assert.Equal(FolderLock.Held, SafeFile.LockFolder(dir, DesktopHost.LockFileName, out var first, out _));
        Assert.Equal(FolderLock.Busy, SafeFile.LockFolder(dir, DesktopHost.LockFileName, out var second, out _));
        Assert.Null(second);
        first!.Dispose();
        Assert.Equal(FolderLock.Held, SafeFile.LockFolder(dir, DesktopHost.LockFileName, out var again, out _));
        again!.Dispose();

        var lockFile = Path.Combine(dir, DesktopHost.LockFileName);
        using var other = Process.Start(new ProcessStartInfo("python3", ["-c", $"import fcntl,sys,time; f=open('{lockFile}','a'); fcntl.flock(f, fcntl.LOCK_EX); print('held', flush=True); time.sleep(60)"]) { RedirectStandardOutput = true })!;
        Assert.Equal("held", other.StandardOutput.ReadLine());
        Assert.Equal(FolderLock.Busy, SafeFile.LockFolder(dir, DesktopHost.LockFileName, out _, out _));
        other.Kill();
        other.WaitForExit();
        Assert.Equal(FolderLock.Held, SafeFile.LockFolder(dir, DesktopHost.LockFileName, out var afterDeath, out _));
        afterDeath!.Dispose();
    }

    /// <summary>The run's session holds the folder from its opening to its disposal, for this process and for
    /// any other: the second copy of the game is told the folder is busy all that time, and only then gets it.</summary>
    [Fact]
    public void The_data_folder_session_holds_the_folder_until_it_is_disposed()
    {
        var dir = Path.Combine(TempDir(), "Mosswood");
        using (var session = DataFolderSession.Open(() => (dir, ""), out var busy))
        {
            Assert.NotNull(session);
            Assert.Null(busy);
            Assert.Equal(dir, session.Dir);
            Assert.True(Directory.Exists(dir) && session.Holds);
            for (var i = 0; i < 3; i++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                Assert.Null(DataFolderSession.Open(() => (dir, ""), out busy));
                Assert.Equal(dir, busy);
            }
            var lockFile = Path.Combine(dir, DataFolderSession.LockFileName);
            using var other = Process.Start(new ProcessStartInfo("python3", ["-c", $"import fcntl; f=open('{lockFile}','a')\ntry:\n fcntl.flock(f, fcntl.LOCK_EX | fcntl.LOCK_NB); print('got')\nexcept OSError: print('busy')"]) { RedirectStandardOutput = true })!;
            Assert.Equal("busy", other.StandardOutput.ReadLine());
            other.WaitForExit();
        }
        using var next = DataFolderSession.Open(() => (dir, ""), out var none);
        Assert.True(next is { Holds: true } && none == null);
    }

    [Fact]
    public void A_session_without_a_folder_plays_on_without_one()
    {
        var file = Path.Combine(TempDir(), "taken");
        File.WriteAllText(file, "a file where the folder belongs");
        using var unmade = DataFolderSession.Open(() => (file, ""), out _);
        Assert.True(unmade is { Dir: null, Holds: false } && !string.IsNullOrEmpty(unmade.NoFolder));
        using var unnamed = DataFolderSession.Open(() => (null, "no HOME"), out _);
        Assert.True(unnamed is { Dir: null, NoFolder: "no HOME" });
    }

    [Theory]
    [InlineData("en", "already running")]
    [InlineData("ja", "すでに起動しています")]
    public void The_second_copy_says_so_in_the_games_language(string language, string words)
    {
        var japanese = language == "ja";
        var text = DesktopHost.AlreadyRunningMessage(language, "/home/p/.local/share/Mosswood");
        Assert.Contains(words, text);
        Assert.Contains("/home/p/.local/share/Mosswood", text);
        Assert.Equal(japanese, text.Any(c => c >= 0x3040));
    }

    /// <summary>Things a kill, a hand or another program left where the game writes: each save after them works,
    /// again and again; a folder where a file belongs is moved aside whole, as a damaged file would be.</summary>
    [Theory]
    [InlineData("save.json.tmp", "folder with a file")]
    [InlineData("save.json.tmp", "empty folder")]
    [InlineData("save.json.tmp", "fifo")]
    [InlineData("save.json.bak.tmp", "folder with a file")]
    [InlineData("save.json.bak", "folder with a file")]
    [InlineData("save.json", "folder with a file")]
    [InlineData("window.json.tmp", "folder with a file")]
    [InlineData("window.json", "folder with a file")]
    [InlineData("window.json", "empty folder")]
    public void Whatever_stands_at_a_save_path_never_makes_saving_fail(string planted, string kind)
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "save.json");
        if (planted != "save.json") File.WriteAllText(file, Good);
        File.WriteAllText(file + ".bak", Good);
        var at = Path.Combine(dir, planted);
        if (planted == "save.json.bak") File.Delete(at);
        switch (kind)
        {
            case "folder with a file": Directory.CreateDirectory(at); File.WriteAllText(Path.Combine(at, "keep.txt"), "mine"); break;
            case "empty folder": Directory.CreateDirectory(at); break;
            case "fifo": Process.Start("mkfifo", at)!.WaitForExit(); break;
        }
        var log = new CapturingLog();
        var store = new FileKeyValueStore(file, log, holdsGame: Mosswood.Game.GameFacade.HoldsSavedGame);
        var window = Path.Combine(dir, WindowSettings.FileName);
        for (var i = 0; i < 3; i++)
        {
            store.SetString("presentScene", "room" + (4 + i));
            store.Save();
            Assert.Equal(SaveProblem.None, store.LastSaveProblem);
            Assert.True(FileKeyValueStore.TryRead(file, out var disk, out var why), why);
            Assert.Equal("room" + (4 + i), disk["presentScene"]);
            Assert.True(new WindowSettings { Width = 1000 + i, Height = 700 }.Save(window, log));
            Assert.Equal(1000 + i, WindowSettings.Load(window, log)!.Width);
        }
        Assert.True(FileKeyValueStore.TryRead(file + ".bak", out var bak, out _));
        Assert.Equal("room3", bak["presentScene"]);
        // What stood there is kept, moved aside, unless it was a temporary path's or an empty folder.
        if (kind == "folder with a file")
            Assert.Equal("mine", File.ReadAllText(Directory.GetFiles(dir, "keep.txt", SearchOption.AllDirectories).Single()));
        if (!planted.EndsWith(".tmp", StringComparison.Ordinal))
            Assert.Single(Directory.GetFileSystemEntries(dir, planted + ".damaged-*"));
    }

    public static TheoryData<string, string?, string?, string?> Homes() => new()
    {
        // XDG_DATA_HOME, HOME, then the folder expected (null: none, the game plays on without saving).
        { "an absolute XDG_DATA_HOME", "/xdg", "/home/p", "/xdg/Mosswood" },
        { "an empty XDG_DATA_HOME is unset", "", "HOME", "HOME/.local/share/Mosswood" },
        { "a relative XDG_DATA_HOME is ignored", "data", "HOME", "HOME/.local/share/Mosswood" },
        { "no XDG_DATA_HOME", null, "HOME", "HOME/.local/share/Mosswood" },
        { "an empty HOME", null, "", null },
        { "no HOME", null, null, null },
        { "a HOME that does not exist", null, "/nonexistent", null },
        { "a relative HOME", null, "home/p", null },
        { "a relative XDG_DATA_HOME and an empty HOME", "data", "", null },
    };

    [Theory]
    [MemberData(nameof(Homes))]
    public void The_data_folder_follows_the_XDG_rules(string what, string? xdg, string? home, string? expected)
    {
        _ = what;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var realHome = TempDir();
        string? Sub(string? s) => s?.Replace("HOME", realHome, StringComparison.Ordinal);
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = Sub(home) };
        var dir = DataFolder.Resolve(null, k => env.GetValueOrDefault(k), () => "/from/sdl", out var problem);
        Assert.Equal(Sub(expected), dir);
        Assert.Equal(expected == null, problem.Length > 0);
        // --data-dir wins over all of it.
        Assert.Equal("/given", DataFolder.Resolve("/given", k => env.GetValueOrDefault(k), () => null, out _));
    }

    /// <summary>A data folder that cannot be made (XDG_DATA_HOME naming a file, or a file on the way) is no folder:
    /// the reason names the file in plain words, and the game goes on as without a folder.</summary>
    [Theory]
    [InlineData("XDG_DATA_HOME a file", "xdg", "")]
    [InlineData("a file further up", "up", "below/Mosswood")]
    public void A_data_folder_that_cannot_be_made_is_no_folder_with_the_reason(string what, string file, string under)
    {
        _ = what;
        if (OperatingSystem.IsWindows()) return;
        var root = TempDir();
        var blocker = Path.Combine(root, file);
        File.WriteAllText(blocker, "not a folder");
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = under == "" ? blocker : Path.Combine(blocker, under), ["HOME"] = root };
        var dir = DataFolder.Resolve(null, k => env.GetValueOrDefault(k), () => null, out _);
        Assert.False(DataFolder.TryMake(dir!, out var problem));
        Assert.Equal($"{blocker} is a file, where a folder for the game's data belongs", problem);
        Assert.Equal("not a folder", File.ReadAllText(blocker));
        Assert.True(DataFolder.TryMake(Path.Combine(root, "fine", "Mosswood"), out problem), problem);
    }

    /// <summary>With no folder for its data the game still starts and plays; the note says from the first
    /// screen, in the game's language, that nothing is saved.</summary>
    [Theory]
    [InlineData("en", "no folder for game data")]
    [InlineData("ja", "データ用のフォルダーがありません")]
    public void Without_a_data_folder_the_game_says_it_cannot_save(string language, string words)
    {
        var host = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components, Store = new UnsavedStore(), Language = language });
        host.LoadScreen("Title");
        host.Step();
        Assert.True(host.IsVisible("save_notice_nofolder"));
        Assert.Contains(words, host.Find("save_notice_nofolder")!.Label!.Text);
        Assert.Single(new[] { "save_notice_full", "save_notice_readonly", "save_notice_other", "save_notice_nofolder" }, host.IsVisible);
    }

    [Fact]
    public void A_clock_past_the_year_9999_is_a_log_line_not_a_crash()
    {
        var dir = TempDir();
        DateTime Broken() => throw new ArgumentOutOfRangeException("ticks", "Ticks must be between DateTime.MinValue.Ticks and DateTime.MaxValue.Ticks.");
        using (var log = new FileLog(dir, Broken))
        {
            log.Log("first");
            log.Log("second");
        }
        var lines = File.ReadAllLines(Path.Combine(dir, "player.log"));
        Assert.Single(lines, l => l.Contains(SafeClock.OutOfRangeNote, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" first", StringComparison.Ordinal));
        // The store's names for files set aside come from the clock too.
        var file = Path.Combine(dir, "save.json");
        File.WriteAllText(file, "{");
        var store = new FileKeyValueStore(file, new CapturingLog(), Broken);
        Assert.Single(Directory.GetFiles(dir, "save.json.damaged-*"));
        store.DeleteAll();
    }

    [Theory]
    [InlineData("/dev/zero", false)]
    [InlineData(":/dev/zero", false)]
    [InlineData("/tmp", false)]
    [InlineData("UTC", true)]
    [InlineData("Europe/Berlin", true)]
    [InlineData("EST5EDT", true)]
    [InlineData("No/Such_Zone", true)]
    public void A_time_zone_that_cannot_be_read_is_set_aside(string tz, bool readable)
    {
        Assert.Equal(readable, TimeZoneGuard.Readable(tz, null));
    }

    /// <summary>2,000 presses of F12 in 70 seconds make at most one screenshot a second, and a line per burst.</summary>
    [Fact]
    public void F12_takes_one_screenshot_a_second_at_most()
    {
        var pace = new ScreenshotPace();
        var notes = new List<string>();
        var taken = 0;
        for (var i = 0; i < 2000; i++)
        {
            if (pace.TryTake(TimeSpan.FromMilliseconds(i * 35), out var note)) taken++;
            if (note != null) notes.Add(note);
        }
        Assert.InRange(taken, 60, 71);
        Assert.Contains(notes, n => n.Contains("one screenshot a second", StringComparison.Ordinal));
        Assert.InRange(notes.Count, taken - 1, 2 * taken);
        // Presses a second apart are all taken.
        var slow = new ScreenshotPace();
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(slow.TryTake(TimeSpan.FromSeconds(i), out _)));
    }

    [Fact]
    public void A_failed_store_link_says_no_browser_could_be_opened_and_where()
    {
        var line = DesktopPlatform.NoBrowser("https://example.org/mosswood", "posix_spawn() failed: Unknown error 512");
        Assert.StartsWith("No web browser could be opened for https://example.org/mosswood", line);
        Assert.Equal("No web browser could be opened for https://example.org/x; it can be opened by hand in any browser.", DesktopPlatform.NoBrowser("https://example.org/x", ""));
        // Without xdg-open the line says so, not the spawn's error number.
        var none = DesktopPlatform.NoBrowser("https://example.org/mosswood", "posix_spawn() failed: Unknown error 512", noLinkOpener: true);
        Assert.StartsWith("No program to open links was found", none);
        Assert.DoesNotContain("512", none);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var bin = Directory.CreateTempSubdirectory("mosswood-path-").FullName;
        try
        {
            Assert.True(DesktopPlatform.LinkOpenerMissing(bin + ":/nonexistent:"));
            Assert.True(DesktopPlatform.LinkOpenerMissing(null));
            File.WriteAllText(Path.Combine(bin, "xdg-open"), "#!/bin/sh\n");
            Assert.False(DesktopPlatform.LinkOpenerMissing("/nonexistent:" + bin));
        }
        finally { Directory.Delete(bin, true); }
    }

    /// <summary>The game's own libraries are found in its own folder, whatever the working folder holds.</summary>
    [Fact]
    public void The_games_libraries_come_from_its_own_folder()
    {
        foreach (var name in NativeLibraries.Shipped)
        {
            var found = NativeLibraries.Find(name, AppContext.BaseDirectory);
            Assert.NotNull(found);
            Assert.StartsWith(AppContext.BaseDirectory, found);
        }
        Assert.Null(NativeLibraries.Find("SDL3", TempDir()));
    }

    [Theory]
    [InlineData(512UL * 1024 * 1024, "512 MB of address space (ulimit -v)")]
    [InlineData(1023UL * 1024 * 1024, "1023 MB")]
    [InlineData(1024UL * 1024 * 1024, null)]
    [InlineData(ulong.MaxValue, null)]
    public void A_start_with_too_little_memory_says_so_in_one_line(ulong limit, string? words)
    {
        var line = StartFailure.LimitProblem(limit);
        if (words == null) { Assert.Null(line); return; }
        Assert.Contains(words, line);
        Assert.DoesNotContain('\n', line!);
#pragma warning disable CA2201 // the runtime's own exception, as the start meets it
        Assert.StartsWith("not enough memory", StartFailure.Describe(new TypeInitializationException("x", new OutOfMemoryException())));
#pragma warning restore CA2201
        Assert.Null(StartFailure.Describe(new InvalidOperationException("a bug, for the crash path")));
    }
}
