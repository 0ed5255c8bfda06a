using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The sink of room 8: running water that fills the can, the herbs, and the star piece.</summary>
public sealed class Room8_waterManager : Component
{
    public SceneObject? herbs1;
    public SceneObject? herbs2;
    public SceneObject? water;
    public SceneObject? Item13;
    public string waterstatus = "off";
    private Item? item;

    public override void Start()
    {
        // The pot stays where it was left, so the room view and a later visit agree.
        if (G.herbs_moved) { herbs1?.Hide(); herbs2?.Show(); }
        else { herbs1?.Show(); herbs2?.Hide(); }
        water?.Hide();
        waterstatus = "off";
        if (G.WasTaken(Items.StarPiece)) Item13?.Destroy();
        item = Inventory;
    }

    public void Waterbutton()
    {
        if (waterstatus == "off")
        {
            water?.Show();
            PlaySE(SoundEffect.Water);
            waterstatus = "on";
        }
        else if (item?.selected == Items.EmptyCan)
        {
            // The can is filled under the running water; the tap stays on.
            item.OnGet(Items.FullCan);
            item.OnUse(Items.EmptyCan);
            Say(Lines.CanFilled);
        }
        else
        {
            water?.Hide();
            AudioManager.instance?.StopSE();
            waterstatus = "off";
        }
    }

    public void Onclick_herbs1()
    {
        herbs1?.Hide();
        herbs2?.Show();
        PlaySE(SoundEffect.Tap);
        G.herbs_moved = true;
        G.OnSave();
    }

    public void Onclick_herbs2()
    {
        herbs1?.Show();
        herbs2?.Hide();
        PlaySE(SoundEffect.Tap);
        G.herbs_moved = false;
        G.OnSave();
    }

    public void OnGetItem13()
    {
        item?.OnGet(Items.StarPiece);
        Item13?.Destroy();
    }
}
