using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The corner of room 9 where the empty watering can stands.</summary>
public sealed class Room9_canManager : Component
{
    public SceneObject? Item15;
    private Item? item;

    public override void Start()
    {
        if (G.WasTaken(Items.EmptyCan)) Item15?.Destroy();
        item = Inventory;
    }

    public void OnGetItem15()
    {
        item?.OnGet(Items.EmptyCan);
        Item15?.Destroy();
    }
}
