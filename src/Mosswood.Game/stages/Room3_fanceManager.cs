/*
 * Start shows the gate shut or open by whether the iron key was used, and OnGetItem8 makes the
 * same change live when that key is selected.
 */
using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The fence of room 3: the iron key opens it, its padlock comes away, and room 5 lies behind.</summary>
public sealed class Room3_fanceManager : Component
{
    public SceneObject? fence1;
    public SceneObject? fence2;
    public SceneObject? paint3;
    private Item? item;

    public override void Start()
    {
        if (G.IsUsed(Items.IronKey))
        {
            fence1?.Destroy();
            fence2?.Show();
        }
        else
        {
            fence1?.Show();
            fence2?.Hide();
        }
        if (G.IsUsed(Items.Pencil)) paint3?.Show();
        else paint3?.Hide();
        item = Inventory;
    }

    public void OnGetItem8()
    {
        // A missing inventory also compares unequal and ends here, so item is not null below.
        if (item?.selected != Items.IronKey)
        {
            ShowLocked(fence1);
            return;
        }
        item.OnGet(Items.Padlock);
        item.OnUse(Items.IronKey);
        fence1?.Destroy();
        fence2?.Show();
        Say(Lines.GateOpens);
    }
}
