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
/// The keyboard's and the pad's meaning for the game, between SDL's events (read through <see cref="KeyTable"/>
/// and <see cref="PadTable"/>) and the engine: every action does the operation of the click it stands for. Kept
/// apart from the window so it can be driven without one.
/// </summary>
public sealed class GameInput
{
    private readonly Engine engine;
    private readonly IWindowKeys window;
    private bool hotspotsHeld;
    private bool hotspotsKept;
    private bool hotspotsHeldByPad;

    public GameInput(Engine engine, IWindowKeys window)
    {
        this.engine = engine;
        this.window = window;
    }

    /// <summary>Hotspots stay shown until O is pressed again.</summary>
    public bool HotspotsKept => hotspotsKept;

    /// <summary>An action (a key going down or repeating, a pad's button); false when the game should not see the
    /// key as well. <paramref name="buttonHeld"/>: the mouse button is down, so nothing is tapped from the keys.</summary>
    public bool Do(InputAction action, bool repeat = false, bool buttonHeld = false)
    {
        engine.MakeCurrent();
        // Held keys repeat only where repeating means something: walking the ring, moving a slider.
        if (repeat && action.Kind is not (GameAction.Ring or GameAction.Arrow)) return false;
        // An open keypad takes its letters and digits: they type on it rather than choose a slot or a shortcut.
        if (action.Typed != '\0' && !buttonHeld && engine.Focus.Type(action.Typed)) return true;
        switch (action.Kind)
        {
            case GameAction.ToggleFullscreen:
                window.SetFullscreen(!window.IsFullscreen);
                return false;
            case GameAction.Quit:
                window.Quit();
                return false;
            case GameAction.Back:
                // What is open on top first, then the stage's back arrow; with neither, Esc leaves fullscreen.
                if (buttonHeld) return true;
                if (!GameFacade.CloseTopmost(engine) && !DesktopCommands.PressMove(engine, FocusMove.Down) && window.IsFullscreen)
                    window.SetFullscreen(false);
                return true;
            case GameAction.Slot:
                if (!buttonHeld) GameFacade.TapSlot(engine, action.Slot);
                return true;
            case GameAction.StepSlot:
                if (!buttonHeld) GameFacade.StepSlot(engine, action.Way == FocusMove.Previous ? -1 : 1);
                return true;
            case GameAction.Screenshot:
                window.SaveScreenshot();
                return true;
            case GameAction.Hotspots:
                // Space always shows what can be clicked, ring or no ring; Enter presses the ring's button.
                hotspotsHeld = true;
                UpdateHotspots();
                return true;
            case GameAction.ToggleHotspots:
                hotspotsKept = !hotspotsKept;
                UpdateHotspots();
                return true;
            case GameAction.Ring:
                if (buttonHeld) return true;
                if (!StepSlider(action.Way)) engine.Focus.Move(action.Way);
                return true;
            case GameAction.Arrow:
                if (buttonHeld || StepSlider(action.Way)) return true;
                // In a room, until the ring is shown, ← → ↓ walk as the stage's arrows do; a held arrow moves once,
                // so the next stage is not walked through by the key's repeat. In a close-up or a panel every
                // arrow moves the ring inside it.
                if (!engine.Focus.Visible && DesktopCommands.ArrowsWalk(engine) && DesktopCommands.PressMove(engine, action.Way, press: !repeat))
                    return true;
                // Nor does the repeat of a key that moved stage bring up the ring on the next one.
                if (!repeat || engine.Focus.Visible) engine.Focus.Move(action.Way);
                return true;
            case GameAction.Press:
                if (!buttonHeld) engine.Focus.Press();
                return true;
            case GameAction.Hint:
                if (!buttonHeld) DesktopCommands.TapIfReachable(engine, GameFacade.HintButton);
                return true;
            case GameAction.Settings:
                if (!buttonHeld) DesktopCommands.TapIfReachable(engine, GameFacade.SettingsButton);
                return true;
            case GameAction.HowToPlay:
                if (!buttonHeld) DesktopCommands.TapIfReachable(engine, GameFacade.HowToPlayButton);
                return true;
            case GameAction.OpenNotebook:
                if (!buttonHeld) DesktopCommands.TapIfReachable(engine, GameFacade.NotebookButton);
                return true;
            case GameAction.Read:
                if (!buttonHeld) engine.RunOperation("ReadingView.Toggle", () => ReadingView.Toggle(engine));
                return true;
            default:
                return true;
        }
    }

    private bool StepSlider(FocusMove way) =>
        way is FocusMove.Left or FocusMove.Right && engine.Focus.StepSlider(way == FocusMove.Left ? -1 : 1);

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
