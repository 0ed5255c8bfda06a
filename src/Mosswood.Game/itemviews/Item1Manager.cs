using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The close-up of the menu (item 1): meat or fish is ordered once per game, then the menu is handed back.</summary>
public sealed class Item1Manager : Component
{
    public SceneObject? com;
    public Label? comment;

    private Item? item;

    private static Global G => Global.instance!;

    public override void Start()
    {
        com?.Hide();
        item = Find("Item")?.GetComponent<Item>();
    }

    public void Meatbutton()
    {
        if (G.meatfishbutton) return;
        G.meat = true;
        G.meatfishbutton = true;
        G.OnSave();
        com?.Show();
        if (comment != null) comment.Text = "承知いたしました。\nお肉料理をご用意致します。\n\nI will prepare meat dishes.";
        AudioManager.instance?.PlaySE(0);
    }

    public void Fishtbutton()
    {
        if (G.meatfishbutton) return;
        G.meat = false;
        G.meatfishbutton = true;
        G.OnSave();
        com?.Show();
        if (comment != null) comment.Text = "承知いたしました。\nお魚料理をご用意致します。\n\nWe will prepare fish dishes.";
        AudioManager.instance?.PlaySE(0);
    }

    // The menu stays until a dish is chosen; then closing hands it back. The view goes at the settle, so the use still runs.
    public void Aboutclose()
    {
        if (G.meatfishbutton)
        {
            Owner.Destroy();
            item?.OnUse(1);
        }
        else
        {
            com?.Show();
            if (comment != null) comment.Text = "さっさとどちらにするかお選びください。\n\nPlease select a menu.";
        }
    }
}
