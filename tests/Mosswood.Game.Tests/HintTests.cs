/*
 * Checks which hint buttons a game state brings up, what they say, and what survives the trip from
 * the game screen to the hint screen and back. The tests write to the fields of the current Global
 * and then load HintScene, which settles the buttons from that state as it starts, so the state
 * must be set first. Loading the screen directly uses the live state, saved or not; the round-trip
 * test goes through the hint button and the advert instead, and there the save decides what is
 * left.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

public class HintTests
{
    // What each game state leaves of the twelve hint buttons, in order 1..12:
    // P present, h hidden, d destroyed.
    public static IEnumerable<object[]> ButtonTable() => new[]
    {
        Case("new game, nothing found", _ => { }, "PPhhhhhhhhhh"),
        Case("invitation found", g => g.status[0] = "got", "dPhhhhhhhhhh"),
        Case("invitation used at the door", g => g.status[0] = "used", "dPPhhhhhhhhh"),
        Case("menu taken but not used: hint 2 stays", g => g.status[1] = "got", "PPhhhhhhhhhh"),
        Case("menu used", g => g.status[1] = "used", "Pdhhhhhhhhhh"),
        Case("six-dial lock solved", g => { g.status[0] = "used"; g.icebutton = true; }, "dPdhhhhhhhhh"),
        Case("knob found", g => g.status[3] = "got", "PPhPhhhhhhhh"),
        Case("colour-dial drawer open", g => { g.status[3] = "used"; g.drawer2_open = true; }, "PPhdhhhhhhhh"),
        Case("first course cleared", g => g.clear_dish = true, "PPhhPhhhhhhh"),
        Case("code box open", g => { g.clear_dish = true; g.room4box_ok = true; }, "PPhhdhhhhhhh"),
        Case("flyer found", g => g.status[5] = "got", "PPhhhPhhhhhh"),
        Case("keypad open", g => { g.status[5] = "got"; g.item6_open = true; }, "PPhhhdhhhhhh"),
        Case("padlock found", g => g.status[8] = "got", "PPhhhhPhhhhh"),
        Case("fifteen buttons solved", g => { g.status[8] = "used"; g.room6button_ok = true; }, "PPhhhhdhhhhh"),
        Case("photograph found", g => g.status[9] = "got", "PPhhhhhPhhhh"),
        Case("fruit lock solved", g => { g.status[9] = "got"; g.fruitsbutton = true; }, "PPhhhhhdhhhh"),
        Case("dessert eaten", g => g.eat_dessert = true, "PPhhhhhhPhhh"),
        Case("shape lock solved", g => { g.eat_dessert = true; g.pushbutton_ok = true; }, "PPhhhhhhdhhh"),
        Case("pasta found", g => g.status[11] = "got", "PPhhhhhhhPhh"),
        Case("seeds found though the pasta is still held", g => { g.status[11] = "got"; g.status[18] = "got"; }, "PPhhhhhhhdhh"),
        Case("green box found", g => g.status[17] = "got", "PPhhhhhhhhPh"),
        Case("plants grown", g => { g.status[17] = "used"; g.finish_leaf = true; }, "PPhhhhhhhhdP"),
        Case("golden key found", g => { g.finish_leaf = true; g.status[19] = "got"; }, "PPhhhhhhhhdd"),
        Case("everything solved", g =>
            {
                // These are the status entries and flags that the rows above set singly or in
                // pairs, now all together. The value is "used" because "got" is not enough for
                // entry 1: a menu merely taken leaves hint 2 present.
                foreach (var i in new[] { 0, 1, 3, 5, 8, 9, 11, 17, 18, 19 }) g.status[i] = "used";
                g.icebutton = g.drawer2_open = g.room4box_ok = g.item6_open = g.room6button_ok = true;
                g.fruitsbutton = g.pushbutton_ok = g.finish_leaf = g.clear_dish = g.eat_dessert = true;
            }, "dddddddddddd"),
    };

    /// <summary>
    /// The typed parameter turns the lambda into an Action&lt;Global&gt;; written straight into an
    /// object array it would have no type to convert to.
    /// </summary>
    private static object[] Case(string name, Action<Global> setup, string expected) => new object[] { name, setup, expected };

    [Theory]
    [MemberData(nameof(ButtonTable))]
    public void Hint_buttons_follow_the_game_state(string name, Action<Global> setup, string expected)
    {
        var host = GameHost.NewGame();
        // Has to come before the screen is loaded, as the buttons are settled when it starts.
        setup(host.G());
        host.LoadScreen("HintScene");
        // Visibility is asked first, since a visible button also exists; Exists then tells a
        // hidden button from a destroyed one. With the invitation found, button 1 no longer
        // exists, 2 is visible and the rest are hidden, which gives "dPhhhhhhhhhh".
        var actual = string.Concat(Enumerable.Range(1, 12).Select(i =>
            host.IsVisible($"hint{i}button") ? 'P' : host.Exists($"hint{i}button") ? 'h' : 'd'));
        Assert.True(expected == actual, $"{name}: expected {expected}, got {actual}");
        Assert.False(host.IsVisible("obj1"));
        Assert.True(host.IsVisible("text0"));

        // The buttons that show fill the grid from its first place, in order, leaving no gaps.
        var places = HintGrid();
        // With the knob found the pattern is "PPhPhhhhhhhh", so shown is 1, 2, 4 and button 4 must
        // stand at places[2], where the template puts button 3.
        var shown = Enumerable.Range(1, 12).Where(i => host.IsVisible($"hint{i}button")).ToArray();
        for (var k = 0; k < shown.Length; k++)
            Assert.Equal(places[k], host.Find($"hint{shown[k]}button")!.LocalPosition);
    }

    // The grid places as the screen's template lays the twelve buttons out.
    private static System.Numerics.Vector2[] HintGrid()
    {
        // Read from the template and not from a running hint screen, where the buttons have
        // already been moved together. The array starts at 0, so places[0] belongs to button 1.
        var host = GameHost.New();
        var template = host.Engine.LoadTemplate("screens/HintScene")!;
        return Enumerable.Range(1, 12)
            .Select(i => template.AllNodes().First(n => n.Name == $"hint{i}button"))
            .Select(n => new System.Numerics.Vector2(n.X, n.Y)).ToArray();
    }

    [Fact]
    public void Each_hint_button_names_its_area_in_every_language()
    {
        foreach (var lang in TestLanguages.Written)
        {
            var host = GameHost.NewGame(lang);
            // Fills entries 0 to 18 and stops short of 19, the golden key, which would take button
            // 12 away. Buttons that this state removes, such as 1, are passed over by the
            // visibility filter below.
            for (var i = 0; i < 19; i++) host.G().status[i] = "got";
            host.G().clear_dish = host.G().eat_dessert = host.G().finish_leaf = true;
            host.LoadScreen("HintScene");
            host.Step();
            foreach (var i in Enumerable.Range(1, 12).Where(i => host.IsVisible($"hint{i}button")))
            {
                // The label is a single string with a line break: the numbered title first, then
                // the name of the area.
                var lines = host.Find($"hint{i}_label")!.Label!.Text.Split('\n');
                Assert.Equal(2, lines.Length);
                Assert.Equal(lang == "ja" ? $"ヒント{i}" : $"Hint {i}", lines[0]);
                Assert.True(lines[1].Length >= 3, $"hint {i} ({lang}) names no area");
            }
        }
    }

    [Fact]
    public void Hints_follow_the_language_of_each_tap_and_the_introduction_that_of_the_screen_start()
    {
        var host = GameHost.NewGame("ja");
        // Looks a text up in a named language, whatever language the game is set to at that
        // moment.
        string Text(string language, string key) => host.Engine.Content.Texts.Of(language)[key];
        host.LoadScreen("HintScene");
        Assert.Equal("ヒントの項目ボタンをクリックするとヒントが出ます。\n項目ボタンのない時はヒントのない状態です。", host.Find("text0")!.Label!.Text);

        // Buttons 1 and 2 are the two that a new game shows, so no state has to be set for these
        // taps.
        host.Tap("hint1button");
        Assert.True(host.IsVisible("obj1"));
        Assert.Equal("玄関ドア右の窓の中から招待状を拾います。", host.Find("text1")!.Label!.Text);

        // Changed while the screen is open: the next tap must give the English hint, while the
        // introduction, written at the start of the screen, stays Japanese.
        host.G().ChooseLanguage("en");
        host.Tap("hint2button");
        Assert.Equal(Text("en", GameTexts.Hint(2)), host.Find("text1")!.Label!.Text);
        Assert.Equal("ヒントの項目ボタンをクリックするとヒントが出ます。\n項目ボタンのない時はヒントのない状態です。", host.Find("text0")!.Label!.Text);
    }

    [Fact]
    public void Every_hint_button_shows_its_own_text()
    {
        var host = GameHost.NewGame();
        var g = host.G();
        // Brings up buttons 2 to 11 together. Buttons 1 and 12 cannot join them: button 3 needs
        // the invitation used, which removes 1, and button 12 needs finish_leaf, which removes 11.
        g.status[0] = "used"; g.status[3] = "got"; g.clear_dish = true; g.status[5] = "got"; g.status[8] = "got";
        g.status[9] = "got"; g.eat_dessert = true; g.status[11] = "got"; g.status[17] = "got";
        host.LoadScreen("HintScene");
        for (var i = 2; i <= 11; i++)
        {
            host.Tap($"hint{i}button");
            Assert.Equal(host.Engine.Content.Texts.Of("en")[GameTexts.Hint(i)], host.Find("text1")!.Label!.Text);
        }
    }

    [Fact]
    public void The_hint_round_trip_keeps_the_saved_game_and_loses_what_was_not_saved()
    {
        var store = new MemoryKeyValueStore();
        var host = GameHost.New(store: store);
        var ads = host.Scripted();
        host.LoadScreen("GameScene");
        host.Step();
        // Makes the banner that the end of the test expects to find still alone and not destroyed.
        host.Engine.FindComponent<AdMobManager>()!.RequestBanner();
        var g = host.G();
        g.status[0] = "got"; g.positions[0] = 0; g.icebutton = true;
        // The dividing line of the test: what is set above must come back after the trip, and the
        // two flags set below must be false again.
        g.OnSave();
        g.room10leaf_ok = true;           // set without a save, as the leaf-colour buttons do
        g.seed_water_move = true;         // and as the move into room 9 does
        // Empties the record so that Events[0] is the first sound event after this point, the stop
        // caused by the tap.
        host.Audio.ClearRecord();
        // The advert is reported as loaded before the tap, so that the tap can show it at once.
        ads.CompleteLoad();

        host.Tap("hint_button");
        Assert.Equal("effects stop", host.Audio.Events[0]);
        Assert.Equal(1, ads.ShowCalls);
        ads.Reward();
        ads.Close();
        Assert.Equal("HintScene", host.Engine.ActiveScreenName);
        // The invitation was found before the trip, so its hint is no longer offered.
        Assert.False(host.IsVisible("hint1button"));

        host.Tap("hint_close");
        Assert.Equal("GameScene", host.Engine.ActiveScreenName);
        // Fetched again, because the reference from before the trip need not be the Global that is
        // current now.
        g = host.G();
        Assert.False(g.load);
        Assert.False(g.room10leaf_ok);
        Assert.False(g.seed_water_move);
        Assert.True(g.icebutton);
        Assert.Equal("got", g.status[0]);
        Assert.Equal(0, g.positions[0]);
        Assert.Single(ads.Banners);
        Assert.False(ads.Banners[0].Destroyed);
    }

    [Fact]
    public void Music_plays_on_through_the_hint_screen_without_a_restart()
    {
        var host = GameHost.New().ToTitle();
        host.Tap("StartBtn");
        host.Tap("start_button");
        var ads = host.Scripted();
        ads.CompleteLoad();
        host.Tap("hint_button");
        ads.Reward();
        host.Tap("hint_close");
        Assert.True(host.Audio.IsPlaying);
        // The record is not cleared in this test, so it covers the whole way from the splash to
        // the return from the hints; a second music start would add an event and fail.
        Assert.Single(host.Audio.Events, e => e.StartsWith("music"));
    }
}
