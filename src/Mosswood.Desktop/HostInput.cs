using Mosswood.Platform;
using SDL;

namespace Mosswood.Desktop;

/// <summary>What a key or button means to the window, before the game sees it.</summary>
public enum HostKey
{
    /// <summary>Only the game's own key state.</summary>
    None,
    ToggleFullscreen,
    Quit,
    /// <summary>Close the panel on top (or leave fullscreen when none is open).</summary>
    Close,
    /// <summary>Tap an inventory slot (the slot is in <see cref="HostKeyPress.Slot"/>).</summary>
    Slot,
    Screenshot,
    /// <summary>Space: show the hotspots while held (with or without the focus ring).</summary>
    Hotspots,
    /// <summary>Keep the hotspots shown until pressed again.</summary>
    ToggleHotspots,
    /// <summary>Tab (Shift+Tab back): the next button of the view.</summary>
    Focus,
    /// <summary>An arrow key: the stage's move that way when shown (← → ↓), else the focus that way.</summary>
    Arrow,
    /// <summary>Enter: press the focused button.</summary>
    Press,
    Hint,
    Settings,
    HowToPlay,
    /// <summary>R: the reading view on what is being read, or closed again.</summary>
    Read,
}

public readonly record struct HostKeyPress(HostKey Action, int Slot = -1, FocusMove Way = FocusMove.Next);

public enum HostButton { None, Pointer, DropItem }

/// <summary>The pointer's look: the system arrow, the system hand, or one of the game's arrows for a move.</summary>
public enum CursorKind { Arrow, Hand, Left, Right, Back }

/// <summary>The window's key, button and cursor choices as plain functions, so they can be checked without a window.</summary>
public static class HostInput
{
    public static HostKeyPress ForKeyDown(SDL_Scancode code, SDL_Keymod mod)
    {
        var alt = (mod & SDL_Keymod.SDL_KMOD_ALT) != 0;
        var ctrlOrCmd = (mod & (SDL_Keymod.SDL_KMOD_CTRL | SDL_Keymod.SDL_KMOD_GUI)) != 0;
        if (code == SDL_Scancode.SDL_SCANCODE_F11 || (alt && code is SDL_Scancode.SDL_SCANCODE_RETURN or SDL_Scancode.SDL_SCANCODE_KP_ENTER))
            return new(HostKey.ToggleFullscreen);
        // Ctrl+Q (Cmd+Q on a Mac) closes the game like the window's close button.
        if (ctrlOrCmd && code == SDL_Scancode.SDL_SCANCODE_Q) return new(HostKey.Quit);
        if (code == SDL_Scancode.SDL_SCANCODE_ESCAPE) return new(HostKey.Close);
        if (code == SDL_Scancode.SDL_SCANCODE_F12) return new(HostKey.Screenshot);
        if (code == SDL_Scancode.SDL_SCANCODE_SPACE) return new(HostKey.Hotspots);
        if (code is SDL_Scancode.SDL_SCANCODE_RETURN or SDL_Scancode.SDL_SCANCODE_KP_ENTER) return new(HostKey.Press);
        if (code == SDL_Scancode.SDL_SCANCODE_TAB && !alt && !ctrlOrCmd)
            return new(HostKey.Focus, Way: (mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0 ? FocusMove.Previous : FocusMove.Next);
        if (code == SDL_Scancode.SDL_SCANCODE_F1) return new(HostKey.HowToPlay);
        if (!alt && !ctrlOrCmd)
        {
            switch (code)
            {
                case SDL_Scancode.SDL_SCANCODE_LEFT: return new(HostKey.Arrow, Way: FocusMove.Left);
                case SDL_Scancode.SDL_SCANCODE_RIGHT: return new(HostKey.Arrow, Way: FocusMove.Right);
                case SDL_Scancode.SDL_SCANCODE_UP: return new(HostKey.Arrow, Way: FocusMove.Up);
                case SDL_Scancode.SDL_SCANCODE_DOWN: return new(HostKey.Arrow, Way: FocusMove.Down);
                case SDL_Scancode.SDL_SCANCODE_H: return new(HostKey.Hint);
                case SDL_Scancode.SDL_SCANCODE_S: return new(HostKey.Settings);
                case SDL_Scancode.SDL_SCANCODE_O: return new(HostKey.ToggleHotspots);
                case SDL_Scancode.SDL_SCANCODE_R: return new(HostKey.Read);
            }
        }
        // 1 is the first slot and 0 the tenth, as the keys lie on the keyboard; not with Ctrl or Alt held.
        if (!alt && !ctrlOrCmd && KeyMap.FromScancode(code) is >= Key.D0 and <= Key.D9 and var digit)
            return new(HostKey.Slot, digit == Key.D0 ? 9 : digit - Key.D1);
        return new(HostKey.None);
    }

    public static HostButton ForButton(SDLButton button) => button switch
    {
        SDLButton.SDL_BUTTON_LEFT => HostButton.Pointer,
        SDLButton.SDL_BUTTON_RIGHT => HostButton.DropItem,
        _ => HostButton.None,
    };

    /// <summary>The cursor over an object the pointer rests on (null: nothing that catches the pointer).</summary>
    public static CursorKind CursorFor(SceneObject? hit)
    {
        // A tap its controller calls spent can do nothing more: the pointer does not promise otherwise.
        if (hit == null || !hit.IsTappable || SpentTaps.IsSpent(hit.Engine, hit)) return CursorKind.Arrow;
        return hit.Cursor?.Trim().ToLowerInvariant() switch
        {
            "left" => CursorKind.Left,
            "right" => CursorKind.Right,
            "back" => CursorKind.Back,
            "arrow" => CursorKind.Arrow,
            _ => CursorKind.Hand,
        };
    }
}
