using Mosswood.Game;
using Mosswood.Platform;

namespace Mosswood.Desktop;

/// <summary>The keyboard and right-button shortcuts, each done through the same operation as the click it stands for.</summary>
public static class DesktopCommands
{
    /// <summary>Esc: the close button of the panel, view or advert on top; false when nothing is open.</summary>
    public static bool CloseTopmost(Engine engine) => GameFacade.CloseTopmost(engine);

    /// <summary>A number key: taps inventory slot 0–9 as a click on it would, and only when a click could reach it.</summary>
    public static bool TapSlot(Engine engine, int slot) => GameFacade.TapSlot(engine, slot);

    /// <summary>The right button: puts the selected item back, as one operation.</summary>
    public static bool DropSelectedItem(Engine engine) => GameFacade.DropSelectedItem(engine);
}
