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
        herbs1?.Show();
        herbs2?.Hide();
        water?.Hide();
        waterstatus = "off";
        if (Global.instance!.status[13] != "") Item13?.Destroy();
        item = Find("Item")?.GetComponent<Item>();
    }

    public void Waterbutton()
    {
        if (waterstatus == "off")
        {
            water?.Show();
            AudioManager.instance?.PlaySE(5);
            waterstatus = "on";
        }
        else if (item?.selected == 15)
        {
            // The can is filled under the running water; the tap stays on.
            item.OnGet(16);
            item.OnUse(15);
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
        AudioManager.instance?.PlaySE(1);
    }

    public void Onclick_herbs2()
    {
        herbs1?.Show();
        herbs2?.Hide();
        AudioManager.instance?.PlaySE(1);
    }

    public void OnGetItem13()
    {
        item?.OnGet(13);
        Item13?.Destroy();
    }
}
