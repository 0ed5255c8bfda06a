using System.Numerics;
using System.Reflection;
using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>
/// The one door from a host (the desktop window, the headless commands) into the game: how it starts, showing
/// a stage, saving, the keyboard's shortcuts and what a layout report reads. Hosts use this and nothing else of
/// the game, so the game's classes can change behind it.
/// </summary>
public static class GameFacade
{
    /// <summary>The screen the game is played on.</summary>
    public const string GameScreen = "GameScene";

    /// <summary>Whether the player comes back to a screen once left (the game from the hints, the hints again),
    /// so its pictures are worth keeping after it is gone.</summary>
    public static bool ComesBackTo(string screen) => screen is GameScreen or "HintScene";

    /// <summary>The tag of every close button (item views, close-ups, the advert): what Esc taps.</summary>
    public const string CloseTag = "close";

    /// <summary>The game's component classes, for the engine (the table the player build keeps).</summary>
    public static IReadOnlyList<ComponentType> Components => GameComponents.All;

    /// <summary>How many items are met in play; each needs an icon (icons/iconN) and a view (about/ItemN).</summary>
    public static int ItemsInPlay => Items.InPlay;

    /// <summary>Where a new game starts, and where a continue goes when its saved stage cannot be shown.</summary>
    public static string FirstStage => Places.FirstStage;

    /// <summary>The stages and screens the game's code goes to by name, outside any template: the lint checks each exists.</summary>
    public static IReadOnlyList<string> StagesNamedByCode => Places.Stages;
    public static IReadOnlyList<string> ScreensNamedByCode => Places.Screens;

    /// <summary>The keys of content/texts the game's code shows.</summary>
    public static IReadOnlyList<string> TextKeys => GameTexts.All.Concat(Lines.All).ToArray();

    /// <summary>The keys of the one-line answers, each shown in the strip of <see cref="Remark.Template"/>.</summary>
    public static IReadOnlyList<string> LineKeys => Lines.All;

    /// <summary>Whether the line is one the game says for a tap that changed nothing at all.</summary>
    public static bool IsNothingLine(Engine engine, string? text) => text != null && Lines.ForNothing.Any(k => engine.Text(k) == text);

    /// <summary>The stages a navigation operation bound in a template shows; empty when it is no move of the game.</summary>
    public static IEnumerable<string> StagesShownByMove(string operation) => Places.ShownBy(operation);

    /// <summary>The component class of the navigation operations.</summary>
    public static string MoveComponent => nameof(MoveMethod);

    /// <summary>The settings window's component and its list of language buttons (one per written language).</summary>
    public static Type SettingsWindow => typeof(SystemWindow);
    public static string LanguageButtons => nameof(SystemWindow.language_buttons);
    /// <summary>The stages one move from the stage shown (the moves its template binds, but those hidden now),
    /// each with where a stage is placed on the canvas; none off the game screen. The moves drawn as buttons come
    /// before the tap areas, and a move that can show one of several stages gives the first, the one it shows
    /// until the story moves on.</summary>
    public static IEnumerable<(Template Stage, Vector2 Origin, float Scale)> StagesOneMoveAway(Engine engine)
    {
        if (engine.FindComponent<Move>() is not { stage: { IsDestroyed: false } stage } || engine.GetSingleton<Global>() is not { } g) yield break;
        if (engine.LoadTemplate("gameScenes/" + g.presentScene) is not { } here) yield break;
        var seen = new HashSet<string>(StringComparer.Ordinal) { g.presentScene };
        var live = stage.SelfAndDescendants().GroupBy(o => o.Name).ToDictionary(o => o.Key, o => o.First());
        var moves = here.AllNodes()
            .Where(n => !live.TryGetValue(n.Name, out var o) || o.ActiveInHierarchy)
            .SelectMany(n => n.Bindings.Values.Where(b => b.ComponentType == typeof(MoveMethod)).Select(b => (Node: n, Binding: b)))
            .OrderBy(m => m.Node.Visual is ImageSpec { Picture: not null } ? 0 : 1);
        foreach (var (_, b) in moves)
            if (Places.ShownBy(b.Method.Name).FirstOrDefault() is { } next && seen.Add(next) && engine.LoadTemplate("gameScenes/" + next) is { } t)
                yield return (t, stage.WorldPosition, stage.WorldScale);
    }

