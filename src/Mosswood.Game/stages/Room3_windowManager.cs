using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The window of room 3: the padlock fixes the roller shade down, so its grid shows outside.</summary>
public sealed class Room3_windowManager : Component
{
    public SceneObject? curtain;
    public SceneObject? curtainbutton;
    public SceneObject? setkey;
    private Item? item;

    public override void Start()
    {
        if (G.IsUsed(Items.Padlock))
        {
            curtain?.Show();
            setkey?.Show();
            curtainbutton?.Destroy();
        }
        else
        {
            curtain?.Hide();
            setkey?.Hide();
            curtainbutton?.Show();
        }
        item = Inventory;
    }

    public void Onclick_curatainbutton()
    {
        if (item?.selected == Items.Padlock)
        {
            curtain?.Show();
            setkey?.Show();
            item.OnUse(Items.Padlock);
            curtainbutton?.Destroy();
            PlaySE(SoundEffect.Success);
            Say(Lines.ShadeFastened);
        }
        else
        {
            // The shade springs back up: it rattles and nothing changes.
            PlaySE(SoundEffect.Shade);
            curtainbutton.Rattle();
            Say(Lines.ShadeLoose);
        }
    }
}
