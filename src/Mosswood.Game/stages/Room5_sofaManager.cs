using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The wall over the sofa of room 5: the pencil colours it like the photograph; then it can be seen close up.</summary>
public sealed class Room5_sofaManager : Component
{
    public SceneObject? mural;
    public SceneObject? paint2;
    public SceneObject? up_paint2;
    private Item? item;

    public override void Start()
    {
        up_paint2?.Hide();
        if (G.IsUsed(Items.Pencil)) paint2?.Show();
        else paint2?.Hide();
        item = Inventory;
    }

    public void Paintbutton()
    {
        if (G.IsUsed(Items.Pencil))
        {
            up_paint2?.Show();
        }
        else if (item?.selected == Items.Pencil)
        {
            paint2?.Show();
            // The photograph goes with the pencil, whether or not it was ever picked up.
            item.OnUse(Items.Photograph);
            item.OnUse(Items.Pencil);
            PlaySE(SoundEffect.Success);
            Say(Lines.WallColoured);
        }
        else
        {
            // The blank circles wait for the pencil.
            ShowLocked(mural, Lines.WallBlank);
        }
    }

    public void Uppaint_closebutton() => up_paint2?.Hide();
}
