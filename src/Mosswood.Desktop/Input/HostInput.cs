using Mosswood.Platform;
using SDL;

namespace Mosswood.Desktop;

public enum HostButton { None, Pointer, DropItem }

/// <summary>The pointer's look: the system arrow, the system hand, or one of the game's arrows for a move.</summary>
public enum CursorKind { Arrow, Hand, Left, Right, Back }

/// <summary>The window's mouse button and cursor choices as plain functions, so they can be checked without a window.</summary>
public static class HostInput
{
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
