using Mosswood.Platform;
using SDL;
using static SDL.SDL3;

namespace Mosswood.Desktop;

/// <summary>What a key or a pad button asks of the game. The keyboard and the pad are two tables onto these
/// (<see cref="KeyTable"/>, <see cref="PadTable"/>); <see cref="GameInput"/> carries them out, once for both.</summary>
public enum GameAction
{
    /// <summary>Only the game's own key state.</summary>
    None,
    ToggleFullscreen,
    Quit,
    /// <summary>Esc, Backspace, B: close what is open on top, else the stage's back arrow, else leave fullscreen.</summary>
    Back,
    /// <summary>Tap an inventory slot (<see cref="InputAction.Slot"/>).</summary>
    Slot,
    /// <summary>Select the next (or previous, <see cref="InputAction.Way"/>) item in the bar and put the ring on it.</summary>
    StepSlot,
    Screenshot,
    /// <summary>Space: show the hotspots while held (with or without the focus ring).</summary>
    Hotspots,
    /// <summary>Keep the hotspots shown until pressed again.</summary>
    ToggleHotspots,
    /// <summary>Move the ring that way (Tab, the d-pad, the stick); ← → step a focused slider.</summary>
    Ring,
    /// <summary>An arrow key: in a room with the ring hidden, the stage's move that way (← → ↓); else as <see cref="Ring"/>.</summary>
    Arrow,
    /// <summary>Enter, A: press what the ring is on.</summary>
    Press,
    Hint,
    Settings,
    HowToPlay,
    /// <summary>N, the pad's View (Back, Select, −) button: the notebook button.</summary>
    OpenNotebook,
    /// <summary>R: the reading view on what is being read, or closed again.</summary>
    Read,
}

/// <summary>One action; <paramref name="Typed"/> is the letter or digit the key stands for, which an open keypad
/// takes before the action (a digit then types instead of choosing a slot).</summary>
public readonly record struct InputAction(GameAction Kind, FocusMove Way = FocusMove.Next, int Slot = -1, char Typed = '\0');

