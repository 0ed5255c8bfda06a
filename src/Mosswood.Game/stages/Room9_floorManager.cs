using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The floor of room 9: the letter panels that open the soil, the triangle piece, and the planting spot.</summary>
public sealed class Room9_floorManager : Component
{
    public List<Label> alphabet_text = new();
    public bool down;
    public float speed = 0.2f;
    public float passtime;
    public string alphabets = "ABCDEFGHIJKLMNO";
    public int target;
    public SceneObject? soil;
    public SceneObject? Item14;
    public SceneObject? seed;
    public SceneObject? water;
    public SceneObject? futaba;
    private Item? item;

    public override void Start()
    {
        // The tiles as they were left; the opened floor keeps the letter that opened it.
        if (G.room9floor_ok) G.FloorLetters = "G" + G.FloorLetters[1..];
        for (var i = 0; i < alphabet_text.Count && i < G.FloorLetters.Length; i++)
            if (alphabet_text[i] != null) alphabet_text[i].Text = G.FloorLetters[i].ToString();
        if (G.room9floor_ok) soil?.Show();
        else soil?.Hide();
        if (G.IsUsed(Items.Seeds))
        {
            if (G.seed_water_move) seed?.Destroy();
            else seed?.Show();
        }
        else seed?.Hide();
        if (G.seed_water_move) futaba?.Show();
        else futaba?.Hide();
        water?.Hide();
        if (G.WasTaken(Items.TrianglePiece)) Item14?.Destroy();
        item = Inventory;
    }

    public void AlphabetBtnDown(int i)
    {
        target = i;
        down = true;
    }

    // Holding a letter steps it every `speed` seconds of frame time; what is left of a frame is not carried over.
    // A held button steps the letters on by itself.
    public override bool WantsFrames => down;

    public override void Update()
    {
        if (!down) return;
        passtime -= DeltaTime;
        if (passtime > 0) return;
        passtime = speed;
        Advance();
        PlaySE(SoundEffect.Tap);
    }

    public void AlphabetBtnUp()
    {
        down = false;
        passtime = speed;
    }

    public void AlphabetBtnClick()
    {
        PlaySE(SoundEffect.Tap);
        Advance();
    }

    public void AlphabetEnter()
    {
        if (alphabet_text.Count == 0 || alphabet_text[0]?.Text != "G")
        {
            ShowWrong(alphabet_text.Select(l => l?.Owner.Parent).ToArray());
            // While the last four still read H I J K the line points at the first tile; otherwise at the order.
            var rest = string.Concat(alphabet_text.Skip(1).Select(l => l?.Text));
            Say(rest == "HIJK" ? Lines.LettersRun : Lines.LettersWrong);
            return;
        }
        soil?.Show();
        PlaySE(SoundEffect.Success);
        G.room9floor_ok = true;
        G.OnSave();
    }

    public void OnGetItem14()
    {
        item?.OnGet(Items.TrianglePiece);
        Item14?.Destroy();
    }

    public void Cpbutton()
    {
        var selected = item?.selected ?? -1;
        if (selected == Items.Seeds)
        {
            seed?.Show();
            item!.OnUse(Items.Seeds);
            PlaySE(SoundEffect.Tap);
            Say(Lines.SeedsSown);
        }
        else if (selected == Items.FullCan)
        {
            if (!G.IsUsed(Items.Seeds)) Say(Lines.NothingSown);
            if (G.IsUsed(Items.Seeds))
            {
                water?.Show();
                G.seed_water = true;
                G.OnSave();
                PlaySE(SoundEffect.Tap);
                // They sprout by the next visit, not before the player's eyes.
                Say(Lines.Grow);
            }
            if (G.seed_water_move)
            {
                water?.Show();
                G.futaba_water = true;
                G.OnSave();
                item!.OnUse(Items.FullCan);
                PlaySE(SoundEffect.Tap);
                Say(Lines.Grow);
            }
        }
        else if (selected == Items.EmptyCan)
        {
            Say(Lines.CanEmpty);
        }
        else if (selected < 0)
        {
            // With nothing in hand, the soil says what it waits for.
            if (!G.IsUsed(Items.Seeds)) Say(Lines.NothingSown);
            else if (!G.seed_water) Say(Lines.SeedsThirsty);
            else if (!G.seed_water_move) Say(Lines.WaitToGrow);
            else if (!G.futaba_water) Say(Lines.SproutsThirsty);
        }
    }

    // One letter on: A, B, … O, then A again; a text not among the letters starts over at A.
    private void Advance()
    {
        if (target < 0 || target >= alphabet_text.Count || alphabet_text[target] is not { } panel)
        {
            LogError($"room9_floor: no letter panel {target}.");
            return;
        }
        var place = alphabets.IndexOf(panel.Text, StringComparison.Ordinal);
        panel.Text = place + 1 < alphabets.Length ? alphabets[place + 1].ToString() : alphabets[0].ToString();
        if (target < G.FloorLetters.Length)
            G.FloorLetters = G.FloorLetters[..target] + panel.Text + G.FloorLetters[(target + 1)..];
    }
}
