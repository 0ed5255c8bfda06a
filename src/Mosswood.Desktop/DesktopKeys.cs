using Mosswood.Game;
using Mosswood.Platform;

namespace Mosswood.Desktop;

/// <summary>What the host does for the window's own keys and the game's shortcuts.</summary>
public interface IWindowKeys
{
    bool IsFullscreen { get; }
    void SetFullscreen(bool on);
    void Quit();
    void SaveScreenshot();
}

/// <summary>
/// The keyboard's meaning for the game, between SDL's key events and the engine: every shortcut does the
/// operation of the click it stands for. Kept apart from the window so it can be driven without one.
/// </summary>
public sealed class DesktopKeys
{
    private readonly Engine engine;
    private readonly IWindowKeys window;
    private bool hotspotsHeld;
    private bool hotspotsKept;
    private bool hotspotsHeldByPad;

    public DesktopKeys(Engine engine, IWindowKeys window)
    {
        this.engine = engine;
        this.window = window;
    }

    /// <summary>Hotspots stay shown until O is pressed again.</summary>
    public bool HotspotsKept => hotspotsKept;

    /// <summary>A key went down (or repeats); false when the game should not see it as well.
    /// <paramref name="buttonHeld"/>: the mouse button is down, so nothing is tapped from the keyboard.</summary>
    public bool KeyDown(HostKeyPress key, bool repeat = false, bool buttonHeld = false)
    {
        engine.MakeCurrent();
        // Held keys repeat only where repeating means something: walking the focus, moving a slider.
        if (repeat && key.Action is not (HostKey.Focus or HostKey.Arrow)) return false;
        switch (key.Action)
        {
            case HostKey.ToggleFullscreen:
                window.SetFullscreen(!window.IsFullscreen);
                return false;
            case HostKey.Quit:
                window.Quit();
                return false;
            case HostKey.Close:
                // The panel on top first; with nothing open, Esc leaves fullscreen.
                if (!GameFacade.CloseTopmost(engine) && window.IsFullscreen) window.SetFullscreen(false);
                return true;
            case HostKey.Slot:
                if (!buttonHeld) GameFacade.TapSlot(engine, key.Slot);
                return true;
            case HostKey.Screenshot:
                window.SaveScreenshot();
                return true;
            case HostKey.Hotspots:
                // Space always shows what can be clicked, ring or no ring; Enter presses the ring's button.
                hotspotsHeld = true;
                UpdateHotspots();
                return true;
            case HostKey.ToggleHotspots:
                hotspotsKept = !hotspotsKept;
                UpdateHotspots();
                return true;
            case HostKey.Focus:
                engine.Focus.Move(key.Way);
                return true;
            case HostKey.Arrow:
                if (buttonHeld) return true;
                if (key.Way is FocusMove.Left or FocusMove.Right && engine.Focus.StepSlider(key.Way == FocusMove.Left ? -1 : 1)) return true;
                // A held arrow moves once: the next stage is not walked through by the key's repeat.
                if (DesktopCommands.PressMove(engine, key.Way, press: !repeat)) return true;
                // Nor does the repeat of a key that moved stage bring up the ring on the next one.
                if (!repeat || engine.Focus.Visible) engine.Focus.Move(key.Way);
                return true;
            case HostKey.Press:
                if (!buttonHeld) engine.Focus.Press();
                return true;
            case HostKey.Hint:
                if (!buttonHeld) DesktopCommands.TapIfReachable(engine, Mosswood.Game.GameFacade.HintButton);
                return true;
            case HostKey.Settings:
                if (!buttonHeld) DesktopCommands.TapIfReachable(engine, Mosswood.Game.GameFacade.SettingsButton);
                return true;
            case HostKey.HowToPlay:
                if (!buttonHeld) DesktopCommands.TapIfReachable(engine, Mosswood.Game.GameFacade.HowToPlayButton);
                return true;
            case HostKey.Read:
                if (!buttonHeld) engine.RunOperation("ReadingView.Toggle", () => ReadingView.Toggle(engine));
                return true;
            default:
                return true;
        }
    }

    /// <summary>Space let go: the hotspots go unless O keeps them.</summary>
    public void HotspotKeyUp()
    {
        hotspotsHeld = false;
        UpdateHotspots();
    }

    /// <summary>The gamepad's left trigger: the hotspots show while it is held, as while Space is.</summary>
    public void HoldHotspots(bool held)
    {
        hotspotsHeldByPad = held;
        UpdateHotspots();
    }

    /// <summary>The window lost the keyboard: a held Space will never see its release.</summary>
    public void FocusLost() => HotspotKeyUp();

    /// <summary>The mouse was used: the focus ring gives way to the pointer.</summary>
    public void PointerUsed() => engine.Focus.Hide();

    private void UpdateHotspots() => engine.ShowHotspots = hotspotsHeld || hotspotsHeldByPad || hotspotsKept;
}
