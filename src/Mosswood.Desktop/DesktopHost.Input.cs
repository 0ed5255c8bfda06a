using System.Numerics;
using Mosswood.Platform;
using SDL;
using static SDL.SDL3;

namespace Mosswood.Desktop;

// The window's events: SDL's queue delivers every press and release in order; each goes to the engine at once, in logical
// canvas coordinates, so a click shorter than a frame still becomes a tap.
public sealed unsafe partial class DesktopHost
{
    private Vector2? pointer;
    private bool buttonHeld;
    private long taps;
    private bool reportPending;

    private void Handle(ref SDL_Event e)
    {
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                running = false;
                break;

            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
            {
                var button = HostInput.ForButton(e.button.Button);
                if (button == HostButton.DropItem)
                {
                    if (e.Type == SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN && !buttonHeld) DesktopCommands.DropSelectedItem(engine);
                    break;
                }
                if (button != HostButton.Pointer) break;
                gameWindow.ToCanvas(ref e);
                var p = new Vector2(e.button.x, e.button.y);
                pointer = p;
                if (e.Type == SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN)
                {
                    buttonHeld = true;
                    engine.PointerDown(p);
                }
                else if (buttonHeld)
                {
                    buttonHeld = false;
                    var pressed = engine.Pressed;
                    if (pressed != null && ReferenceEquals(engine.HitTest(p), pressed)) taps++;
                    engine.PointerUp(p);
                    reportPending = true;
                }
                UpdateCursor();
                break;
            }

            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
            {
                gameWindow.ToCanvas(ref e);
                var p = new Vector2(e.motion.x, e.motion.y);
                pointer = p;
                if (buttonHeld) engine.PointerMove(p);
                UpdateCursor();
                break;
            }

            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                if (e.key.repeat) break;
                if (!OnHostKey(HostInput.ForKeyDown(e.key.scancode, e.key.mod))) break;
                engine.Input.KeyDown(KeyMap.FromScancode(e.key.scancode));
                break;

            case SDL_EventType.SDL_EVENT_KEY_UP:
                if (e.key.scancode == SDL_Scancode.SDL_SCANCODE_SPACE) engine.ShowHotspots = false;
                engine.Input.KeyUp(KeyMap.FromScancode(e.key.scancode));
                break;

            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                // Keys and a press held while the window lost focus will never see their release.
                engine.Input.ReleaseAll();
                engine.ShowHotspots = false;
                if (buttonHeld) engine.PointerCancel();
                buttonHeld = false;
                focused = false;
                UpdatePause();
                break;

            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                focused = true;
                UpdatePause();
                break;

            case SDL_EventType.SDL_EVENT_WINDOW_MOUSE_LEAVE:
                pointer = null;
                gameWindow.ShowCursor(CursorKind.Arrow);
                break;

            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                minimized = true;
                UpdatePause();
                break;

            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                minimized = false;
                UpdatePause();
                gameWindow.Changed = true;
                gameWindow.Remember();
                break;

            case SDL_EventType.SDL_EVENT_WINDOW_MOVED:
                gameWindow.Remember();
                break;

            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                gameWindow.Remember();
                gameWindow.Changed = true;
                break;

            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
            case SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN:
            case SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
            case SDL_EventType.SDL_EVENT_RENDER_TARGETS_RESET:
            case SDL_EventType.SDL_EVENT_RENDER_DEVICE_RESET:
                gameWindow.Changed = true;
                break;
        }
    }

    /// <summary>Does what a key means to the window; false when the game should not see the key as well.</summary>
    private bool OnHostKey(HostKeyPress key)
    {
        switch (key.Action)
        {
            case HostKey.ToggleFullscreen:
                gameWindow.ToggleFullscreen();
                return false;
            case HostKey.Quit:
                running = false;
                return false;
            case HostKey.Close:
                // The panel on top first; with nothing open, Esc leaves fullscreen.
                if (!DesktopCommands.CloseTopmost(engine) && gameWindow.IsFullscreen) gameWindow.SetFullscreen(false);
                reportPending = true;
                return true;
            case HostKey.Slot:
                if (!buttonHeld) DesktopCommands.TapSlot(engine, key.Slot);
                reportPending = true;
                return true;
            case HostKey.Screenshot:
                SaveScreenshot();
                return true;
            case HostKey.Hotspots:
                engine.ShowHotspots = true;
                return true;
            default:
                return true;
        }
    }

    private bool focused = true;
    private bool minimized;

    private bool? soundResting;

    /// <summary>Music and effects rest while the window is in the background or minimised.</summary>
    private void UpdatePause()
    {
        var rest = !focused || minimized;
        audio?.SetPaused(rest);
        if (soundResting == rest) return;
        if (soundResting != null) log.Log(rest ? "Sound paused: the window is in the background." : "Sound resumed.");
        soundResting = rest;
    }

    /// <summary>The pointer's look for what is under it: a hand, an arrow for a move, the system arrow elsewhere.</summary>
    private void UpdateCursor()
    {
        if (pointer is not { } p) return;
        gameWindow.ShowCursor(HostInput.CursorFor(engine.HitTest(p)));
    }
}
