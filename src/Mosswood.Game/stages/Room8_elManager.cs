/*
 * Runs the dumbwaiter from two pieces of state: door_status, which the two door pictures follow on
 * each door tap, and the pasta's saved item status. The pasta goes in only through an open door,
 * and the ride starts only once the pasta is spent. The ride sets room8_elbutton_ok, after which
 * door taps do nothing.
 */
using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The upper dumbwaiter: open the door, put the pasta in, send it down.</summary>
public sealed class Room8_elManager : Component, ITapSpent
{
    public SceneObject? close_door;
    public SceneObject? open_door;
    public SceneObject? pasta;
    public string door_status = "close";
    private Item? item;

    public override void Start()
    {
        close_door?.Show();
        open_door?.Hide();
        door_status = "close";
        if (G.IsUsed(Items.Pasta)) pasta?.Show();
        else pasta?.Hide();
        item = Inventory;
    }

    public void Onclick_closedoor()
    {
        if (G.room8_elbutton_ok) return;
        close_door?.Hide();
        open_door?.Show();
        PlaySE(SoundEffect.Tap);
        door_status = "open";
    }

    public void Onclick_opendoor()
    {
        if (G.room8_elbutton_ok) return;
        close_door?.Show();
        open_door?.Hide();
        PlaySE(SoundEffect.Tap);
        door_status = "close";
    }

    /// <summary>
    /// Needs both the open door and the pasta selected; otherwise the tap returns and the item
    /// stays unspent.
    /// </summary>
    public void UseItem11()
    {
        if (door_status != "open" || item?.selected != Items.Pasta) return;
        pasta?.Show();
        PlaySE(SoundEffect.Tap);
        item.OnUse(Items.Pasta);
    }

    public void Onclick_gobutton()
    {
        if (!G.IsUsed(Items.Pasta))
        {
            Say(Lines.DumbwaiterEmpty);
            return;
        }
        // The door is drawn shut for the ride; door_status is left as it was.
        if (door_status != "close")
        {
            close_door?.Show();
            open_door?.Hide();
        }
        PlaySE(SoundEffect.Dumbwaiter);
        Say(Lines.DumbwaiterDown);
        G.room8_elbutton_ok = true;
        G.OnSave();
    }

    /// <summary>
    /// The or belongs to the pattern and binds before &amp;&amp;, so the flag governs both names,
    /// matching the early returns in the two door handlers.
    /// </summary>
    public bool IsSpent(string operation, object? argument) =>
        operation is nameof(Onclick_closedoor) or nameof(Onclick_opendoor) && G.room8_elbutton_ok;
}
