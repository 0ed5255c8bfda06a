/*
 * Plays the walkthrough script through the headless host, first whole from the splash screen and
 * then by named sections, and checks the state it leaves. The section tests skip the earlier play
 * by writing its results by hand: LowerFloorDone sets the common base, and each test adds what its
 * section starts from. Walkthrough.Play throws at the first step that fails, so the asserts after
 * it run only when the steps went through.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

public class WalkthroughTests
{
    /// <summary>
    /// Parsed once and only read by the tests; if loading throws, the type fails to initialise and
    /// every test here fails with it.
    /// </summary>
    private static readonly Walkthrough Script = Walkthrough.Load();

    [Fact]
    public void The_script_reads_cleanly_and_names_only_steps_a_player_can_take()
    {
        Assert.NotEmpty(Script.Steps);
        // Three rejected forms: an unknown verb, an item that is not a number, and a missing
        // argument.
        Assert.Throws<FormatException>(() => Walkthrough.Parse(new[] { "jump room9" }));
        Assert.Throws<FormatException>(() => Walkthrough.Parse(new[] { "select seeds" }));
        Assert.Throws<FormatException>(() => Walkthrough.Parse(new[] { "wait" }));
        // Blank and comment lines give no step but still count, so the wait on the fifth line
        // reports 5; the section line only names the steps after it.
        var parsed = Walkthrough.Parse(new[] { "section a", "tap go_room9   # the arrow", "# nothing", "", "wait 0.5" });
        Assert.Equal(new[] { ("tap", "go_room9", "a", 2), ("wait", "0.5", "a", 5) },
            parsed.Steps.Select(s => (s.Verb, s.Arg, s.Section, s.Line)));
    }

    [Fact]
    public void The_whole_game_from_the_title_screens_new_game_to_the_ending()
    {
        var host = GameHost.New();
        host.LoadScreen("Splash");
        Walkthrough.Play(host, Script.Steps);

        Assert.Equal("EndScene", host.Engine.ActiveScreenName);
        var g = host.G();
        for (var i = 0; i <= 18; i++) Assert.True(g.status[i] == "used", $"item {i} is '{g.status[i]}', not used");
        Assert.Equal("got", g.status[19]);
        Assert.Equal("", g.status[20]);
        // Read from the store rather than from memory, so this also proves that progress was
        // saved; the "" default makes a missing key fail.
        Assert.Equal("room7_door", host.Store.GetString("presentScene", ""));
        Assert.Equal("got", host.Store.GetString("status19", ""));
        Assert.Empty(host.Engine.Exceptions);
        Assert.Empty(host.Log.Errors);
    }

    // The upper-floor parts of the script on their own, from the state the parts before them leave.

    private static HeadlessHost LowerFloorDone()
    {
        var host = GameHost.NewGame();
        var g = host.G();
        // Items 11 and up keep their new-game status, for the upper-floor tests to set or earn.
        for (var i = 0; i <= 10; i++) g.status[i] = "used";
        foreach (var f in new[] { "meatfishbutton", "glass_ok", "icebutton", "eat_dish", "clear_dish", "room4box_ok",
                     "drawer2_open", "item6_open", "maindish", "room6button_ok", "fruitsbutton", "eat_dessert" })
            g.SetFlag(f, true);
        return host;
    }

    [Fact]
    public void The_stairs_part_plays_from_the_stairs_sinking_to_the_hall_with_its_ladder()
    {
        var host = LowerFloorDone();
        host.Engine.RunOperation("the « of the entrance", host.Engine.FindComponent<MoveMethod>()!.Gotoscene4);
        Walkthrough.Play(host, Script.Section("stairs"));
        var g = host.G();
        Assert.True(g.staires_anima_ok && g.pushbutton_ok && g.openanima_ok);
        Assert.Equal("room1_after", host.Present());
    }

    [Fact]
    public void The_upper_floor_part_gathers_everything_up_there_and_sends_the_pasta_down()
    {
        var host = LowerFloorDone();
        foreach (var f in new[] { "staires_anima_ok", "pushbutton_ok", "openanima_ok" }) host.G().SetFlag(f, true);
        host.Show("room1_after");
        Walkthrough.Play(host, Script.Section("upper-floor"));
        var g = host.G();
        // Items 11 to 18 in order: 11 and 15 are used up, 12, 13, 14 and 16 are held, 17 and 18
        // not yet found.
        Assert.Equal(new[] { "used", "got", "got", "got", "used", "got", "", "" }, g.status.Skip(11).Take(8));
        Assert.True(g.room8_elbutton_ok && g.room9floor_ok);
        Assert.Equal("room1_after", host.Present());
    }

    [Fact]
    public void The_last_part_grows_the_plants_solves_the_leaf_and_opens_the_exit()
    {
        var host = LowerFloorDone();
        var g = host.G();
        foreach (var f in new[] { "staires_anima_ok", "pushbutton_ok", "openanima_ok", "room8_elbutton_ok", "room9floor_ok", "open_item17" })
            g.SetFlag(f, true);
        for (var i = 11; i <= 17; i++) g.status[i] = "used";
        // Undoes the loop for item 16, which must be held, not spent, when the section starts.
        g.status[16] = "";
        host.Give(16);
        host.Give(18);
        host.CloseViews();
        host.Show("room1_after");
        Walkthrough.Play(host, Script.Section("upper-floor-end"));
        Assert.Equal("EndScene", host.Engine.ActiveScreenName);
        // Items 0 to 15 and 17 were preset, so what the section itself must achieve here is
        // spending 16 and 18.
        for (var i = 0; i <= 18; i++) Assert.Equal("used", g.status[i]);
        Assert.Equal("got", g.status[19]);
    }
}
