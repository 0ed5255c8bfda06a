using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The lower dumbwaiter: its door opens and closes, and the pasta sent from room 8 brings item 17.</summary>
public sealed class Room3eleManager : Component
{
    public SceneObject? closedoor;
    public SceneObject? opendoor;
    public SceneObject? pasta;
    public SceneObject? pasta2;
    public SceneObject? Item17;
    public SceneObject? bell;
    public SceneObject? callbuttons;
    private Item? item;

    public override void Start()
    {
        // The green box was taken through the open door, so the door stays open after it.
        if (G.WasTaken(Items.GreenBox))
        {
            closedoor?.Hide();
            opendoor?.Show();
        }
        else
        {
            closedoor?.Show();
            opendoor?.Hide();
        }
        if (G.WasTaken(Items.GreenBox))
        {
            pasta?.Destroy();
            pasta2?.Show();
            Item17?.Destroy();
        }
        else if (G.room8_elbutton_ok)
        {
            pasta?.Show();
            pasta2?.Hide();
            Item17?.Show();
        }
        else
        {
            pasta?.Hide();
            pasta2?.Hide();
            Item17?.Hide();
        }
        item = Inventory;
    }

    public void Onclick_closedoor()
    {
        closedoor?.Hide();
        opendoor?.Show();
        PlaySE(SoundEffect.Tap);
        if (G.room8_elbutton_ok && !G.WasTaken(Items.GreenBox)) Say(Lines.DumbwaiterArrived);
    }

    public void Onclick_opendoor()
    {
        closedoor?.Show();
        opendoor?.Hide();
        PlaySE(SoundEffect.Tap);
    }

    // The car is called and sent from room 8; down here the bell and the buttons only answer that they do nothing.
    public void Onclick_bell() => ShowLocked(bell, Lines.DumbwaiterFromAbove);

    public void Onclick_callbuttons() => ShowLocked(callbuttons, Lines.DumbwaiterFromAbove);

    public void OnGetItem17()
    {
        item?.OnGet(Items.GreenBox);
        Item17?.Destroy();
        pasta?.Destroy();
        pasta2?.Show();
    }
}
