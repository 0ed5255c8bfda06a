using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The title screen: a new game through the opening story, or the saved game at once.</summary>
public sealed class TitleManager : Component
{
    public SceneObject? ContinueBtn;
    public SceneObject? confirm_new;

    public override void Awake()
    {
        var saved = Store.GetString("presentScene", "");
        ContinueBtn?.SetActive(!string.IsNullOrEmpty(saved));
        // Mended: a saved stage that is not a text was passed over in silence; the log now says why there is no LoadGame.
        if (Store.HasKey("presentScene") && Store.GetString("presentScene", "\0") == "\0")
            LogError("The saved game's stage is not a name; the game cannot be continued and starts afresh.");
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
        if (Global.instance != null) Global.instance.load = true;
        LoadScreen("GameScene");
        AudioManager.instance?.PlayBGM(0);
        AdMobManager.instance?.RequestBanner();
    }
}
