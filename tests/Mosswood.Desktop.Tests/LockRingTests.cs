/*
 * Plays each multi-part lock once per device, from rows of steps written as "part>where the ring
 * is after it". Open brings a new game to the lock, then for each step Steer walks the ring to the
 * part, Do sends the press and the ring's place is compared with the right-hand name. The steps of
 * a row share one host and one GameInput, so each starts from the ring and dials the step before
 * left, and their order matters.
 */
using Mosswood.Game;
using Mosswood.Game.Tests;
using Mosswood.Platform;
using SDL;

namespace Mosswood.Desktop.Tests;

/// <summary>Every lock of several parts played by the keyboard and by the pad alone, through their tables and the
/// one input dispatcher: the ring is steered onto a part with the arrows (the d-pad), the part is pressed, and the
/// ring must stay on what was pressed, or on what took its place (a dial's next position, the same key of a
/// keypad that zoomed in), never jump back to the lock's first part.</summary>
public class LockRingTests
{
    private sealed class Window : IWindowKeys
    {
        public bool IsFullscreen { get; set; }
        public void SetFullscreen(bool on) => IsFullscreen = on;
        public void Quit() { }
        public void SaveScreenshot() { }
    }

    public static TheoryData<string, string, string> Locks()
    {
        // In "a1>a2 a2>a3" the press on a1 leaves the ring on a2, so the second step finds it
        // there and sends no arrow. A dial's next step must therefore name the position now
        // showing. Nine locks on two devices make 18 cases, added in the order of the test's three
        // string parameters.
        var data = new TheoryData<string, string, string>();
        // the lock, the presses: "part>where the ring is after it"
        var locks = new (string Lock, string Presses)[]
        {
            ("six dials", "a1>a2 a2>a3 b1>b2 b2>b3 f1>f2 c1>c2 enter>enter"),
            ("colour dials", "aw>ag ag>ar bw>bg cw>cg dials_ok>dials_ok"),
            ("fruit wheels", "a_s>a_a b_s>b_a b_a>b_p c_s>c_a ok>ok"),
            ("lever box", "lever0>lever0 lever2>lever2 lever1>lever1 enter>enter"),
            ("keypad box", "lid_key_2>key2 key8>key8 key6>key6 key_clear>key_clear key_enter>key_enter"),
            ("letter panel", "abutton>abutton ebutton>ebutton obutton>obutton kbutton>kbutton"),
            ("shape buttons", "circle>circle hexagon>hexagon square>square"),
            ("letter floor", "letter0>letter0 letter3>letter3 enter>enter"),
            ("leaf buttons", "button_b>button_b button_y>button_y button_p>button_p"),
        };
        foreach (var device in new[] { "keyboard", "pad" })
            foreach (var (name, presses) in locks)
                data.Add(name, device, presses);
        return data;
    }

    /// <summary>
    /// The names are the labels in Locks. One without a case passes through the switch without an
    /// error and leaves the game where it started.
    /// </summary>
    private static HeadlessHost Open(string name)
    {
        var host = RealGame.New();
        var g = host.G();
        g.status[Items.Invitation] = Items.Used;
        switch (name)
        {
            case "six dials": host.Show("room1_ondrawer"); break;
            case "colour dials":
                host.Show("room1_drawer");
                host.Tap("drawer2_close");
                break;
            case "fruit wheels":
                host.Show("room2_box");
                host.Give(Items.Screwdriver);
                host.CloseViews();
                host.Select(Items.Screwdriver);
                host.Tap("lid");
                break;
            case "lever box":
                host.Show("room4_sofa");
                host.Tap("cushion2");
                host.Tap("box");
                break;
            // The lock is in the view that Give opens, so this case, unlike the fruit wheels, must
            // not call CloseViews.
            case "keypad box": host.Give(Items.KeypadBox); break;
            case "letter panel": host.Show("room6_button"); break;
            case "shape buttons":
                g.eat_dessert = true;
                g.staires_anima_ok = true;
                host.Show("scene4");
                host.Tap("push");
                break;
            case "letter floor": host.Show("room9_floor"); break;
            case "leaf buttons":
                host.Show("room10_leaf");
                host.Tap("leaf6");
                break;
        }
        host.Step();
        return host;
    }

