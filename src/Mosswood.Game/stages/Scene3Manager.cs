/*
 * Lets the player open the flower box close-up until the invitation is taken, with that item's
 * status as the deciding record. Start also shows after_window once the padlock is spent.
 */
using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The window right of the entrance, and the flower box under it where the invitation lies.</summary>
public sealed class Scene3Manager : Component, ITapSpent
{
    public SceneObject? underwindow;
    public SceneObject? after_window;
    public SceneObject? Item0;
    private Item? item;

    public override void Start()
    {
        var g = G;
        underwindow?.Hide();

        if (g.IsUsed(Items.Padlock)) after_window?.Show();
        else after_window?.Hide();

        if (g.WasTaken(Items.Invitation)) Item0?.Destroy();

        item = Inventory;
    }

    public void Underwindowbutton()
    {
        // On a later visit Start only hides underwindow, so this check is what keeps the emptied
        // box shut; IsSpent repeats the condition and must change with it.
        if (!G.WasTaken(Items.Invitation)) underwindow?.Show();
    }

    public void Closebutton() => underwindow?.Hide();

    public void OnGetItem0()
    {
        item?.OnGet(Items.Invitation);
        Item0?.Destroy();
        underwindow?.Destroy();
    }

    public bool IsSpent(string operation, object? argument) => operation == nameof(Underwindowbutton) && G.WasTaken(Items.Invitation);
}
