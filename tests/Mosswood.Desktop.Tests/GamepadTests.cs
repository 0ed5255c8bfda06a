using Mosswood.Game;
using Mosswood.Game.Tests;
using Mosswood.Platform;
using SDL;
using static SDL.SDL3;

namespace Mosswood.Desktop.Tests;

/// <summary>The gamepad through SDL itself: a virtual pad of SDL's (no device needed) is pressed, SDL's own
/// gamepad events are read from its queue and handed to the host's gamepad input, on the real game.</summary>
[Collection("sdl audio")]   // one SDL for the test run: its subsystems are started from one test at a time
public class GamepadTests
{
    private sealed class Window : IWindowKeys
    {
        public bool IsFullscreen { get; set; }
        public void SetFullscreen(bool on) => IsFullscreen = on;
        public void Quit() { }
        public void SaveScreenshot() { }
    }

    private static readonly Lazy<bool> Started = new(() =>
    {
        // No window has the focus here, and SDL holds back a pad's events from an unfocused program without this.
        SDL_SetHint(SDL_HINT_JOYSTICK_ALLOW_BACKGROUND_EVENTS, "1");
        return SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
    });

    /// <summary>The game with a pad plugged in: the pad input has seen SDL announce it.</summary>
    private sealed unsafe class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly GamepadInput Input;
        public readonly VirtualPad Pad;
        public readonly CapturingLog Log = new();
        public ulong Now = 1_000_000_000;

        public Rig(HeadlessHost host, (ushort, ushort) model = default)
        {
            Assert.True(Started.Value, SDL_GetError());
            Host = host;
            Drain();
            Input = new GamepadInput(host.Engine, new GameInput(host.Engine, new Window()), Log);
            Pad = VirtualPad.Attach(null, Log, model) ?? throw new InvalidOperationException(SDL_GetError());
            Pump();
            Assert.Equal(1, Input.Count);
        }

        /// <summary>Hands SDL's gamepad events to the input, as the window's loop does, a frame after.</summary>
        public void Pump()
        {
            SDL_Event e;
            while (SDL_PollEvent(&e)) Input.Handle(ref e, Now);
            Input.Tick(Now);
            Host.Step();
            Host.Engine.Focus.Sync();
        }

        private static void Drain()
        {
            SDL_Event e;
            while (SDL_PollEvent(&e)) { }
        }

        public void Press(string names)
        {
            foreach (var name in names.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var button = Buttons[name];
                Pad.SetButton(button, true);
                Pump();
                Pad.SetButton(button, false);
                Pump();
            }
        }

