/*
 * Checks how the game's state is filled, saved, loaded, reset and wiped, and how the stored sound
 * switches govern playback. The tests that run the game build a headless host, load GameScene and
 * then work on the live state object or on the key-value store beneath it. What passes between the
 * two goes through OnSave and OnLoad, so a test can write raw keys, load, and read the fields, or
 * save and read the keys. Global.FlagNames is the shared list behind the flag checks, and the last
 * class compares it by reflection with the state's bool fields.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>A store that remembers the order in which keys were written.</summary>
public sealed class RecordingStore : MemoryKeyValueStore, IKeyValueStore
{
    /// <summary>
    /// Holds keys only, repeats included, in call order; a test clears it to leave out writes made
    /// while the game started.
    /// </summary>
    public List<string> Written { get; } = new();
    /// <summary>
    /// Naming the interface again on the class lets these explicit versions take over calls made
    /// through IKeyValueStore. The inner SetInt is the inherited public method, so there is no
    /// recursion, and a call through a RecordingStore variable goes unrecorded.
    /// </summary>
    void IKeyValueStore.SetInt(string key, int value) { Written.Add(key); SetInt(key, value); }
    void IKeyValueStore.SetString(string key, string value) { Written.Add(key); SetString(key, value); }
}

public class GlobalTests
{
    [Theory]
    [InlineData("ja", true)]
    [InlineData("ja-JP", true)]
    [InlineData("en", false)]
    [InlineData("zh", false)]
    [InlineData("ko", false)]
    [InlineData("", false)]
    public void The_language_comes_from_the_system(string language, bool japanese)
    {
        var host = GameHost.New(language);
        host.LoadScreen("GameScene");
        Assert.Equal(japanese, host.G().jpn);
    }

    /// <summary>
    /// Takes the codes from the language table itself, so a new language gets its own row without
    /// an edit here.
    /// </summary>
    public static TheoryData<string> EveryLanguage()
    {
        var data = new TheoryData<string>();
        foreach (var l in TestLanguages.Table.All) data.Add(l.Code);
        return data;
    }

    // The design's flag reads "Japanese or not", whatever else the table holds (the pseudo language too).
    [Theory]
    [MemberData(nameof(EveryLanguage))]
    public void The_designs_jpn_flag_follows_the_chosen_language(string code)
    {
        // Starts in a different language from the one chosen, so the flag cannot be right by
        // standing still: for "en" the host starts as "ja" and jpn has to turn false, for "ja" it
        // starts as "en" and has to turn true.
        var host = GameHost.NewGame(code == "ja" ? "en" : "ja");
        host.Engine.RunOperation("choose", () => host.G().ChooseLanguage(code));
        Assert.Equal(code, host.G().language);
        Assert.Equal(code == Global.Japanese, host.G().jpn);
    }

    [Fact]
    public void The_progress_reset_clears_flags_and_keeps_the_rest()
    {
        var host = GameHost.New("ja");
        host.LoadScreen("GameScene");
        var g = host.G();
        // Raises every flag first, so that one the reset skips is still true afterwards and fails
        // the check.
        foreach (var f in Global.FlagNames) g.SetFlag(f, true);
        g.presentScene = "room5";
        g.load = true;
        g.knob_status = "up";
        g.box_answer = new[] { 6, 4, 1, 0 };
        g.FormatGlobal();
        Assert.All(Global.FlagNames, f => Assert.False(g.GetFlag(f)));
        Assert.Equal("scene1", g.presentScene);
        Assert.False(g.load);
        Assert.Equal("up", g.knob_status);
        Assert.Equal(new[] { 6, 4, 1, 0 }, g.box_answer);
        Assert.True(g.jpn);
    }

    [Fact]
    public void A_second_global_on_a_later_screen_disappears_and_the_first_keeps_its_values()
    {
        var host = GameHost.New();
        host.LoadScreen("GameScene");
        var first = host.G();
        first.jpn = true;                              // an English host: only the first Global knows
        host.LoadScreen("GameScene");
        Assert.Same(first, host.G());
        Assert.True(host.G().jpn);
        Assert.Single(host.Engine.AllObjects(), o => o.Name == "Systems" && !o.IsDestroyed);
    }

    /// <summary>
    /// One row of the wipe test. CThisFrame tells whether C goes down in the same frame as Shift or
    /// a frame earlier; Answer is the button to tap, "Esc" for the close route, or null where no
    /// question is expected.
    /// </summary>
    public sealed record WipeCase(string Name, bool Shift, bool CThisFrame, bool Instant, string? Answer, bool Wipes)
    {
        /// <summary>
        /// Gives the row a short readable name in place of the record's full list of values.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<WipeCase> WipeCases() => new()
    {
        new("development build: at once", true, true, true, null, true),
        new("player build: asks, Yes wipes", true, true, false, "wipe_yes", true),
        new("player build: asks, No keeps", true, true, false, "wipe_no", false),
        new("player build: asks, Esc keeps", true, true, false, "Esc", false),
        new("C alone", false, true, false, null, false),
        new("Shift held while C stays held from an earlier frame", true, false, true, null, false),
    };

    [Theory]
    [MemberData(nameof(WipeCases))]
    public void The_wipe_shortcut(WipeCase c)
    {
        var host = GameHost.New();
        host.Engine.Settings["dev.instant_wipe"] = c.Instant ? "true" : "false";
        host.LoadScreen("GameScene");
        host.Step();
        // This key is the witness: it is certain to exist before the shortcut, so its absence
        // afterwards means the store was wiped.
        host.Store.SetString("presentScene", "room1");
        // Picked before the panel can open, while the object is still tappable; First throws if
        // the stage offers no such object.
        var underneath = host.TappableObjects().Select(t => t.Object.Name).First(n => n.StartsWith("go_", StringComparison.Ordinal));
        // The extra step lets a frame pass with C already down, so when Shift joins it C is held
        // rather than newly pressed.
        if (!c.CThisFrame) { host.KeyDown(Key.C); host.Step(); }
        if (c.Shift) host.KeyDown(Key.LeftShift);
        if (c.CThisFrame) host.KeyDown(Key.C);
        host.Step();
        host.KeyUp(Key.LeftShift);
        host.KeyUp(Key.C);
        // Only a fresh C with Shift in a player build asks. The first case has Instant true, so it
        // wipes with no panel; "C alone" fails on Shift, and the last case on CThisFrame.
        var asks = c.Shift && c.CThisFrame && !c.Instant;
        Assert.Equal(asks, host.IsVisible("confirm_wipe"));
        if (asks)
        {
            // Nothing goes before the answer, and the panel covers the game.
            Assert.True(host.Store.HasKey("presentScene"));
            // The headless tap refuses an object it cannot reach, so the exception proves that the
            // panel blocks the stage button found earlier.
            Assert.Throws<HeadlessException>(() => host.Tap(underneath));
            if (c.Answer == "Esc") Assert.True(host.Engine.TapTopmostWithTag("close"));
            else host.Tap(c.Answer!);
            host.Step();
            Assert.False(host.IsVisible("confirm_wipe"));
        }
        Assert.Equal(c.Wipes, !host.Store.HasKey("presentScene"));
        Assert.Equal(c.Wipes, host.Log.Lines.Any(l => l.StartsWith("Saved game wiped (left Shift + C)", StringComparison.Ordinal)));
        if (c.Wipes)
        {
            // Nothing in memory changed, so the next save writes the whole game back.
            host.G().OnSave();
            Assert.Equal(host.G().presentScene, host.Store.GetString("presentScene"));
        }
    }
}

public class SavedGameTests
{
    /// <summary>
    /// The exact write order: 21 statuses, 10 slots, four single values, then the flags in table
    /// order, which puts "presentScene" at index 31. The comparison is of whole sequences, so a
    /// missing, extra, repeated or moved key fails.
    /// </summary>
    private static readonly string[] KeyOrder =
        Enumerable.Range(0, 21).Select(i => "status" + i)
            .Concat(Enumerable.Range(0, 10).Select(i => "positions" + i))
            .Concat(new[] { "presentScene", "se", "bgm", "knob_status" })
            .Concat(Global.FlagNames).ToArray();

    private static HeadlessHost Started(IKeyValueStore? store = null)
    {
        var host = GameHost.New(store: store);
        host.LoadScreen("GameScene");
        host.Step();
        return host;
    }

    [Fact]
    public void Save_writes_every_key_in_order_and_load_reads_every_one_back()
    {
        var store = new RecordingStore();
        var host = Started(store);
        var g = host.G();
        // Item 3 must be "got" for the slot set on the next line to survive loading, since a slot
        // naming an item not held comes back as -1. The empty status 20 checks that a blank value
        // is written too.
        g.status[3] = "got"; g.status[0] = "used"; g.status[20] = "";
        g.positions = new[] { 3, -1, -1, -1, -1, -1, -1, -1, -1, -1 };
        g.presentScene = "room1_drawer";
        g.knob_status = "right";
        // Sets flags 0, 3, 6 and so on and leaves the others false, so a load that returned one
        // value for all of them would fail.
        foreach (var (f, i) in Global.FlagNames.Select((f, i) => (f, i))) g.SetFlag(f, i % 3 == 0);
        store.Written.Clear();
        var saves = store.SaveCount;
        g.OnSave();
        Assert.Equal(KeyOrder, store.Written);
        Assert.Equal(saves + 1, store.SaveCount);

        // Scramble memory, then load.
        for (var i = 0; i < 21; i++) g.status[i] = "";
        g.positions = Enumerable.Repeat(-1, 10).ToArray();
        g.knob_status = "";
        foreach (var f in Global.FlagNames) g.SetFlag(f, false);
        host.Engine.RunOperation("load", g.OnLoad);
        Assert.Equal("got", g.status[3]);
        Assert.Equal("used", g.status[0]);
        Assert.Equal(3, g.positions[0]);
        Assert.Equal("right", g.knob_status);
        Assert.All(Global.FlagNames.Select((f, i) => (f, i)), x => Assert.Equal(x.i % 3 == 0, g.GetFlag(x.f)));
        Assert.False(g.load);
    }

    [Fact]
    public void Missing_keys_load_as_an_empty_game_with_every_slot_free()
    {
        var host = Started();
        var g = host.G();
        // Emptied only after the game has started, so the load meets a store with no keys while
        // the state object already exists.
        host.Store.DeleteAll();
        host.Engine.RunOperation("load", g.OnLoad);
        Assert.All(g.status, s => Assert.Equal("", s));
        // A missing slot reads as free, not as the invitation.
        Assert.All(g.positions, p => Assert.Equal(-1, p));
        Assert.All(Global.FlagNames, f => Assert.False(g.GetFlag(f)));
        Assert.Equal("", g.knob_status);
    }

    [Fact]
    public void A_stored_flag_is_true_for_any_value_but_zero()
    {
        var host = Started();
        var g = host.G();
        host.Store.SetInt("meat", 7);
        host.Store.SetInt("glass_ok", -1);
        host.Store.SetInt("icebutton", 0);
        host.Engine.RunOperation("load", g.OnLoad);
        Assert.True(g.meat);
        Assert.True(g.glass_ok);
        Assert.False(g.icebutton);
    }

    [Fact]
    public void Hand_edited_statuses_and_slots_that_no_game_could_write_load_as_empty()
    {
        var host = Started();
        var g = host.G();
        host.Store.SetString("status1", "stolen");
        host.Store.SetString("status2", "got");
        // Makes item 2 the one properly held item, so slot 0 keeps it. The repeat in slot 1, the
        // unknown 99 in slot 2 and item 5, which has no "got" status, each turn into -1.
        host.Store.SetInt("positions0", 2);
        host.Store.SetInt("positions1", 2);    // the same item twice
        host.Store.SetInt("positions2", 99);   // no such item
        host.Store.SetInt("positions3", 5);    // an item not held
        host.Engine.RunOperation("load", g.OnLoad);
        Assert.Equal("", g.status[1]);
        Assert.Equal(new[] { 2, -1, -1, -1 }, g.positions.Take(4));
    }
}

public class AudioManagerTests
{
    /// <summary>
    /// Null leaves the key out of the store, which differs from storing 0. The store is filled
    /// before GameScene loads, because the switches are expected to hold the stored values right
    /// after that.
    /// </summary>
    private static HeadlessHost WithStored(int? se, int? bgm)
    {
        var store = new MemoryKeyValueStore();
        if (se is { } s) store.SetInt("se", s);
        if (bgm is { } b) store.SetInt("bgm", b);
        var host = GameHost.New(store: store);
        host.LoadScreen("GameScene");
        return host;
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(5, true)]
    [InlineData(-1, true)]
    public void A_switch_is_off_only_for_a_stored_zero(int? stored, bool on)
    {
        var host = WithStored(stored, stored);
        // AudioManager.instance is static, so this host's engine is made current before it is
        // read.
        host.Engine.MakeCurrent();
        Assert.Equal(on, AudioManager.instance!.se);
        Assert.Equal(on, AudioManager.instance!.bgm);
    }

    [Fact]
    public void Effects_overlap_and_stop_only_while_switched_on()
    {
        var host = WithStored(null, null);
        host.Engine.MakeCurrent();
        var audio = AudioManager.instance!;
        host.ClearRecord();
        audio.PlaySE(1);
        audio.PlaySE(0);
        Assert.Equal(new[] { 1, 0 }, host.Effects());
        // With the switch off, PlaySE(2) adds nothing to the record and StopSE sends no stop
        // either; the same StopSE call goes through once the switch is on again.
        audio.se = false;
        audio.PlaySE(2);
        audio.StopSE();
        Assert.Equal(new[] { 1, 0 }, host.Effects());
        Assert.DoesNotContain("effects stop", host.Audio.Events);
        audio.se = true;
        audio.StopSE();
        Assert.Contains("effects stop", host.Audio.Events);
    }

    [Fact]
    public void Music_is_never_restarted_or_replaced_while_it_plays()
    {
        var host = WithStored(null, null);
        host.Engine.MakeCurrent();
        var audio = AudioManager.instance!;
        host.ClearRecord();
        audio.PlayBGM(0);
        audio.PlayBGM(0);
        Assert.Equal(new[] { "music play sounds/bgm0" }, host.Audio.Events);
        audio.StopBGM();
        audio.PlayBGM(0);
        Assert.Equal(new[] { "music play sounds/bgm0", "music stop", "music play sounds/bgm0" }, host.Audio.Events);
        // Stops the music first, so that silence after the next PlayBGM can only come from the
        // switch being off.
        audio.StopBGM();
        audio.bgm = false;
        audio.PlayBGM(0);
        Assert.False(host.Audio.IsPlaying);
    }

    [Fact]
    public void A_number_outside_the_lists_is_logged_and_ignored()
    {
        var host = WithStored(null, null);
        host.Engine.MakeCurrent();
        var audio = AudioManager.instance!;
        host.ClearRecord();
        // The count of effects is the first number past the end of a list that starts at 0, and -1
        // lies just before it. Each of the three bad calls must log one error and throw nothing.
        audio.PlaySE(Enum.GetValues<SoundEffect>().Length);
        audio.PlaySE(-1);
        audio.PlayBGM(3);
        Assert.Empty(host.Audio.PlayedEffects);
        Assert.False(host.Audio.IsPlaying);
        Assert.Equal(3, host.Log.Errors.Count);
    }
}

public class FlagTableTests
{
    // A progress flag missing from the table would never be saved; these three are run state, not progress.
    [Fact]
    public void Every_true_false_field_of_the_state_is_a_saved_flag_but_the_run_state()
    {
        var runState = new[] { nameof(Global.jpn), nameof(Global.box_input), nameof(Global.load) };
        // Reflection finds the fields, so a new public bool on the state fails this test until it
        // is added to the flag table or to the run state above.
        var fields = typeof(Global).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(bool)).Select(f => f.Name).Except(runState);
        // Both sides are sorted because only membership matters here, while the save test covers
        // the order. A name listed twice in the table still fails, as the field names are
        // distinct.
        Assert.Equal(fields.Order(StringComparer.Ordinal), Global.FlagNames.Order(StringComparer.Ordinal));
    }
}
