/*
 * Runs the close-up of a box whose lid takes three pieces. Start rebuilds the view from saved
 * progress, so leaving and returning shows the same state. A tap on the lid places the selected
 * piece, and the OK button opens the box once all three count as used. Taking the seeds then
 * spends the box and ends the view.
 */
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
        SetShown(m, G.IsUsed(Items.MoonPiece));
        SetShown(s, G.IsUsed(Items.StarPiece));
        SetShown(t, G.IsUsed(Items.TrianglePiece));
        if (G.WasTaken(Items.Seeds)) Item18?.Destroy();
        item = Inventory;
    }

    public void Onclick_closelid()
    {
        var selected = item?.selected ?? -1;
        // Numbers 12, 13 and 14 pick m, s and t; with 13 selected, s is shown. No inventory gives
        // -1, which matches nothing and gets the locked answer.
        var piece = selected switch { 12 => m, 13 => s, 14 => t, _ => null };
        if (piece == null)
        {
            ShowLocked(closelid);
            return;
        }
        piece.Show();
        PlaySE(SoundEffect.Tap);
        // The inventory cannot be null here: without it selected is -1 and the method has already
        // returned.
        item!.OnUse(selected);
        Say(Lines.PieceFits);
    }

    public void Okbutton()
    {
        if (!G.IsUsed(Items.MoonPiece) || !G.IsUsed(Items.StarPiece) || !G.IsUsed(Items.TrianglePiece))
        {
            ShowWrong(closelid);
            return;
        }
        PlaySE(SoundEffect.Success);
        closelid?.Destroy();
        openlid?.Show();
        // Set before saving, so that the save holds the opened lid that Start reads.
        G.open_item17 = true;
        G.OnSave();
    }

    public void OnGetItem18()
    {
        item?.OnGet(Items.Seeds);
        item?.OnUse(Items.GreenBox);
        Item18?.Destroy();
        Owner.Destroy();
    }

    private static void SetShown(SceneObject? o, bool shown)
    {
        if (shown) o?.Show();
        else o?.Hide();
    }
}
