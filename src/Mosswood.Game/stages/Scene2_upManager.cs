using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The entrance door close up: the poster and the slot for the invitation.</summary>
public sealed class Scene2_upManager : Component
{
    public SceneObject? up_poster;
    private Move? move;
    private Item? item;

    public override void Start()
    {
        up_poster?.Hide();
        move = Find("Move")?.GetComponent<Move>();
        item = Inventory;
    }

    public void Posterbutton() => up_poster?.Show();

    // The door stays shut to knocking and to keys: the knocker and the lock rattle, locked.
    public void Knockerbutton() => ShowLocked(Find("knocker"), Lines.Knock);
    public void Keyholebutton() => ShowLocked(Find("keyhole"));

    public void Closebutton() => up_poster?.Hide();

    public void UseItem0()
    {
        if (item == null || item.selected != Items.Invitation)
        {
            ShowLocked(Find("slot"), Lines.Slot);
            return;
        }
        // The entrance first runs after this tap, so it already sees the invitation spent and shows the door open.
        move?.OnMove("scene2");
        item.OnUse(Items.Invitation);
        PlaySE(SoundEffect.Success);
        Say(Lines.DoorOpens);
    }
}
