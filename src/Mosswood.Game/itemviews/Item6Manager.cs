using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The box with a keypad on its lid (item 6): the right code opens it on item 7.</summary>
public sealed class Item6Manager : Component
{
    public Label? numText;
    public string answer = "";
    public int num_counter;
    public string default_string = "";
    public SceneObject? up_lid;
    public SceneObject? close_lid;
    public SceneObject? open_lid;
    public SceneObject? Item7;
    private Item? item;

    private const string Cleared = "CLEAR";

    public override void Awake()
    {
        num_counter = 0;
        // The label's initial text serves as the blank display, and its length limits how many
        // keys an entry takes.
        default_string = numText?.Text ?? "";
    }

    public override void Start()
    {
        up_lid?.Hide();
        if (G.item6_open)
        {
            close_lid?.Destroy();
            open_lid?.Show();
        }
        else
        {
            close_lid?.Show();
            open_lid?.Hide();
        }
        if (G.WasTaken(Items.IronKey)) Item7?.Destroy();
        item = Inventory;
    }

    public void Onclick_closelid() => up_lid?.Show();

    public void Uplid_closebutton() => up_lid?.Hide();

    // A key pressed on the lid as it lies zooms in on the keypad and counts: the first digits of a try are never lost.
    private void ZoomIn()
    {
        if (up_lid is { ActiveSelf: false, IsDestroyed: false }) up_lid.Show();
    }

    public void numBtn(string num)
    {
        ZoomIn();
        PlaySE(SoundEffect.Tap);
        if (numText == null || numText.Text == Cleared) return;
        if (numText.Text == "ERROR") numText.Text = default_string;
        var text = numText.Text;
        if (num_counter >= text.Length) return;
        // One line per key: enough to follow an entry in the log.
        Log($"Keypad: {text} before key {num}.");
        numText.Text = text[..num_counter] + (num ?? "") + text[(num_counter + 1)..];
        num_counter++;
    }

    public void btnC()
    {
        ZoomIn();
        if (numText == null || numText.Text == Cleared) return;
        numText.Text = default_string;
        num_counter = 0;
    }

    public void btnE()
    {
        ZoomIn();
        if (numText == null || numText.Text == Cleared) return;
        if (numText.Text != answer)
        {
            PlaySE(SoundEffect.Tap);
            up_lid.Shake();
            ShowWrong(numText.Owner);
            return;
        }
        numText.Text = Cleared;
        PlaySE(SoundEffect.Success);
        close_lid?.Destroy();
        up_lid?.Destroy();
        open_lid?.Show();
        G.item6_open = true;
        // Item 5 is spent even when the player never held it; the inventory saves the opened box with it.
        item?.OnUse(Items.Flyer);
    }

    public void OnGetItem7()
    {
        item?.OnGet(Items.IronKey);
        Item7?.Destroy();
        Owner.Destroy();
        // The inventory is a separate component, so this still spends the box and saves after the
        // view is told to go.
        item?.OnUse(Items.KeypadBox);
    }
}
