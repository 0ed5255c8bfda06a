using Mosswood.Platform;
using SDL;
using static SDL.SDL3;

namespace Mosswood.Desktop;

// Gamepads: SDL's gamepad events go to GamepadInput; the pointer hides while a pad is in use and comes back
// with the mouse's next move.
public sealed unsafe partial class DesktopHost
{
    private GamepadInput? pad;
    private VirtualPad? virtualPad;
    private bool pointerHidden;
    private (float X, float Y)? lastMouse;

    /// <summary>Starts SDL's gamepads (pads plugged in later are announced as they come); a failure leaves the
    /// game to the mouse and keyboard.</summary>
    private void OpenGamepads()
    {
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD))
        {
            log.Error($"No gamepads: {SDL_GetError()}");
            return;
        }
        pad = new GamepadInput(engine, Keys, log) { Used = HidePointer };
        pad.OpenPresent();
        if (options.VirtualPad != null) virtualPad = VirtualPad.Attach(options.VirtualPad, log);
    }

    private void HidePointer()
    {
        if (pointerHidden) return;
        pointerHidden = true;
        SDL_HideCursor();
    }

    /// <summary>The mouse moved (really moved, not a motion SDL reports for a pointer standing still).</summary>
    private void MouseMoved(float x, float y)
    {
        var moved = lastMouse is not { } last || last.X != x || last.Y != y;
        lastMouse = (x, y);
        if (!moved) return;
        engine.Input.PadInUse = false;
        if (!pointerHidden) return;
        pointerHidden = false;
        SDL_ShowCursor();
    }

    private void PadTick(ulong now)
    {
        virtualPad?.Step(now);
        pad?.Tick(now);
    }

    private void CloseGamepads()
    {
        virtualPad?.Dispose();
        virtualPad = null;
        pad?.Dispose();
        pad = null;
    }
}