    /// <summary>
    /// The action comes from the device's own table, so a wrong arrow or d-pad entry there fails
    /// the steering too.
    /// </summary>
    private static InputAction Way(string device, FocusMove way) => device == "keyboard"
        ? KeyTable.For(way switch
        {
            FocusMove.Left => SDL_Scancode.SDL_SCANCODE_LEFT,
            FocusMove.Right => SDL_Scancode.SDL_SCANCODE_RIGHT,
            FocusMove.Up => SDL_Scancode.SDL_SCANCODE_UP,
            _ => SDL_Scancode.SDL_SCANCODE_DOWN,
        }, SDL_Keymod.SDL_KMOD_NONE)
        : PadTable.For(SDL_GamepadType.SDL_GAMEPAD_TYPE_XBOXONE, way switch
        {
            FocusMove.Left => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT,
            FocusMove.Right => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT,
            FocusMove.Up => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP,
            _ => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN,
        });

    private static InputAction PressAction(string device) => device == "keyboard"
        ? KeyTable.For(SDL_Scancode.SDL_SCANCODE_RETURN, SDL_Keymod.SDL_KMOD_NONE)
        : PadTable.For(SDL_GamepadType.SDL_GAMEPAD_TYPE_XBOXONE, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH);

    /// <summary>
    /// The frame and the Sync come after the action, so the ring is read only once the lock has
    /// reacted.
    /// </summary>
    private static void Do(HeadlessHost host, GameInput input, InputAction action)
    {
        input.Do(action);
        host.Step();
        host.Engine.Focus.Sync();
    }

    /// <summary>Steers the ring onto the part by the arrows alone, each press the way the part lies from the ring.</summary>
    private static void Steer(HeadlessHost host, GameInput input, string device, string part)
    {
        var focus = host.Engine.Focus;
        var target = host.Find(part) ?? throw new InvalidOperationException($"{part} is not shown");
        // The limit ends the walk when the ring circles without arriving. The assertion below
        // checks again because the thirtieth press may be the one that lands.
        for (var i = 0; i < 30; i++)
        {
            if (focus.Visible && ReferenceEquals(focus.Current, target)) break;
            var from = focus.Visible ? focus.Current : null;
            FocusMove way;
            // With no ring shown there is no place to measure from, so one arrow is spent on
            // bringing it up.
            if (from == null) way = FocusMove.Down;
            else
            {
                var d = target.WorldRect.Center - from.WorldRect.Center;
                // The longer axis wins and a tie goes to the vertical; Y grows downwards. For d =
                // (30, -80) the way is Up. It is worked out anew after each press, so a detour
                // corrects itself.
                way = Math.Abs(d.X) > Math.Abs(d.Y) ? (d.X > 0 ? FocusMove.Right : FocusMove.Left) : (d.Y > 0 ? FocusMove.Down : FocusMove.Up);
            }
            Do(host, input, Way(device, way));
        }
        Assert.True(focus.Visible && ReferenceEquals(focus.Current, target), $"the {device}'s arrows never brought the ring to {part} (it is on {focus.Current?.Name})");
    }

    [Theory]
    [MemberData(nameof(Locks))]
    public void After_a_press_the_ring_stays_on_the_pressed_part(string name, string device, string presses)
    {
        var host = Open(name);
        var input = new GameInput(host.Engine, new Window());
        var stage = host.Present();
        foreach (var step in presses.Split(' '))
        {
            var (part, after) = (step.Split('>')[0], step.Split('>')[1]);
            Steer(host, input, device, part);
            Do(host, input, PressAction(device));
            Assert.True(host.Engine.Focus.Visible, $"no ring after {part}");
            Assert.Equal(after, host.Engine.Focus.Current?.Name);
        }
        // Arrows can also change the stage, so this shows that neither the steering nor the
        // presses left the lock's stage.
        Assert.Equal(stage, host.Present());
        Assert.Empty(host.Engine.Exceptions);
    }
}