/// <summary>The keyboard's table.</summary>
public static class KeyTable
{
    /// <param name="key">SDL's key code (the layout's letter); 0 reads the scancode as a US layout would.</param>
    public static InputAction For(SDL_Scancode code, SDL_Keymod mod, SDL_Keycode key = 0)
    {
        var alt = (mod & SDL_Keymod.SDL_KMOD_ALT) != 0;
        var ctrlOrCmd = (mod & (SDL_Keymod.SDL_KMOD_CTRL | SDL_Keymod.SDL_KMOD_GUI)) != 0;
        if (code == SDL_Scancode.SDL_SCANCODE_F11 || (alt && code is SDL_Scancode.SDL_SCANCODE_RETURN or SDL_Scancode.SDL_SCANCODE_KP_ENTER))
            return new(GameAction.ToggleFullscreen);
        // Ctrl+Q (Cmd+Q on a Mac) closes the game like the window's close button.
        if (ctrlOrCmd && code == SDL_Scancode.SDL_SCANCODE_Q) return new(GameAction.Quit);
        if (code is SDL_Scancode.SDL_SCANCODE_ESCAPE or SDL_Scancode.SDL_SCANCODE_BACKSPACE) return new(GameAction.Back);
        if (code == SDL_Scancode.SDL_SCANCODE_F12) return new(GameAction.Screenshot);
        if (code == SDL_Scancode.SDL_SCANCODE_SPACE) return new(GameAction.Hotspots);
        if (code is SDL_Scancode.SDL_SCANCODE_RETURN or SDL_Scancode.SDL_SCANCODE_KP_ENTER) return new(GameAction.Press);
        if (code == SDL_Scancode.SDL_SCANCODE_TAB && !alt && !ctrlOrCmd)
            return new(GameAction.Ring, (mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0 ? FocusMove.Previous : FocusMove.Next);
        if (code == SDL_Scancode.SDL_SCANCODE_F1) return new(GameAction.HowToPlay);
        if (alt || ctrlOrCmd) return new(GameAction.None);
        switch (code)
        {
            case SDL_Scancode.SDL_SCANCODE_LEFT: return new(GameAction.Arrow, FocusMove.Left);
            case SDL_Scancode.SDL_SCANCODE_RIGHT: return new(GameAction.Arrow, FocusMove.Right);
            case SDL_Scancode.SDL_SCANCODE_UP: return new(GameAction.Arrow, FocusMove.Up);
            case SDL_Scancode.SDL_SCANCODE_DOWN: return new(GameAction.Arrow, FocusMove.Down);
        }
        var typed = Typed(code, key);
        // Shift with a letter types nothing: it is left to the game's own shortcuts (left Shift + C wipes the save,
        // after asking).
        var types = (mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0 && char.IsAsciiLetter(typed) ? '\0' : typed;
        // The shortcuts by the letter the layout prints on the key, as the key list names them.
        switch (char.ToUpperInvariant(typed))
        {
            case 'H': return new(GameAction.Hint, Typed: types);
            case 'S': return new(GameAction.Settings, Typed: types);
            case 'O': return new(GameAction.ToggleHotspots, Typed: types);
            case 'N': return new(GameAction.OpenNotebook, Typed: types);
            case 'R': return new(GameAction.Read, Typed: types);
        }
        // 1 is the first slot and 0 the tenth, as the keys lie on the keyboard.
        if (typed is >= '0' and <= '9') return new(GameAction.Slot, Slot: typed == '0' ? 9 : typed - '1', Typed: typed);
        return new(GameAction.None, Typed: types);
    }

    /// <summary>The letter (lower case) or digit a key types, '\0' for any other key. The number pad types its
    /// digits whatever the layout; the rest follows the layout's key code.</summary>
    public static char Typed(SDL_Scancode code, SDL_Keycode key)
    {
        if (code is >= SDL_Scancode.SDL_SCANCODE_KP_1 and <= SDL_Scancode.SDL_SCANCODE_KP_9) return (char)('1' + (code - SDL_Scancode.SDL_SCANCODE_KP_1));
        if (code == SDL_Scancode.SDL_SCANCODE_KP_0) return '0';
        if (key == 0)
        {
            if (code is >= SDL_Scancode.SDL_SCANCODE_A and <= SDL_Scancode.SDL_SCANCODE_Z) return (char)('a' + (code - SDL_Scancode.SDL_SCANCODE_A));
            if (code is >= SDL_Scancode.SDL_SCANCODE_1 and <= SDL_Scancode.SDL_SCANCODE_9) return (char)('1' + (code - SDL_Scancode.SDL_SCANCODE_1));
            return code == SDL_Scancode.SDL_SCANCODE_0 ? '0' : '\0';
        }
        var k = (uint)key;
        // A layout whose digits are shifted (AZERTY) still sends the digit row's scancodes.
        if (code is >= SDL_Scancode.SDL_SCANCODE_1 and <= SDL_Scancode.SDL_SCANCODE_9) return (char)('1' + (code - SDL_Scancode.SDL_SCANCODE_1));
        if (code == SDL_Scancode.SDL_SCANCODE_0) return '0';
        return k is >= 'a' and <= 'z' ? (char)k : '\0';
    }
}

/// <summary>The pad's table, by the label on the button rather than where it sits: on a Nintendo pad A (confirm)
/// is on the right and B (back) at the bottom, the other way round from an Xbox pad; a PlayStation pad's ✕ confirms
/// and ○ steps back.</summary>
public static class PadTable
{
    public static InputAction For(SDL_GamepadType type, SDL_GamepadButton button)
    {
        switch (button)
        {
            case SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP: return new(GameAction.Ring, FocusMove.Up);
            case SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN: return new(GameAction.Ring, FocusMove.Down);
            case SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT: return new(GameAction.Ring, FocusMove.Left);
            case SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT: return new(GameAction.Ring, FocusMove.Right);
            case SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START: return new(GameAction.HowToPlay);
            case SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK: return new(GameAction.OpenNotebook);
            case SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_STICK: return new(GameAction.Read);
            case SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER: return new(GameAction.StepSlot, FocusMove.Previous);
            case SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER: return new(GameAction.StepSlot, FocusMove.Next);
        }
        return Label(type, button) switch
        {
            SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_A or SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_CROSS => new(GameAction.Press),
            SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_B or SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_CIRCLE => new(GameAction.Back),
            SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_X or SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_SQUARE => new(GameAction.Hint),
            SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_Y or SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_TRIANGLE => new(GameAction.Settings),
            _ => new(GameAction.None),
        };
    }

    /// <summary>The label SDL knows for a face button of that kind of pad; a pad of no known kind is labelled as
    /// an Xbox pad (A at the bottom).</summary>
    public static SDL_GamepadButtonLabel Label(SDL_GamepadType type, SDL_GamepadButton button)
    {
        var label = SDL_GetGamepadButtonLabelForType(type, button);
        if (label != SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_UNKNOWN) return label;
        return button switch
        {
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH => SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_A,
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST => SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_B,
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST => SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_X,
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH => SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_Y,
            _ => SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_UNKNOWN,
        };
    }

    /// <summary>What the pad in use prints on the buttons that press, step back, ask a hint and open the settings,
    /// and on its shoulders and triggers, for the how-to panel's pad list.</summary>
    public static PadNames NamesFor(SDL_GamepadType type)
    {
        string Of(GameAction action)
        {
            foreach (var b in new[] { SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH })
                if (For(type, b).Kind == action) return Name(Label(type, b));
            return "?";
        }
        var sony = type is SDL_GamepadType.SDL_GAMEPAD_TYPE_PS3 or SDL_GamepadType.SDL_GAMEPAD_TYPE_PS4 or SDL_GamepadType.SDL_GAMEPAD_TYPE_PS5;
        var nintendo = type is SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_PRO or SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_PAIR
            or SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_LEFT or SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_RIGHT;
        return new PadNames(
            Of(GameAction.Press), Of(GameAction.Back), Of(GameAction.Hint), Of(GameAction.Settings),
            sony ? "L1" : nintendo ? "L" : "LB", sony ? "R1" : nintendo ? "R" : "RB",
            sony ? "L2" : nintendo ? "ZL" : "LT",
            sony ? (type == SDL_GamepadType.SDL_GAMEPAD_TYPE_PS3 ? "Start" : "Options") : nintendo ? "+" : "Start",
            type switch
            {
                SDL_GamepadType.SDL_GAMEPAD_TYPE_PS3 => "Select",
                SDL_GamepadType.SDL_GAMEPAD_TYPE_PS4 => "Share",
                SDL_GamepadType.SDL_GAMEPAD_TYPE_PS5 => "Create",
                _ => nintendo ? "−" : "View",
            });

        static string Name(SDL_GamepadButtonLabel label) => label switch
        {
            SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_A => "A",
            SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_B => "B",
            SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_X => "X",
            SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_Y => "Y",
            SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_CROSS => "✕",
            SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_CIRCLE => "○",
            SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_SQUARE => "□",
            SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_TRIANGLE => "△",
            _ => "?",
        };
    }
}
