using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The sofa of room 7: a cushion that turns over and back, and the moon piece beneath it.</summary>
public sealed class Room7_sofaManager : Component
{
    public SceneObject? cushion3;
    public SceneObject? cushion4;
    public SceneObject? Item12;
    private Item? item;

    public override void Start()
    {
        cushion3?.Show();
        cushion4?.Hide();
        if (G.WasTaken(Items.MoonPiece)) Item12?.Destroy();
        item = Inventory;
    }

    public void Onclick_cushion3()
    {
        cushion3?.Hide();
        cushion4?.Show();
        PlaySE(SoundEffect.Tap);
    }

    public void Onclick_cushion4()
    {
        cushion3?.Show();
        cushion4?.Hide();
        PlaySE(SoundEffect.Tap);
    }

    public void OnGetItem12()
    {
        item?.OnGet(Items.MoonPiece);
        Item12?.Destroy();
    }
}
