using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The leaf beside the ladder: four colour buttons in the order the grown plants give, and the golden key.</summary>
public sealed class Room10_leafManager : Component
{
    // Blue, yellow, red, pink, yellow, red: the flower colours ordered by their leaf counts.
    private const string Solution = "byrpyr"; // mended: the designed solution could not be typed with the letters r, y, b and p

    public SceneObject? leaf6;
    public SceneObject? up_button;
    public SceneObject? Item19;
    public string leaf_answer = "";
    public SceneObject? entry_strip;
    private Item? item;
    private readonly SequenceTry attempt = new(Solution.Length);

    public override void Start()
    {
        if (G.room10leaf_ok) leaf6?.Destroy();
        else leaf6?.Show();
        up_button?.Hide();
        ShowTry();
        if (G.WasTaken(Items.GoldenKey)) Item19?.Destroy();
        item = Inventory;
    }

    public void Onclick_leaf6() => up_button?.Show();
    public void Closebutton() => up_button?.Hide();

    public void Onclick_y() => Press("y", false);
    public void Onclick_b() => Press("b", false);
    public void Onclick_p() => Press("p", false);

    public void Onclick_r()
    {
        Press("r", true);
        if (!leaf_answer.Contains(Solution, StringComparison.Ordinal)) return;
        up_button?.Destroy();
        leaf6?.Destroy();
        PlaySE(SoundEffect.Success);
        G.room10leaf_ok = true;
        G.OnSave(); // mended: saved at once, so a trip to the hint screen cannot take the solved lock back
    }

    public void OnGetItem19()
    {
        if (!G.room10leaf_ok) return;
        item?.OnGet(Items.GoldenKey);
        Item19?.Destroy();
    }

    private void Press(string letter, bool tests)
    {
        PlaySE(SoundEffect.Tap);
        leaf_answer += letter;
        attempt.Add(letter[0]);
        ShowTry();
        // Only the red button tests, and a try it completes is judged there.
        if (tests && leaf_answer.Contains(Solution, StringComparison.Ordinal)) return;
        if (attempt.Full && !G.room10leaf_ok) ShowWrong(entry_strip);
    }

    private void ShowTry() => attempt.ShowOn(entry_strip, c => up_button?.FindInChildren("button_" + c));
}
