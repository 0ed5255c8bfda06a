using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The sofa of room 4: two cushions, and the box with a four-lever code lock that holds item 4.</summary>
public sealed class Room4_sofaManager : Component, ITapSpent
{
    public Label?[] box_text = new Label?[4];
    public SceneObject? cushion1;
    public SceneObject? cushion1_2;
    public SceneObject? cushion2;
    public SceneObject? cushion2_2;
    public SceneObject? upbox;
    public SceneObject? lid;
    public SceneObject? num;
    public SceneObject? Item4;
    private Item? item;

    private static readonly string[] Solution = { "6", "4", "1", "0" };

    // The digits live in Global, so the levers show what the player left there earlier in this run.
    public override void Awake()
    {
        // An opened box shows the code that opened it, also in a later run, when the digits start at 0 again.
        for (var i = 0; i < box_text.Length && i < G.box_answer.Length; i++)
            if (box_text[i] != null) box_text[i]!.Text = G.room4box_ok && i < Solution.Length ? Solution[i] : G.box_answer[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void Start()
    {
        upbox?.Hide();
        cushion1?.Show();
        cushion1_2?.Hide();
        // The box lies under the cream cushion: once it has been opened the cushion stays lifted.
        if (G.room4box_ok)
        {
            cushion2?.Hide();
            cushion2_2?.Show();
        }
        else
        {
            cushion2?.Show();
            cushion2_2?.Hide();
        }
        if (G.room4box_ok) num?.Destroy();
        if (G.WasTaken(Items.Screwdriver)) Item4?.Destroy();
        item = Inventory;
    }

    public void Onclick_cushion1()
    {
        cushion1?.Hide();
        cushion1_2?.Show();
        PlaySE(SoundEffect.Tap);
    }

    public void Onclick_cushion2()
    {
        cushion2?.Hide();
        cushion2_2?.Show();
        PlaySE(SoundEffect.Tap);
    }

    public void Boxbutton() => upbox?.Show();

    public void Close_upbox() => upbox?.Hide();

    public void onLever_inputBtn(int i)
    {
        if (G.room4box_ok || G.box_input) return;
        if (i < 0 || i >= G.box_answer.Length || i >= box_text.Length)
        {
            LogError($"room4_sofa: no lever {i}; the levers are 0 to {Math.Min(G.box_answer.Length, box_text.Length) - 1}.");
            return;
        }
        PlaySE(SoundEffect.Tap);
        var digit = G.box_answer[i] + 1;
        if (digit > 9) digit = 0;
        G.box_answer[i] = digit;
        if (box_text[i] != null) box_text[i]!.Text = digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void onLever_enter()
    {
        for (var i = 0; i < Solution.Length; i++)
            if (i >= box_text.Length || box_text[i]?.Text != Solution[i])
            {
                upbox.Shake();
                ShowWrong(num);
                return;
            }
        G.room4box_ok = true;
        G.OnSave();
        PlaySE(SoundEffect.Success);
        lid?.Hide();
        num?.Destroy();
    }

    public void Onclick_lid()
    {
        if (!G.room4box_ok)
        {
            ShowLocked(lid);
            return;
        }
        lid?.Hide();
        PlaySE(SoundEffect.Tap);
    }

    public void OnGetItem4()
    {
        item?.OnGet(Items.Screwdriver);
        Item4?.Destroy();
    }

    public bool IsSpent(string operation, object? argument) => operation == nameof(onLever_inputBtn) && (G.room4box_ok || G.box_input);
}
