using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>Everything the player has achieved in the current game, kept for the whole run.</summary>
public sealed class Global : Component
{
    public static Global? instance => Singletons.Get<Global>();

    public bool jpn;
    /// <summary>The language the game is played in, a code of content/languages.yaml; <see cref="jpn"/> is derived
    /// from it (true for Japanese). Changed through <see cref="ChooseLanguage"/> only.</summary>
    public string language = "en";
    public string knob_status = "";
    public int[] box_answer = new int[4];
    public bool box_input;
    public string presentScene = "scene1";
    public bool load;
    public string[] status = new string[Items.Count];
    public int[] positions = Array.Empty<int>();
    public int totalItems = Items.Count;

    public bool meatfishbutton;
    public bool meat;
    public bool glass_ok;
    public bool icebutton;
    public bool eat_dish;
    public bool clear_dish;
    public bool room4box_ok;
    public bool drawer2_open;
    public bool item6_open;
    public bool maindish;
    public bool room6button_ok;
    public bool fruitsbutton;
    public bool eat_dessert;
    public bool staires_anima_ok;
    public bool pushbutton_ok;
    public bool openanima_ok;
    public bool room8_elbutton_ok;
    public bool room9floor_ok;
    public bool open_item17;
    public bool seed_water;
    public bool seed_water_move;
    public bool futaba_water;
    public bool futaba_water_move;
    public bool finish_leaf;
    public bool room10leaf_ok;
    /// <summary>The kitchen's herb pot stands moved aside (not progress: it goes back and forth).</summary>
    public bool herbs_moved;

    /// <summary>The progress flags in their saved order (a new flag is appended: saved files keep this order).</summary>
    public static readonly string[] FlagNames =
    {
        "meatfishbutton", "meat", "glass_ok", "icebutton", "eat_dish", "clear_dish", "room4box_ok", "drawer2_open",
        "item6_open", "maindish", "room6button_ok", "fruitsbutton", "eat_dessert", "staires_anima_ok", "pushbutton_ok",
        "openanima_ok", "room8_elbutton_ok", "room9floor_ok", "open_item17", "seed_water", "seed_water_move",
        "futaba_water", "futaba_water_move", "finish_leaf", "room10leaf_ok", "herbs_moved",
    };

    private static readonly System.Reflection.FieldInfo[] FlagFields =
        FlagNames.Select(n => typeof(Global).GetField(n)!).ToArray();

    /// <summary>The item is in the bar.</summary>
    public bool Has(int item) => status[item] == Items.Got;

    /// <summary>The item has been spent.</summary>
    public bool IsUsed(int item) => status[item] == Items.Used;

    /// <summary>The item has been taken, whether it is still in the bar or spent since.</summary>
    public bool WasTaken(int item) => status[item] != "";

    public bool GetFlag(string name) => (bool)FlagFields[Array.IndexOf(FlagNames, name)].GetValue(this)!;
    public void SetFlag(string name, bool value) => FlagFields[Array.IndexOf(FlagNames, name)].SetValue(this, value);

    public override void Awake()
    {
        // Asked of this engine, not the thread's current one: another host may be on the same screen.
        if (Engine.GetSingleton<Global>() == null)
        {
            Engine.SetSingleton(this);
            Engine.KeepAcrossScreens(Owner);
        }
        else
        {
            Owner.Destroy();
            ApplyPlatformSettings();
            return;
        }
        box_input = false;
        box_answer = new int[4];
        totalItems = Items.Count;
        knob_status = "";
        status = Enumerable.Repeat("", Items.Count).ToArray();
        ChooseLanguage(Engine.Languages.Match(Engine.Services.Platform.SystemLanguage).Code);
        Engine.PointerNames.Enabled = PlayerSettings.ShowsNames(Engine.Services.Settings);
        Engine.PointerNames.Flag = f => !IsDestroyed && Array.IndexOf(FlagNames, f) >= 0 && GetFlag(f);
        Engine.TextScale = PlayerSettings.TextScales[PlayerSettings.StoredTextSize(Engine.Services.Settings)];
        ResetProgress();
        ApplyPlatformSettings();
        Engine.Language = () => IsDestroyed ? Engine.Languages.Fallback.Code : language;
    }

