using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The green box: the moon, star and triangle pieces go into its lid, and OK opens it on the seeds.</summary>
public sealed class Item17Manager : Component
{
    public SceneObject? closelid;
    public SceneObject? openlid;
    public SceneObject? s;
    public SceneObject? m;
    public SceneObject? t;
    public SceneObject? Item18;
    private Item? item;

    private static Global G => Global.instance!;

    public override void Start()
    {
        if (G.open_item17)
        {
            closelid?.Destroy();
            openlid?.Show();
        }
        else
        {
            closelid?.Show();
            openlid?.Hide();
        }
        SetShown(m, G.status[12] == "used");
        SetShown(s, G.status[13] == "used");
        SetShown(t, G.status[14] == "used");
        if (G.status[18] != "") Item18?.Destroy();
        item = Find("Item")?.GetComponent<Item>();
    }

    public void Onclick_closelid()
    {
        var selected = item?.selected ?? -1;
        var piece = selected switch { 12 => m, 13 => s, 14 => t, _ => null };
        if (piece == null) return;
        piece.Show();
        AudioManager.instance?.PlaySE(1);
        item!.OnUse(selected);
    }

    public void Okbutton()
    {
        if (G.status[12] != "used" || G.status[13] != "used" || G.status[14] != "used") return;
        AudioManager.instance?.PlaySE(0);
        closelid?.Destroy();
        openlid?.Show();
        G.open_item17 = true;
        G.OnSave();
    }

    public void OnGetItem18()
    {
        item?.OnGet(18);
        item?.OnUse(17);
        Item18?.Destroy();
        Owner.Destroy();
    }

    private static void SetShown(SceneObject? o, bool shown)
    {
        if (shown) o?.Show();
        else o?.Hide();
    }
}
