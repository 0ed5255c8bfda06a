using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>Room 9: the can in its corner, the soil in the floor, the plant as it grows, and the pasta.</summary>
public sealed class Room9Manager : Component
{
    public SceneObject? can;
    public SceneObject? soil;
    public SceneObject? futaba;
    public SceneObject? leaf1;
    public SceneObject? leaf2;
    public SceneObject? Item11;
    public List<Label> tile_letters = new();
    private Item? item;

    public override void Start()
    {
        if (G.WasTaken(Items.EmptyCan)) can?.Destroy();
        else can?.Show();
        if (G.room9floor_ok) soil?.Show();
        else soil?.Hide();
        // The hatch's tiles read as the player left them in the close-up.
        for (var i = 0; i < tile_letters.Count && i < G.FloorLetters.Length; i++)
            if (tile_letters[i] != null) tile_letters[i].Text = G.FloorLetters[i].ToString();
        if (G.futaba_water)
        {
            futaba?.Destroy();
            leaf1?.Show();
        }
        else
        {
            leaf1?.Hide();
            if (G.seed_water_move) futaba?.Show();
            else futaba?.Hide();
        }
        if (G.finish_leaf)
        {
            leaf1?.Destroy();
            leaf2?.Show();
        }
        else leaf2?.Hide();
        if (G.WasTaken(Items.Pasta)) Item11?.Destroy();
        item = Inventory;
    }

    public void OnGetItem11()
    {
        item?.OnGet(Items.Pasta);
        Item11?.Destroy();
    }
}
