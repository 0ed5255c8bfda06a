using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The close-up of the menu (item 1): meat or fish is ordered once per game, then the menu is handed back.</summary>
public sealed class Item1Manager : Component, ITapSpent
{
    public SceneObject? com;
    public Label? comment;

    private Item? item;

    public override void Start()
    {
        com?.Hide();
        item = Inventory;
    }

    // The reply in the game's language alone.
    public void Meatbutton() => Choose(meat: true, GameTexts.MenuMeat);

    public void Fishtbutton() => Choose(meat: false, GameTexts.MenuFish);

    // The first choice holds for the whole game.
    private void Choose(bool meat, string answerKey)
    {
        if (G.meatfishbutton) return;
        G.meat = meat;
        G.meatfishbutton = true;
        G.OnSave();
        com?.Show();
        if (comment != null) comment.Text = Engine.Text(answerKey);
        PlaySE(SoundEffect.Success);
    }

    // The menu stays until a dish is chosen; then closing hands it back. The view goes at the settle, so the use still runs.
    public void Aboutclose()
    {
        if (G.meatfishbutton)
        {
            Owner.Destroy();
            item?.OnUse(Items.MenuCard);
        }
        else
        {
            com?.Show();
            if (comment != null) comment.Text = Engine.Text(GameTexts.MenuChoose);
        }
    }

    // One dish per game: once it is chosen, the two choices answer nothing.
    public bool IsSpent(string operation, object? argument) =>
        operation is nameof(Meatbutton) or nameof(Fishtbutton) && G.meatfishbutton;
}
