using System.Text;
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>
/// Save files as players' machines leave them: each through the real file store and the real title screen.
/// The game always starts, logs one clear line for what it set aside, offers what it safely can (the saved
/// game, the backup, or a fresh start) and plays on, saving a file that reads back.
/// </summary>
public class BadInputTests
{
    /// <summary>A real save from the middle of the game: room 2, the invitation used, the menu card and the key in the bar.</summary>
    private static string GoodSave(string stage = "room2", Action<Dictionary<string, object>>? edit = null)
    {
        var v = new Dictionary<string, object>();
        for (var i = 0; i < 21; i++) v["status" + i] = i == 0 ? "used" : i is 1 or 2 ? "got" : "";
        for (var i = 0; i < 10; i++) v["positions" + i] = i == 0 ? 1 : i == 1 ? 2 : -1;
        v["presentScene"] = stage;
        v["se"] = 1;
        v["bgm"] = 1;
        v["knob_status"] = "";
        foreach (var f in Global.FlagNames) v[f] = f is "meatfishbutton" or "meat" ? 1 : 0;
        edit?.Invoke(v);
        return Json(v);
    }

    /// <summary>
    /// A save file written by the game itself (the walkthrough played to room 4, the code box open), frozen in the
    /// repository: whatever the code calls its keys, this file must keep loading as the same game.
    /// </summary>
    public static string RealSavePath => Path.Combine(Path.GetDirectoryName(HeadlessHost.FindContentRoot())!, "tests", "Mosswood.Game.Tests", "fixtures", "save.json");

