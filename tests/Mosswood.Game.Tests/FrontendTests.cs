/*
 * Exercises the screens around the game, from splash through title and story to the game screen
 * and the ending, by tapping and stepping a headless host. Tests about saved games hand one
 * in-memory store to two hosts in turn, the second standing for a later run of the program. The
 * comparison of a replayed game with a fresh one flattens the live state of both hosts into text.
 * Splash timing is also checked on a tiny content folder built with chosen times.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

public class FrontendTests
{
    [Theory]
    [InlineData("screens/Splash")]
    [InlineData("screens/Title")]
    [InlineData("screens/OpeningScene")]
    [InlineData("screens/GameScene")]
    [InlineData("screens/HintScene")]
    [InlineData("screens/EndScene")]
    [InlineData("ads/HouseVideo")]
    [InlineData("ads/HouseBanner")]
    [InlineData("ads/HouseNotice")]
    public void Templates_load_without_errors(string path)
    {
        var host = GameHost.New();
        var errors = host.Engine.TemplateErrors(path);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void The_splash_brings_the_three_singletons_and_passes_to_the_title_at_its_designed_time()
    {
        var host = GameHost.New();
        host.LoadScreen("Splash");
        var splash = host.Engine.FindComponent<Splash>()!;
        Assert.Equal("Title", splash.sceneName);
        // The last term is longer than secondsOUT because the opacity goes on climbing during the
        // delay and has to come down from above 1. With 1, 2 and 1 it reaches 1 + 2/1 = 3 after 3
        // s and needs 3 s more to fall to 0, so the splash ends at 6 s.
        var expected = splash.secondsIN + splash.delay + splash.secondsOUT * (1 + splash.delay / splash.secondsIN);
        var frames = 0;
        // The frame limit turns a splash that never passes on into a failed assertion instead of
        // an endless loop.
        while (host.Engine.ActiveScreenName == "Splash" && frames < 1000) { host.Step(); frames++; }
        Assert.Equal("Title", host.Engine.ActiveScreenName);
        // A step is 0.1 s, so the measured time may be one frame off either way; the extra 0.0001
        // absorbs rounding.
        Assert.InRange(frames * 0.1, expected - 0.1001, expected + 0.1001);
        host.Engine.MakeCurrent();
        Assert.NotNull(Global.instance);
        Assert.NotNull(AudioManager.instance);
        Assert.NotNull(AdMobManager.instance);
        // There must be one clip for each SoundEffect value, since effects are addressed by
        // number.
        Assert.Equal(Enum.GetValues<SoundEffect>().Length, AudioManager.instance!.clip.Length);
        Assert.Empty(host.Log.Errors);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("Escape")]
    [InlineData("Enter")]
    [InlineData("Space")]
    public void The_splash_skips_to_the_title_once_and_the_titles_first_click_still_counts(string how)
    {
        var host = GameHost.New();
        host.LoadScreen("Splash");
        // The skip comes 0.3 s in, while the splash is still running.
        host.StepSeconds(0.3f);
        if (how == "click") host.TapAt(new System.Numerics.Vector2(100, 600));
        else host.PressKey(Enum.Parse<Key>(how));
        // The skipping input must be used up by the splash: after this step the title is still
        // there, not the story.
        host.Step();
        Assert.Equal("Title", host.Engine.ActiveScreenName);
        // The splash's own timer, had it run on, passes on no further.
        host.StepSeconds(8);
        Assert.Equal("Title", host.Engine.ActiveScreenName);
        host.Tap("StartBtn");
        host.StepSeconds(0.5f);
        Assert.Equal("OpeningScene", host.Engine.ActiveScreenName);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Splash_1_2_1_is_opaque_from_1_to_5_s_fades_out_to_6_s_and_passes_on_at_6_s()
    {
        var host = SplashFixture.Host();
        host.LoadScreen("SplashTest");
        var image = host.Find("mark")!.Image!;
        Assert.Equal(0, image.Color.A);
        var seen = new List<(double Time, float Alpha, string Screen)>();
        for (var frame = 1; frame <= 62; frame++)
        {
            host.Step(0.1f);
            // The raw opacity can exceed 1, so it is capped to what is seen. Once the screen has
            // changed, -1 is recorded, so a stale image cannot pass for a visible one.
            var shown = host.Engine.ActiveScreenName == "SplashTest" ? Math.Min(1, image.Color.A) : -1;
            seen.Add((frame / 10.0, shown, host.Engine.ActiveScreenName));
        }
        // Looks up the sample taken at a given time, with a small tolerance for comparing doubles;
        // a time that was not sampled throws.
        float At(double t) => seen.First(s => Math.Abs(s.Time - t) < 1e-9).Alpha;
        Assert.Equal(0.5f, At(0.5), 3);
        foreach (var t in new[] { 1.0, 2.0, 3.0, 4.0, 4.9 }) Assert.Equal(1f, At(t), 3);
        // Half-way down the visible part of the fade, which runs from 5 s to 6 s.
        Assert.Equal(0.5f, At(5.5), 2);
        Assert.Equal("SplashTest", seen.First(s => Math.Abs(s.Time - 5.9) < 1e-9).Screen);
        Assert.Equal("Next", seen.First(s => Math.Abs(s.Time - 6.0) < 1e-9).Screen);
    }

    [Fact]
    public void A_splash_with_no_fade_time_still_passes_on()
    {
        // Zero fade times would make the usual timing formula divide by zero. Only the 0.5 s delay
        // is left, and eight frames of 0.1 s are enough to pass it.
        var host = SplashFixture.Host(secondsIn: 0, delay: 0.5f, secondsOut: 0);
        host.LoadScreen("SplashTest");
        host.StepFrames(8);
        Assert.Equal("Next", host.Engine.ActiveScreenName);
    }

    /// <summary>
    /// Each case holds a name, what an earlier run did, and whether the title should then offer to
    /// continue.
    /// </summary>
    public static IEnumerable<object[]> ContinueCases() => new[]
    {
        new object[] { "fresh store", (Action<HeadlessHost>)(_ => { }), false },
        new object[] { "after a first stage", (Action<HeadlessHost>)(h => { SaveFirstStage(h); }), true },
        new object[] { "after the wipe", (Action<HeadlessHost>)(h =>
            {
                // A game is saved first, so that the wipe has something to remove.
                SaveFirstStage(h);
                // The player build's way: asked first, whichever build runs the tests.
                h.Engine.Settings["dev.instant_wipe"] = "false";
                // Shift has to be held down while C is pressed, hence the separate down and up
                // calls.
                h.KeyDown(Key.LeftShift); h.PressKey(Key.C); h.KeyUp(Key.LeftShift);
                h.Tap("wipe_yes");
            }), false },
    };

    // A new game on the game screen whose first stage has been shown and saved.
    private static void SaveFirstStage(HeadlessHost h)
    {
        h.LoadScreen("GameScene");
        // The step lets the first stage appear before saving, so the store receives a stage name
        // to continue from.
        h.Step();
        h.G().OnSave();
    }

    [Theory]
    [MemberData(nameof(ContinueCases))]
    public void The_title_offers_to_continue_only_when_a_game_is_saved(string _, Action<HeadlessHost> earlierRun, bool offered)
    {
        var store = new MemoryKeyValueStore();
        // The earlier run ends here; what it leaves in the store is all that the next host shares
        // with it.
        earlierRun(GameHost.New(store: store).ToTitle());
        var host = GameHost.New(store: store).ToTitle();
        Assert.Equal(offered, host.IsVisible("ContinueBtn"));
        Assert.True(host.IsVisible("StartBtn"));
    }

    /// <summary>
    /// The stories are written out here, line breaks included, so that a change to the language
    /// files shows up as a failure.
    /// </summary>
    private const string StoryJa = "森の中にひっそり建つ1軒のレストラン。\n一度その料理を味わってみませんか？\n\n謎を秘めたレストランへようこそ！";
    private const string StoryEn = "There is a restaurant in the forest.\nWhy don't you try the food at the restaurant?\n\nWelcome to a mysterious restaurant!";

    [Fact]
    public void NewGame_tells_the_story_in_the_language_of_the_moment_then_starts_music_and_the_banner()
    {
        foreach (var (lang, story) in new[] { ("ja", StoryJa), ("en", StoryEn) })
        {
            var host = GameHost.New(lang).ToTitle();
            host.Tap("StartBtn");
            Assert.Equal("OpeningScene", host.Engine.ActiveScreenName);
            Assert.Equal(story, host.Find("comment")!.Label!.Text);
            Assert.True(host.Audio.IsPlaying);
            Assert.False(host.G().load);

            host.Tap("start_button");
            Assert.Equal("GameScene", host.Engine.ActiveScreenName);
            Assert.Equal("scene1", host.G().presentScene);
            Assert.Single(host.Scripted().Banners);
            // Music began on the story screen; a single play event shows that entering the game
            // did not start it again.
            Assert.Single(host.Audio.Events, e => e.StartsWith("music play"));
        }
    }

    [Fact]
    public void NewGame_over_a_saved_game_asks_first_and_no_keeps_it()
    {
        var store = new MemoryKeyValueStore();
        SaveFirstStage(GameHost.New(store: store).ToTitle());
        var host = GameHost.New(store: store).ToTitle();
        host.Tap("StartBtn");
        Assert.Equal("Title", host.Engine.ActiveScreenName);
        Assert.True(host.IsVisible("confirm_new"));
        // The question covers the title, and its "Yes" lies clear of the button that opened it.
        Assert.Throws<HeadlessException>(() => host.Tap("ContinueBtn"));
        var start = host.Find("StartBtn")!.WorldRect;
        var yes = host.Find("confirm_yes")!.WorldRect;
        // Two rectangles are apart if they are separated along at least one axis. A second tap on
        // the same spot of the start button therefore cannot land on "Yes" and give up the saved
        // game.
        Assert.True(yes.X >= start.Right || yes.Right <= start.X || yes.Y >= start.Bottom || yes.Bottom <= start.Y);

        host.Tap("confirm_no");
        Assert.False(host.IsVisible("confirm_new"));
        // Opening the question and answering "No" must leave the stored stage as it was.
        Assert.Equal("scene1", store.GetString("presentScene"));

        host.Tap("StartBtn");
        // Closing by the "close" tag has to act like "No": the question goes and the title stays.
        host.Engine.TapTopmostWithTag("close");
        Assert.False(host.IsVisible("confirm_new"));

        host.Tap("StartBtn");
        host.Tap("confirm_yes");
        Assert.Equal("OpeningScene", host.Engine.ActiveScreenName);
    }

    [Fact]
    public void The_story_keeps_the_language_it_was_created_in()
    {
        var host = GameHost.New("en").ToTitle();
        host.Tap("StartBtn");
        // The language changes after the story screen was built, so the label must keep the text
        // it was given then.
        host.G().ChooseLanguage("ja");
        host.Step();
        Assert.Equal(StoryEn, host.Find("comment")!.Label!.Text);
    }

    [Fact]
    public void LoadGame_continues_the_saved_game_with_music_and_banner()
    {
        var store = new MemoryKeyValueStore();
        var first = GameHost.New(store: store).ToTitle();
        SaveFirstStage(first);
        var g = first.G();
        // Status and position are set as a pair: item 0 is held, and the first slot of the bar
        // shows it.
        g.status[0] = "got";
        g.positions[0] = 0;
        // The stage is set straight on the field, without a move, because OnSave is what carries
        // it to the store.
        g.presentScene = "scene2";
        g.OnSave();

        var host = GameHost.New(store: store).ToTitle();
        host.Tap("ContinueBtn");
        Assert.Equal("GameScene", host.Engine.ActiveScreenName);
        Assert.Equal("scene2", host.G().presentScene);
        Assert.Equal("got", host.G().status[0]);
        Assert.Equal(0, host.G().positions[0]);
        Assert.True(host.Audio.IsPlaying);
        Assert.Single(host.Scripted().Banners);
    }

    [Fact]
    public void LoadGame_with_music_switched_off_starts_no_music()
    {
        var store = new MemoryKeyValueStore();
        var first = GameHost.New(store: store).ToTitle();
        SaveFirstStage(first);
        // The setting is written into the store after the save, so the next run finds a valid game
        // with music off.
        store.SetInt("bgm", 0);

        var host = GameHost.New(store: store).ToTitle();
        host.Tap("ContinueBtn");
        Assert.Equal("GameScene", host.Engine.ActiveScreenName);
        Assert.False(host.G().load);
        Assert.False(host.Audio.IsPlaying);
        Assert.DoesNotContain(host.Audio.Events, e => e.StartsWith("music play"));
    }

    [Fact]
    public void FadeInScreen_with_speed_2_covers_the_screen_in_black_and_clears_over_2_seconds()
    {
        var host = GameHost.New().ToTitle();
        host.Tap("StartBtn");
        Assert.Equal(2f, host.Engine.FindComponent<FadeInScreen>()!.speed);
        host.Step();
        // Assert.Single also checks that the cover is one draw, not several laid over each other.
        var first = Assert.Single(host.Engine.LastGui.Draws);
        Assert.Equal(new RectF(0, 0, 1280, 720), first.Rect);
        Assert.Equal((0f, 0f, 0f), (first.Color.R, first.Color.G, first.Color.B));
        Assert.Equal(Rgba.Black, first.Texture.GetPixel(0, 0));
        // Opacity falls by 0.1 / 2 = 0.05 a frame: 0.95 after one, 0.5 after ten, and after twenty
        // nothing is drawn.
        Assert.Equal(0.95f, first.Color.A, 3);
        host.StepFrames(9);
        Assert.Equal(0.5f, Assert.Single(host.Engine.LastGui.Draws).Color.A, 3);
        host.StepFrames(10);
        Assert.Empty(host.Engine.LastGui.Draws);
    }

    [Fact]
    public void The_ending_links_to_the_store_page_from_the_settings_and_quits()
    {
        var host = GameHost.New().ToTitle();
        host.LoadScreen("EndScene");
        host.Step();
        host.Tap("link_button");
        // Comparing the whole list shows that one tap opened one address, the configured one.
        Assert.Equal(new[] { host.Engine.GetSetting("store.page_url") }, host.Platform.OpenedUrls);
        Assert.StartsWith("https://", host.Platform.OpenedUrls[0]);
        Assert.False(host.Platform.QuitRequested);
        host.Tap("quit_button");
        Assert.True(host.Platform.QuitRequested);
    }

    [Fact]
    public void Back_to_title_from_the_ending_offers_the_saved_game_at_the_exit_door()
    {
        var host = GameHost.New();
        host.LoadScreen("Splash");
        // The full walkthrough is played so that the save on offer is one the game made itself on
        // the way to the ending.
        Walkthrough.Play(host, Walkthrough.Load().Steps);
        Assert.Equal("EndScene", host.Engine.ActiveScreenName);
        host.ClearRecord();
        host.Tap("title_button");
        host.Step();
        Assert.Equal("Title", host.Engine.ActiveScreenName);
        Assert.Empty(host.Log.Errors);
        host.Tap("ContinueBtn");
        host.Step();
        Assert.Equal("room7_door", host.Present());
        // The bar must come back as well as the stage: item 19 is still held at the exit door.
        Assert.Contains(19, host.G().positions);
    }

    [Fact]
    public void A_new_game_after_the_ending_is_the_same_game_as_a_fresh_start()
    {
        // The reference game has never seen an ending, so whatever the finished game leaves behind
        // shows up as a difference.
        var fresh = GameHost.New().ToTitle();
        fresh.Tap("StartBtn");
        fresh.Tap("start_button");
        fresh.Step();

        var second = GameHost.New();
        second.LoadScreen("Splash");
        Walkthrough.Play(second, Walkthrough.Load().Steps);
        second.Tap("title_button");
        second.Step();
        Assert.All(second.Scripted().Banners, b => Assert.True(b.Destroyed));   // the title under no banner
        second.Tap("StartBtn");
        second.Tap("confirm_yes");                     // over the finished game's save
        second.Tap("start_button");
        second.Step();

        Assert.Equal("scene1", second.Present());
        Assert.Equal(GameState(fresh), GameState(second));
        // The stores are compared sorted by key, because the finished game may have written its
        // keys in another order.
        Assert.Equal(((MemoryKeyValueStore)fresh.Store).Snapshot().OrderBy(kv => kv.Key),
            ((MemoryKeyValueStore)second.Store).Snapshot().OrderBy(kv => kv.Key));
        // Every stage, shown in both games, looks the same: the code box's digits, the knob machine's buttons.
        foreach (var stage in Directory.GetFiles(Path.Combine(HeadlessHost.FindContentRoot(), "gameScenes"), "*.yaml").Select(Path.GetFileNameWithoutExtension))
        {
            // Both hosts are shown the stages in the same sequence. Showing a stage can change
            // state, so comparing after each one finds the first stage where the games part.
            fresh.Show(stage!);
            fresh.Step();
            second.Show(stage!);
            second.Step();
            Assert.Equal(GameState(fresh), GameState(second));
        }
    }

    // What a game carries: every public plain field of every live component (Global, the bar, the stage's
    // controllers, the sound and advert singletons), and every visible object with its text and picture.
    private static string GameState(HeadlessHost host)
    {
        host.Engine.MakeCurrent();
        // The stage name leads the text, so a failed comparison says at once where it happened.
        var lines = new List<string> { "stage=" + host.Present() };
        foreach (var o in host.Engine.AllObjects())
        {
            if (o.IsDestroyed) continue;
            // Hidden objects give no line for their looks, but the fields of their components are
            // still listed below.
            if (o.ActiveInHierarchy)
                lines.Add(o.PathName + (o.Label != null ? ":" + o.Label.Text : "") + (o.Image?.Picture != null ? "@" + o.Image.Picture : ""));
            foreach (var c in o.Components)
                foreach (var f in c.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
                    lines.Add($"{o.PathName}/{c.GetType().Name}.{f.Name}=" + Plain(f.GetValue(c)));
        }
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Turns a value into text that can be compared between two hosts, whose objects are never the
    /// same instances. Strings come before the enumerable case, which would otherwise split them
    /// into characters; an array such as { 0, -1 } becomes "[0,-1]". Scene objects are given by
    /// path, and other classes by type name alone, so differences inside those are not seen.
    /// </summary>
    private static string Plain(object? v) => v switch
    {
        null => "null",
        string s => s,
        SceneObject o => o.IsDestroyed ? "(destroyed)" : o.PathName,
        System.Collections.IEnumerable e => "[" + string.Join(",", e.Cast<object?>().Select(Plain)) + "]",
        _ when v.GetType().IsPrimitive || v.GetType().IsEnum => v.ToString()!,
        _ => v.GetType().Name,
    };

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void The_ending_opens_nothing_but_a_web_address(string url)
    {
        var host = GameHost.New().ToTitle();
        // The setting is replaced before the screen loads. A refused address must leave the
        // platform untouched, log an error and keep the ending on screen.
        host.Engine.Settings["store.page_url"] = url;
        host.LoadScreen("EndScene");
        host.Step();
        host.Tap("link_button");
        Assert.Empty(host.Platform.OpenedUrls);
        Assert.Contains(host.Log.Errors, e => e.Contains("not an http or https address"));
        Assert.Equal("EndScene", host.Engine.ActiveScreenName);
    }
}

/// <summary>A tiny content folder with a splash of chosen times that passes to an empty screen "Next".</summary>
internal static class SplashFixture
{
    public static HeadlessHost Host(float secondsIn = 1, float delay = 2, float secondsOut = 1)
    {
        // The Guid gives each host a folder of its own, so tests with different times do not
        // overwrite each other's files.
        var root = Path.Combine(Path.GetTempPath(), "mosswood-splash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "screens"));
        Directory.CreateDirectory(Path.Combine(root, "pictures"));
        File.WriteAllText(Path.Combine(root, "pictures", "mark.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><rect width=\"8\" height=\"8\"/></svg>");
        // The invariant culture keeps the decimal point: 0.5 must not be written as "0,5" on a
        // machine set to another language.
        string F(float f) => f.ToString(System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllText(Path.Combine(root, "screens", "SplashTest.yaml"), $$"""
            objects:
              - name: mark
                rect: [0, 0, 100, 100]
                picture: pictures/mark
                components:
                  - type: Splash
                    secondsIN: {{F(secondsIn)}}
                    delay: {{F(delay)}}
                    secondsOUT: {{F(secondsOut)}}
                    sceneName: Next
            """);
        File.WriteAllText(Path.Combine(root, "screens", "Next.yaml"), "objects:\n  - name: next\n");
        // The game's own component table is passed in, so the template's Splash is the real class
        // under test.
        return new HeadlessHost(new HeadlessOptions { ContentRoot = root, Components = GameComponents.All });
    }
}
