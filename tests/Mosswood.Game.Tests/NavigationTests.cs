/*
 * Checks that the operations of MoveMethod change the stage just when their conditions hold, and
 * that the table in Places agrees with the content and the source. Stages holds the shared steps:
 * Go runs an operation by name and AssertMoved compares the screen, the game state and the store
 * afterwards. A test must read the present stage and the save count before the move, since
 * AssertMoved works from those two values. The rows of Cases drive the moves and are then compared
 * with Places, so a row left out fails as well. The last class deletes one stage from a copy of
 * the content and reads the log.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>Helpers for the tests of moves.</summary>
public static class Stages
{
    /// <summary>The one English line a move to a stage with no template logs.</summary>
    public static string Missing(string stage) => $"Stage '{stage}' has no template (gameScenes/{stage}.yaml); the stage shown stays.";

    /// <summary>
    /// The cast holds for a host built on the in-memory store; another kind of store would throw
    /// here. The count runs on for the life of the store, so callers read it before a step and
    /// compare the difference.
    /// </summary>
    public static int Saves(HeadlessHost host) => ((MemoryKeyValueStore)host.Store).SaveCount;

    /// <summary>Runs one navigation operation as a bound button would.</summary>
    public static void Go(this HeadlessHost host, string operation)
    {
        // More than one engine can live in the process, so this host's engine is made current
        // before its component is looked up and run.
        host.Engine.MakeCurrent();
        var nav = host.Engine.FindComponent<MoveMethod>()!;
        // GetMethod sees public methods, so a misspelt or non-public name gives null and fails
        // here with the name in the message.
        var method = typeof(MoveMethod).GetMethod(operation) ?? throw new HeadlessException($"MoveMethod has no {operation}.");
        // The null argument list means the operation must take no parameters. Invoke wraps
        // whatever the method throws in a TargetInvocationException, so that is the type that
        // comes out of this delegate.
        host.Engine.RunOperation(operation, () => method.Invoke(nav, null));
    }

    /// <summary>
    /// After a move towards <paramref name="targets"/> (shown in that order within one tap): each target exists and
    /// was shown and saved, the last is the present stage, and nothing was logged as an error.
    /// </summary>
    public static void AssertMoved(HeadlessHost host, string before, int savesBefore, params string[] targets)
    {
        // Of several targets just the last can still be seen on the screen. The earlier ones are
        // proved by having a template here and by the save count below.
        foreach (var t in targets)
            Assert.True(host.Engine.LoadTemplate("gameScenes/" + t) != null, $"the stage {t} has no template");
        // With no targets the move was refused and the stage must still be the one from before.
        // For Gotoscene4 with eat_dessert and staires_anima_ok the targets are staires_animation
        // and scene4, so scene4 is expected here and two more saves below.
        var expected = targets.Length > 0 ? targets[^1] : before;
        Assert.Equal(expected, host.Present());
        Assert.Equal(expected, host.G().presentScene);
        // The store is checked even for a refused move, so the stage in before must already have
        // been saved when the test began.
        Assert.Equal(expected, host.Store.GetString("presentScene"));
        // The rule is one save for each stage shown. A move that saves for a further reason, as
        // Gotoroom7 does when it finishes the plants, does not fit this helper and needs its own
        // count.
        Assert.Equal(savesBefore + targets.Length, Saves(host));
        Assert.Empty(host.Log.Errors);
    }
}

/// <summary>
/// Each row of Cases is an operation, a state and the stages it shows in order. The state is a list
/// parted by spaces: statusN=value sets the status of item N, and any other word is the name of a
/// flag to switch on. An empty array of stages means that the move is refused.
/// </summary>
public class NavigationTests
{
    /// <summary>
    /// Every move, with its condition false (nothing happens) and true (the stage is shown and saved).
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

    /// <summary>
    /// A row gets a game of its own, so no state leaks from one to the next. For example
    /// Gotoroom8_water still opens with status13=got alone or status16=got alone, and is refused
    /// with status13=got status16=used.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_move_goes_only_when_its_condition_holds(string operation, string state, string[] targets)
    {
        var host = GameHost.NewGame();
        var g = host.G();
        // An empty state must give no parts at all; without RemoveEmptyEntries, Split would return
        // one empty string and that would be passed on as a flag name.
        foreach (var part in state.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The prefix alone decides the case, so a flag whose name began with status would be
            // read as an item here.
            if (part.StartsWith("status", StringComparison.Ordinal))
            {
                // For status13=got the text after the prefix is 13=got, which splits into index 13
                // and value got.
                var kv = part["status".Length..].Split('=');
                g.status[int.Parse(kv[0])] = kv[1];
            }
            else g.SetFlag(part, true);
        }
        // Read after the state is set and before the move, so that the comparison covers the move
        // alone. The record is cleared for the same reason: starting the game may have left lines
        // and sounds in it.
        var before = host.Present();
        var saves = Stages.Saves(host);
        host.ClearRecord();

        host.Go(operation);

        Stages.AssertMoved(host, before, saves, targets);
        if (targets.Length == 0)
        {
            // A refused move is silent: it writes no log line of any level and causes no audio
            // event, besides leaving the stage and the saves alone.
            Assert.Empty(host.Log.Lines);
            Assert.Empty(host.Audio.Events);
        }
    }

    [Fact]
    public void Every_move_of_the_game_is_in_the_table()
    {
        // OfType drops the rows whose Move is null, and Distinct the repeats. Both lists are
        // sorted alike and compared whole, so a move missing from Cases fails just as one that
        // Places does not know.
        var operations = Places.All.Select(p => p.Move).OfType<string>().Distinct().Order();
        var covered = Cases().Select(c => (string)c[0]).Distinct().Order();
        Assert.Equal(covered, operations);
    }

    /// <summary>What the moves were seen to show above is what the stage table says they show.</summary>
    [Fact]
    public void The_stage_table_says_where_each_move_goes()
    {
        // Joins the stages from all rows of an operation into one sorted set. The four rows of
        // Gotoscene4 give scene4 and staires_animation; refused rows add nothing, so an operation
        // with refused rows alone would end with an empty set.
        var seen = Cases().GroupBy(c => (string)c[0]).ToDictionary(g => g.Key, g => g.SelectMany(c => (string[])c[2]).Distinct().Order(StringComparer.Ordinal).ToArray());
        foreach (var (operation, stages) in seen)
            Assert.Equal(Places.ShownBy(operation).Order(StringComparer.Ordinal), stages);
        // The loop above starts from the operations in Cases, so this looks from the other side
        // for a move in Places that Cases lacks.
        Assert.All(Places.All.Where(p => p.Move != null), p => Assert.Contains(p.Move!, seen.Keys));
    }

    /// <summary>
    /// Follows the chain in order: seed_water and an entry into room 9 set seed_water_move,
    /// futaba_water and another entry set futaba_water_move, and entering room 7 after that sets
    /// finish_leaf.
    /// </summary>
    [Fact]
    public void The_plants_grow_only_by_entering_room9_and_then_room7()
    {
        var host = GameHost.NewGame();
        var g = host.G();

        // Entering room 9 without watering changes nothing.
        host.Go("Gotoroom9");
        Assert.False(g.seed_water_move);

        // Sets the flag directly in place of the watering itself, so the test depends on the moves
        // alone.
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
        // The save made by entering room 7 is the next one after the flag was set, so it carries
        // seed_water_move to the store.
        Assert.Equal(1, host.Store.GetInt("seed_water_move"));

        g.futaba_water = true;
        host.Go("Gotoroom9");
        Assert.True(g.futaba_water_move);
        Assert.Equal(0, host.Store.GetInt("futaba_water_move"));

        // Counted afresh, because the entries into room 9 and room 7 above have saved too.
        saves = Stages.Saves(host);
        host.Go("Gotoroom7");
        Assert.True(g.finish_leaf);
        Assert.Equal(saves + 2, Stages.Saves(host));   // the move's save, then its own
        // Unlike the two growth flags, finish_leaf is in the store at once, because it is set
        // before the second of the two saves.
        Assert.Equal(1, host.Store.GetInt("finish_leaf"));
    }

    /// <summary>
    /// The two waterings are tested independently on entry, so with both flags set beforehand a
    /// single visit is enough. finish_leaf stays false because room 7 has not been entered.
    /// </summary>
    [Fact]
    public void One_entry_into_room9_can_set_both_growth_flags()
    {
        var host = GameHost.NewGame();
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
        var host = GameHost.NewGame();
        host.ClearRecord();
        host.Go("Gotoroom8");
        Assert.Contains("effects stop", host.Audio.Events);

        // Goes elsewhere first, so that the second Gotoroom8 is again an entry from another stage.
        host.Go("Gotoscene2");
        AudioManager.instance!.se = false;
        // Without this the stop recorded by the first entry would still be in the events and the
        // last assertion would fail.
        host.ClearRecord();
        host.Go("Gotoroom8");
        Assert.DoesNotContain("effects stop", host.Audio.Events);
    }
}

/// <summary>
/// Holds Places against three sources it does not control: the template files, the public methods
/// of MoveMethod and the text of the game's source.
/// </summary>
public class PlacesTests
{
    /// <summary>The stage table and the content agree: every stage template is a row and every row has its template,
    /// each once; every operation of the navigation is a move of some row. A stage added anywhere but the table is
    /// found here.</summary>
    [Fact]
    public void The_stage_table_holds_every_stage_and_every_move()
    {
        var content = GameHost.New().Engine.Content;
        var templates = content.AllTemplatePaths().Where(p => p.StartsWith("gameScenes/", StringComparison.Ordinal))
            .Select(p => p["gameScenes/".Length..]).Order(StringComparer.Ordinal);
        Assert.Equal(templates, Places.Stages.Order(StringComparer.Ordinal));
        Assert.Equal(Places.Stages.Length, Places.Stages.Distinct().Count());
        // Takes public void methods without parameters that MoveMethod itself declares; inherited
        // ones are left out, and Start is excluded by name. Any further method of that shape
        // counts as a move and needs a row in Places.
        var operations = typeof(MoveMethod).GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly)
            .Where(m => m.ReturnType == typeof(void) && m.GetParameters().Length == 0 && m.Name != nameof(MoveMethod.Start))
            .Select(m => m.Name).Order(StringComparer.Ordinal);
        Assert.Equal(operations, Places.All.Select(p => p.Move).OfType<string>().Distinct().Order(StringComparer.Ordinal));
        // A stage that no move leads to must say in its row what shows it instead.
        Assert.All(Places.All.Where(p => p.Move == null), p => Assert.NotNull(p.ShownBy));
    }

    /// <summary>The lint checks the screens in <see cref="Places"/>; they must be exactly those the code loads.</summary>
    [Fact]
    public void Places_lists_every_screen_the_code_loads()
    {
        // The source folder is found beside the content root, so this test needs the source tree
        // on the disk where it runs.
        var src = Path.Combine(Path.GetDirectoryName(HeadlessHost.FindContentRoot())!, "src", "Mosswood.Game");
        var code = string.Concat(Directory.GetFiles(src, "*.cs", SearchOption.AllDirectories).Select(File.ReadAllText));
        // Finds names written as literals, such as GameScene in LoadScreen("GameScene"). A name
        // passed through a variable or constant is not matched, and listing it in Places would
        // then fail the comparison.
        var named = System.Text.RegularExpressions.Regex.Matches(code, @"LoadScreen\(""([A-Za-z0-9_]+)""\)").Select(m => m.Groups[1].Value).Distinct().Order(StringComparer.Ordinal);
        Assert.Equal(named, Places.Screens.Order(StringComparer.Ordinal));
    }
}

/// <summary>
/// Works on a temporary copy of the whole content, so deleting a stage does not touch the real
/// files that other tests read.
/// </summary>
public class MissingStageLogTests
{
    /// <summary>A deleted stage file is logged in English, one line per failed move, whichever way the game met it.</summary>
    [Theory]
    [InlineData("scene1", "new game")]
    [InlineData("room1", "continue")]
    public void A_missing_stage_is_one_english_line_per_failure(string deleted, string how)
    {
        var real = HeadlessHost.FindContentRoot();
        var root = Directory.CreateTempSubdirectory("mosswood-nostage-").FullName;
        // The folders are made first because File.Copy does not create a missing one.
        foreach (var d in Directory.GetDirectories(real, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(root, Path.GetRelativePath(real, d)));
        foreach (var f in Directory.GetFiles(real, "*", SearchOption.AllDirectories)) File.Copy(f, Path.Combine(root, Path.GetRelativePath(real, f)));
        File.Delete(Path.Combine(root, "gameScenes", deleted + ".yaml"));
        var store = new MemoryKeyValueStore();
        // Prepares a save that stands in the deleted stage. status0 is used because that is the
        // state in which Gotoroom1 lets the player into room1.
        if (how == "continue") { store.SetString("presentScene", deleted); store.SetString("status0", "used"); }
        var host = new HeadlessHost(new HeadlessOptions { Components = GameComponents.All, Language = "en", ContentRoot = root, Store = store });
        host.LoadScreen("Title");
        host.Step();
        // The title screen is loaded and stepped first so that the game state exists to take this
        // flag. It must be set before GameScene is loaded, which then starts a new game or
        // continues the save.
        host.G().load = how == "continue";
        host.LoadScreen("GameScene");
        host.Step();
        // Compares the whole list of errors, so a second line for the same failure breaks the test
        // as surely as none.
        Assert.Equal(new[] { Stages.Missing(deleted) }, host.Log.Errors);
        Directory.Delete(root, true);
    }
}

