/*
 * Brings the headless game to chosen views and writes each one as a PNG; nothing is asserted about
 * the pictures, so a run fails only when a step throws. Each fact stops at once without a folder,
 * and otherwise goes through its languages one by one. Game gives a fresh host on a stage, then
 * taps, keys or direct writes to the game's state bring up the view, and Save draws it. State that
 * a view depends on has to be written before the tap, stage change or screen load that shows it.
 * TapPast stands in for a plain tap where the reading view may lie on top.
 */
using Mosswood.Game;
using Mosswood.Game.Tests;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;

namespace Mosswood.Desktop.Tests;

/// <summary>Pictures of views that need a few taps to reach (the settings window, the how-to panel, the hint
/// screen with its buttons, the advert, the ending), in both languages, for looking at after a change.
/// Written only when MOSSWOOD_LOOKBOOK names a folder; MOSSWOOD_LOOKBOOK_TEXTSIZE=1 or 2 draws them at the large
/// or the larger text size.</summary>
public class LookBook
{
    /// <summary>
    /// Null or empty makes every fact return early, which is what lets Save use it with no check of
    /// its own.
    /// </summary>
    private static readonly string? Folder = Environment.GetEnvironmentVariable("MOSSWOOD_LOOKBOOK");

    /// <summary>
    /// Unset or unreadable text counts as 0, and at 0 the file names carry no size.
    /// </summary>
    private static readonly int TextSize = int.TryParse(Environment.GetEnvironmentVariable("MOSSWOOD_LOOKBOOK_TEXTSIZE"), out var t) ? t : 0;