    /// <summary>What the screen the opening's start leads to will show: the stage the game screen opens on (where
    /// the game screen places its stage) and the game screen itself; nothing on any other screen. Drawn ahead,
    /// the first frame of the game only copies them.</summary>
    public static IEnumerable<(Template Template, Vector2 Origin, float Scale)> NextScreenAhead(Engine engine)
    {
        if (engine.ActiveScreenName != "OpeningScene" || engine.GetSingleton<Global>() is not { } g) yield break;
        if (engine.LoadTemplate("screens/" + GameScreen) is not { } screen) yield break;
        var stage = Places.IsStage(g.presentScene ?? "") ? g.presentScene! : Places.FirstStage;
        if (screen.Objects.FirstOrDefault(n => n.Name == "stage") is { } place && engine.LoadTemplate("gameScenes/" + stage) is { } t)
            yield return (t, new Vector2(place.X, place.Y), place.Scale);
        yield return (screen, Vector2.Zero, 1);
    }

    /// <summary>The slots of the inventory bar.</summary>
    public static int SlotCount => Item.SlotCount;

    /// <summary>The progress flags by name, as the save stores them.</summary>
    public static IReadOnlyList<string> FlagNames => Global.FlagNames;

    /// <summary>The language a run starts in: --lang, else the player's last choice, else the system's.</summary>
    public static string StartLanguage(string? commandLine, IKeyValueStore settings, string system, LanguageTable languages) =>
        PlayerSettings.StartLanguage(commandLine, PlayerSettings.StoredLanguage(settings), system, languages);

    /// <summary>The player's text sizes as factors on every text (normal, large, larger) and their names.</summary>
    public static IReadOnlyList<float> TextScales => PlayerSettings.TextScales;

    public static IReadOnlyList<string> TextSizeNames => PlayerSettings.TextSizeNames;

    /// <summary>What is wrong with a value read from the player's settings file, or null.</summary>
    public static string? SettingsProblem(string key, object value) => PlayerSettings.Problem(key, value);

    /// <summary>The player asked the game to play on while its window is in the background.</summary>
    public static bool KeepsPlaying(IKeyValueStore settings) => PlayerSettings.KeepsPlaying(settings);

    /// <summary>The game's first screen: the splash when it exists, else straight to the game screen.</summary>
    public static string FirstScreen(ContentStore content) =>
        content.TemplateFile("screens/Splash") != null ? "Splash" : GameScreen;

    /// <summary>Loads the screen; with a stage, the game screen, one frame for its first run, then that stage.</summary>
    public static void Open(Engine engine, string screen, string? stage, float frameSeconds)
    {
        if (stage == null)
        {
            engine.LoadScreen(screen);
            return;
        }
        engine.LoadScreen(GameScreen);
        engine.Step(frameSeconds);
        ShowStage(engine, stage);
    }

    /// <summary>Shows a stage on the game screen as a move to it would.</summary>
    public static void ShowStage(Engine engine, string stage)
    {
        var move = engine.FindComponent<Move>();
        if (move == null)
        {
            engine.LogError($"Cannot show stage '{stage}': the {GameScreen} screen has no Move.");
            return;
        }
        engine.RunOperation("show stage " + stage, () => move.OnMove(stage));
    }

    /// <summary>Saves the game as it stands, as one operation; false when no game is running, or when this run
    /// has neither loaded the saved game nor played one (the fresh state before then must never replace a save).</summary>
    public static bool SaveNow(Engine engine, string why)
    {
        var g = engine.GetSingleton<Global>();
        if (g == null || !g.SavedThisRun) return false;
        engine.RunOperation(why, g.OnSave);
        return true;
    }

    /// <summary>Whether this run loaded the saved game or played a new one (a flag only: any thread may ask).</summary>
    public static bool PlayedThisRun(Engine engine) => engine.GetSingleton<Global>() is { SavedThisRun: true };

    /// <summary>Whether a save file's entries are a game that can be continued: they name a stage of the game
    /// (none, an empty one, one of another kind than a text or a name the game has no stage for is no game).</summary>
    public static bool HoldsSavedGame(IReadOnlyDictionary<string, object> entries) =>
        entries.TryGetValue("presentScene", out var stage) && stage is string name && Places.IsStage(name);