        public void Dispose()
        {
            Pad.Dispose();
            Pump();
            Input.Dispose();
        }
    }

    private static readonly Dictionary<string, SDL_GamepadButton> Buttons = new()
    {
        ["A"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, ["B"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST,
        ["X"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST, ["Y"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH,
        ["Start"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START, ["Back"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK,
        ["LB"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER, ["RB"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER,
        ["Up"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP, ["Down"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN,
        ["Left"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT, ["Right"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT,
    };

    private static HeadlessHost Open(string view)
    {
        if (view == "title")
        {
            var title = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components, Store = new MemoryKeyValueStore() });
            title.LoadScreen("Title");
            title.Step();
            return title;
        }
        var host = RealGame.New("room1");
        if (view == "two items")
        {
            host.Give(Mosswood.Game.Items.MenuCard);
            host.CloseViews();
            host.Give(Mosswood.Game.Items.Flyer);
            host.CloseViews();
        }
        if (view == "settings") host.Tap("settings_button");
        return host;
    }

    [Theory]
    // The d-pad walks the ring (the first press only shows it), A presses what it is on.
    [InlineData("stage", "Right", "ring")]
    [InlineData("stage", "A", "ring")]
    [InlineData("title", "Down", "focus StartBtn")]
    [InlineData("title", "Down A", "screen OpeningScene")]
    [InlineData("settings", "Down", "focus se_bg")]
    [InlineData("settings", "Down Down", "focus bgm_bg")]
    [InlineData("settings", "Down A", "picture se_bg pictures/settings/se_off")]
    // B closes the layer on top, and with none open steps back.
    [InlineData("settings", "B", "hidden system")]
    [InlineData("stage", "B", "stage scene2")]
    [InlineData("stage", "X", "shown house_advert|advert")]
    [InlineData("stage", "Y", "shown system")]
    [InlineData("stage", "Start", "shown howto_pad")]
    [InlineData("stage", "Start", "hidden howto_keys")]
    [InlineData("stage", "Start B", "hidden howtoplay")]
    [InlineData("stage", "Back", "shown notebook")]
    [InlineData("stage", "Back B", "hidden notebook")]
    // The shoulders select along the bar and leave the ring on the slot; A on it opens the item, as a second click.
    [InlineData("two items", "RB", "selected 1")]
    [InlineData("two items", "RB", "focus icon0")]
    [InlineData("two items", "RB RB", "selected 5")]
    [InlineData("two items", "RB RB RB", "selected 1")]
    [InlineData("two items", "LB", "selected 5")]
    [InlineData("two items", "RB A", "shown close_view")]
    [InlineData("stage", "RB", "selected -1")]
    public void Each_button_does_what_its_click_or_key_would(string view, string buttons, string expected)
    {
        using var rig = new Rig(Open(view));
        rig.Press(buttons);
        var host = rig.Host;
        var engine = host.Engine;
        var parts = expected.Split(' ', 3);
        switch (parts[0])
        {
            case "stage": Assert.Equal(parts[1], host.Present()); break;
            case "screen": Assert.Equal(parts[1], engine.ActiveScreenName); break;
            case "shown": Assert.True(parts[1].Split('|').Any(n => n == "advert" ? engine.Services.Ads is ScriptedAds { ShowCalls: > 0 } : host.IsVisible(n)), expected); break;
            case "hidden": Assert.False(host.Exists(parts[1]) && host.IsVisible(parts[1]), expected); break;
            case "focus":
                Assert.True(engine.Focus.Visible, "no ring");
                Assert.Equal(parts[1], engine.Focus.Current?.Name);
                break;
            case "ring": Assert.True(engine.Focus.Visible); break;
            case "picture": Assert.Equal(parts[2], host.Find(parts[1])!.Image!.Picture!.Path); break;
            case "selected": Assert.Equal(int.Parse(parts[1]), Mosswood.Game.GameFacade.Look(engine).Selected); break;
            default: throw new ArgumentException(expected);
        }
        Assert.True(engine.Input.PadInUse);
        Assert.Empty(engine.Exceptions);
    }

    // A Nintendo pad, as SDL knows it by its maker and product: its A, on the right, presses and its B, at the
    // bottom, steps back; how to play names them so.
    [Fact]
    public void A_nintendo_pad_presses_with_the_a_on_the_right_and_steps_back_with_the_b_below()
    {
        using var rig = new Rig(Open("stage"), VirtualPad.SwitchPro);
        var host = rig.Host;
        rig.Press("B");                                                   // the east button: A on this pad
        Assert.True(host.Engine.Focus.Visible);
        Assert.Equal("room1", host.Present());
        rig.Press("A");                                                   // the south button: B on this pad
        Assert.Equal("scene2", host.Present());
        Assert.Equal("A", host.Engine.Input.PadNames.Press);
        Assert.Equal("ZL", host.Engine.Input.PadNames.Hotspots);
        Assert.Contains(rig.Log.Lines, l => l.Contains("Switch", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_stick_moves_past_its_dead_zone_once_then_repeats_while_held()
    {
        using var rig = new Rig(Open("settings"));
        var engine = rig.Host.Engine;
        rig.Pad.SetAxis(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, 9000);    // resting near the middle: nothing
        rig.Pump();
        Assert.False(engine.Focus.Visible);
        rig.Pad.SetAxis(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, 30000);   // down: the ring shows
        rig.Pump();
        Assert.Equal("se_bg", engine.Focus.Current?.Name);
        rig.Pad.SetAxis(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, 31000);   // more axis events of the same lean: no move
        rig.Pump();
        rig.Now += GamepadInput.RepeatDelayNs / 2;
        rig.Pump();
        Assert.Equal("se_bg", engine.Focus.Current?.Name);
        rig.Now += GamepadInput.RepeatDelayNs / 2;                        // held past the delay: it moves on
        rig.Pump();
        Assert.Equal("bgm_bg", engine.Focus.Current?.Name);
        rig.Pad.SetAxis(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, 0);       // let go: no more moves
        rig.Pump();
        rig.Now += GamepadInput.RepeatDelayNs * 3;
        rig.Pump();
        Assert.Equal("bgm_bg", engine.Focus.Current?.Name);
        rig.Pad.SetAxis(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, -30000);  // up
        rig.Pump();
        Assert.Equal("se_bg", engine.Focus.Current?.Name);
    }

    [Theory]
    [InlineData(0, 0, null, null)]
    [InlineData(15000, 0, null, null)]
    [InlineData(20000, 3000, null, FocusMove.Right)]
    [InlineData(-20000, 3000, null, FocusMove.Left)]
    [InlineData(3000, -20000, null, FocusMove.Up)]
    [InlineData(12000, 0, FocusMove.Right, FocusMove.Right)]   // easing back inside the gap keeps the way
    [InlineData(9000, 0, FocusMove.Right, null)]
    [InlineData(0, 32767, FocusMove.Right, FocusMove.Down)]
    public void The_stick_has_a_dead_zone_and_holds_its_way_until_it_comes_back(int x, int y, FocusMove? before, FocusMove? way) =>
        Assert.Equal(way, GamepadInput.StickWay((short)x, (short)y, before));

    [Fact]
    public void The_left_trigger_shows_the_outlines_while_held_and_unplugging_leaves_nothing_held()
    {
        using var rig = new Rig(Open("stage"));
        var engine = rig.Host.Engine;
        rig.Pad.SetAxis(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFT_TRIGGER, 32767);
        rig.Pump();
        Assert.True(engine.ShowHotspots);
        rig.Pad.SetAxis(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFT_TRIGGER, short.MinValue);
        rig.Pump();
        Assert.False(engine.ShowHotspots);

        // Pulled and held, the stick leaning right, and the pad pulled out: nothing stays held, the game goes on.
        rig.Press("RB");
        rig.Pad.SetAxis(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFT_TRIGGER, 32767);
        rig.Pad.SetAxis(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX, 32767);
        rig.Pump();
        var stage = rig.Host.Present();
        rig.Pad.Unplug();
        rig.Pump();
        Assert.Equal(0, rig.Input.Count);
        Assert.False(engine.ShowHotspots);
        var focused = engine.Focus.Current;
        rig.Now += GamepadInput.RepeatDelayNs * 4;
        rig.Pump();
        Assert.Same(focused, engine.Focus.Current);
        Assert.Equal(stage, rig.Host.Present());

        // Plugged in again mid-game: it works at once.
        Assert.True(rig.Pad.Plug());
        rig.Pump();
        Assert.Equal(1, rig.Input.Count);
        rig.Press("Y");
        Assert.True(rig.Host.IsVisible("system"));
        Assert.Contains(rig.Log.Lines, l => l.Contains("Gamepad disconnected"));
        Assert.Empty(engine.Exceptions);
    }
}