    /// <summary>
    /// Each call builds its own in-memory settings, so nothing done for one picture reaches the
    /// next. The text size is stored before the host is built. A null stage leaves the game screen
    /// on the stage it opens with.
    /// </summary>
    private static HeadlessHost Game(string lang, string? stage = null, IAdsClient? ads = null)
    {
        var settings = new MemoryKeyValueStore();
        settings.SetInt(PlayerSettings.TextSize, TextSize);
        var host = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components, Language = lang, Ads = ads, Settings = settings });
        host.LoadScreen(GameFacade.GameScreen);
        host.Step();
        // The screen has had one frame before the stage changes and gets another after, so callers
        // receive a stage that has already run.
        if (stage != null) GameFacade.ShowStage(host.Engine, stage);
        host.Step();
        return host;
    }

    private static void Save(HeadlessHost host, string name)
    {
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        // The size goes into the name so that runs at different sizes can share a folder:
        // "howto-en" becomes "howto-en.png" at size 0 and "howto-en-size2.png" at size 2.
        renderer.RenderToPngWith(host.Engine, Path.Combine(Folder!, name + (TextSize > 0 ? "-size" + TextSize : "") + ".png"));
    }

    /// <summary>
    /// GameInput asks for a window to act on; here there is none, so its requests do nothing and
    /// fullscreen stays false.
    /// </summary>
    private sealed class NoWindow : IWindowKeys
    {
        public bool IsFullscreen => false;
        public void SetFullscreen(bool on) { }
        public void Quit() { }
        public void SaveScreenshot() { }
    }

    // The ring after a key pressed a part of a lock: on the dial just turned, on the zoomed key.
    [Fact]
    public void The_ring_at_the_locks_is_drawn_for_looking_at()
    {
        // With no folder the fact ends here and counts as passed, not as skipped.
        if (string.IsNullOrEmpty(Folder)) return;
        Directory.CreateDirectory(Folder);
        var enter = KeyTable.For(SDL.SDL_Scancode.SDL_SCANCODE_RETURN, SDL.SDL_Keymod.SDL_KMOD_NONE);
        var down = KeyTable.For(SDL.SDL_Scancode.SDL_SCANCODE_DOWN, SDL.SDL_Keymod.SDL_KMOD_NONE);
        foreach (var lang in TestLanguages.Written)
        {
            var host = Game(lang, "room1_ondrawer");
            var input = new GameInput(host.Engine, new NoWindow());
            // Every key gets its own frame and focus sync, so the next one starts from where the
            // last left the ring.
            foreach (var a in new[] { down, down, enter, enter }) { input.Do(a); host.Step(); host.Engine.Focus.Sync(); }
            Save(host, $"ring-dials-{lang}");

            host = Game(lang, "room1");
            host.Give(Items.KeypadBox);
            input = new GameInput(host.Engine, new NoWindow());
            // Unlike at the dials, both keys go in before the one frame and sync that follow.
            input.Do(KeyTable.For(SDL.SDL_Scancode.SDL_SCANCODE_TAB, SDL.SDL_Keymod.SDL_KMOD_NONE));
            input.Do(KeyTable.For(SDL.SDL_Scancode.SDL_SCANCODE_2, SDL.SDL_Keymod.SDL_KMOD_NONE));
            host.Step();
            host.Engine.Focus.Sync();
            Save(host, $"ring-keypad-{lang}");
        }
    }

    /// <summary>The line under the bar a second after its click: a lock, a change out of sight, the bar's combine
    /// line, and the longest line of each language in the strip.</summary>
    [Fact]
    public void Lines_under_the_bar_are_drawn_a_second_after_their_click()
    {
        if (string.IsNullOrEmpty(Folder)) return;
        Directory.CreateDirectory(Folder);
        foreach (var lang in TestLanguages.Written)
        {
            var host = Game(lang, "room1_drawer");
            host.Tap("drawer1_close");
            host.StepSeconds(1);
            Save(host, $"line-locked-{lang}");

            host = Game(lang);
            // Global.instance is static while several hosts have been built by now, so this host's
            // engine is made current before the state is written.
            host.Engine.MakeCurrent();
            Global.instance!.status[Items.Knob] = Items.Used;
            Global.instance.knob_status = "off";
            GameFacade.ShowStage(host.Engine, "room3_machine");
            host.Step();
            host.Tap("knob");
            host.StepSeconds(1);
            Save(host, $"line-next-room-{lang}");

            host = Game(lang, "room1");
            // Longest by count of characters, not by drawn width; the texts are compared as
            // translated, so each language may pick a different key.
            var longest = GameFacade.LineKeys.Select(k => host.Engine.Text(k)).MaxBy(t => t.Length)!;
            host.Engine.RunOperation("say", () => Remark.Of(host.Engine).Say(longest));
            host.StepSeconds(1);
            Save(host, $"line-longest-{lang}");
        }
    }

    /// <summary>
    /// Most views start from a new host, so the state forced for one does not leak into another.
    /// The how-to pictures share one host, since only the pad changes between them.
    /// </summary>
    [Fact]
    public void Views_reached_by_taps_are_drawn_for_looking_at()
    {
        if (string.IsNullOrEmpty(Folder)) return;
        Directory.CreateDirectory(Folder);
        foreach (var lang in TestLanguages.Written)
        {
            var host = Game(lang, "room1");
            TapPast(host, "settings_button");
            host.Step();
            Save(host, $"settings-{lang}");

            host = Game(lang, "room1");
            TapPast(host, "howto_button");
            host.Step();
            Save(host, $"howto-{lang}");
            // The panel is closed and opened again around each change of pad, so every picture
            // shows it as opened with that pad.
            TapPast(host, "howto_close");
            host.Engine.Input.PadInUse = true;
            TapPast(host, "howto_button");
            host.Step();
            Save(host, $"howto-pad-{lang}");
            TapPast(host, "howto_close");
            host.Engine.Input.PadNames = PadTable.NamesFor(SDL.SDL_GamepadType.SDL_GAMEPAD_TYPE_PS5);
            TapPast(host, "howto_button");
            host.Step();
            Save(host, $"howto-pad-playstation-{lang}");

            // The title screen's copies of the same two windows.
            foreach (var button in new[] { "settings_button", "howto_button" })
            {
                host = Game(lang);
                host.LoadScreen("Title");
                host.Step();
                TapPast(host, button);
                host.Step();
                // The part before the underscore names the picture: "settings_button" gives
                // "title-settings-en".
                Save(host, $"title-{button[..button.IndexOf('_')]}-{lang}");
            }

            host = Game(lang, "room6_button");
            // One tap per letter, in this order: "bbutton", "ibutton" and so on to "abutton".
            foreach (var k in "bifoa") TapPast(host, k + "button");
            host.Step();
            Save(host, $"room6_button-entry-{lang}");

            host = Game(lang);
            var g = host.G();
            // Progress is written by hand while the game screen is up, so that the hint screen
            // loaded next opens on it.
            g.status[0] = "used"; g.status[1] = "used"; g.status[3] = "got"; g.status[5] = "got"; g.status[8] = "got"; g.clear_dish = true;
            g.status[9] = "got"; g.eat_dessert = true; g.status[11] = "got"; g.status[17] = "got"; g.finish_leaf = true;
            host.LoadScreen("HintScene");
            host.Step();
            Save(host, $"hint-many-{lang}");
            // Which hints are offered depends on the progress above, so the first active button is
            // looked up by the shape of its name, such as "hint3button". First throws if there is
            // none.
            TapPast(host, host.Engine.AllObjects().First(o => o.Name.StartsWith("hint") && o.Name.EndsWith("button") && o.ActiveInHierarchy).Name);
            host.Step();
            Save(host, $"hint-shown-{lang}");

            // The other hosts here are built with no ads client; this one needs it for the advert,
            // which then gets twelve frames before it is drawn.
            host = Game(lang, "room1", new HouseAdsClient());
            TapPast(host, "hint_button");
            host.StepFrames(12);
            Save(host, $"advert-{lang}");

            // Every hint in the panel.
            host = Game(lang);
            g = host.G();
            for (var i = 0; i < 19; i++) g.status[i] = "got";
            g.clear_dish = g.eat_dessert = g.finish_leaf = true;
            host.LoadScreen("HintScene");
            host.Step();
            for (var n = 1; n <= 12; n++)
            {
                var b = host.Engine.AllObjects().FirstOrDefault(o => o.Name == $"hint{n}button" && o.ActiveInHierarchy);
                // A hint with no active button is passed over, so the numbers in the file names
                // can have gaps.
                if (b == null) continue;
                // The handler is called by its name, Hint3button for n = 3, instead of through a
                // tap. The compiler does not check that name: a renamed handler fails only here,
                // when the pictures are drawn.
                host.Engine.RunOperation("look", () => host.Engine.FindComponent<HintManager>()!.GetType().GetMethod($"Hint{n}button")!.Invoke(host.Engine.FindComponent<HintManager>(), null));
                host.Step();
                Save(host, $"hint{n:00}-{lang}");
            }

            // The notes in the drawers, the menu's answer, the fruit box's notice.
            host = Game(lang, "room1_drawer");
            // Without this the same tap gives the locked line drawn as "line-locked" above, and no
            // memo to tap.
            host.G().status[2] = "used";
            TapPast(host, "drawer1_close");
            TapPast(host, "memo");
            host.Step();
            Save(host, $"memo-{lang}");
            host = Game(lang, "room1_drawer");
            host.G().drawer2_open = true;
            TapPast(host, "drawer2_close");
            TapPast(host, "memo3");
            host.Step();
            Save(host, $"memo3-{lang}");
            host = Game(lang);
            host.Give(1);
            TapPast(host, "close_view");
            host.Step();
            Save(host, $"menu-{lang}");
            host = Game(lang);
            // Both values are set before the stage is shown, so it comes up with them in place.
            host.G().status[4] = "used";
            host.G().fruitsbutton = true;
            GameFacade.ShowStage(host.Engine, "room2_box");
            host.Step();
            Save(host, $"fruitnotice-{lang}");

            host = Game(lang);
            host.LoadScreen("EndScene");
            host.StepFrames(40);
            Save(host, $"ending-{lang}");
        }
    }

    /// <summary>
    /// One host plays the walkthrough in two parts that meet at the section "rooms-3-6", so the
    /// second part relies on the first having been played. The last two steps are left out to stop
    /// short of the script's end.
    /// </summary>
    [Fact]
    public void Notebook_pages_are_drawn_for_looking_at()
    {
        if (string.IsNullOrEmpty(Folder)) return;
        Directory.CreateDirectory(Folder);
        var script = Walkthrough.Load();
        foreach (var lang in new[] { "en", "ja" })
        {
            var settings = new MemoryKeyValueStore();
            settings.SetInt(PlayerSettings.TextSize, TextSize);
            var host = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components, Language = lang, Settings = settings });
            host.LoadScreen("Splash");
            // Midway (some locks still closed), then at the exit door (all solved).
            foreach (var (name, steps) in new[]
                     {
                         ("mid", script.Steps.TakeWhile(s => s.Section != "rooms-3-6").ToArray()),
                         ("end", script.Steps.SkipWhile(s => s.Section != "rooms-3-6").SkipLast(2).ToArray()),
                     })
            {
                Walkthrough.Play(host, steps);
                host.Step();
                Save(host, $"notebook-{name}-stage-{lang}");
                host.Tap(GameFacade.NotebookButton);
                host.Step();
                var panel = host.Engine.FindComponent<NotebookPanel>()!;
                for (var i = 0; i < panel.PageIds.Count; i++)
                {
                    host.Tap("notebook_tab" + i);
                    host.Step();
                    // PageId is read after the tab's tap and a frame, so the name tells which page
                    // is in the picture.
                    Save(host, $"notebook-{name}-{i:00}-{panel.PageId}-{lang}");
                }
                // The script's next steps tap the stage, so the notebook must be closed before
                // they are played.
                host.Tap("close_notebook");
                host.Step();
            }
            host = Game(lang, "scene1");
            host.Tap(GameFacade.NotebookButton);
            host.Step();
            Save(host, $"notebook-empty-{lang}");
        }
    }

    /// <summary>
    /// The cleared mark belongs to the settings and the saved place to the store, and both are
    /// filled before the host is built. Game is not used because it takes no store.
    /// </summary>
    [Fact]
    public void The_title_of_a_cleared_game_is_drawn_for_looking_at()
    {
        if (string.IsNullOrEmpty(Folder)) return;
        Directory.CreateDirectory(Folder);
        foreach (var lang in new[] { "en", "ja" })
        {
            var settings = new MemoryKeyValueStore();
            settings.SetInt(PlayerSettings.TextSize, TextSize);
            settings.SetInt(PlayerSettings.Cleared, 1);
            var store = new MemoryKeyValueStore();
            store.SetString("presentScene", "room7_door");
            var host = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components, Language = lang, Settings = settings, Store = store });
            host.LoadScreen("Title");
            host.StepFrames(30);
            Save(host, $"title-cleared-{lang}");
        }
    }

    // At the larger text sizes how to play and the hints open in the reading view too: it is drawn, then closed.
    private static void TapPast(HeadlessHost host, string name)
    {
        if (ReadingView.Of(host.Engine) != null)
        {
            // The same screen can meet the reading view several times in a run, so six random hex
            // digits keep the pictures apart. Repeated runs into one folder therefore add files
            // here.
            Save(host, $"reading-{host.Engine.ActiveScreenName}-{host.Engine.Language()}-{Guid.NewGuid().ToString("N")[..6]}");
            host.Tap("close_reading");
        }
        host.Tap(name);
    }
}
