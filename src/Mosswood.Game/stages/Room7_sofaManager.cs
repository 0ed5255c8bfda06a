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
        // The piece was taken from under the turned cushion, so it stays turned after that.
        if (G.WasTaken(Items.MoonPiece))
        {
            cushion3?.Hide();
            cushion4?.Show();
            Item12?.Destroy();
        }
        else
        {
            cushion3?.Show();
            cushion4?.Hide();
        }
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
