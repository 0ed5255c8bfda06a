using Mosswood.Game;
using Mosswood.Platform;
using SDL;
using static SDL.SDL3;

namespace Mosswood.Desktop;

/// <summary>What a gamepad button means to the game.</summary>
public enum PadAction
{
    None,
    /// <summary>The d-pad: the focus ring that way (the left stick does the same).</summary>
    Up, Down, Left, Right,
    /// <summary>A: press what the ring is on, as a click.</summary>
    Press,
    /// <summary>B: close the layer on top, as Esc; with none open, step back.</summary>
    Back,
    Hint,
    Settings,
    HowToPlay,
    /// <summary>The shoulders: the selection along the inventory slots.</summary>
    PreviousSlot, NextSlot,
    /// <summary>Back (View, Select, −): the reading view, as R.</summary>
    Read,
}

/// <summary>
/// The gamepad's meaning for the game, between SDL's gamepad events and the engine. It does what the keyboard
/// does through the same focus-ring operations; pads come and go at any time (SDL opens each as it is added),
/// and a pad that goes leaves nothing held. The d-pad and the stick repeat while held, as a key does.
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
    private readonly DesktopKeys keys;
    private readonly ILogSink log;
    private readonly Dictionary<SDL_JoystickID, nint> pads = new();
    private readonly Dictionary<SDL_JoystickID, (short X, short Y)> sticks = new();
    private readonly HashSet<SDL_JoystickID> triggers = new();
    // The direction held (by a d-pad button or a stick), which pad holds it, and when it moves next.
    private FocusMove? held;
    private SDL_JoystickID heldBy;
    private bool heldByStick;
    private ulong nextRepeat;

    public GamepadInput(Engine engine, DesktopKeys keys, ILogSink log)
    {
        this.engine = engine;
        this.keys = keys;
        this.log = log;
    }

    /// <summary>Called when a pad was used: the window hides the pointer until the mouse moves.</summary>
    public Action? Used { get; set; }

    /// <summary>How many pads are open now.</summary>
    public int Count => pads.Count;

    public static PadAction ForButton(SDL_GamepadButton button) => button switch
    {
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP => PadAction.Up,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN => PadAction.Down,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT => PadAction.Left,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT => PadAction.Right,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH => PadAction.Press,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST => PadAction.Back,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST => PadAction.Hint,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH => PadAction.Settings,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START => PadAction.HowToPlay,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK => PadAction.Read,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER => PadAction.PreviousSlot,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER => PadAction.NextSlot,
        _ => PadAction.None,
    };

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
        log.Log($"Gamepad connected: {SDL_GetGamepadName(pad) ?? "(no name)"}.");
    }

    private void Close(SDL_JoystickID id)
    {
        if (!pads.Remove(id, out var pad)) return;
        SDL_CloseGamepad((SDL_Gamepad*)pad);
        sticks.Remove(id);
        if (held != null && heldBy == id) held = null;
        if (triggers.Remove(id) && triggers.Count == 0) keys.HoldHotspots(false);
        log.Log("Gamepad disconnected; the game plays on.");
    }

    private void ButtonDown(SDL_JoystickID id, SDL_GamepadButton button, ulong nowNs)
    {
        var action = ForButton(button);
        if (action == PadAction.None) return;
        PadUsed();
        if (ToWay(action) is { } way)
        {
            (held, heldBy, heldByStick, nextRepeat) = (way, id, false, nowNs + RepeatDelayNs);
            StepFocus(way);
            return;
        }
        Do(engine, keys, action);
    }

    private void ButtonUp(SDL_JoystickID id, SDL_GamepadButton button)
    {
        if (ToWay(ForButton(button)) is { } way && held == way && heldBy == id && !heldByStick) held = null;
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
                PadUsed();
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
                if (now) PadUsed();
                keys.HoldHotspots(now);
                return;
            }
        }
    }

    private void PadUsed()
    {
        engine.Input.PadInUse = true;
        Used?.Invoke();
    }

    private void StepFocus(FocusMove way) => Do(engine, keys, way switch
    {
        FocusMove.Up => PadAction.Up,
        FocusMove.Down => PadAction.Down,
        FocusMove.Left => PadAction.Left,
        _ => PadAction.Right,
    });

    private static FocusMove? ToWay(PadAction action) => action switch
    {
        PadAction.Up => FocusMove.Up,
        PadAction.Down => FocusMove.Down,
        PadAction.Left => FocusMove.Left,
        PadAction.Right => FocusMove.Right,
        _ => null,
    };

    /// <summary>One action, through the operations the keyboard uses; kept apart from SDL so it can be driven
    /// without a pad.</summary>
    public static void Do(Engine engine, DesktopKeys keys, PadAction action)
    {
        engine.MakeCurrent();
        switch (action)
        {
            case PadAction.Up or PadAction.Down or PadAction.Left or PadAction.Right:
                engine.Focus.Move(ToWay(action)!.Value);
                break;
            case PadAction.Press:
                engine.Focus.Press();
                break;
            case PadAction.Back:
                if (!GameFacade.CloseTopmost(engine)) DesktopCommands.PressMove(engine, FocusMove.Down);
                break;
            case PadAction.Hint:
                DesktopCommands.TapIfReachable(engine, GameFacade.HintButton);
                break;
            case PadAction.Settings:
                DesktopCommands.TapIfReachable(engine, GameFacade.SettingsButton);
                break;
            case PadAction.HowToPlay:
                DesktopCommands.TapIfReachable(engine, GameFacade.HowToPlayButton);
                break;
            case PadAction.PreviousSlot or PadAction.NextSlot:
                StepSlot(engine, action == PadAction.NextSlot ? 1 : -1);
                break;
            case PadAction.Read:
                engine.RunOperation("ReadingView.Toggle", () => ReadingView.Toggle(engine));
                break;
        }
    }

    /// <summary>A shoulder: selects the next (or previous) slot that holds an item, as a first click on it does,
    /// and puts the ring on it, so A opens it as a second click would.</summary>
    private static void StepSlot(Engine engine, int direction)
    {
        var look = GameFacade.Look(engine);
        var filled = Enumerable.Range(0, look.Positions.Length)
            .Where(s => look.Positions[s] >= 0 && engine.Find("icon" + s) is { } icon && engine.IsReachable(icon)).ToList();
        if (filled.Count == 0) return;
        var at = look.Selected >= 0 ? filled.FindIndex(s => look.Positions[s] == look.Selected) : -1;
        var next = at < 0
            ? (direction > 0 ? filled[0] : filled[^1])
            : filled[(at + direction + filled.Count) % filled.Count];
        if (look.Positions[next] != look.Selected) GameFacade.TapSlot(engine, next);
        if (engine.Find("icon" + next) is { } o) engine.Focus.FocusOn(o);
    }

    public void Dispose()
    {
        foreach (var pad in pads.Values) SDL_CloseGamepad((SDL_Gamepad*)pad);
        pads.Clear();
    }
}