    private static string Json(Dictionary<string, object> v) =>
        "{\n" + string.Join(",\n", v.Select(kv => $"  \"{kv.Key}\": {(kv.Value is Raw r ? r.Json : kv.Value is string s ? "\"" + s + "\"" : kv.Value is bool b ? (b ? "true" : "false") : kv.Value)}")) + "\n}";

    /// <summary>A value written into the file as it stands: null, 0.0, [], {}.</summary>
    private sealed record Raw(string Json);

    private static string Every(string json) => GoodSave(edit: v => { foreach (var k in v.Keys.ToList()) v[k] = new Raw(json); });

    public sealed record Case(string Name, string? Save, string? Backup, string? Stage, int[] Bar, string? Error)
    {
        public override string ToString() => Name;
    }

    private static readonly int[] Held = { 1, 2 };

    public static TheoryData<Case> Cases() => new()
    {
        new("the real save of this version", File.ReadAllText(RealSavePath), null, "room4", new[] { 6, 5, 4 }, null),
        // Unreadable, no backup: moved aside, a fresh start.
        new("empty file", "", null, null, Array.Empty<int>(), "unreadable"),
        new("not JSON", "this is not a save {", null, null, Array.Empty<int>(), "unreadable"),
        new("JSON, not an object", "[1, 2, 3]", null, null, Array.Empty<int>(), "unreadable"),
        new("truncated, no backup", GoodSave()[..200], null, null, Array.Empty<int>(), "unreadable"),
        new("huge", "{\"presentScene\": \"room2\", \"pad\": \"" + new string('x', 5 * 1024 * 1024) + "\"}", null, null, Array.Empty<int>(), "too large"),
        new("nested beyond reason", new string('[', 5000) + new string(']', 5000), null, null, Array.Empty<int>(), "unreadable"),
        new("binary rubbish", Encoding.Latin1.GetString(Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray()), null, null, Array.Empty<int>(), "unreadable"),
        // Unreadable with a good backup: the backup's game goes on.
        new("truncated, backup kept", GoodSave()[..200], GoodSave("room1"), "room1", Held, "continued from the backup"),
        new("gone, backup kept", null, GoodSave("room1"), "room1", Held, "continuing from the backup"),
        // Valid JSON with no game in it: damaged beside a backup that has one (which stays as it was), and never
        // replaces that backup; settings saved before any game are used as they are.
        new("no stage at all, backup kept", "{}", GoodSave("room1"), "room1", Held, "continued from the backup"),
        new("an empty stage, backup kept", GoodSave(""), GoodSave("room1"), "room1", Held, "continued from the backup"),
        new("the stage missing, backup kept", GoodSave(edit: v => v.Remove("presentScene")), GoodSave("room1"), "room1", Held, "continued from the backup"),
        new("no stage at all, no backup", "{}", null, null, Array.Empty<int>(), "unreadable"),
        new("settings only, before any game", "{\"se\": 0, \"bgm\": 1}", null, null, Array.Empty<int>(), null),
        // Whatever the game read, it writes back within what it reads.
        new("330,000 unknown keys", "{\"presentScene\":\"room2\",\"status0\":\"used\",\"status1\":\"got\",\"status2\":\"got\",\"positions0\":1,\"positions1\":2,"
            + string.Join(",", Enumerable.Range(0, 330_000).Select(i => $"\"u{i:D6}\":1")) + "}", null, "room2", Held, null),
        new("an unknown text that grows when written", GoodSave(edit: v => v["notes"] = string.Concat(Enumerable.Repeat("\U0001F344", 1_000_000))), null, "room2", Held, "entry the game does not use"),
        new("truncated, backup damaged too", GoodSave()[..200], "{\"presentScene\": ", null, Array.Empty<int>(), "started afresh"),
        // Readable, with parts no game could have written.
        new("unknown keys", GoodSave(edit: v => { v["cheat_mode"] = 1; v["zzz"] = "x"; }), null, "room2", Held, null),
        new("wrong types under the right keys", GoodSave(edit: v => { v["status1"] = 1; v["positions0"] = "one"; v["meat"] = "yes"; v["knob_status"] = 3; }),
            null, "room2", new[] { 2 }, "status1, positions0"),
        new("a stage name that is a path", GoodSave("../../etc/passwd"), null, "scene1", Held, "../../etc/passwd"),
        new("a stage with no template", GoodSave("room99"), null, "scene1", Held, "room99"),
        // Values of a kind no game writes: each is named in the log; everything else of the game is kept.
        new("a stage that is a number", GoodSave(edit: v => v["presentScene"] = 7), null, "scene1", Held, "presentScene"),
        new("a stage that is null", GoodSave(edit: v => v["presentScene"] = new Raw("null")), null, "scene1", Held, "presentScene"),
        new("a stage that is a mapping", GoodSave(edit: v => v["presentScene"] = new Raw("{}")), null, "scene1", Held, "presentScene"),
        new("a stage that is true", GoodSave(edit: v => v["presentScene"] = new Raw("true")), null, "scene1", Held, "presentScene"),
        new("a slot that is a fraction", GoodSave(edit: v => v["positions0"] = new Raw("0.0")), null, "room2", new[] { 2 }, "positions0"),
        new("flags that are true and false", GoodSave(edit: v => { v["meat"] = new Raw("true"); v["glass_ok"] = new Raw("false"); }), null, "room2", Held, "meat, glass_ok"),
        new("every value a list", Every("[]"), null, null, Array.Empty<int>(), "status0, status1"),
        new("every value a fraction", Every("1.5"), null, null, Array.Empty<int>(), "presentScene"),
        new("every value null", Every("null"), null, null, Array.Empty<int>(), "positions9"),
        new("statuses and positions out of range", GoodSave(edit: v =>
            {
                v["status2"] = "banana"; v["status3"] = "got";
                v["positions1"] = 99; v["positions2"] = -5; v["positions3"] = 3; v["positions4"] = 3; v["positions5"] = 2;
            }), null, "room2", new[] { 1, 3 }, "status2, positions1, positions2, positions4, positions5"),
        new("numbers too big for their keys", GoodSave(edit: v => { v["positions0"] = "99999999999999999999"; v["se"] = 1e300; }), null, "room2", new[] { 2 }, "positions0"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_save_file_never_stops_the_game(Case c)
    {
        var dir = Directory.CreateTempSubdirectory("mosswood-badsave-").FullName;
        try
        {
            var file = Path.Combine(dir, "save.json");
            if (c.Save != null) File.WriteAllText(file, c.Save);
            if (c.Backup != null) File.WriteAllText(file + ".bak", c.Backup);
            var storeLog = new CapturingLog();
            var store = new FileKeyValueStore(file, storeLog, holdsGame: GameFacade.HoldsSavedGame);
            var host = GameHost.New(store: store).ToTitle();
            Assert.Equal(c.Stage != null, host.IsVisible("ContinueBtn"));
            if (c.Stage != null)
            {
                host.Tap("ContinueBtn");
                host.Step();
                Assert.Equal(c.Stage, host.Present());
                Assert.Equal(c.Bar, host.G().positions.Where(p => p != -1));
            }
            else
            {
                Walkthrough.Play(host, Walkthrough.Parse(new[] { "tap StartBtn", "tap start_button", "expect scene1" }).Steps);
                Assert.DoesNotContain(host.G().positions, p => p != -1);
            }

            var errors = storeLog.Errors.Concat(host.Log.Errors).ToList();
            if (c.Error == null) Assert.Empty(errors);
            else Assert.True(errors.Count == 1 && errors[0].Contains(c.Error, StringComparison.Ordinal),
                $"expected one line with '{c.Error}', got:\n" + string.Join("\n", errors));
            Assert.Empty(host.Engine.Exceptions);
            // A damaged file is kept aside for the player, never deleted.
            if (c.Error == "unreadable" || c.Error == "too large" || c.Name.StartsWith("truncated", StringComparison.Ordinal) || c.Error == "continued from the backup")
                Assert.Single(Directory.GetFiles(dir, "save.json.damaged-*"));
            // Only a save that loaded ever replaces the backup.
            if (c.Backup != null) Assert.Equal(c.Backup, File.ReadAllText(file + ".bak"));

            // Plays on: a move saves a file that the next start reads as this game.
            if (host.IsVisible("close_welcome")) host.Tap("close_welcome");
            var arrow = host.TappableObjects().Select(t => t.Object.Name).First(n => n.StartsWith("go_", StringComparison.Ordinal));
            host.Tap(arrow);
            host.Step();
            Assert.Empty(host.Engine.Exceptions);
            Assert.True(FileKeyValueStore.TryRead(file, out var disk, out var why), why);
            Assert.Equal(host.Present(), disk["presentScene"]);
            var again = GameHost.New(store: new FileKeyValueStore(file, new CapturingLog(), holdsGame: GameFacade.HoldsSavedGame)).ToTitle();
            again.Tap("ContinueBtn");
            again.Step();
            Assert.Equal(host.Present(), again.Present());
            Assert.Equal(host.G().positions, again.G().positions);
            Assert.Empty(again.Log.Errors);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>The stage a save names, beside a good backup (room 1): only a stage of the game makes the save one
    /// that can be continued, and only such a save replaces the backup. Any other is damaged as <c>{}</c> is: moved
    /// aside with one log line, and the game continues from the backup, which stays byte for byte.</summary>
    public static TheoryData<string, string?> SavedStages() => new()
    {
        { "\"room2\"", "room2" },
        { "\"scene1\"", "scene1" },
        { "\"room10_leaf\"", "room10_leaf" },
        { "7", null },
        { "null", null },
        { "true", null },
        { "{}", null },
        { "[]", null },
        { "\"\"", null },
        { "\"nowhere\"", null },
        { "\"../../../etc/passwd\"", null },
        { "\"/etc/passwd\"", null },
        { "\"gameScenes/room2\"", null },
        { "\"Room2\"", null },
        { "\"ending\"", null },
        { "\"" + new string('a', 100_000) + "\"", null },
    };

    [Theory]
    [MemberData(nameof(SavedStages))]
    public void A_save_that_names_no_stage_never_replaces_the_backup(string stageJson, string? continues)
    {
        var dir = Directory.CreateTempSubdirectory("mosswood-stage-").FullName;
        try
        {
            var file = Path.Combine(dir, "save.json");
            var save = GoodSave(edit: v => v["presentScene"] = new Raw(stageJson));
            var backup = GoodSave("room1");
            File.WriteAllText(file, save);
            File.WriteAllText(file + ".bak", backup);
            var storeLog = new CapturingLog();
            var host = GameHost.New(store: new FileKeyValueStore(file, storeLog, holdsGame: GameFacade.HoldsSavedGame)).ToTitle();
            var errors = storeLog.Errors.Concat(host.Log.Errors).ToList();
            // Before the player clicks anything, the backup is already what it will stay.
            if (continues == null)
            {
                Assert.Equal(backup, File.ReadAllText(file + ".bak"));
                Assert.Equal(save, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "save.json.damaged-*"))));
                Assert.True(errors.Count == 1 && errors[0].Contains("continued from the backup", StringComparison.Ordinal) && errors[0].Length < 500,
                    "expected one short line, got:\n" + string.Join("\n", errors));
            }
            else
            {
                Assert.Equal(save, File.ReadAllText(file + ".bak"));
                Assert.Empty(errors);
            }

            Assert.True(host.IsVisible("ContinueBtn"));
            host.Tap("ContinueBtn");
            host.Step();
            Assert.Equal(continues ?? "room1", host.Present());
            Assert.Equal(Held, host.G().positions.Where(p => p != -1));
            Assert.Empty(host.Engine.Exceptions);
            Assert.Equal(errors.Count, storeLog.Errors.Concat(host.Log.Errors).Count());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Before the saved game is loaded (the title screen, after a new game's start) the game in memory is
    /// a fresh one: the crash path's save writes nothing then, and the file stays byte for byte as it was.</summary>
    [Theory]
    [InlineData("continue")]
    [InlineData("new game")]
    public void Nothing_saves_over_the_saved_game_before_this_run_loaded_or_played_one(string how)
    {
        var dir = Directory.CreateTempSubdirectory("mosswood-crashsave-").FullName;
        try
        {
            var file = Path.Combine(dir, "save.json");
            File.WriteAllText(file, GoodSave("room2"));
            var before = File.ReadAllBytes(file);
            var host = GameHost.New(store: new FileKeyValueStore(file, new CapturingLog(), holdsGame: GameFacade.HoldsSavedGame)).ToTitle();
            Assert.False(GameFacade.SaveNow(host.Engine, "save after an error"));
            Assert.False(GameFacade.PlayedThisRun(host.Engine));
            Assert.Equal(before, File.ReadAllBytes(file));
            Assert.Equal(before, File.ReadAllBytes(file + ".bak"));

            if (how == "continue") host.Tap("ContinueBtn");
            else Walkthrough.Play(host, Walkthrough.Parse(new[] { "tap StartBtn", "tap confirm_yes", "tap start_button", "expect scene1" }).Steps);
            host.Step();
            Assert.True(GameFacade.PlayedThisRun(host.Engine));
            Assert.True(GameFacade.SaveNow(host.Engine, "save after an error"));
            Assert.True(FileKeyValueStore.TryRead(file, out var disk, out _));
            Assert.Equal(how == "continue" ? "room2" : "scene1", disk["presentScene"]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_real_save_of_this_version_continues_as_the_same_game()
    {
        var dir = Directory.CreateTempSubdirectory("mosswood-realsave-").FullName;
        try
        {
            var file = Path.Combine(dir, "save.json");
            File.Copy(RealSavePath, file);
            var storeLog = new CapturingLog();
            var host = GameHost.New(store: new FileKeyValueStore(file, storeLog)).ToTitle();
            host.Tap("ContinueBtn");
            host.Step();

            var g = host.G();
            Assert.Equal("room4", host.Present());
            Assert.Equal(new[] { 6, 5, 4, -1, -1, -1, -1, -1, -1, -1 }, g.positions);
            Assert.Equal(new[] { "used", "used", "used", "used", "got", "got", "got" }, g.status.Take(7));
            Assert.All(g.status.Skip(7), s => Assert.Equal("", s));
            Assert.Equal("right", g.knob_status);
            Assert.True(g.meatfishbutton && g.meat && g.glass_ok && g.icebutton && g.eat_dish && g.clear_dish && g.room4box_ok && g.drawer2_open);
            Assert.False(g.item6_open || g.maindish || g.fruitsbutton || g.eat_dessert || g.openanima_ok || g.finish_leaf);
            Assert.True(AudioManager.instance!.se);
            Assert.Empty(storeLog.Errors.Concat(host.Log.Errors));
            Assert.Empty(Directory.GetFiles(dir, "save.json.damaged-*"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_logged_once_and_the_game_plays_on_in_memory()
    {
        var dir = Directory.CreateTempSubdirectory("mosswood-nowrite-").FullName;
        try
        {
            // A file where the data folder should be: every save fails, as on a read-only or full disk.
            var blocker = Path.Combine(dir, "data");
            File.WriteAllText(blocker, "not a folder");
            var storeLog = new CapturingLog();
            var store = new FileKeyValueStore(Path.Combine(blocker, "save.json"), storeLog);
            var host = GameHost.New(store: store).ToTitle();
            var script = Walkthrough.Load();
            Walkthrough.Play(host, script.Section("title").Concat(script.Section("outside")));
            Assert.Equal("room1", host.Present());
            Assert.Equal(0, host.G().positions.Count(p => p != -1));
            Assert.Equal("used", host.G().status[0]);
            var errors = storeLog.Errors.Concat(host.Log.Errors).ToList();
            Assert.True(errors.Count == 1 && errors[0].StartsWith("Could not save the game", StringComparison.Ordinal), string.Join("\n", errors));
            Assert.Empty(host.Engine.Exceptions);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
    /// <summary>A save that fails puts a note on screen, in the game's language, that blocks nothing and stays
    /// until a save succeeds: a folder that cannot be written always, a full disk on a small tmpfs where mounting is
    /// allowed (root, as in CI).</summary>
    [Theory]
    [InlineData("not writable", "en", "save_notice_readonly")]
    [InlineData("not writable", "ja", "save_notice_readonly")]
    [InlineData("disk full", "en", "save_notice_full")]
    public void A_failed_save_shows_a_notice_until_a_save_succeeds(string fault, string language, string shown)
    {
        var dir = Directory.CreateTempSubdirectory("mosswood-notice-").FullName;
        var mounted = false;
        try
        {
            var data = Path.Combine(dir, "data");
            Action mend;
            if (fault == "disk full")
            {
                Directory.CreateDirectory(data);
                using (var m = System.Diagnostics.Process.Start("mount", $"-t tmpfs -o size=64k tmpfs {data}")) { m.WaitForExit(); mounted = m.ExitCode == 0; }
                if (!mounted) { Console.WriteLine("note: no tmpfs here; the full-disk notice is not checked."); return; }
                using (var f = new FileStream(Path.Combine(data, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1))
                    try { while (true) f.Write(new byte[512]); } catch (IOException) { }
                mend = () => File.Delete(Path.Combine(data, "filler"));
            }
            else
            {
                File.WriteAllText(data, "a file where the data folder should be");
                mend = () => { File.Delete(data); Directory.CreateDirectory(data); };
            }
            var host = GameHost.New(language, store: new FileKeyValueStore(Path.Combine(data, "save.json"), new CapturingLog())).ToTitle();
            var script = Walkthrough.Load();
            Walkthrough.Play(host, script.Section("title"));
            Assert.True(host.IsVisible(shown), "the notice says why");
            Assert.Single(new[] { "save_notice_full", "save_notice_readonly", "save_notice_other" }, host.IsVisible);
            // It catches no taps: the rest of the way into the house plays on under it.
            Walkthrough.Play(host, script.Section("outside"));
            Assert.Equal("room1", host.Present());
            Assert.True(host.IsVisible(shown));

            mend();
            host.Tap(host.TappableObjects().Select(t => t.Object.Name).First(n => n.StartsWith("go_", StringComparison.Ordinal)));
            host.Step();
            Assert.False(host.Exists("save_notice"), "a save that works takes the notice away");
            Assert.True(File.Exists(Path.Combine(data, "save.json")));
        }
        finally
        {
            if (mounted) using (var u = System.Diagnostics.Process.Start("umount", Path.Combine(dir, "data"))) u.WaitForExit();
            Directory.Delete(dir, true);
        }
    }
}
