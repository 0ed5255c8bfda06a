/*
 * Turns each SDL event the loop passes to Handle into calls on the engine, the shortcut keys, the
 * pads and the window. The pointer's last place and whether its button is held carry over from
 * event to event, so a release or a move is judged by what came before it. Focus and minimise
 * events only set two flags, which UpdatePause then carries to the frame gate and the sound.
 * Window changes mostly just mark gameWindow.Changed, and the loop draws again at its next turn.
 */
using System.Numerics;
using Mosswood.Game;
using Mosswood.Platform;
using SDL;
using static SDL.SDL3;

namespace Mosswood.Desktop;

// The window's events: SDL's queue delivers every press and release in order; each goes to the engine at once, in logical
// canvas coordinates, so a click shorter than a frame still becomes a tap.
public sealed unsafe partial class DesktopHost
{
    /// <summary>
    /// In canvas coordinates; null once the mouse has left the window, and UpdateCursor then does
    /// nothing.
    /// </summary>
    private Vector2? pointer;
    /// <summary>
    /// True from a pointer press to its release or the loss of focus; a release that finds it false
    /// is ignored.
    /// </summary>
    private bool buttonHeld;
    /// <summary>
    /// Releases that landed on the object that was pressed; the number goes into the layout report.
    /// </summary>
    private long taps;
    /// <summary>
    /// Asks the loop for a layout report even when nothing needs drawing; WriteLayoutReport clears
    /// it.
    /// </summary>
    private bool reportPending;
    private int screenshotRepeats;

    /// <summary>
    /// Runs at F12's release and again before a new press, so a count whose release never arrived
    /// is still logged, and each count is logged once.
    /// </summary>
    private void NoteScreenshotRepeats()
    {
        if (screenshotRepeats == 0) return;
        log.Log($"No screenshot for {screenshotRepeats} repeat{(screenshotRepeats == 1 ? "" : "s")} of F12: the key was held, or presses came too close together for the system to tell apart. One screenshot per press, one a second at most.");
        screenshotRepeats = 0;
    }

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
                    // Press and release both come here, so only the press acts; while the pointer
                    // button is held the item stays as it is.
                    if (e.Type == SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN && !buttonHeld) GameFacade.DropSelectedItem(engine);
                    break;
                }
                if (button != HostButton.Pointer) break;
                gameWindow.ToCanvas(ref e);
                var p = new Vector2(e.button.x, e.button.y);
                pointer = p;
                engine.PointerNames.MoveTo(p);
                if (e.Type == SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN)
                {
                    engine.Input.PadInUse = false;
                    Keys.PointerUsed();
                    buttonHeld = true;
                    engine.PointerDown(p);
                }
                else if (buttonHeld)
                {
                    buttonHeld = false;
                    // Read and hit-tested before PointerUp, since handling the release may change
                    // both the press and what lies under the pointer.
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
                // Must come before ToCanvas rewrites the event: MouseMoved compares raw window
                // positions, so a new canvas scale under a still mouse is not taken for movement.
                MouseMoved(e.motion.x, e.motion.y);
                gameWindow.ToCanvas(ref e);
                var p = new Vector2(e.motion.x, e.motion.y);
                pointer = p;
                if (buttonHeld) engine.PointerMove(p);
                engine.PointerNames.MoveTo(p);
                UpdateCursor();
                break;
            }

            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            {
                // X11 reports presses that come within a few milliseconds of each other as repeats of the first
                // (their releases are dropped): each F12 repeat is counted and the count logged when the key comes up.
                if (e.key.scancode == SDL_Scancode.SDL_SCANCODE_F12)
                {
                    if (e.key.repeat) { screenshotRepeats++; break; }
                    NoteScreenshotRepeats();
                }
                engine.Input.PadInUse = false;
                // The shortcuts get the key first, repeats included, and their answer decides
                // whether the game sees it; the game itself gets first presses only.
                var gameSees = Keys.Do(KeyTable.For(e.key.scancode, e.key.mod, e.key.key), e.key.repeat, buttonHeld);
                reportPending = true;
                if (gameSees && !e.key.repeat) engine.Input.KeyDown(KeyMap.FromScancode(e.key.scancode));
                break;
            }

            case SDL_EventType.SDL_EVENT_KEY_UP:
                if (e.key.scancode == SDL_Scancode.SDL_SCANCODE_F12) NoteScreenshotRepeats();
                if (e.key.scancode == SDL_Scancode.SDL_SCANCODE_SPACE) Keys.HotspotKeyUp();
                engine.Input.KeyUp(KeyMap.FromScancode(e.key.scancode));
                break;

            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                // Keys and a press held while the window lost focus will never see their release.
                engine.Input.ReleaseAll();
                Keys.FocusLost();
                pad?.FocusLost();
                // Cancelled rather than released, and buttonHeld cleared with it, so a release
                // arriving later makes no tap.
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
                engine.PointerNames.MoveTo(null);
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

            default:
                // The pad is null until the first frame has been presented, and stays so if SDL's
                // gamepads could not start.
                if (pad != null && pad.Handle(ref e, SDL_GetTicksNS())) reportPending = true;
                break;
        }
    }

    private GameInput? keys;

    /// <summary>
    /// Built on first use, because a field initialiser could not pass this host to WindowKeys.
    /// </summary>
    private GameInput Keys => keys ??= new GameInput(engine, new WindowKeys(this));

    /// <summary>The window's side of the keys: fullscreen, closing, the screenshot.</summary>
    private sealed class WindowKeys(DesktopHost host) : IWindowKeys
    {
        public bool IsFullscreen => host.gameWindow.IsFullscreen;
        public void SetFullscreen(bool on) => host.gameWindow.SetFullscreen(on);
        /// <summary>
        /// Only lowers the flag: the loop finishes its current turn, and events still queued are
        /// not handled.
        /// </summary>
        public void Quit() => host.running = false;
        public void SaveScreenshot() => host.SaveScreenshot();
    }

    private bool focused = true;
    private bool minimized;

    /// <summary>
    /// Null until the first UpdatePause, which therefore logs nothing; after that, false to true
    /// logs the pause and true to false the resume.
    /// </summary>
    private bool? soundResting;

    /// <summary>While the window is in the background or minimised the game's clock stands still, nothing is
    /// drawn, and music and effects rest.</summary>
    private void UpdatePause()
    {
        gate.Focused = focused;
        gate.Minimized = minimized;
        gate.KeepPlaying = settings != null && Mosswood.Game.GameFacade.KeepsPlaying(settings);
        // Read only after the three values above are set, as it depends on them. The sound is told
        // on each call, while the check below keeps the log to real changes.
        var rest = gate.Resting;
        audio?.SetPaused(rest);
        if (soundResting == rest) return;
        if (soundResting != null) log.Log(rest ? "Paused: the window is in the background." : "Resumed.");
        soundResting = rest;
    }

    /// <summary>The pointer's look for what is under it: a hand, an arrow for a move, the system arrow elsewhere.</summary>
    private void UpdateCursor()
    {
        // Also called after each frame drawn, so the cursor follows objects that move under a
        // still mouse.
        if (pointer is not { } p) return;
        gameWindow.ShowCursor(HostInput.CursorFor(engine.HitTest(p)));
    }
}
