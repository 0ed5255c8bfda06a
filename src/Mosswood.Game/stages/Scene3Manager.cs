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
        var g = Global.instance!;
        underwindow?.Hide();

        if (g.status[8] == "used") after_window?.Show();
        else after_window?.Hide();

        if (g.status[0] != "") Item0?.Destroy();

        item = Find("Item")?.GetComponent<Item>();
    }

    public void Underwindowbutton()
    {
        if (Global.instance!.status[0] == "") underwindow?.Show();
    }

    public void Closebutton() => underwindow?.Hide();

    public void OnGetItem0()
    {
        item?.OnGet(0);
        Item0?.Destroy();
        underwindow?.Destroy();
    }

    public bool IsSpent(string operation, object? argument) => operation == nameof(Underwindowbutton) && Global.instance!.status[0] != "";
}