    /// <summary>The buttons the keys H, S, F1 and N stand for.</summary>
    public const string HintButton = "hint_button", SettingsButton = "settings_button", HowToPlayButton = "howto_button",
        NotebookButton = "notebook_button";

    /// <summary>The code of the language the game speaks now: the player's choice once the game runs, else the one
    /// it starts in. Only reads a field, so it may be asked from any thread (the crash path).</summary>
    public static string LanguageNow(Engine? engine, string startLanguage) =>
        engine?.GetSingleton<Global>() is { } g ? g.language : (engine?.Languages ?? LanguageTable.Default).Match(startLanguage).Code;

    /// <summary>Esc: the close button of the panel, view or advert on top; false when nothing is open.</summary>
    public static bool CloseTopmost(Engine engine) => engine.TapTopmostWithTag(CloseTag);

    /// <summary>A number key: taps inventory slot 0–9 as a click on it would, and only when a click could reach it.</summary>
    public static bool TapSlot(Engine engine, int slot) =>
        SlotIcon(engine, slot) is { } icon && engine.IsReachable(icon) && engine.Fire(icon, "tap");

    /// <summary>A pad's shoulder: selects the next (or previous) slot that holds an item, as a first click on it
    /// does, and puts the ring on it, so a press opens it as a second click would. False when the bar holds none.</summary>
    public static bool StepSlot(Engine engine, int direction)
    {
        engine.MakeCurrent();
        var look = Look(engine);
        var filled = Enumerable.Range(0, look.Positions.Length)
            .Where(s => look.Positions[s] >= 0 && SlotIcon(engine, s) is { } icon && engine.IsReachable(icon)).ToList();
        if (filled.Count == 0) return false;
        var at = look.Selected >= 0 ? filled.FindIndex(s => look.Positions[s] == look.Selected) : -1;
        var next = at < 0
            ? (direction > 0 ? filled[0] : filled[^1])
            : filled[(at + direction + filled.Count) % filled.Count];
        if (look.Positions[next] != look.Selected && TapSlot(engine, next) && Remark.Of(engine).Text == engine.Text(Lines.Combine))
            Remark.Of(engine).Dismiss();   // stepping along the bar is choosing, not trying one item on another
        if (SlotIcon(engine, next) is { } o) engine.Focus.FocusOn(o);
        return true;
    }

    /// <summary>The bar's object for slot 0–9 (what a click on the slot reaches), null outside the bar.</summary>
    private static SceneObject? SlotIcon(Engine engine, int slot) =>
        slot >= 0 && slot < Item.SlotCount ? engine.Find(Item.IconName(slot)) : null;

    /// <summary>The right button: puts the selected item back, as one operation; false when there is no bar.</summary>
    public static bool DropSelectedItem(Engine engine)
    {
        var item = engine.FindComponent<Item>();
        if (item == null) return false;
        engine.RunOperation("Item.OnDeselect", item.OnDeselect);
        return true;
    }

    /// <summary>The game's state as text (every field of the state, the stage, the selected item): equal texts
    /// before and after a tap mean the tap changed nothing the game keeps.</summary>
    public static string StateText(Engine engine)
    {
        var g = engine.GetSingleton<Global>();
        if (g == null) return "";
        var parts = typeof(Global).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f =>
            f.Name + "=" + (f.GetValue(g) is System.Collections.IEnumerable e and not string ? string.Join(",", e.Cast<object?>()) : f.GetValue(g)));
        return string.Join("\n", parts.Append("look=" + Look(engine)).Append("selected=" + (engine.FindComponent<Item>()?.selected ?? -2)));
    }

    /// <summary>What a window test checks of the game: the stage shown and the bar (item per slot, -1 free).</summary>
    public static GameLook Look(Engine engine) => new(
        engine.FindComponent<Move>()?.now?.Name ?? "",
        engine.GetSingleton<Global>()?.positions.ToArray() ?? Array.Empty<int>(),
        engine.FindComponent<Item>()?.selected ?? -1);
}

/// <summary>The stage shown, the item in each slot of the bar (-1 free) and the selected item (-1 none).</summary>
public sealed record GameLook(string Stage, int[] Positions, int Selected);
