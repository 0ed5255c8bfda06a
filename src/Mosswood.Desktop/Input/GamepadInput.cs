using Mosswood.Game;
using Mosswood.Platform;
using SDL;
using static SDL.SDL3;

namespace Mosswood.Desktop;

/// <summary>
/// The gamepad's events: each button goes through the pad's table (<see cref="PadTable"/>, by the label the
/// pad in use prints on it) to the actions the keyboard's keys go to. Pads come and go at any time (SDL opens
/// each as it is added), and a pad that goes leaves nothing held. The d-pad and the stick repeat while held, as a
/// key does.
/// </summary>
public sealed unsafe class GamepadInput : IDisposable
{
    /// <summary>How far the stick leans (of 32767) before it counts as a direction, and how far back it must
    /// come before it lets go: the gap keeps a stick resting near the edge from flickering.</summary>
    public const short StickOn = 16000, StickOff = 11000;
    /// <summary>How far the left trigger is pulled before the hotspots show, and let go before they hide.</summary>
    public const short TriggerOn = 12000, TriggerOff = 6000;
    /// <summary>A held direction moves again after this long, then at this pace.</summary>
    public const ulong RepeatDelayNs = 400_000_000, RepeatEveryNs = 160_000_000;

    private readonly Engine engine;
    private readonly GameInput keys;
    private readonly ILogSink log;
    private readonly Dictionary<SDL_JoystickID, nint> pads = new();
    private readonly Dictionary<SDL_JoystickID, SDL_GamepadType> types = new();
    private readonly Dictionary<SDL_JoystickID, (short X, short Y)> sticks = new();
    private readonly HashSet<SDL_JoystickID> triggers = new();
    // The direction held (by a d-pad button or a stick), which pad holds it, and when it moves next.
    private FocusMove? held;
    private SDL_JoystickID heldBy;
    private bool heldByStick;
    private ulong nextRepeat;

    public GamepadInput(Engine engine, GameInput keys, ILogSink log)
    {
        this.engine = engine;
        this.keys = keys;
        this.log = log;
    }

    /// <summary>Called when a pad was used: the window hides the pointer until the mouse moves.</summary>
    public Action? Used { get; set; }

    /// <summary>How many pads are open now.</summary>
    public int Count => pads.Count;

    /// <summary>The way a stick points (null: at rest), with a dead zone round the middle; the way it pointed
    /// before holds until the stick comes back past <see cref="StickOff"/>.</summary>
    public static FocusMove? StickWay(short x, short y, FocusMove? before)
    {
        var ax = Math.Abs((int)x);
        var ay = Math.Abs((int)y);
        var lean = Math.Max(ax, ay);
        if (before != null && lean >= StickOff && Way(x, y) == before) return before;
        if (lean < StickOn) return null;
        return Way(x, y);

        static FocusMove Way(short x, short y) =>
            Math.Abs((int)x) >= Math.Abs((int)y) ? (x < 0 ? FocusMove.Left : FocusMove.Right) : (y < 0 ? FocusMove.Up : FocusMove.Down);
    }

    /// <summary>Opens the pads already plugged in (SDL also reports them as added, which finds them open).</summary>
    public void OpenPresent()
    {
        int count;
        var ids = SDL_GetGamepads(&count);
        if (ids == null) return;
        for (var i = 0; i < count; i++) Open(ids[i]);
        SDL_free(ids);
    }

