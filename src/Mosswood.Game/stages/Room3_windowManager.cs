using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The window of room 3: the padlock fixes the roller shade down, so its grid shows outside.</summary>
public sealed class Room3_windowManager : Component
{
    public SceneObject? curtain;
    public SceneObject? curtainbutton;
    public SceneObject? setkey;
    private Item? item;

    private static Global G => Global.instance!;

    public override void Start()
    {
        if (G.status[8] == "used")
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
        item = Find("Item")?.GetComponent<Item>();
    }

    public void Onclick_curatainbutton()
    {
        if (item?.selected == 8)
        {
            curtain?.Show();
            setkey?.Show();
            item.OnUse(8);
            curtainbutton?.Destroy();
            AudioManager.instance?.PlaySE(0);
        }
        else
        {
            // The shade springs back up: it rattles and nothing changes.
            AudioManager.instance?.PlaySE(3);
            curtainbutton.Rattle();
        }
    }
}
