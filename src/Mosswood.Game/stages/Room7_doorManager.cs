using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The exit door: the golden key ends the game.</summary>
public sealed class Room7_doorManager : Component
{
    private Item? item;

    public override void Start() => item = Inventory;

    // The key is kept and nothing is saved, so a continued game comes back to this door.
    public void UseItem19()
    {
        if (item?.selected == Items.GoldenKey) LoadScreen("EndScene");
        else ShowLocked(Find("door"));
    }
}
