/*
 * Puts FileKeyValueStore in front of hostile or broken files and a full disk, and checks what it
 * reads, what it logs and what is left in the folder. Make builds each kind of bad file at the
 * save's or the backup's path, and the store is opened under a time limit because some kinds would
 * block a careless reader for good. Other tests plant links beside the save, wipe the store under
 * a fixed clock, or run it on a small RAM disk mounted by Tmpfs. ProcessStartInfoExtensions and
 * Tmpfs serve these tests only.
 */
using System.Diagnostics;
using System.Text;
using Mosswood.Platform;

namespace Mosswood.Platform.Tests;

/// <summary>Files planted or left in the data folder that must neither stop the game, hang it, nor make it write
/// outside its folder; and a full disk that must not spoil the backup.</summary>
public class StoreHardeningTests
{
    private static string TempDir()
    {
        var d = Path.Combine(Fixture.Scratch, "harden-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// A valid save whose presentScene is room3; finding that value later tells a test which file
    /// was read.
    /// </summary>
    private const string Good = "{\"presentScene\": \"room3\", \"status0\": \"used\"}";

    /// <summary>How each bad file is made at a path.</summary>
    public static TheoryData<string> BadFiles() => new()
    {
        "lone surrogate in a value", "lone surrogate in a key", "link to /dev/zero", "link to /dev/urandom", "fifo", "folder",
        "link to a good file outside", "invalid UTF-8",
    };

    /// <summary>
    /// The path named by outside is used by one kind only. A name that matches no case makes no
    /// file, so a new entry in BadFiles needs its case here.
    /// </summary>
    private static void Make(string kind, string path, string outside)
    {
        switch (kind)
        {
            // The doubled backslash puts the escape itself into the file, so the bytes are plain
            // ASCII and the fault appears only when the JSON string is decoded.
            case "lone surrogate in a value": File.WriteAllText(path, "{\"presentScene\": \"\\ud800scene2\"}"); break;
            case "lone surrogate in a key": File.WriteAllText(path, "{\"present\\udc00Scene\": \"scene2\"}"); break;
            // Reading a device like this never reaches an end, so a reader that takes the whole
            // file would not come back.
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            // Opening a pipe for reading waits until someone opens it for writing, which nobody
            // does here.
            case "fifo": Run("mkfifo", path); break;
            case "folder": Directory.CreateDirectory(path); break;
            // The content behind this link is valid, so the case shows that a link in the save's
            // place is refused for being a link.
            case "link to a good file outside": File.WriteAllText(outside, Good); File.CreateSymbolicLink(path, outside); break;
            // The bytes 0xff and 0xfe occur nowhere in UTF-8; around them the text has the shape
            // of an ordinary JSON object.
            case "invalid UTF-8": File.WriteAllBytes(path, new byte[] { (byte)'{', (byte)'"', 0xff, 0xfe, (byte)'"', (byte)':', (byte)'1', (byte)'}' }); break;
        }
    }

    /// <summary>
    /// A program that exits with anything but zero fails the test at once, so no case runs with its
    /// file missing.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program) { UseShellExecute = false }.With(args))!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// The work runs on another thread so that a blocked read fails the test and does not freeze
    /// the run. A timed-out task is not cancelled, and an exception inside the work comes out of
    /// Wait wrapped in an AggregateException.
    /// </summary>
    private static T WithinSeconds<T>(int seconds, Func<T> work, string what)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), $"{what} hung");
        return task.Result;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_save_file_that_is_no_plain_readable_file_is_set_aside_and_the_backup_used(string kind)
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "save.json");
        File.WriteAllText(file + ".bak", Good);
        Make(kind, file, Path.Combine(TempDir(), "elsewhere.json"));
        var log = new CapturingLog();
        var store = WithinSeconds(10, () => new FileKeyValueStore(file, log), "reading the save");
        Assert.Equal("room3", store.GetString("presentScene"));
        // Exactly one error: the damage is reported once, together with the way out of it.
        var line = Assert.Single(log.Errors);
        Assert.Contains("continued from the backup", line);
        // File.Exists follows links, so the link target is checked too; it still finds a link that
        // points at nothing.
        Assert.False(File.Exists(file) || Directory.Exists(file) || new FileInfo(file).LinkTarget != null, "the bad file was moved aside");
        // Entries of every sort are listed, because the thing set aside may be a folder, a pipe or
        // a link.
        Assert.Single(Directory.GetFileSystemEntries(dir, "save.json.damaged-*"));
        // And the game can save again, as a plain file.
        store.SetString("presentScene", "room4");
        store.Save();
        // The reason given by TryRead becomes the failure message, so a broken save explains
        // itself.
        Assert.True(FileKeyValueStore.TryRead(file, out var disk, out var why), why);
        Assert.Equal("room4", disk["presentScene"]);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_backup_that_is_no_plain_readable_file_never_stops_a_start(string kind)
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "save.json");
        // There is no save at all here, only the bad backup, so the store has to start empty and
        // without logging an error.
        Make(kind, file + ".bak", Path.Combine(TempDir(), "elsewhere.json"));
        var log = new CapturingLog();
        var store = WithinSeconds(10, () => new FileKeyValueStore(file, log), "reading the backup");
        Assert.False(store.HasKey("presentScene"));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// These are the names beside the save where the store could meet a planted link: the temporary
    /// file of each write and the backup itself.
    /// </summary>
    [Theory]
    [InlineData("save.json.tmp")]
    [InlineData("save.json.bak")]
    [InlineData("save.json.bak.tmp")]
    public void A_link_planted_beside_the_save_is_replaced_never_written_through(string planted)
    {
        var dir = TempDir();
        var outside = Path.Combine(TempDir(), "precious.txt");
        File.WriteAllText(outside, "not the game's");
        var file = Path.Combine(dir, "save.json");
        File.WriteAllText(file, Good);
        File.CreateSymbolicLink(Path.Combine(dir, planted), outside);
        var store = new FileKeyValueStore(file, new CapturingLog()); // a start keeps a backup
        store.SetString("presentScene", "room5");
        store.Save();
        // Had any write followed the link, this text would have changed; that the save and the
        // backup read well below shows the writes still took place.
        Assert.Equal("not the game's", File.ReadAllText(outside));
        Assert.True(FileKeyValueStore.TryRead(file, out var disk, out _));
        Assert.Equal("room5", disk["presentScene"]);
        Assert.True(FileKeyValueStore.TryRead(file + ".bak", out var bak, out _));
        // The backup was taken at the start, before room5 was set, so it keeps room3 while the
        // save has moved on.
        Assert.Equal("room3", bak["presentScene"]);
    }

    [Fact]
    public void The_wipe_moves_both_files_aside_and_says_where()
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "save.json");
        File.WriteAllText(file, Good);
        // The clock is passed in so that the time stamp in the moved files' names is known
        // beforehand.
        var store = new FileKeyValueStore(file, new CapturingLog(), () => new DateTime(2026, 12, 23, 22, 15, 0));
        Assert.True(File.Exists(file + ".bak"));
        store.DeleteAll();
        Assert.False(store.HasKey("presentScene"));
        Assert.False(File.Exists(file));
        Assert.False(File.Exists(file + ".bak"));
        Assert.Equal(Good, File.ReadAllText(file + ".wiped-20261223-221500"));
        Assert.Equal(Good, File.ReadAllText(file + ".bak.wiped-20261223-221500"));
        Assert.Contains(file + ".wiped-20261223-221500", store.WipeNote);
        // A new store on the same path must stay empty; a backup left in place would bring the
        // wiped progress back.
        Assert.False(new FileKeyValueStore(file, new CapturingLog()).HasKey("presentScene"));
    }

    /// <summary>A 64 KiB tmpfs (needs root; skipped with a note elsewhere): a start on a full disk keeps the old
    /// backup whole, a save says the disk is full, and saving works again once there is room.</summary>
    [Fact]
    public void On_a_full_disk_the_backup_survives_and_the_save_reports_the_disk_full()
    {
        var dir = TempDir();
        // Returning here lets the test pass without checking anything; TryMount has then printed a
        // note, except on systems other than Linux.
        if (!Tmpfs.TryMount(dir, "64k")) return;
        // The disk must be unmounted whatever the assertions do, or the scratch folder could not
        // be removed at the end of the run.
        try
        {
            var file = Path.Combine(dir, "save.json");
            // The padding makes each file a little over 12,000 bytes, so the two of them take
            // about 24 of the 64 KiB and a third copy cannot slip into some small gap.
            string Save(string stage) => "{\"presentScene\": \"" + stage + "\", \"pad\": \"" + new string('x', 12000) + "\"}";
            File.WriteAllText(file, Save("room3"));
            File.WriteAllText(file + ".bak", Save("room2"));
            // Filled after both files are written and before the store opens, so the backup made
            // at the start is the first write to find no room.
            Tmpfs.Fill(dir);
            var log = new CapturingLog();
            var store = new FileKeyValueStore(file, log);
            Assert.Equal("room3", store.GetString("presentScene"));
            Assert.Contains("Could not keep a backup", Assert.Single(log.Errors));
            Assert.True(FileKeyValueStore.TryRead(file + ".bak", out var bak, out var why), "the old backup is whole: " + why);
            // Still room2 and not room3: the failed copy did not touch the old backup, and the
            // check below finds no half-written temporary file.
            Assert.Equal("room2", bak["presentScene"]);
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

            var changes = new List<SaveProblem>();
            // Subscribed only now, so the list starts with the failed save.
            store.SaveProblemChanged += changes.Add;
            store.SetString("presentScene", "room4");
            store.Save();
            Assert.Equal(SaveProblem.DiskFull, store.LastSaveProblem);
            Assert.True(FileKeyValueStore.TryRead(file, out var old, out _));
            // The failed save leaves the earlier file whole, with its old value.
            Assert.Equal("room3", old["presentScene"]);

            File.Delete(Path.Combine(dir, "filler"));
            // Nothing is set again before this second save; only the room on the disk has changed.
            store.Save();
            Assert.Equal(SaveProblem.None, store.LastSaveProblem);
            // One entry for each change of state: into the trouble and out of it again.
            Assert.Equal(new[] { SaveProblem.DiskFull, SaveProblem.None }, changes);
            Assert.Contains("Saving works again.", log.Lines);
        }
        finally { Tmpfs.Unmount(dir); }
    }
}

