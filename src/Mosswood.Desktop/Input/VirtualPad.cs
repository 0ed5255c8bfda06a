using System.Text;
using Mosswood.Platform;
using SDL;
using static SDL.SDL3;

namespace Mosswood.Desktop;

/// <summary>
/// A gamepad made by SDL itself (a virtual joystick of the gamepad type), for tests that must play with a pad
/// where none is plugged in. Its buttons and axes go through SDL as a real pad's do: SDL announces it, sends
/// its button and axis events, and takes it away again when it is unplugged.
/// With a script file (<c>--virtual-pad FILE</c>) it is worked by the lines appended to that file, one at a
/// time: <c>press a</c> (down, then up a moment later), <c>hold dpright</c>, <c>release dpright</c>,
/// <c>axis leftx -32768</c> (a trigger: 32767 pulled, -32768 let go), <c>unplug</c>, <c>plug</c>.
/// </summary>
public sealed unsafe class VirtualPad : IDisposable
{
    /// <summary>How long a scripted press holds its button, and the pause after each step, so SDL reads
    /// every change as an event of its own.</summary>
    private const ulong HoldNs = 60_000_000, GapNs = 40_000_000;

    private static readonly Dictionary<string, SDL_GamepadButton> Buttons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["a"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH,
        ["b"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST,
        ["x"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST,
        ["y"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH,
        ["start"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START,
        ["back"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK,
        ["leftshoulder"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER,
        ["rightshoulder"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER,
        ["dpup"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP,
        ["dpdown"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN,
        ["dpleft"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT,
        ["dpright"] = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT,
    };

    private static readonly Dictionary<string, SDL_GamepadAxis> Axes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["leftx"] = SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX,
        ["lefty"] = SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY,
        ["lefttrigger"] = SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFT_TRIGGER,
    };

    private readonly ILogSink log;
    private readonly string? script;
    private readonly Queue<string> lines = new();
    private readonly StringBuilder partial = new();
    private long read;
    private SDL_JoystickID id;
    private SDL_Joystick* joystick;
    private SDL_GamepadButton? releaseNext;
    private ulong busyUntil;

    // The USB maker and product the pad says it is (none: a pad of no known kind), from which SDL knows its layout.
    private readonly (ushort Vendor, ushort Product) model;

    private VirtualPad(ILogSink log, string? script, (ushort, ushort) model)
    {
        this.log = log;
        this.script = script;
        this.model = model;
    }

    /// <summary>A Nintendo Switch Pro Controller's maker and product: SDL lays its buttons out as Nintendo's.</summary>
    public static readonly (ushort Vendor, ushort Product) SwitchPro = (0x057e, 0x2009);

    /// <summary>Plugs in a virtual pad (SDL's gamepads must be started); null, logged, when SDL cannot.</summary>
    public static VirtualPad? Attach(string? script, ILogSink log, (ushort Vendor, ushort Product) model = default)
    {
        var pad = new VirtualPad(log, script, model);
        return pad.Plug() ? pad : null;
    }

    public bool Plugged => joystick != null;

    public bool Plug()
    {
        if (joystick != null) return true;
        var desc = new SDL_VirtualJoystickDesc
        {
            version = (uint)sizeof(SDL_VirtualJoystickDesc),
            type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD,
            naxes = (ushort)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_COUNT,
            nbuttons = (ushort)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_COUNT,
            vendor_id = model.Vendor,
            product_id = model.Product,
        };
        var name = "Mosswood virtual pad\0"u8;
        fixed (byte* n = name)
        {
            desc.name = n;
            id = SDL_AttachVirtualJoystick(&desc);
        }
        if (id == 0 || (joystick = SDL_OpenJoystick(id)) == null)
        {
            log.Error($"Could not attach the virtual gamepad: {SDL_GetError()}");
            return false;
        }
        // A virtual trigger's axis spans the whole range; at rest it is at the low end, not in the middle.
        SetAxis(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFT_TRIGGER, short.MinValue);
        SetAxis(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHT_TRIGGER, short.MinValue);
        return true;
    }

    public void Unplug()
    {
        if (joystick == null) return;
        SDL_CloseJoystick(joystick);
        joystick = null;
        SDL_DetachVirtualJoystick(id);
    }

    public void SetButton(SDL_GamepadButton button, bool down)
    {
        if (joystick != null) SDL_SetJoystickVirtualButton(joystick, (int)button, down);
    }

    public void SetAxis(SDL_GamepadAxis axis, short value)
    {
        if (joystick != null) SDL_SetJoystickVirtualAxis(joystick, (int)axis, value);
    }

    /// <summary>How often an idle script is looked at for lines appended to it.</summary>
    private const ulong ScriptLookNs = 100_000_000;

    /// <summary>When <see cref="Step"/> has something to do next, or null without a script.</summary>
    public ulong? NextTimerNs(ulong nowNs) => script == null ? null : Math.Max(busyUntil, lines.Count == 0 && releaseNext == null ? nowNs + ScriptLookNs : nowNs);

    /// <summary>Each turn of the loop: reads what was appended to the script and does its next step when due.</summary>
    public void Step(ulong nowNs)
    {
        if (script == null || nowNs < busyUntil) return;
        if (releaseNext is { } b)
        {
            SetButton(b, false);
            releaseNext = null;
            busyUntil = nowNs + GapNs;
            return;
        }
        if (lines.Count == 0) ReadScript();
        if (!lines.TryDequeue(out var line)) return;
        busyUntil = nowNs + GapNs;
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        switch (words)
        {
            case ["press", var name] when Buttons.TryGetValue(name, out var button):
                SetButton(button, true);
                releaseNext = button;
                busyUntil = nowNs + HoldNs;
                break;
            case ["hold", var name] when Buttons.TryGetValue(name, out var button):
                SetButton(button, true);
                break;
            case ["release", var name] when Buttons.TryGetValue(name, out var button):
                SetButton(button, false);
                break;
            case ["axis", var name, var value] when Axes.TryGetValue(name, out var axis) && short.TryParse(value, out var v):
                SetAxis(axis, v);
                break;
            case ["unplug"]:
                Unplug();
                break;
            case ["plug"]:
                Plug();
                break;
            default:
                log.Error($"Virtual gamepad: cannot read the line '{line}'.");
                break;
        }
        log.Log($"Virtual gamepad: {line}");
    }

    private void ReadScript()
    {
        try
        {
            using var f = new FileStream(script!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (f.Length <= read) return;
            f.Seek(read, SeekOrigin.Begin);
            var bytes = new byte[f.Length - read];
            var n = f.Read(bytes, 0, bytes.Length);
            read += n;
            partial.Append(Encoding.UTF8.GetString(bytes, 0, n));
            var text = partial.ToString();
            var end = text.LastIndexOf('\n');
            if (end < 0) return;
            foreach (var l in text[..end].Split('\n'))
                if (l.Trim() is { Length: > 0 } t && !t.StartsWith('#')) lines.Enqueue(t);
            partial.Clear().Append(text[(end + 1)..]);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Dispose() => Unplug();
}