    /// <summary>One of SDL's events; false when it is not a gamepad's.</summary>
    public bool Handle(ref SDL_Event e, ulong nowNs)
    {
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                Open(e.gdevice.which);
                return true;
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                Close(e.gdevice.which);
                return true;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN:
                ButtonDown(e.gbutton.which, (SDL_GamepadButton)e.gbutton.button, nowNs);
                return true;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP:
                ButtonUp(e.gbutton.which, (SDL_GamepadButton)e.gbutton.button);
                return true;
            case SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION:
                Axis(e.gaxis.which, (SDL_GamepadAxis)e.gaxis.axis, e.gaxis.value, nowNs);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Each turn of the loop: a direction held long enough moves again.</summary>
    public void Tick(ulong nowNs)
    {
        if (held is not { } way || nowNs < nextRepeat) return;
        nextRepeat = nowNs + RepeatEveryNs;
        StepFocus(way);
    }

    /// <summary>The window lost the focus: nothing stays held, as for the keys.</summary>
    public void FocusLost()
    {
        held = null;
        sticks.Clear();
        if (triggers.Count > 0)
        {
            triggers.Clear();
            keys.HoldHotspots(false);
        }
    }

    /// <summary>Nanoseconds until the loop must look again for a repeat (null: nothing held).</summary>
    public ulong? UntilRepeat(ulong nowNs) => held == null ? null : nextRepeat > nowNs ? nextRepeat - nowNs : 0;

    private void Open(SDL_JoystickID id)
    {
        if (pads.ContainsKey(id)) return;
        var pad = SDL_OpenGamepad(id);
        if (pad == null)
        {
            log.Error($"Could not open the gamepad that was plugged in: {SDL_GetError()}");
            return;
        }
        pads[id] = (nint)pad;
        types[id] = SDL_GetGamepadType(pad);
        log.Log($"Gamepad connected: {SDL_GetGamepadName(pad) ?? "(no name)"} ({SDL_GetGamepadStringForType(types[id]) ?? "unknown kind"}).");
    }

    private void Close(SDL_JoystickID id)
    {
        if (!pads.Remove(id, out var pad)) return;
        SDL_CloseGamepad((SDL_Gamepad*)pad);
        sticks.Remove(id);
        types.Remove(id);
        if (held != null && heldBy == id) held = null;
        if (triggers.Remove(id) && triggers.Count == 0) keys.HoldHotspots(false);
        log.Log("Gamepad disconnected; the game plays on.");
    }

    private void ButtonDown(SDL_JoystickID id, SDL_GamepadButton button, ulong nowNs)
    {
        var type = types.GetValueOrDefault(id, SDL_GamepadType.SDL_GAMEPAD_TYPE_STANDARD);
        var action = PadTable.For(type, button);
        if (action.Kind == GameAction.None) return;
        PadUsed(type);
        if (action.Kind == GameAction.Ring)
        {
            (held, heldBy, heldByStick, nextRepeat) = (action.Way, id, false, nowNs + RepeatDelayNs);
            StepFocus(action.Way);
            return;
        }
        keys.Do(action);
    }

    private void ButtonUp(SDL_JoystickID id, SDL_GamepadButton button)
    {
        var action = PadTable.For(types.GetValueOrDefault(id, SDL_GamepadType.SDL_GAMEPAD_TYPE_STANDARD), button);
        if (action.Kind == GameAction.Ring && held == action.Way && heldBy == id && !heldByStick) held = null;
    }

    private void Axis(SDL_JoystickID id, SDL_GamepadAxis axis, short value, ulong nowNs)
    {
        switch (axis)
        {
            case SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX:
            case SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY:
            {
                var (x, y) = sticks.GetValueOrDefault(id);
                if (axis == SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX) x = value; else y = value;
                sticks[id] = (x, y);
                var before = held != null && heldBy == id && heldByStick ? held : null;
                var way = StickWay(x, y, before);
                if (way == before) return;
                if (way is not { } w)
                {
                    held = null;
                    return;
                }
                PadUsed(types.GetValueOrDefault(id));
                (held, heldBy, heldByStick, nextRepeat) = (w, id, true, nowNs + RepeatDelayNs);
                StepFocus(w);
                return;
            }
            case SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFT_TRIGGER:
            {
                var was = triggers.Count > 0;
                if (value >= TriggerOn) triggers.Add(id);
                else if (value < TriggerOff) triggers.Remove(id);
                var now = triggers.Count > 0;
                if (now == was) return;
                if (now) PadUsed(types.GetValueOrDefault(id));
                keys.HoldHotspots(now);
                return;
            }
        }
    }

    private void PadUsed(SDL_GamepadType type)
    {
        engine.Input.PadInUse = true;
        engine.Input.PadNames = PadTable.NamesFor(type);
        Used?.Invoke();
    }

    private void StepFocus(FocusMove way) => keys.Do(new InputAction(GameAction.Ring, way));

    public void Dispose()
    {
        foreach (var pad in pads.Values) SDL_CloseGamepad((SDL_Gamepad*)pad);
        pads.Clear();
    }
}
