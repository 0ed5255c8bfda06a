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

    // The letters the shade's grid spells, in the order the clue reads them: every one is on a button.
    private const string Solution = "bifoem";

    public override void Start()
    {
        ShowEntry();
        if (G.room6button_ok) openbutton?.Show();
        else openbutton?.Hide();
        if (G.WasTaken(Items.Pencil)) Item10?.Destroy();
        item = Inventory;
    }

    public void Onclick_abutton() => Press("a");
    public void Onclick_bbutton() => Press("b");
    public void Onclick_cbutton() => Press("c");
    public void Onclick_dbutton() => Press("d");
    public void Onclick_ebutton() => Press("e");
    public void Onclick_fbutton() => Press("f");
    public void Onclick_gbutton() => Press("g");
    public void Onclick_hbutton() => Press("h");
    public void Onclick_ibutton() => Press("i");
    public void Onclick_jbutton() => Press("j");
    public void Onclick_kbutton() => Press("k");
    public void Onclick_lbutton() => Press("l");

    public void Onclick_mbutton()
    {
        Press("m");
        if (!button_answer.Contains(Solution, StringComparison.Ordinal)) return;
        openbutton?.Show();
        PlaySE(SoundEffect.Success);
        G.room6button_ok = true;
        G.OnSave();
    }

    public void Onclick_nbutton() => Press("n");
    public void Onclick_obutton() => Press("o");

    public void OnGetItem10()
    {
        if (!G.room6button_ok) return;
        item?.OnGet(Items.Pencil);
        Item10?.Destroy();
    }

    // Wrong presses stay in the entry: the solution only has to appear somewhere in it.
    private void Press(string letter)
    {
        button_answer = (button_answer ?? "") + letter;
        PlaySE(SoundEffect.Tap);
        ShowEntry();
    }

    // The strip shows the latest presses, as many as fit; it starts empty with each visit, as the entry does.
    private void ShowEntry()
    {
        const int Shown = 16;
        if (entry == null) return;
        var tail = button_answer.Length > Shown ? button_answer[^Shown..] : button_answer;
        entry.Text = string.Join(" ", tail.ToCharArray());
    }
}
