using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>Helpers for moves whose target stages are being built by others.</summary>
public static class Stages
{
    /// <summary>The one English line a move to a stage with no template logs.</summary>
    public static string Missing(string stage) => $"Stage '{stage}' has no template (gameScenes/{stage}.yaml); the stage shown stays.";

    public static bool Has(HeadlessHost host, string stage) => host.Engine.LoadTemplate("gameScenes/" + stage) != null;

    public static int Saves(HeadlessHost host) => ((MemoryKeyValueStore)host.Store).SaveCount;

    /// <summary>
    /// A content folder that is the real content plus an empty stand-in for every named stage that has no template
    /// yet, so that what a move does after its stage is shown can be tested before that stage is built.
    /// </summary>
    public static string ContentWith(params string[] stages)
    {
        var real = HeadlessHost.FindContentRoot();
        var root = Path.Combine(Path.GetTempPath(), "mosswood-content-" + Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(root);
        var scenes = Path.Combine(root, "gameScenes");
        Directory.CreateDirectory(scenes);
        foreach (var dir in Directory.GetDirectories(real))
        {
            var name = Path.GetFileName(dir);
            if (name == "gameScenes") continue;
            Link(dir, Path.Combine(root, name));
        }
        foreach (var file in Directory.GetFiles(Path.Combine(real, "gameScenes"), "*.yaml"))
            File.Copy(file, Path.Combine(scenes, Path.GetFileName(file)));
        foreach (var stage in stages)
        {
            var file = Path.Combine(scenes, stage + ".yaml");
            if (!File.Exists(file))
                File.WriteAllText(file, $"objects:\n  - name: {stage}\n    rect: [0, 0, 1280, 560]\n");
        }
        return root;
    }

    // The links go first, so that nothing behind them is touched.
    private static void Remove(string root)
    {
        try
        {
            foreach (var d in Directory.GetDirectories(root))
                if (new DirectoryInfo(d).LinkTarget != null) Directory.Delete(d);
            Directory.Delete(root, true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void Link(string target, string path)
    {
        try { Directory.CreateSymbolicLink(path, target); }
        catch (IOException) { CopyTree(target, path); }
        catch (UnauthorizedAccessException) { CopyTree(target, path); }
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>A new game on scene1 over a content folder with stand-ins for the named stages.</summary>
    public static HeadlessHost NewGameWith(params string[] stages)
    {
        var host = new HeadlessHost(new HeadlessOptions
        {
            Assemblies = new[] { typeof(Global).Assembly },
            Language = "en",
            ContentRoot = ContentWith(stages),
        });
        host.LoadScreen("GameScene");
        host.Step();
        return host;
    }

    /// <summary>Runs one navigation operation as a bound button would.</summary>
    public static void Go(this HeadlessHost host, string operation)
    {
        host.Engine.MakeCurrent();
        var nav = host.Engine.FindComponent<MoveMethod>()!;
        var method = typeof(MoveMethod).GetMethod(operation) ?? throw new HeadlessException($"MoveMethod has no {operation}.");
        host.Engine.RunOperation(operation, () => method.Invoke(nav, null));
    }

    /// <summary>
    /// After a move towards <paramref name="targets"/> (shown in that order within one tap): each target that has a
    /// template was shown and saved, the first that has none logged its error and stopped the move there.
    /// </summary>
    public static void AssertMoved(HeadlessHost host, string before, int savesBefore, params string[] targets)
    {
        var shown = targets.TakeWhile(t => Has(host, t)).ToArray();
        var expected = shown.Length > 0 ? shown[^1] : before;
        Assert.Equal(expected, host.Present());
        Assert.Equal(expected, host.G().presentScene);
        Assert.Equal(expected, host.Store.GetString("presentScene"));
        Assert.Equal(savesBefore + shown.Length, Saves(host));
        if (shown.Length < targets.Length)
            Assert.Equal(new[] { Missing(targets[shown.Length]) }, host.Log.Errors);
        else
            Assert.Empty(host.Log.Errors);
    }
}

public class StageLoaderTests
{
    [Fact]
    public void A_move_replaces_the_stage_records_it_and_saves_once()
    {
        var host = GameHost.NewGame();
        var old = host.Engine.FindComponent<Move>()!.now!;
        var saves = Stages.Saves(host);
        host.Show("scene3");
        Assert.True(old.IsDestroyed);
        var now = host.Engine.FindComponent<Move>()!.now!;
        Assert.Equal("scene3", now.Name);
        Assert.Equal("stage", now.Parent!.Name);
        Assert.Equal(System.Numerics.Vector2.Zero, now.LocalPosition);
        Assert.Equal(1f, now.LocalScale);
        Assert.Equal("scene3", host.G().presentScene);
        Assert.Equal("scene3", host.Store.GetString("presentScene"));
        Assert.Equal(saves + 1, Stages.Saves(host));
        Assert.Single(host.Engine.AllObjects(), o => o.Name is "scene1" or "scene3");
    }

    [Fact]
    public void Two_moves_in_one_operation_leave_the_second_stage_and_save_twice()
    {
        var host = GameHost.NewGame();
        var move = host.Engine.FindComponent<Move>()!;
        var saves = Stages.Saves(host);
        host.Engine.RunOperation("two moves", () =>
        {
            move.OnMove("scene2");
            // The caller runs on after the move: the new stage has been created but has not run yet.
            Assert.Equal("scene2", host.G().presentScene);
            move.OnMove("scene3");
        });
        Assert.Equal("scene3", host.Present());
        Assert.DoesNotContain(host.Engine.AllObjects(), o => o.Name is "scene1" or "scene2" && !o.IsDestroyed);
        Assert.Equal("scene3", host.Store.GetString("presentScene"));
        Assert.Equal(saves + 2, Stages.Saves(host));
        Assert.Empty(host.Log.Errors);
    }

    [Theory]
    [InlineData("room11")]
    [InlineData("Room1")]
    [InlineData("../../etc/passwd")]
    [InlineData("scene1/../scene2")]
    [InlineData("scene2 ")]
    [InlineData("")]
    public void A_missing_or_ill_named_stage_logs_its_line_and_changes_nothing(string name)
    {
        var host = GameHost.NewGame();
        host.Show("scene2");
        var shown = host.Engine.FindComponent<Move>()!.now;
        var saves = Stages.Saves(host);
        var stored = ((MemoryKeyValueStore)host.Store).Snapshot();
        host.ClearRecord();
        host.Show(name);
        Assert.Equal(new[] { Stages.Missing(name) }, host.Log.Errors);
        Assert.Same(shown, host.Engine.FindComponent<Move>()!.now);
        Assert.False(shown!.IsDestroyed);
        Assert.Equal("scene2", host.G().presentScene);
        Assert.Equal(saves, Stages.Saves(host));
        Assert.Equal(stored, ((MemoryKeyValueStore)host.Store).Snapshot());
    }

    [Fact]
    public void The_ending_is_shown_but_not_recorded_and_still_saves()
    {
        var host = Stages.NewGameWith("ending");
        host.Show("scene2");
        var saves = Stages.Saves(host);
        host.Show("ending");
        Assert.Equal("ending", host.Present());
        Assert.Equal("scene2", host.G().presentScene);
        Assert.Equal("scene2", host.Store.GetString("presentScene"));
        Assert.Equal(saves + 1, Stages.Saves(host));
    }
}

public class NavigationTests
{
    /// <summary>
    /// Every move, with its condition false (nothing happens) and true (the stage is shown, or, while that stage is
    /// not built yet, its missing-template line is logged and nothing changes).
    /// </summary>
    public static TheoryData<string, string, string[]> Cases() => new()
    {
        { "Gotoscene1", "", new[] { "scene1" } },
        { "Gotoscene2", "", new[] { "scene2" } },
        { "Gotoscene2_up", "", new[] { "scene2_up" } },
        { "Gotoscene2_up", "status0=got", new[] { "scene2_up" } },
        { "Gotoscene2_up", "status0=used", Array.Empty<string>() },
        { "Gotoscene3", "", new[] { "scene3" } },
        { "Gotoscene3", "room6button_ok", Array.Empty<string>() },
        { "Gotoscene4", "", new[] { "scene4" } },
        { "Gotoscene4", "staires_anima_ok", new[] { "scene4" } },
        { "Gotoscene4", "eat_dessert", new[] { "staires_animation" } },
        { "Gotoscene4", "eat_dessert staires_anima_ok", new[] { "staires_animation", "scene4" } },
        { "Gotoroom1", "", Array.Empty<string>() },
        { "Gotoroom1", "status0=got", Array.Empty<string>() },
        { "Gotoroom1", "status0=used", new[] { "room1" } },
        { "Gotoroom1", "openanima_ok", new[] { "room1_after" } },
        { "Gotoroom1", "status0=used openanima_ok", new[] { "room1_after" } },
        { "Gotoroom1_drawer", "", new[] { "room1_drawer" } },
        { "Gotoroom1_ondrawer", "", new[] { "room1_ondrawer" } },
        { "Gotoroom1_ondrawer", "status2=got", Array.Empty<string>() },
        { "Gotoroom1_ondrawer", "status2=used", Array.Empty<string>() },
        { "Gotoroom2", "", new[] { "room2" } },
        { "Gotoroom2_table", "", new[] { "room2_table" } },
        { "Gotoroom2_table", "room4box_ok", Array.Empty<string>() },
        { "Gotoroom2_box", "", new[] { "room2_box" } },
        { "Gotoroom2_box", "eat_dessert", Array.Empty<string>() },
        { "Gotoroom3", "", new[] { "room3" } },
        { "Gotoroom3_window", "", new[] { "room3_window" } },
        { "Gotoroom3_fence", "", new[] { "room3_fence" } },
        { "Gotoroom3_machine", "", new[] { "room3_machine" } },
        { "Gotoroom3_machine", "drawer2_open", Array.Empty<string>() },
        { "Gotoroom3_ele", "", new[] { "room3_ele" } },
        { "Gotoroom3_ele", "status17=got", Array.Empty<string>() },
        { "Gotoroom4", "", new[] { "room4" } },
        { "Gotoroom4_sofa", "", new[] { "room4_sofa" } },
        { "Gotoroom4_sofa", "status4=got", Array.Empty<string>() },
        { "Gotoroom5", "", Array.Empty<string>() },
        { "Gotoroom5", "status7=got", Array.Empty<string>() },
        { "Gotoroom5", "status7=used", new[] { "room5" } },
        { "Gotoroom5_sofa", "", new[] { "room5_sofa" } },
        { "Gotoroom5_sofa", "fruitsbutton", Array.Empty<string>() },
        { "Gotoroom6", "", new[] { "room6" } },
        { "Gotoroom6_shelf", "", new[] { "room6_shelf" } },
        { "Gotoroom6_table", "", new[] { "room6_table" } },
        { "Gotoroom6_button", "", new[] { "room6_button" } },
        { "Gotoroom6_button", "status10=got", Array.Empty<string>() },
        { "Gotoroom7", "", new[] { "room7" } },
        { "Gotoroom7_sofa", "", new[] { "room7_sofa" } },
        { "Gotoroom7_sofa", "status12=used", Array.Empty<string>() },
        { "Gotoroom7_door", "", new[] { "room7_door" } },
        { "Gotoroom8", "", new[] { "room8" } },
        { "Gotoroom8_water", "", new[] { "room8_water" } },
        { "Gotoroom8_water", "status13=got", new[] { "room8_water" } },
        { "Gotoroom8_water", "status16=got", new[] { "room8_water" } },
        { "Gotoroom8_water", "status13=got status16=used", Array.Empty<string>() },
        { "Gotoroom8_el", "", new[] { "room8_el" } },
        { "Gotoroom8_el", "room8_elbutton_ok", Array.Empty<string>() },
        { "Gotoroom9", "", new[] { "room9" } },
        { "Gotoroom9_leaf", "", new[] { "room9_leaf" } },
        { "Gotoroom9_floor", "", new[] { "room9_floor" } },
        { "Gotoroom9_floor", "futaba_water", Array.Empty<string>() },
        { "Gotoroom9_can", "", new[] { "room9_can" } },
        { "Gotoroom9_can", "status15=got", Array.Empty<string>() },
        { "Gotoroom10", "", new[] { "room10" } },
        { "Gotoroom10_leaf", "", new[] { "room10_leaf" } },
        { "Gotoroom10_leaf", "status19=got", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_move_goes_only_when_its_condition_holds(string operation, string state, string[] targets)
    {
        var host = GameHost.NewGame();
        var g = host.G();
        foreach (var part in state.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part.StartsWith("status", StringComparison.Ordinal))
            {
                var kv = part["status".Length..].Split('=');
                g.status[int.Parse(kv[0])] = kv[1];
            }
            else g.SetFlag(part, true);
        }
        foreach (var t in targets) Stages.Has(host, t);   // load (and log the problems of) the templates first
        var before = host.Present();
        var saves = Stages.Saves(host);
        host.ClearRecord();

        host.Go(operation);

        Stages.AssertMoved(host, before, saves, targets);
        if (targets.Length == 0)
        {
            Assert.Empty(host.Log.Lines);
            Assert.Empty(host.Audio.Events);
        }
    }

    [Fact]
    public void Every_move_of_the_game_is_in_the_table()
    {
        var operations = typeof(MoveMethod).GetMethods().Where(m => m.Name.StartsWith("Goto", StringComparison.Ordinal)).Select(m => m.Name).Distinct().Order();
        var covered = Cases().Select(c => (string)c[0]).Distinct().Order();
        Assert.Equal(covered, operations);
        Assert.Equal(36, operations.Count());
    }

    [Fact]
    public void The_plants_grow_only_by_entering_room9_and_then_room7()
    {
        var host = Stages.NewGameWith("room7", "room9");
        var g = host.G();

        // Entering room 9 without watering changes nothing.
        host.Go("Gotoroom9");
        Assert.False(g.seed_water_move);

        g.seed_water = true;
        var saves = Stages.Saves(host);
        host.Go("Gotoroom9");
        Assert.True(g.seed_water_move);
        Assert.False(g.futaba_water_move);
        // Set after the stage was shown and saved: it reaches the store with the next save only.
        Assert.Equal(saves + 1, Stages.Saves(host));
        Assert.Equal(0, host.Store.GetInt("seed_water_move"));

        // Room 7 before the second watering has come round does not finish the plants.
        host.Go("Gotoroom7");
        Assert.False(g.finish_leaf);
        Assert.Equal(1, host.Store.GetInt("seed_water_move"));

        g.futaba_water = true;
        host.Go("Gotoroom9");
        Assert.True(g.futaba_water_move);
        Assert.Equal(0, host.Store.GetInt("futaba_water_move"));

        saves = Stages.Saves(host);
        host.Go("Gotoroom7");
        Assert.True(g.finish_leaf);
        Assert.Equal(saves + 2, Stages.Saves(host));   // the move's save, then its own
        Assert.Equal(1, host.Store.GetInt("finish_leaf"));
    }

    [Fact]
    public void One_entry_into_room9_can_set_both_growth_flags()
    {
        var host = Stages.NewGameWith("room9");
        var g = host.G();
        g.seed_water = true;
        g.futaba_water = true;
        host.Go("Gotoroom9");
        Assert.True(g.seed_water_move);
        Assert.True(g.futaba_water_move);
        Assert.False(g.finish_leaf);
    }

    [Fact]
    public void Entering_room8_stops_the_effects_unless_they_are_switched_off()
    {
        var host = Stages.NewGameWith("room8");
        host.ClearRecord();
        host.Go("Gotoroom8");
        Assert.Contains("effects stop", host.Audio.Events);

        host.Go("Gotoscene2");
        AudioManager.instance!.se = false;
        host.ClearRecord();
        host.Go("Gotoroom8");
        Assert.DoesNotContain("effects stop", host.Audio.Events);
    }
}

public class PlacesTests
{
    /// <summary>The lint checks the stages and screens in <see cref="Places"/>; they must be exactly those the code names.</summary>
    [Fact]
    public void Places_lists_every_stage_and_screen_the_code_names()
    {
        var src = Path.Combine(Path.GetDirectoryName(HeadlessHost.FindContentRoot())!, "src", "Mosswood.Game");
        var code = string.Concat(Directory.GetFiles(src, "*.cs", SearchOption.AllDirectories).Select(File.ReadAllText));
        string[] Named(string pattern) => System.Text.RegularExpressions.Regex.Matches(code, pattern).Select(m => m.Groups[1].Value).Distinct().Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(Named(@"(?:Show|OnMove)\(""([a-z0-9_]+)""\)"), Places.Stages.Order(StringComparer.Ordinal));
        Assert.Equal(Named(@"LoadScreen\(""([A-Za-z0-9_]+)""\)"), Places.Screens.Order(StringComparer.Ordinal));
        var content = GameHost.New().Engine.Content;
        foreach (var s in Places.Stages) Assert.NotNull(content.TemplateFile("gameScenes/" + s));
    }
}

public class MissingStageLogTests
{
    /// <summary>A deleted stage file is logged in English, one line per failed move, whichever way the game met it.</summary>
    [Theory]
    [InlineData("scene1", "new game")]
    [InlineData("room1", "continue")]
    public void A_missing_stage_is_one_english_line_per_failure(string deleted, string how)
    {
        var root = Stages.ContentWith();
        File.Delete(Path.Combine(root, "gameScenes", deleted + ".yaml"));
        File.Copy(Path.Combine(HeadlessHost.FindContentRoot(), "settings.yaml"), Path.Combine(root, "settings.yaml"), true);
        var store = new MemoryKeyValueStore();
        if (how == "continue") { store.SetString("presentScene", deleted); store.SetString("status0", "used"); }
        var host = new HeadlessHost(new HeadlessOptions { Assemblies = new[] { typeof(Global).Assembly }, Language = "en", ContentRoot = root, Store = store });
        host.LoadScreen("Title");
        host.Step();
        host.G().load = how == "continue";
        host.LoadScreen("GameScene");
        host.Step();
        Assert.Equal(new[] { Stages.Missing(deleted) }, host.Log.Errors);
    }
}

