using Mosswood.Game;
using Mosswood.Game.Tests;
using Mosswood.Platform;
using SDL;

namespace Mosswood.Desktop.Tests;

/// <summary>The keyboard through the host's input layer (SDL's keys read as the window reads them, then the
/// host's key handling), on the real game: a table of keys pressed in each view and what they did.</summary>
public class KeyboardTests
{
    /// <summary>
    /// Records what the keys ask of the window. The "fullscreen" and "quit" rows go through buttons
    /// in the settings panel, so they are read from host.Platform and not from here.
    /// </summary>
    private sealed class Window : IWindowKeys
    {
        public bool IsFullscreen { get; set; }
        public bool QuitAsked { get; private set; }
        public int Screenshots { get; private set; }
        public void SetFullscreen(bool on) => IsFullscreen = on;
        public void Quit() => QuitAsked = true;
        public void SaveScreenshot() => Screenshots++;
    }

    private static readonly Dictionary<string, SDL_Scancode> Codes = new()
    {
        ["Tab"] = SDL_Scancode.SDL_SCANCODE_TAB, ["Enter"] = SDL_Scancode.SDL_SCANCODE_RETURN, ["Space"] = SDL_Scancode.SDL_SCANCODE_SPACE,
        ["Esc"] = SDL_Scancode.SDL_SCANCODE_ESCAPE, ["Left"] = SDL_Scancode.SDL_SCANCODE_LEFT, ["Right"] = SDL_Scancode.SDL_SCANCODE_RIGHT,
        ["Up"] = SDL_Scancode.SDL_SCANCODE_UP, ["Down"] = SDL_Scancode.SDL_SCANCODE_DOWN, ["H"] = SDL_Scancode.SDL_SCANCODE_H,
        ["S"] = SDL_Scancode.SDL_SCANCODE_S, ["F1"] = SDL_Scancode.SDL_SCANCODE_F1, ["O"] = SDL_Scancode.SDL_SCANCODE_O,
        ["F11"] = SDL_Scancode.SDL_SCANCODE_F11, ["Backspace"] = SDL_Scancode.SDL_SCANCODE_BACKSPACE, ["N"] = SDL_Scancode.SDL_SCANCODE_N,
        ["2"] = SDL_Scancode.SDL_SCANCODE_2, ["8"] = SDL_Scancode.SDL_SCANCODE_8, ["A"] = SDL_Scancode.SDL_SCANCODE_A,
        ["B"] = SDL_Scancode.SDL_SCANCODE_B, ["Z"] = SDL_Scancode.SDL_SCANCODE_Z, ["C"] = SDL_Scancode.SDL_SCANCODE_C,
    };

    /// <summary>Presses keys as the window does: each key down (and up) through the input layer, a frame after each.</summary>
    private static void Press(HeadlessHost host, GameInput keys, string sequence)
    {
        foreach (var k in sequence.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var shift = k.StartsWith("Shift+", StringComparison.Ordinal);
            var code = Codes[shift ? k[6..] : k];
            var press = KeyTable.For(code, shift ? SDL_Keymod.SDL_KMOD_LSHIFT : SDL_Keymod.SDL_KMOD_NONE);
            if (keys.Do(press)) host.Engine.Input.KeyDown(KeyMap.FromScancode(code));
            host.Step();
            if (code == SDL_Scancode.SDL_SCANCODE_SPACE) keys.HotspotKeyUp();
            host.Engine.Input.KeyUp(KeyMap.FromScancode(code));
            host.Engine.Focus.Sync();
        }
    }

