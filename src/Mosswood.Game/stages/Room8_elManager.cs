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

    private static Global G => Global.instance!;

    public override void Start()
    {
        close_door?.Show();
        open_door?.Hide();
        door_status = "close";
        if (G.status[11] == "used") pasta?.Show();
        else pasta?.Hide();
        item = Find("Item")?.GetComponent<Item>();
    }

    public void Onclick_closedoor()
    {
        if (G.room8_elbutton_ok) return;
        close_door?.Hide();
        open_door?.Show();
        AudioManager.instance?.PlaySE(1);
        door_status = "open";
    }

    public void Onclick_opendoor()
    {
        if (G.room8_elbutton_ok) return;
        close_door?.Show();
        open_door?.Hide();
        AudioManager.instance?.PlaySE(1);
        door_status = "close";
    }

    public void UseItem11()
    {
        if (door_status != "open" || item?.selected != 11) return;
        pasta?.Show();
        AudioManager.instance?.PlaySE(1);
        item.OnUse(11);
    }

    public void Onclick_gobutton()
    {
        if (G.status[11] != "used") return;
        // The door is drawn shut for the ride; door_status is left as it was.
        if (door_status != "close")
        {
            close_door?.Show();
            open_door?.Hide();
        }
        AudioManager.instance?.PlaySE(6);
        G.room8_elbutton_ok = true;
        G.OnSave();
    }

    public bool IsSpent(string operation, object? argument) =>
        operation is nameof(Onclick_closedoor) or nameof(Onclick_opendoor) && G.room8_elbutton_ok;
}
