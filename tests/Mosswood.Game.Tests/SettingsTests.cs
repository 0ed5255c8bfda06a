/*
 * Exercises the settings window from the game and from the title through a headless host. Two
 * key-value stores matter: the save keeps the effects and music switches, while the player's
 * settings keep volumes, language, text size, background play and pointer names. A test changes a
 * control, checks the picture, the audio or the engine at once, and often builds a second host on
 * the same stores to stand for the next run. AudioManager.instance is static, so what is read from
 * it belongs to the process and not to one particular host variable.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

public class SettingsTests
{
    /// <summary>
    /// Returns with the window already open over the game. Passing the same store or settings to a
    /// second call makes a later run that reads what the first one kept; leaving them out lets the
    /// host use its own. One frame runs before the tap and one after it, so the window is up when
    /// the caller looks.
    /// </summary>
    private static HeadlessHost OpenOnGame(IKeyValueStore? store = null, string language = "en", IKeyValueStore? settings = null)
    {
        var host = GameHost.New(language, store, settings: settings);
        host.LoadScreen("GameScene");
        host.Step();
        host.Tap("settings_button");
        host.Step();
        return host;
    }

    /// <summary>
    /// Switches have no state of their own to query here, so tests recognise on and off by the path
    /// of the picture shown. The element must have a picture, or the lookup throws.
    /// </summary>
    private static string Picture(HeadlessHost host, string name) => host.Find(name)!.Image!.Picture!.Path;

    [Theory]
    [InlineData("en", "Version ")]
    [InlineData("ja", "バージョン ")]
    public void The_window_shows_the_version_switches_fullscreen_and_quits_saving_its_switches(string language, string versionWord)
    {
        var store = new MemoryKeyValueStore();
        var host = OpenOnGame(store, language);
        var version = host.Find("version")!.Label!.Text;
        Assert.StartsWith(versionWord, version);
        // Needs a space and then three numbers joined by dots, so 1.2.3 passes and 1.2 does not.
        // The next check also rules out a build suffix introduced by a plus sign.
        Assert.Matches(@" \d+\.\d+\.\d+", version);
        Assert.DoesNotContain("+", version);

        Assert.Equal("pictures/settings/fullscreen_off", Picture(host, "fullscreen_bg"));
        host.Tap("fullscreen_bg");
        Assert.True(host.Platform.Fullscreen);
        Assert.Equal("pictures/settings/fullscreen_on", Picture(host, "fullscreen_bg"));
        // Changed from outside (F11), the switch follows the window.
        host.Platform.Fullscreen = false;
        // The switch looks at the window's real state in a frame, so its picture is only checked
        // after one has run.
        host.Step();
        Assert.Equal("pictures/settings/fullscreen_off", Picture(host, "fullscreen_bg"));

        // The effects switch is changed and the window is left open, so the 0 found after quitting
        // was stored by the quit itself. The default of 1 in that last lookup makes a missing key
        // fail the test.
        host.Tap("se_bg");
        Assert.False(host.Platform.QuitRequested);
        host.Tap("quit_button");
        Assert.True(host.Platform.QuitRequested);
        Assert.Equal(0, store.GetInt("se", 1));
    }

    [Fact]
    public void The_title_has_the_same_settings_window()
    {
        var host = GameHost.New();
        host.LoadScreen("Title");
        host.Step();
        // The same element names serve on the title as in the game, with no game started.
        host.Tap("settings_button");
        host.Tap("fullscreen_bg");
        Assert.True(host.Platform.Fullscreen);
        host.Tap("quit_button");
        Assert.True(host.Platform.QuitRequested);
    }

    [Fact]
    public void The_window_opens_showing_the_switches_and_volume_as_they_are()
    {
        var store = new MemoryKeyValueStore();
        // Stored before the host is built, because the switch is read from the save at the start;
        // the music has no stored value and shows as on.
        store.SetInt("se", 0);
        var host = OpenOnGame(store);
        Assert.True(host.IsVisible("system"));
        Assert.False(host.IsVisible("privacypolicy"));
        Assert.Equal("pictures/settings/se_off", Picture(host, "se_bg"));
        Assert.Equal("pictures/settings/bgm_on", Picture(host, "bgm_bg"));
        Assert.Equal(host.Audio.Volume, host.Find("slider")!.Slider!.Value, 3);
    }

    [Fact]
    public void The_effects_switch_flips_and_leaves_a_playing_effect_alone()
    {
        var host = OpenOnGame();
        // Drops the events recorded while the game started, so the check for a stopped effect
        // covers only the tap that follows.
        host.Audio.ClearRecord();
        host.Tap("se_bg");
        Assert.False(AudioManager.instance!.se);
        Assert.Equal("pictures/settings/se_off", Picture(host, "se_bg"));
        Assert.DoesNotContain("effects stop", host.Audio.Events);
        host.Tap("se_bg");
        Assert.True(AudioManager.instance!.se);
        Assert.Equal("pictures/settings/se_on", Picture(host, "se_bg"));
    }

    [Fact]
    public void Music_switched_off_and_on_in_the_game_starts_again_from_the_beginning()
    {
        var host = OpenOnGame();
        // Gives the switch a piece of music to resume; the record is cleared afterwards so that
        // this first play is not counted.
        AudioManager.instance!.PlayBGM(0);
        host.Audio.ClearRecord();
        host.Tap("bgm_bg");
        Assert.False(host.Audio.IsPlaying);
        Assert.Equal("pictures/settings/bgm_off", Picture(host, "bgm_bg"));
        host.Tap("bgm_bg");
        Assert.True(host.Audio.IsPlaying);
        // The exact list matters: one stop and one new play of the same piece, with no pause or
        // resume between them.
        Assert.Equal(new[] { "music stop", "music play sounds/bgm0" }, host.Audio.Events);
        Assert.Equal("pictures/settings/bgm_on", Picture(host, "bgm_bg"));
    }

    [Fact]
    public void Music_switched_on_outside_the_game_waits_for_the_next_request()
    {
        var host = GameHost.New().ToTitle();
        host.Tap("settings_button");
        // Two taps bring the switch back to on, yet nothing plays until starting the game asks for
        // music.
        host.Tap("bgm_bg");
        host.Tap("bgm_bg");
        Assert.False(host.Audio.IsPlaying);
        Assert.True(AudioManager.instance!.bgm);
        host.Tap("system_close");
        host.Tap("StartBtn");
        Assert.True(host.Audio.IsPlaying);
    }

    [Fact]
    public void Closing_stores_the_switches_without_writing_to_disk_and_the_next_run_starts_with_them()
    {
        var store = new MemoryKeyValueStore();
        var host = OpenOnGame(store);
        // Counted after opening, so that writes made while the game starts do not disturb the
        // comparison below.
        var saves = store.SaveCount;
        host.Tap("se_bg");
        host.Tap("system_close");
        Assert.False(host.IsVisible("system"));
        // The default of -1 tells a stored 0 from a key that is missing. Equal save counts then
        // show that closing put the values in the store without asking it to save.
        Assert.Equal(0, store.GetInt("se", -1));
        Assert.Equal(1, store.GetInt("bgm", -1));
        Assert.Equal(saves, store.SaveCount);

        // Shares only the save with the first host, so that is where the effects switch, still
        // off, has to come from.
        var next = GameHost.New(store: store).ToTitle();
        Assert.False(AudioManager.instance!.se);
        Assert.True(AudioManager.instance!.bgm);
    }

    [Fact]
    public void Both_volumes_are_kept_in_the_players_settings_and_the_switches_stay_in_the_save()
    {
        var store = new MemoryKeyValueStore();
        var settings = new MemoryKeyValueStore();
        // A first run that opens and closes the window without touching a slider, to show that
        // closing alone does not write a volume.
        var untouched = OpenOnGame(store, settings: settings);
        untouched.Tap("system_close");
        // A volume never moved is not kept: the designed one stays the default.
        Assert.False(settings.HasKey(PlayerSettings.MusicVolume) || settings.HasKey(PlayerSettings.EffectsVolume));
        var host = OpenOnGame(store, settings: settings);
        Assert.Equal(1f, host.Find("se_slider")!.Slider!.Value, 3);
        host.SetSlider("slider", 0.25f);
        host.SetSlider("se_slider", 0.4f);
        Assert.Equal(0.25f, host.Audio.Volume, 2);
        Assert.Equal(0.4f, host.Audio.EffectVolume, 2);
        host.Tap("se_bg");
        host.Tap("system_close");
        // Volumes are kept as whole percentages, so 0.25 becomes 25 and 0.4 becomes 40.
        Assert.Equal((25, 40), (settings.GetInt(PlayerSettings.MusicVolume), settings.GetInt(PlayerSettings.EffectsVolume)));
        // The switches keep their keys and meaning in the save, and nothing else of the settings goes there.
        Assert.Equal(0, store.GetInt("se", -1));
        Assert.False(store.HasKey(PlayerSettings.MusicVolume) || store.HasKey(PlayerSettings.EffectsVolume));

        // Checks the way back as well: 25 and 40 are read as 0.25 and 0.4, and the slider shows
        // the stored value and not the 1 it started with.
        var next = OpenOnGame(store, settings: settings);
        Assert.Equal((0.25f, 0.4f), (next.Audio.Volume, next.Audio.EffectVolume));
        Assert.Equal(0.4f, next.Find("se_slider")!.Slider!.Value, 3);
        Assert.False(AudioManager.instance!.se);
    }

    /// <summary>
    /// The scale runs from 0 to 100 with both ends valid, so 0 means silence and is not taken for a
    /// missing value. 101 and -5 fall back to the designed volume; they are not clamped to 1 and 0.
    /// </summary>
    [Theory]
    // stored percentage → the volume the next run starts with (the music's designed volume, 0.6, without one)
    [InlineData(null, 0.6f)]
    [InlineData(0, 0f)]
    [InlineData(100, 1f)]
    [InlineData(101, 0.6f)]
    [InlineData(-5, 0.6f)]
    public void A_stored_music_volume_outside_the_scale_is_not_used(int? stored, float expected)
    {
        var settings = new MemoryKeyValueStore();
        // For a null case nothing is written, so the key is truly absent.
        if (stored is { } v) settings.SetInt(PlayerSettings.MusicVolume, v);
        var host = GameHost.New(settings: settings).ToTitle();
        Assert.Equal(expected, host.Audio.Volume, 3);
    }

    [Fact]
    public void The_background_and_names_switches_flip_and_are_kept()
    {
        var settings = new MemoryKeyValueStore();
        var host = OpenOnGame(settings: settings);
        // Without stored values, background play starts off and pointer names start on, so one tap
        // on each moves it away from its default.
        Assert.Equal("pictures/settings/background_off", Picture(host, "background_bg"));
        Assert.Equal("pictures/settings/names_on", Picture(host, "names_bg"));
        Assert.True(host.Engine.PointerNames.Enabled);
        host.Tap("background_bg");
        host.Tap("names_bg");
        Assert.Equal("pictures/settings/background_on", Picture(host, "background_bg"));
        Assert.Equal("pictures/settings/names_off", Picture(host, "names_bg"));
        Assert.True(PlayerSettings.KeepsPlaying(settings));
        Assert.False(host.Engine.PointerNames.Enabled);

        var next = OpenOnGame(settings: settings);
        Assert.False(next.Engine.PointerNames.Enabled);
        Assert.Equal("pictures/settings/background_on", Picture(next, "background_bg"));
        Assert.Equal("pictures/settings/names_off", Picture(next, "names_bg"));
        // Switching back on in the later run shows that the stored choice can be reversed and does
        // not only record an off.
        next.Tap("names_bg");
        Assert.True(next.Engine.PointerNames.Enabled);
        Assert.True(PlayerSettings.ShowsNames(settings));
    }

    [Fact]
    public void The_text_size_applies_at_once_is_kept_and_brightens_the_chosen_size()
    {
        var settings = new MemoryKeyValueStore();
        var host = OpenOnGame(settings: settings);
        Assert.Equal(1f, host.Engine.TextScale);
        Assert.Equal(1f, host.Find("textsize0")!.Image!.Color.A);
        host.Tap("textsize2");
        // A frame runs before the scale and the brightness of the size buttons are read.
        host.Step();
        Assert.Equal(PlayerSettings.TextScales[2], host.Engine.TextScale);
        // What is stored is the position in TextScales and not the scale itself, which is why a
        // position outside the table, such as the 7 below, has to fall back to 1.
        Assert.Equal(2, settings.GetInt(PlayerSettings.TextSize));
        Assert.Equal((1f, 0.3f), (host.Find("textsize2")!.Image!.Color.A, host.Find("textsize0")!.Image!.Color.A));
        Assert.Equal(PlayerSettings.TextScales[2], OpenOnGame(settings: settings).Engine.TextScale);
        // A value no size has is the normal size.
        settings.SetInt(PlayerSettings.TextSize, 7);
        Assert.Equal(1f, OpenOnGame(settings: settings).Engine.TextScale);
    }

    [Fact]
    public void The_language_chosen_is_kept_in_the_players_settings_at_once()
    {
        var settings = new MemoryKeyValueStore();
        var host = OpenOnGame(settings: settings);
        var next = TestLanguages.Table.Next("en").Code;
        host.Tap("language");
        Assert.Equal(next, settings.GetString(PlayerSettings.Language));
        // One save after one tap: the language is written out at once, with the window still open,
        // unlike the switches, which wait for it to close.
        Assert.Equal(1, settings.SaveCount);
        host.Tap("language");
        Assert.Equal(TestLanguages.Table.Next(next).Code, PlayerSettings.StoredLanguage(settings));
    }

    /// <summary>
    /// The order is command line, stored choice, system. The last two cases store "fr", which the
    /// test table does not offer, and an empty text; both are passed over and the system language
    /// decides.
    /// </summary>
    [Theory]
    // (--lang, stored choice, system language) → the language the game starts in
    [InlineData(null, null, "en", "en")]
    [InlineData(null, null, "ja", "ja")]
    [InlineData(null, "ja", "en", "ja")]
    [InlineData(null, "en", "ja", "en")]
    [InlineData("en", "ja", "ja", "en")]
    [InlineData("ja", "en", "en", "ja")]
    [InlineData(null, "fr", "ja", "ja")]
    [InlineData(null, "", "en", "en")]
    public void The_players_choice_wins_over_the_system_and_the_command_line_over_both(string? commandLine, string? stored, string system, string expected)
    {
        var settings = new MemoryKeyValueStore();
        if (stored != null) settings.SetString(PlayerSettings.Language, stored);
        // StartLanguage gets all its inputs as arguments, so the order of preference is checked
        // without starting a game.
        Assert.Equal(expected, PlayerSettings.StartLanguage(commandLine, PlayerSettings.StoredLanguage(settings), system, TestLanguages.Table));
    }

    [Fact]
    public void The_language_control_steps_through_the_table_and_brightens_the_chosen_one_next_frame()
    {
        var host = OpenOnGame(language: TestLanguages.Written[0]);
        // Names are taken in the window's own order, which has to match the order of
        // TestLanguages.Written because the loop below compares the two by position.
        var buttons = host.Engine.FindComponent<SystemWindow>()!.language_buttons.Select(b => b!.Name).ToArray();
        Assert.Equal(TestLanguages.Written.Count, buttons.Length);
        // The buttons not chosen fade, their names stay fully drawn in dark ink so they can still be read.
        (float, float, float) Look(string button) =>
            (host.Find(button)!.Image!.Color.A, host.Find(button)!.Alpha, host.Find(button + "_label")!.Label!.Color.R);
        // Runs one step more than there are languages, to cover the return to the first. With two
        // languages the chosen positions are 0, 1, 0. The first pass checks the window as it
        // opened, since the tap comes at the end of each pass.
        foreach (var step in Enumerable.Range(1, TestLanguages.Written.Count + 1))
        {
            var chosen = (step - 1) % TestLanguages.Written.Count;
            Assert.Equal(TestLanguages.Written[chosen], host.G().language);
            Assert.Equal(host.G().language == Global.Japanese, host.G().jpn);
            for (var i = 0; i < buttons.Length; i++)
            {
                var look = Look(buttons[i]);
                // Only the button's picture fades, to 0.3. The element's own alpha stays at 1,
                // because lowering that would fade the name along with it.
                Assert.Equal(i == chosen ? (1f, 1f) : (0.3f, 1f), (look.Item1, look.Item2));
                Assert.True(i == chosen ? look.Item3 > 0.9f : look.Item3 < 0.3f, $"{buttons[i]}'s name");
            }
            host.Tap("language");
            // The buttons take their new look in the next frame, so it must run before the
            // following pass checks them.
            host.Step();
        }
    }

    [Fact]
    public void The_privacy_policy_opens_over_the_window_and_closes()
    {
        var host = OpenOnGame();
        host.Tap("policy_button");
        Assert.True(host.IsVisible("privacypolicy"));
        // The host refuses to tap a covered element by throwing, which is how the test knows the
        // policy blocks the window beneath.
        Assert.Throws<HeadlessException>(() => host.Tap("se_bg"));
        Assert.Contains("collects no personal information", host.Find("policy_text")!.Label!.Text);
        host.Tap("policy_close");
        Assert.False(host.IsVisible("privacypolicy"));
        Assert.True(host.IsVisible("system"));
    }

    [Fact]
    public void Closing_the_panel_on_top_closes_the_policy_first_then_the_window()
    {
        var host = OpenOnGame();
        host.Tap("policy_button");
        // Both panels are open and both have a "close" element, so the tap must reach the upper
        // one. The result says whether something was tapped, and each call closes a single panel.
        Assert.True(host.Engine.TapTopmostWithTag("close"));
        Assert.False(host.IsVisible("privacypolicy"));
        Assert.True(host.IsVisible("system"));
        Assert.True(host.Engine.TapTopmostWithTag("close"));
        Assert.False(host.IsVisible("system"));
    }

    [Fact]
    public void The_open_window_covers_the_game_under_it()
    {
        var host = OpenOnGame();
        // Both elements belong to the game scene and are covered while the window is open, so each
        // tap has to be refused.
        Assert.Throws<HeadlessException>(() => host.Tap("hint_button"));
        Assert.Throws<HeadlessException>(() => host.Tap("icon0"));
    }
}
