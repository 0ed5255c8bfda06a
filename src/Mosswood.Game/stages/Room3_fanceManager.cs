using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The fence of room 3: the iron key opens it, its padlock comes away, and room 5 lies behind.</summary>
public sealed class Room3_fanceManager : Component
{
    public SceneObject? fence1;
    public SceneObject? fence2;
    public SceneObject? paint3;
    private Item? item;

    private static Global G => Global.instance!;

    public override void Start()
    {
        if (G.status[7] == "used")
        {
            fence1?.Destroy();
            fence2?.Show();
        }
        else
        {
            fence1?.Show();
            fence2?.Hide();
        }
        if (G.status[10] == "used") paint3?.Show();
        else paint3?.Hide();
        item = Find("Item")?.GetComponent<Item>();
    }

    public void OnGetItem8()
    {
        if (item?.selected != 7)
        {
            fence1.Rattle();
            return;
        }
        item.OnGet(8);
        item.OnUse(7);
        fence1?.Destroy();
        fence2?.Show();
    }
}