    public const string Japanese = "ja";

    /// <summary>The letter tiles of the plant room's floor as the player last left them, for the run (the room
    /// view draws what its close-up shows). Not saved: a continued game finds them as at first.</summary>
    public string FloorLetters { get; set; } = FloorLettersAtFirst;

    public const string FloorLettersAtFirst = "AHIJK";

    /// <summary>Plays on in a language of the table (its fallback for a code it does not have).</summary>
    public void ChooseLanguage(string code)
    {
        language = Engine.Languages.Find(code)?.Code ?? Engine.Languages.Fallback.Code;
        jpn = language == Japanese;
    }

    private void ApplyPlatformSettings()
    {
        Engine.Clock.VSync = false;
        Engine.Clock.TargetFrameRate = 10;
    }

    /// <summary>The progress reset: load off, every progress flag off, back to the first stage.</summary>
    public void ResetProgress()
    {
        load = false;
        foreach (var f in FlagFields) f.SetValue(this, false);
        presentScene = "scene1";
    }

    /// <summary>A new game: the progress reset, and what a run holds beside the save (the knob, the code box's
    /// digits) back as at creation, so a new game after an ending is the same as the first of the run.</summary>
    public void ResetForNewGame()
    {
        ResetProgress();
        FloorLetters = FloorLettersAtFirst;
        knob_status = "";
        box_answer = new int[4];
        box_input = false;
        CluesSeen.Clear();
    }

    /// <summary>The clues this run saw on screen, each with the latest look seen: the notebook's pages beside what
    /// the saved progress proves. Kept beside the save, never in it; a new game, a LoadGame and a wipe start it afresh.</summary>
    public Dictionary<string, int> CluesSeen { get; } = new(StringComparer.Ordinal);

    public void FormatGlobal() => ResetProgress();

    /// <summary>Development builds wipe at once; a player build asks first (the setting dev.instant_wipe overrides).</summary>
#if DEBUG
    public const bool InstantWipeByDefault = true;
#else
    public const bool InstantWipeByDefault = false;
#endif

    public override void Update()
    {
        if (Engine.Input.GetKey(Key.LeftShift) && Engine.Input.GetKeyDown(Key.C))
        {
            // A key mash must not wipe a player's game: a player build asks first.
            if (Engine.GetSettingFlag("dev.instant_wipe", InstantWipeByDefault)) Wipe();
            else WipeConfirm.Ask(Engine);
        }
    }

    /// <summary>Empties the store; the files go aside (the log says where), the game in memory stays.</summary>
    public void Wipe()
    {
        Store.DeleteAll();
        CluesSeen.Clear();
        Log("Saved game wiped (left Shift + C)" + (Store.WipeNote is { } note ? ": " + note + "." : "."));
    }

    /// <summary>Whether this run has saved the game: it was loaded, or a new one reached its first stage.</summary>
    public bool SavedThisRun { get; private set; }

    /// <summary>Writes the whole game to the store, in the saved game's key order, then to disk.</summary>
    public void OnSave()
    {
        SavedThisRun = true;
        var store = Store;
        for (var i = 0; i < status.Length; i++) store.SetString("status" + i, status[i] ?? "");
        for (var i = 0; i < positions.Length; i++) store.SetInt("positions" + i, positions[i]);
        store.SetString("presentScene", presentScene ?? "");
        var audio = AudioManager.instance;
        store.SetInt("se", audio == null || audio.se ? 1 : 0);
        store.SetInt("bgm", audio == null || audio.bgm ? 1 : 0);
        store.SetString("knob_status", knob_status ?? "");
        foreach (var (name, field) in FlagNames.Zip(FlagFields))
            store.SetInt(name, (bool)field.GetValue(this)! ? 1 : 0);
        store.Save();
    }