internal static class ProcessStartInfoExtensions
{
    /// <summary>
    /// Arguments are added one by one, so a path with spaces needs no quoting. The same object is
    /// returned to allow use inside an expression.
    /// </summary>
    public static System.Diagnostics.ProcessStartInfo With(this System.Diagnostics.ProcessStartInfo info, IEnumerable<string> args)
    {
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }
}

/// <summary>A small RAM disk for full-disk cases; only where mounting is allowed (root, as in CI).</summary>
public static class Tmpfs
{
    public static bool TryMount(string dir, string size)
    {
        // False also comes back when mount exits with an error or cannot be started at all; those
        // two print the reason.
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // The error output is captured so that the reason for a refusal can go into the note.
            using var p = Process.Start(new ProcessStartInfo("mount") { UseShellExecute = false, RedirectStandardError = true }.With(new[] { "-t", "tmpfs", "-o", "size=" + size, "tmpfs", dir }))!;
            p.WaitForExit();
            if (p.ExitCode == 0) return true;
            Console.WriteLine($"note: no tmpfs at {dir} ({p.StandardError.ReadToEnd().Trim()}); the full-disk case is not run here.");
        }
        catch (System.ComponentModel.Win32Exception e) { Console.WriteLine($"note: cannot mount ({e.Message}); the full-disk case is not run here."); }
        return false;
    }

    /// <summary>Fills the disk to the last byte with a file named "filler".</summary>
    public static void Fill(string dir)
    {
        // A buffer size of 1 switches off the stream's own buffering, so a full disk shows at the
        // write itself and not later when the file is closed.
        using var f = new FileStream(Path.Combine(dir, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        // The exception is the expected way out of the loop. Whole blocks go first for speed, then
        // single bytes take up whatever is smaller than a block.
        try { while (true) f.Write(block); }
        catch (IOException) { }
        try { while (true) f.Write(block, 0, 1); }
        catch (IOException) { }
    }

    public static void Unmount(string dir)
    {
        // The exit code is not looked at, so a failed unmount does not hide the result of the test
        // it cleans up after.
        using var p = Process.Start(new ProcessStartInfo("umount") { UseShellExecute = false }.With(new[] { dir }))!;
        p.WaitForExit();
    }
}
