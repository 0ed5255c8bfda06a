using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The panel of fifteen letter buttons in room 6; the right sequence opens the compartment with item 10.</summary>
public sealed class Room6_buttonManager : Component
{
    public SceneObject? openbutton;
    public string button_answer = "";
    public SceneObject? Item10;
    public Label? entry;
    private Item? item;
    private readonly SequenceTry attempt = new(Solution.Length);

    // The letters the shade's grid spells, in the order the clue reads them: every one is on a button.
    private const string Solution = "bifoem";

    public override void Start()
    {
        if (G.room6button_ok) attempt.Solved(Solution);
        ShowEntry();
        if (G.room6button_ok) openbutton?.Show();
        else openbutton?.Hide();
        if (G.WasTaken(Items.Pencil)) Item10?.Destroy();
        item = Inventory;
    }

    public void Onclick_abutton() => Press("a", false);
    public void Onclick_bbutton() => Press("b", false);
    public void Onclick_cbutton() => Press("c", false);
    public void Onclick_dbutton() => Press("d", false);
    public void Onclick_ebutton() => Press("e", false);
    public void Onclick_fbutton() => Press("f", false);
    public void Onclick_gbutton() => Press("g", false);
    public void Onclick_hbutton() => Press("h", false);
    public void Onclick_ibutton() => Press("i", false);
    public void Onclick_jbutton() => Press("j", false);
    public void Onclick_kbutton() => Press("k", false);
    public void Onclick_lbutton() => Press("l", false);

    public void Onclick_mbutton()
    {
        Press("m", true);
        if (!button_answer.Contains(Solution, StringComparison.Ordinal)) return;
        attempt.Solved(Solution);
        ShowEntry();
        openbutton?.Show();
        PlaySE(SoundEffect.Success);
        G.room6button_ok = true;
        G.OnSave();
    }

    public void Onclick_nbutton() => Press("n", false);
    public void Onclick_obutton() => Press("o", false);

    public void OnGetItem10()
    {
        if (!G.room6button_ok) return;
        item?.OnGet(Items.Pencil);
        Item10?.Destroy();
    }

    // Wrong presses stay in the entry: the solution only has to appear somewhere in it.
    private void Press(string letter, bool tests)
    {
        button_answer = (button_answer ?? "") + letter;
        PlaySE(SoundEffect.Tap);
        attempt.Add(letter[0]);
        ShowEntry();
        // Only m tests, and a try it completes is judged there.
        if (tests && button_answer.Contains(Solution, StringComparison.Ordinal)) return;
        if (attempt.Full && !G.room6button_ok) ShowWrong(entry?.Owner.Parent);
    }

    // The strip shows the present try; it starts empty with each visit, as the entry does, and shows the
    // solution once the compartment is open.
    private void ShowEntry()
    {
        if (entry == null) return;
        entry.Text = string.Join(" ", attempt.Presses.ToCharArray());
    }
}