    /// <summary>Restores the saved game and shows it.</summary>
    public void OnLoad()
    {
        ResetProgress();
        var store = Store;
        var ignored = new List<string>();
        for (var i = 0; i < status.Length; i++)
        {
            var raw = store.GetString("status" + i, "");
            status[i] = SavedStatus(raw);
            if (status[i] != raw || WrongType("status" + i, text: true)) ignored.Add("status" + i);
        }
        if (positions.Length == 0) positions = Enumerable.Repeat(-1, Item.SlotCount).ToArray();
        // A missing slot reads as free: reading it as 0 would fill the bar with phantom invitations.
        for (var i = 0; i < positions.Length; i++)
        {
            var raw = store.GetInt("positions" + i, -1);
            positions[i] = SavedPosition(raw, i);
            if (positions[i] != raw || WrongType("positions" + i, text: false)) ignored.Add("positions" + i);
        }
        presentScene = store.GetString("presentScene", "");
        knob_status = store.GetString("knob_status", "");
        foreach (var k in new[] { "presentScene", "knob_status" })
            if (WrongType(k, text: true)) ignored.Add(k);
        // A stage that is no text is listed above; the game goes on from the path, as for a stage that does not exist.
        if (WrongType("presentScene", text: true)) presentScene = Places.FirstStage;
        foreach (var (name, field) in FlagNames.Zip(FlagFields))
        {
            field.SetValue(this, store.GetInt(name, 0) != 0);
            if (WrongType(name, text: false)) ignored.Add(name);
        }
        // A hand-edited save is read as far as it can be; the log says what was set aside.
        if (ignored.Count > 0)
            LogError($"The saved game holds values no game could have written; they read as empty: {string.Join(", ", ignored)}.");
        load = false;
        Inventory?.CreateItemlist();
    }

    private bool WrongType(string key, bool text) => WrongType(Store, key, text);

    private static bool WrongType(IKeyValueStore store, string key, bool text) =>
        store.HasKey(key) && (text ? store.GetString(key, "\0") == "\0" : store.GetInt(key, int.MinValue) == int.MinValue);

    /// <summary>The saved game's keys whose values no game could have written (wrong kind, out of range).</summary>
    public static List<string> UnusableSavedKeys(IKeyValueStore store)
    {
        var bad = new List<string>();
        for (var i = 0; i < Items.Count; i++)
            if (WrongType(store, "status" + i, true) || SavedStatus(store.GetString("status" + i, "")) != store.GetString("status" + i, "")) bad.Add("status" + i);
        for (var i = 0; i < Item.SlotCount; i++)
            if (WrongType(store, "positions" + i, false) || store.GetInt("positions" + i, -1) is < -1 or >= Items.Count) bad.Add("positions" + i);
        foreach (var k in new[] { "presentScene", "knob_status" })
            if (WrongType(store, k, true)) bad.Add(k);
        foreach (var f in FlagNames)
            if (WrongType(store, f, false)) bad.Add(f);
        return bad;
    }

    /// <summary>Whether the store holds anything of a game in progress that the game can use.</summary>
    public static bool HasUsableProgress(IKeyValueStore store) =>
        Enumerable.Range(0, Items.Count).Any(i => store.GetString("status" + i, "") is Items.Got or Items.Used) ||
        FlagNames.Any(f => store.GetInt(f, 0) != 0);

    // A hand-edited file may hold anything; what no game could have written reads as the empty state.
    private static string SavedStatus(string s) => s is Items.Got or Items.Used ? s : "";

    // A slot shows only a held item, and no item twice.
    private int SavedPosition(int p, int slot)
    {
        if (p < 0 || p >= totalItems || !Has(p)) return -1;
        for (var i = 0; i < slot; i++)
            if (positions[i] == p) return -1;
        return p;
    }
}
