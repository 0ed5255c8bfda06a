using System.Numerics;
using Mosswood.Platform;
using SDL;
using static SDL.SDL3;

namespace Mosswood.Desktop;

// Input: SDL's queue delivers every press and release in order; each goes to the engine at once, in logical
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
                if (e.button.Button != SDLButton.SDL_BUTTON_LEFT) break;
                fixed (SDL_Event* pe = &e) SDL_ConvertEventToRenderCoordinates(renderer, pe);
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
                fixed (SDL_Event* pe = &e) SDL_ConvertEventToRenderCoordinates(renderer, pe);
                var p = new Vector2(e.motion.x, e.motion.y);
                pointer = p;
                if (buttonHeld) engine.PointerMove(p);
                UpdateCursor();
                break;
            }

            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                if (e.key.repeat) break;
                if (e.key.scancode == SDL_Scancode.SDL_SCANCODE_F11 ||
                    (e.key.scancode is SDL_Scancode.SDL_SCANCODE_RETURN or SDL_Scancode.SDL_SCANCODE_KP_ENTER && (e.key.mod & SDL_Keymod.SDL_KMOD_ALT) != 0))
                {
                    ToggleFullscreen();
                    break;
                }
                if (e.key.scancode == SDL_Scancode.SDL_SCANCODE_Q && (e.key.mod & (SDL_Keymod.SDL_KMOD_CTRL | SDL_Keymod.SDL_KMOD_GUI)) != 0)
                {
                    // Ctrl+Q (Cmd+Q on a Mac) closes the game like the window's close button.
                    running = false;
                    break;
                }
                if (e.key.scancode == SDL_Scancode.SDL_SCANCODE_ESCAPE && IsFullscreen) SetFullscreen(false);
                engine.Input.KeyDown(KeyMap.FromScancode(e.key.scancode));
                break;

            case SDL_EventType.SDL_EVENT_KEY_UP:
                engine.Input.KeyUp(KeyMap.FromScancode(e.key.scancode));
                break;

            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                // Keys and a press held while the window lost focus will never see their release.
                engine.Input.ReleaseAll();
                if (buttonHeld) engine.PointerCancel();
                buttonHeld = false;
                break;

            case SDL_EventType.SDL_EVENT_WINDOW_MOUSE_LEAVE:
                pointer = null;
                SetHandCursor(false);
                break;

            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                audio?.SetPaused(true);
                break;

            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                audio?.SetPaused(false);
                windowChanged = true;
                break;

            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
            case SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN:
            case SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
            case SDL_EventType.SDL_EVENT_RENDER_TARGETS_RESET:
            case SDL_EventType.SDL_EVENT_RENDER_DEVICE_RESET:
                windowChanged = true;
                break;
        }
    }

    /// <summary>A hand over anything the player can tap, an arrow elsewhere.</summary>
    private void UpdateCursor()
    {
        if (pointer is not { } p) return;
        SetHandCursor(engine.HitTest(p)?.IsTappable == true);
    }
}
