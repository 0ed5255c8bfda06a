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
        if (item?.selected == Items.GoldenKey)
        {
            // Cleared for good, whatever becomes of this save: the player's settings keep it.
            var settings = Engine.Services.Settings;
            if (!PlayerSettings.WasCleared(settings))
            {
                settings.SetInt(PlayerSettings.Cleared, 1);
                settings.Save();
            }
            LoadScreen("EndScene");
        }
        else ShowLocked(Find("door"));
    }
}
