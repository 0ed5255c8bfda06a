/*
 * Exercises FileKeyValueStore on real files: round trips, damaged or unwritable saves, deletion,
 * and a process killed in mid-save. A store reads its file when it is constructed and writes it on
 * Save, so a restart is modelled by constructing another store on the same path. Problems show up
 * as entries in CapturingLog.Errors instead of exceptions, which is why the tests count them. Each
 * test takes its own folder from TempDir, so saves, backups and moved-aside copies stay apart.
 */
using System.Diagnostics;
using Mosswood.Platform;

namespace Mosswood.Platform.Tests;

public class StoreTests
{
    private static string TempDir()
    {
        var d = Path.Combine(Fixture.Scratch, "store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void Values_survive_a_save_and_a_new_store_on_the_same_file()
    {
        var file = Path.Combine(TempDir(), "save.json");
        var log = new CapturingLog();
        var a = new FileKeyValueStore(file, log);
        a.SetInt("positions0", -1);
        a.SetInt("big", int.MinValue);
        a.SetString("presentScene", "room2_table");
        // Japanese text, quotes and a newline check that the JSON encoding gives back exactly what
        // was set.
        a.SetString("ja", "保存データ \"quoted\"\n");
        a.Save();
        var b = new FileKeyValueStore(file, log);
        // The fallback 7 differs from the stored -1, so a lost key can't pass for a saved one.
        Assert.Equal(-1, b.GetInt("positions0", 7));
        Assert.Equal(int.MinValue, b.GetInt("big"));
        Assert.Equal("room2_table", b.GetString("presentScene"));
        Assert.Equal("保存データ \"quoted\"\n", b.GetString("ja"));
        Assert.Equal(5, b.GetInt("missing", 5));
        // The key exists but holds an int, so reading it as a string gives the fallback.
        Assert.Equal("dflt", b.GetString("positions0", "dflt"));
        Assert.Empty(log.Errors);
    }

    // A fresh install closed on the title has nothing to save: no file is written, so the next start finds no
    // "empty, damaged" save to move aside.
    [Fact]
    public void An_empty_store_with_no_file_writes_none_and_the_next_start_is_quiet()
    {
        var file = Path.Combine(TempDir(), "save.json");
        var log = new CapturingLog();
        new FileKeyValueStore(file, log, holdsGame: e => e.ContainsKey("presentScene")).Save();
        Assert.False(File.Exists(file));
        var next = new FileKeyValueStore(file, log, holdsGame: e => e.ContainsKey("presentScene"));
        // One setting is enough for Save to write the file, although holdsGame is false for it:
        // only "se" is present, not "presentScene".
        next.SetInt("se", 0);
        next.Save();
        Assert.True(File.Exists(file));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"presentScene\": \"room1\", ")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001\u0002")]
    public void A_damaged_file_is_moved_aside_with_one_error_and_the_store_starts_from_the_backup_or_empty(string content)
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "save.json");
        File.WriteAllText(file, content);
        var log = new CapturingLog();
        var store = new FileKeyValueStore(file, log);
        // Nothing is salvaged from a partial file: the truncated case still shows "room1", yet the
        // key is absent.
        Assert.False(store.HasKey("presentScene"));
        Assert.Single(log.Errors);
        Assert.Contains("unreadable", log.Errors[0]);
        Assert.False(File.Exists(file));
        Assert.Single(Directory.GetFiles(dir, "save.json.damaged-*"));

        // With a good backup from an earlier start, the game continues from it.
        var good = new FileKeyValueStore(file, new CapturingLog());
        good.SetString("presentScene", "room3");
        good.Save();
        // Only the construction matters, so the store is discarded. It has to happen after Save
        // and before the next line overwrites the file, while "room3" can still be read.
        _ = new FileKeyValueStore(file, new CapturingLog()); // a clean start keeps a backup
        File.WriteAllText(file, content);
        var log2 = new CapturingLog();
        var recovered = new FileKeyValueStore(file, log2);
        Assert.Equal("room3", recovered.GetString("presentScene"));
        Assert.Contains("backup", Assert.Single(log2.Errors));
    }

