using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The title screen: a new game through the opening story, or the saved game at once.</summary>
public sealed class TitleManager : Component
{
    public SceneObject? ContinueBtn;
    public SceneObject? confirm_new;
    public SceneObject? title_logo;

    /// <summary>The mark of a cleared game, laid on the logo.</summary>
    public const string ClearedMark = "ui/ClearedMark";

    public override void Awake()
    {
        // The title shows no banner: one left from a finished game would cover its captions.
        AdMobManager.instance?.DestroyBanner();
        if (PlayerSettings.WasCleared(Engine.Services.Settings) && title_logo != null)
        {
            if (Engine.LoadTemplate(ClearedMark) is { } mark) Engine.Instantiate(mark, title_logo);
            else LogError($"The title's mark of a cleared game ({ClearedMark}) cannot be loaded; the title shows none.");
        }
        var saved = Store.GetString("presentScene", "");
        var stageUnusable = Store.HasKey("presentScene") && Store.GetString("presentScene", "\0") == "\0";
        // A saved stage that is not a text must not drop the rest of the saved game: with anything else of the game
        // usable, LoadGame is offered (the load lists what it set aside and goes on from the path); with nothing,
        // the log says what there was.
        var canContinue = !string.IsNullOrEmpty(saved) || (stageUnusable && Global.HasUsableProgress(Store));
        ContinueBtn?.SetActive(canContinue);
        if (stageUnusable && !canContinue)
            LogError($"The saved game holds values no game could have written and nothing to continue; they read as empty: {string.Join(", ", Global.UnusableSavedKeys(Store))}.");
    }

    public void PushStartButton() => LoadScreen("OpeningScene");

    /// <summary>NewGame: with a saved game on disk, ask before it is overwritten.</summary>
    public void OnNewGameButton()
    {
        if (ContinueBtn is { ActiveSelf: true } && confirm_new != null) confirm_new.Show();
        else PushStartButton();
    }

    public void CancelNewGame() => confirm_new?.Hide();

    public void OnLoadBtn()
    {
        if (Global.instance != null)
        {
            Global.instance.load = true;
            // The notebook of the game on disk is what its progress proves.
            Global.instance.CluesSeen.Clear();
        }
        LoadScreen("GameScene");
        AudioManager.instance?.PlayBGM(0);
        AdMobManager.instance?.RequestBanner();
    }
}
