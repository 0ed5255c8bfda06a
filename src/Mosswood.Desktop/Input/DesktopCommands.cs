using Mosswood.Game;
using Mosswood.Platform;

namespace Mosswood.Desktop;

/// <summary>The keyboard and right-button shortcuts, each done through the same operation as the click it stands for.</summary>
public static class DesktopCommands
{
    /// <summary>H, S, F1: the button of that name as a click on it would, and only when a click could reach it.</summary>
    public static bool TapIfReachable(Engine engine, string name)
    {
        engine.MakeCurrent();
        var o = engine.AllObjects().FirstOrDefault(x => x.Name == name && engine.IsReachable(x));
        return o != null && engine.Focus.Click(o);
    }

    /// <summary>The arrow keys walk (rather than move the ring) in a room, with nothing open over it: a stage that
    /// shows a move to the left or right. A close-up's arrows move the ring inside it; it is left by Esc.</summary>
    public static bool ArrowsWalk(Engine engine) =>
        !engine.Focus.LayerOpen && (PressMove(engine, FocusMove.Left, press: false) || PressMove(engine, FocusMove.Right, press: false));

    /// <summary>← → ↓: the stage's move that way (the object showing that move's cursor), when one is shown
    /// and a click could reach it; with <paramref name="press"/> false, only whether there is one.</summary>
    public static bool PressMove(Engine engine, FocusMove move, bool press = true)
    {
        var cursor = move switch { FocusMove.Left => "left", FocusMove.Right => "right", FocusMove.Down => "back", _ => null };
        if (cursor == null) return false;
        engine.MakeCurrent();
        var o = Mosswood.Platform.Rendering.Hotspots.Of(engine)
            .FirstOrDefault(x => string.Equals(x.Cursor?.Trim(), cursor, StringComparison.OrdinalIgnoreCase));
        if (o == null) return false;
        return !press || engine.Focus.Click(o);
    }
}
