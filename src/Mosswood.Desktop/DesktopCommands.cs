using Mosswood.Game;
using Mosswood.Platform;

namespace Mosswood.Desktop;

/// <summary>The keyboard and right-button shortcuts, each done through the same operation as the click it stands for.</summary>
public static class DesktopCommands
{
    /// <summary>Esc: the close button of the panel, view or advert on top; false when nothing is open.</summary>
    public static bool CloseTopmost(Engine engine)
    {
        engine.MakeCurrent();
        return engine.TapTopmostWithTag("close");
    }

    /// <summary>A number key: taps inventory slot 0–9 as a click on it would, and only when a click could reach it.</summary>
    public static bool TapSlot(Engine engine, int slot)
    {
        engine.MakeCurrent();
        if (slot is < 0 or > 9) return false;
        var icon = engine.Find("icon" + slot);
        return icon != null && engine.IsReachable(icon) && engine.Fire(icon, "tap");
    }

    /// <summary>The right button: puts the selected item back, as one operation.</summary>
    public static bool DropSelectedItem(Engine engine)
    {
        engine.MakeCurrent();
        var item = engine.FindComponent<Item>();
        if (item == null) return false;
        engine.RunOperation("Item.OnDeselect", item.OnDeselect);
        return true;
    }
}