    /// <summary>The view the keys are pressed in.</summary>
    private static HeadlessHost Open(string view)
    {
        switch (view)
        {
            case "title":
            case "confirm":
            {
                var store = new MemoryKeyValueStore();
                store.SetString("presentScene", "room1");
                var host = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components, Store = store });
                host.LoadScreen("Title");
                host.Step();
                if (view == "confirm") host.Tap("StartBtn");
                return host;
            }
            case "hint page":
            {
                var host = RealGame.New("room1");
                host.LoadScreen("HintScene");
                host.Step();
                return host;
            }
            case "advert":
            case "house ads":
            {
                var host = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components, Ads = new HouseAdsClient() });
                host.LoadScreen(GameFacade.GameScreen);
                host.Step();
                if (view == "advert") host.Tap("hint_button");
                return host;
            }
            case "ending":
            {
                var host = RealGame.New();
                host.LoadScreen("EndScene");
                host.Step();
                return host;
            }
            default:
            {
                var host = RealGame.New(view switch
                {
                    "card" => "room2",
                    "door" => "scene2_up",
                    "animation" => "staires_animation",
                    "close-up" => "room1_ondrawer",
                    "fruit box" => "room2_box",
                    "letter panel" => "room6_button",
                    _ => "room1",
                });
                // Come in by the front door, as a player does: the room behind it is open.
                host.G().status[Mosswood.Game.Items.Invitation] = Mosswood.Game.Items.Used;
                if (view == "fruit box")
                {
                    host.Give(Mosswood.Game.Items.Screwdriver);
                    host.CloseViews();
                    host.Select(Mosswood.Game.Items.Screwdriver);
                    host.Tap("lid");
                }
                if (view is "keypad" or "keypad box")
                {
                    host.Give(Mosswood.Game.Items.KeypadBox);
                    if (view == "keypad") host.Tap("close_lid");
                }
                if (view == "settings") host.Tap("settings_button");
                if (view == "how to play") host.Tap("howto_button");
                return host;
            }
        }
    }

    [Theory]
    // On the stage: the arrows are its moves, the letters its buttons.
    [InlineData("stage", "Left", "stage room4")]
    [InlineData("stage", "Right", "stage room2")]
    [InlineData("stage", "Down", "stage scene2")]
    [InlineData("stage", "H", "shown house_advert|advert")]
    [InlineData("stage", "S", "shown system")]
    [InlineData("stage", "F1", "shown howtoplay")]
    [InlineData("stage", "O", "outlines on")]
    [InlineData("stage", "O O", "outlines off")]
    [InlineData("stage", "Tab", "ring")]
    [InlineData("stage", "Enter", "ring")]
    [InlineData("stage", "Space", "noring")]
    [InlineData("stage", "Tab Space", "ring")]                            // Space outlines, it never presses
    [InlineData("stage", "Tab O", "outlines on")]
    [InlineData("stage", "Tab Shift+Tab", "focus notebook_button")]        // first in reading order, not where the ring starts
    [InlineData("stage", "Tab Shift+Tab Shift+Tab Shift+Tab", "focus settings_button")]
    [InlineData("stage", "N", "shown notebook")]
    [InlineData("stage", "N Tab", "focus close_notebook")]
    [InlineData("stage", "N Esc", "hidden notebook")]
    [InlineData("stage", "N Esc", "stage room1")]                        // Esc closes the notebook, not the stage
    [InlineData("stage", "N Left", "stage room1")]                       // the stage's arrows wait under it
    [InlineData("settings", "N", "hidden notebook")]                     // not through the panel on top
    [InlineData("stage", "Tab Left", "stage room1")]                      // with the ring shown the arrows move it
    [InlineData("stage", "Tab Down Down", "stage room1")]
    [InlineData("stage", "Esc", "stage scene2")]                          // Esc and Backspace step back as the back arrow
    [InlineData("stage", "Backspace", "stage scene2")]
    [InlineData("stage", "S Esc", "stage room1")]                         // after closing what is open on top
    // A close-up: every arrow moves the ring inside it (the first shows it); Esc, Backspace or the back arrow leave.
    [InlineData("close-up", "Down", "focus a1")]
    [InlineData("close-up", "Down Down Down Down Down Down", "stage room1_ondrawer")]
    [InlineData("close-up", "Left Left", "stage room1_ondrawer")]
    [InlineData("close-up", "Esc", "stage room1")]
    [InlineData("close-up", "Backspace", "stage room1")]
    [InlineData("fruit box", "Down Down", "stage room2_box")]
    [InlineData("fruit box", "Esc", "stage room2")]
    // An open keypad takes its digits and letters; elsewhere the digits choose slots and H asks a hint.
    [InlineData("keypad", "2 8", "text numText 28------")]
    [InlineData("keypad box", "2", "text numText 2-------")]              // the lid zooms in and the key counts
    [InlineData("keypad box", "2 Esc", "hidden up_lid")]
    [InlineData("keypad box", "2 Esc Esc", "hidden Item6_view")]
    [InlineData("keypad", "H", "shown house_advert|advert")]              // a digit keypad leaves the letters alone
    [InlineData("keypad", "Tab 2", "focus key2")]                         // the ring goes to the key typed
    [InlineData("keypad", "2 Shift+C", "text numText 2-------")]          // Shift+C is the wipe's, not the keypad's C
    [InlineData("letter panel", "B A", "answer ba")]
    [InlineData("letter panel", "H", "answer h")]                         // typed, not a hint
    [InlineData("letter panel", "Z", "answer ")]                          // no such key: nothing
    [InlineData("letter panel", "2", "selected -1")]
    [InlineData("card", "Tab", "focus close_welcome")]                   // the card on top keeps the ring
    [InlineData("card", "Tab Tab Tab", "focus close_welcome")]
    [InlineData("card", "Tab Enter", "hidden welcome")]
    [InlineData("animation", "Enter Enter", "stage scene4")]             // Enter skips the animation as a click does
    [InlineData("ending", "Tab", "focus title_button")]                  // not on the store page
    [InlineData("ending", "Tab Enter", "screen Title")]
    // Settings: the first key shows the ring on the first switch; Tab and the arrows walk, Enter and Space press.
    [InlineData("settings", "Tab", "focus se_bg")]
    [InlineData("settings", "Tab Tab", "focus se_slider")]
    [InlineData("settings", "Tab Shift+Tab", "focus system_close")]
    [InlineData("settings", "Down Down Right", "focus slider")]
    [InlineData("settings", "Down Down Right Up", "focus se_slider")]
    [InlineData("settings", "Down Down Right Right", "slider 0.65")]
    [InlineData("settings", "Down Down Right Left Left", "slider 0.5")]
    [InlineData("settings", "Enter Enter", "picture se_bg pictures/settings/se_off")]
    [InlineData("settings", "Tab Space", "picture se_bg pictures/settings/se_on")]
    [InlineData("settings", "Tab Down Down Down", "focus textsize1")]
    [InlineData("settings", "Tab Down Down Down Right", "focus textsize2")]
    [InlineData("settings", "Tab Down Down Down Down Enter", "fullscreen")]
    [InlineData("settings", "Tab Down Down Down Down Down Enter", "picture background_bg pictures/settings/background_on")]
    [InlineData("settings", "Tab Down Down Down Down Down Down Enter", "picture names_bg pictures/settings/names_off")]
    [InlineData("settings", "Tab Down Down Down Down Down Down Down Right Enter", "quit")]
    [InlineData("settings", "Tab Down Down Down Down Down Down Down Enter", "shown privacypolicy")]
    [InlineData("settings", "Tab Down Down Down Down Down Down Down Enter Enter", "hidden privacypolicy")]
    [InlineData("settings", "Esc", "hidden system")]
    [InlineData("settings", "Left", "stage room1")]
    // The confirmation opens with the focus on its safe answer.
    [InlineData("confirm", "Enter", "focus confirm_no")]
    [InlineData("confirm", "Enter Enter", "hidden confirm_new")]
    [InlineData("confirm", "Enter Right Enter", "screen OpeningScene")]
    [InlineData("confirm", "Tab Tab Enter", "screen OpeningScene")]
    [InlineData("title", "Tab", "focus StartBtn")]
    [InlineData("title", "Tab Down Enter", "screen GameScene")]
    [InlineData("how to play", "Enter", "focus howto_close")]
    [InlineData("how to play", "Enter Enter", "hidden howtoplay")]
    [InlineData("hint page", "Tab", "focus hint_close")]
    [InlineData("hint page", "Enter Enter", "screen GameScene")]
    [InlineData("house ads", "Tab H", "focus house_close")]              // a reflex Enter opens no browser
    [InlineData("house ads", "H Enter", "focus house_close")]
    [InlineData("house ads", "Tab H Enter", "hidden house_advert")]
    [InlineData("advert", "Tab", "focus house_close")]
    [InlineData("advert", "Tab Enter", "hidden house_advert")]
    [InlineData("advert", "Tab Tab Enter", "opened store")]
    public void Keys_do_what_a_click_on_the_button_would(string view, string keysPressed, string expected)
    {
        var host = Open(view);
        var window = new Window();
        var keys = new GameInput(host.Engine, window);
        Press(host, keys, keysPressed);
        var engine = host.Engine;
        var parts = expected.Split(' ', 3);
        switch (parts[0])
        {
            case "stage": Assert.Equal(parts[1], host.Present()); break;
            case "screen": Assert.Equal(parts[1], engine.ActiveScreenName); break;
            case "shown": Assert.True(parts[1].Split('|').Any(n => n == "advert" ? host.Engine.Services.Ads is ScriptedAds { ShowCalls: > 0 } : host.IsVisible(n)), expected); break;
            case "hidden": Assert.False(host.Exists(parts[1]) && host.IsVisible(parts[1]), expected); break;
            case "focus":
                Assert.True(engine.Focus.Visible, "no ring");
                Assert.Equal(parts[1], engine.Focus.Current?.Name);
                break;
            case "ring": Assert.True(engine.Focus.Visible); break;
            case "noring": Assert.False(engine.Focus.Visible); break;
            case "slider": Assert.Equal(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), host.Find("slider")!.Slider!.Value, 3); break;
            case "picture": Assert.Equal(parts[2], host.Find(parts[1])!.Image!.Picture!.Path); break;
            case "fullscreen": Assert.True(host.Platform.Fullscreen); break;
            case "quit": Assert.True(host.Platform.QuitRequested); break;
            case "outlines": Assert.Equal(parts[1] == "on", engine.ShowHotspots); break;
            case "opened": Assert.Single(host.Platform.OpenedUrls); break;
            case "text": Assert.Equal(parts[2], host.Find(parts[1])!.Label!.Text); break;
            case "answer": Assert.Equal(parts.Length > 1 ? parts[1] : "", engine.FindComponent<Room6_buttonManager>()!.button_answer); break;
            case "selected": Assert.Equal(int.Parse(parts[1]), GameFacade.Look(engine).Selected); break;
            default: throw new ArgumentException(expected);
        }
        Assert.Empty(engine.Exceptions);
    }

    [Fact]
    public void Space_held_shows_the_outlines_until_let_go_and_O_keeps_them()
    {
        var host = Open("stage");
        var keys = new GameInput(host.Engine, new Window());
        keys.Do(KeyTable.For(SDL_Scancode.SDL_SCANCODE_SPACE, SDL_Keymod.SDL_KMOD_NONE));
        Assert.True(host.Engine.ShowHotspots);
        keys.HotspotKeyUp();
        Assert.False(host.Engine.ShowHotspots);
        keys.Do(KeyTable.For(SDL_Scancode.SDL_SCANCODE_O, SDL_Keymod.SDL_KMOD_NONE));
        keys.Do(KeyTable.For(SDL_Scancode.SDL_SCANCODE_SPACE, SDL_Keymod.SDL_KMOD_NONE));
        keys.HotspotKeyUp();
        keys.FocusLost();
        Assert.True(host.Engine.ShowHotspots);
    }

    [Fact]
    public void A_held_arrow_moves_one_stage_and_a_held_one_on_a_slider_keeps_moving_it()
    {
        var host = Open("stage");
        var keys = new GameInput(host.Engine, new Window());
        var right = KeyTable.For(SDL_Scancode.SDL_SCANCODE_RIGHT, SDL_Keymod.SDL_KMOD_NONE);
        keys.Do(right);
        host.Step();
        Assert.Equal("room2", host.Present());
        for (var i = 0; i < 5; i++) { keys.Do(right, repeat: true); host.Step(); }
        Assert.Equal("room2", host.Present());
        Assert.False(host.Engine.Focus.Visible);

        host.Tap("settings_button");
        Press(host, keys, "Down Down Right");
        for (var i = 0; i < 4; i++) keys.Do(right, repeat: true);
        Assert.Equal(0.8f, host.Find("slider")!.Slider!.Value, 3);
    }

    [Fact]
    public void The_mouse_hides_the_ring_and_the_next_key_brings_it_back_where_it_was()
    {
        var host = Open("settings");
        var keys = new GameInput(host.Engine, new Window());
        Press(host, keys, "Tab Tab");
        keys.PointerUsed();
        Assert.False(host.Engine.Focus.Visible);
        // A stray Enter only shows the ring: nothing unseen is pressed.
        Press(host, keys, "Enter");
        Assert.True(host.Engine.Focus.Visible);
        Assert.Equal("se_slider", host.Engine.Focus.Current?.Name);
        Assert.Equal("pictures/settings/bgm_on", host.Find("bgm_bg")!.Image!.Picture!.Path);
    }

    [Fact]
    public void A_panel_that_opens_under_the_ring_takes_it_to_its_first_button_and_gives_it_back_closed()
    {
        var host = Open("stage");
        var keys = new GameInput(host.Engine, new Window());
        Press(host, keys, "Tab S");
        Assert.Equal("se_bg", host.Engine.Focus.Current?.Name);
        Press(host, keys, "Esc");
        Assert.True(host.Engine.Focus.Visible);
        Assert.DoesNotContain(host.Engine.Focus.Current!.Name, new[] { "se_bg", "system_close" });
    }

    /// <summary>What a click reaches that the ring does not. While a card or panel is open the ring stays in it, so
    /// what lies outside it (the toolbar beside the dining room's welcome card, say) is left to the keys H, S, F1, 1–0.</summary>
    private static List<string> OutOfReach(HeadlessHost host)
    {
        var candidates = host.Engine.Focus.Candidates().ToHashSet();
        var all = host.Engine.AllObjects().ToList();
        // A panel here is an active object that blocks clicks and is large enough to cover the
        // stage; smaller blocking objects do not confine the ring.
        var panels = all.Where(o => o.Blocks && o.ActiveInHierarchy && host.Engine.CoversStage(o.WorldRect.Width, o.WorldRect.Height)).ToList();
        var missed = new List<string>();
        foreach (var (o, _) in host.TappableObjects())
        {
            if (candidates.Contains(o)) continue;
            // An object is outside when at least one open panel is not its ancestor, so with two
            // panels open it must lie within both to be reported. The added slash stops a panel
            // "a/card" from claiming "a/card2/close". With no panel open nothing is outside, and
            // each tappable object the ring lacks is a miss.
            var outside = panels.Any(p => !o.PathName.StartsWith(p.PathName + "/", StringComparison.Ordinal));
            if (!outside) missed.Add(o.PathName);
        }
        return missed;
    }

    [Fact]
    public void Everything_a_click_reaches_the_ring_reaches_on_every_stage_and_along_the_whole_game()
    {
        var problems = new List<string>();
        foreach (var stage in Directory.GetFiles(Path.Combine(HeadlessHost.FindContentRoot(), "gameScenes"), "*.yaml").Select(Path.GetFileNameWithoutExtension))
        {
            var host = RealGame.New(stage);
            host.Step();
            problems.AddRange(OutOfReach(host).Select(o => $"{stage}: {o}"));
        }
        var game = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components });
        game.LoadScreen("Splash");
        foreach (var step in Walkthrough.Load().Steps)
        {
            Walkthrough.Play(game, new[] { step });
            problems.AddRange(OutOfReach(game).Select(o => $"{step}: {o}"));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct().Take(40)));
    }

    // The safe answer is found by what it is, not by where it stands: with "Yes" on the left it still takes the ring.
    [Fact]
    public void A_question_opens_on_its_safe_answer_wherever_the_answer_stands()
    {
        var host = Open("confirm");
        var no = host.Find("confirm_no")!;
        var yes = host.Find("confirm_yes")!;
        (no.LocalPosition, yes.LocalPosition) = (yes.LocalPosition, no.LocalPosition);
        var keys = new GameInput(host.Engine, new Window());
        Press(host, keys, "Enter");
        Assert.Equal("confirm_no", host.Engine.Focus.Current?.Name);
        Assert.Equal("confirm_yes", host.Engine.Focus.Candidates()[0].Name);
    }
}