    [Fact]
    public void Values_of_the_wrong_type_read_as_missing()
    {
        var file = Path.Combine(TempDir(), "save.json");
        File.WriteAllText(file, "{\"positions0\": \"three\", \"presentScene\": 12, \"meat\": 1.5, \"x\": {\"y\": 1}, \"ok\": 4}");
        var store = new FileKeyValueStore(file, new CapturingLog());
        Assert.Equal(-1, store.GetInt("positions0", -1));
        Assert.Equal("", store.GetString("presentScene", ""));
        // 1.5 is not cut down to 1; a number that isn't whole counts as missing for GetInt.
        Assert.Equal(0, store.GetInt("meat", 0));
        Assert.Equal(4, store.GetInt("ok"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_logs_once_and_plays_on()
    {
        var dir = TempDir();
        // A plain file stands where a folder is needed, so the write fails whatever rights the
        // account running the tests has.
        var blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "a file where the save folder should be");
        var log = new CapturingLog();
        var store = new FileKeyValueStore(Path.Combine(blocker, "save.json"), log);
        store.SetInt("a", 1);
        store.Save();
        // The second Save fails like the first but must not add another error.
        store.Save();
        Assert.Single(log.Errors);
        Assert.Equal(1, store.GetInt("a"));
    }

    [Fact]
    public void Delete_all_empties_the_store_and_its_files()
    {
        var file = Path.Combine(TempDir(), "save.json");
        var store = new FileKeyValueStore(file, new CapturingLog());
        store.SetInt("se", 0);
        store.Save();
        // This clean start leaves a backup beside the save. DeleteAll must remove that too, or the
        // last store here could bring "se" back.
        _ = new FileKeyValueStore(file, new CapturingLog());
        store.DeleteAll();
        Assert.False(store.HasKey("se"));
        Assert.False(new FileKeyValueStore(file, new CapturingLog()).HasKey("se"));
    }

    [Fact]
    public void A_process_killed_while_saving_always_leaves_a_whole_save()
    {
        var loop = Path.Combine(AppContext.BaseDirectory, "SaveLoop.dll");
        Assert.True(File.Exists(loop), "SaveLoop.dll is built next to the tests");
        var file = Path.Combine(TempDir(), "save.json");
        // The fixed seed repeats the same waits on each test run, though the instant of the kill
        // within a save still varies.
        var random = new Random(1234);
        var lastConfirmed = 0;
        for (var run = 0; run < 25; run++)
        {
            using var p = Process.Start(new ProcessStartInfo("dotnet", $"\"{loop}\" \"{file}\"") { RedirectStandardOutput = true, UseShellExecute = false })!;
            var waitFor = random.Next(1, 40);
            string? line = null;
            // Stops after waitFor lines (1 to 39) or when the output ends. The count is tested
            // before reading, so line keeps the last one read, and is null only if the process
            // ended early.
            for (var i = 0; i < waitFor && (line = p.StandardOutput.ReadLine()) != null; i++) { }
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            // "saved 12" yields 12. Without a line, the number from an earlier run still stands,
            // because all runs share one file and the counter continues from it.
            if (line != null) lastConfirmed = int.Parse(line["saved ".Length..]);

            Assert.True(FileKeyValueStore.TryRead(file, out var state, out var problem), $"run {run}: {problem}");
            var counter = (int)state["counter"];
            // SaveLoop derives the text from the counter, so a file mixing two saves would fail
            // here.
            Assert.Equal("state " + counter, state["text"]);
            // The file may be ahead of the last line read, since the loop goes on saving until the
            // kill lands, but never behind it.
            Assert.True(counter >= lastConfirmed, $"run {run}: file holds {counter}, but {lastConfirmed} was confirmed");
        }
    }
}
