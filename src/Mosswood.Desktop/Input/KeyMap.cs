/*
 * Translates a physical SDL key position into the engine's Key through a single stateless switch,
 * so the result depends on the scancode alone and not on modifiers, keyboard layout or earlier
 * calls.
 */
using Mosswood.Platform;
using SDL;

namespace Mosswood.Desktop;

/// <summary>SDL's physical keys to the engine's keys; keys the game never asks about are Other.</summary>
public static class KeyMap
{
    /// <summary>
    /// Works by position, unlike KeyTable.For, which can follow the layout's letter: SDL_SCANCODE_C
    /// gives Key.C even where the layout prints another letter there. Number pad digits and Enter
    /// merge with the main ones, so SDL_SCANCODE_7 and SDL_SCANCODE_KP_7 both give Key.D7, while
    /// left and right Shift, Ctrl and Alt stay distinct. Tab, the arrows and other unlisted keys
    /// collapse into Key.Other and can't be told apart afterwards; a key the engine must recognise
    /// needs its own arm.
    /// </summary>
    public static Key FromScancode(SDL_Scancode code) => code switch
    {
        SDL_Scancode.SDL_SCANCODE_LSHIFT => Key.LeftShift,
        SDL_Scancode.SDL_SCANCODE_RSHIFT => Key.RightShift,
        SDL_Scancode.SDL_SCANCODE_LCTRL => Key.LeftCtrl,
        SDL_Scancode.SDL_SCANCODE_RCTRL => Key.RightCtrl,
        SDL_Scancode.SDL_SCANCODE_LALT => Key.LeftAlt,
        SDL_Scancode.SDL_SCANCODE_RALT => Key.RightAlt,
        SDL_Scancode.SDL_SCANCODE_C => Key.C,
        SDL_Scancode.SDL_SCANCODE_SPACE => Key.Space,
        SDL_Scancode.SDL_SCANCODE_ESCAPE => Key.Escape,
        SDL_Scancode.SDL_SCANCODE_RETURN or SDL_Scancode.SDL_SCANCODE_KP_ENTER => Key.Enter,
        SDL_Scancode.SDL_SCANCODE_BACKSPACE => Key.Backspace,
        SDL_Scancode.SDL_SCANCODE_F11 => Key.F11,
        SDL_Scancode.SDL_SCANCODE_F12 => Key.F12,
        SDL_Scancode.SDL_SCANCODE_0 or SDL_Scancode.SDL_SCANCODE_KP_0 => Key.D0,
        SDL_Scancode.SDL_SCANCODE_1 or SDL_Scancode.SDL_SCANCODE_KP_1 => Key.D1,
        SDL_Scancode.SDL_SCANCODE_2 or SDL_Scancode.SDL_SCANCODE_KP_2 => Key.D2,
        SDL_Scancode.SDL_SCANCODE_3 or SDL_Scancode.SDL_SCANCODE_KP_3 => Key.D3,
        SDL_Scancode.SDL_SCANCODE_4 or SDL_Scancode.SDL_SCANCODE_KP_4 => Key.D4,
        SDL_Scancode.SDL_SCANCODE_5 or SDL_Scancode.SDL_SCANCODE_KP_5 => Key.D5,
        SDL_Scancode.SDL_SCANCODE_6 or SDL_Scancode.SDL_SCANCODE_KP_6 => Key.D6,
        SDL_Scancode.SDL_SCANCODE_7 or SDL_Scancode.SDL_SCANCODE_KP_7 => Key.D7,
        SDL_Scancode.SDL_SCANCODE_8 or SDL_Scancode.SDL_SCANCODE_KP_8 => Key.D8,
        SDL_Scancode.SDL_SCANCODE_9 or SDL_Scancode.SDL_SCANCODE_KP_9 => Key.D9,
        _ => Key.Other,
    };
}
