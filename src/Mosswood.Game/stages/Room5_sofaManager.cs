using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The wall over the sofa of room 5: the pencil colours it like the photograph; then it can be seen close up.</summary>
public sealed class Room5_sofaManager : Component
{
    public SceneObject? paint2;
    public SceneObject? up_paint2;
    private Item? item;

    private static Global G => Global.instance!;

    public override void Start()
    {
        up_paint2?.Hide();
        if (G.status[10] == "used") paint2?.Show();
        else paint2?.Hide();
        item = Find("Item")?.GetComponent<Item>();
    }

    public void Paintbutton()
    {
        if (G.status[10] == "used")
        {
            up_paint2?.Show();
        }
        else if (item?.selected == 10)
        {
            paint2?.Show();
            // The photograph goes with the pencil, whether or not it was ever picked up.
            item.OnUse(9);
            item.OnUse(10);
            AudioManager.instance?.PlaySE(0);
        }
    }

    public void Uppaint_closebutton() => up_paint2?.Hide();
}
