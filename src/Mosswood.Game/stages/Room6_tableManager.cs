/*
 * Redraws the table from progress flags in Start; after that the two Onclick handlers change the
 * picture on the spot and set the flag that makes Start draw the same thing next time. The dish
 * button gives way to Item9, and the dessert gives way to endcom.
 */
using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The table of room 6: the main dish as ordered, the photograph under it, then the dessert.</summary>
public sealed class Room6_tableManager : Component
{
    public SceneObject? meat3;
    public SceneObject? fish3;
    public SceneObject? dishbutton;
    public SceneObject? Item9;
    public SceneObject? dessert;
    public SceneObject? endcom;
    private Item? item;

    public override void Start()
    {
        if (G.maindish)
        {
            dishbutton?.Destroy();
            Item9?.Show();
        }
        else
        {
            if (G.meat)
            {
                meat3?.Show();
                fish3?.Hide();
            }
            else
            {
                fish3?.Show();
                meat3?.Hide();
            }
            Item9?.Hide();
        }
        if (G.eat_dessert)
        {
            dessert?.Destroy();
            endcom?.Show();
        }
        else
        {
            endcom?.Hide();
        }
        if (G.fruitsbutton) dessert?.Show();
        else dessert?.Hide();
        // Comes after the maindish branch, which shows Item9 whenever the dish is done, so a
        // photograph already taken, even if spent since, does not reappear.
        if (G.WasTaken(Items.Photograph)) Item9?.Destroy();
        item = Inventory;
    }

    public void Onclick_dishbutton()
    {
        dishbutton?.Destroy();
        PlaySE(SoundEffect.Success);
        G.maindish = true;
        G.OnSave();
        Item9?.Show();
    }

    public void OnGetItem9()
    {
        item?.OnGet(Items.Photograph);
        Item9?.Destroy();
    }

    public void Onclick_dessert()
    {
        dessert?.Destroy();
        endcom?.Show();
        // Scene4Manager reads this flag to remove the stairs and to choose its second comment.
        G.eat_dessert = true;
        G.OnSave();
    }
}
