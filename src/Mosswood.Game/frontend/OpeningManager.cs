/*
 * Puts the opening story into its label on waking, starts music track 0, and on the start button
 * loads the game screen and requests the banner.
 */
using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The opening story; its start button leads into the game.</summary>
public sealed class OpeningManager : Component
{
    public Label? comment;
    public SceneObject? obj;

    public override void Awake()
    {
        if (comment != null) comment.Text = Engine.Text(GameTexts.OpeningStory);
    }

    public override void Start() => AudioManager.instance?.PlayBGM(0);

    public void Startbutton()
    {
        LoadScreen("GameScene");
        AdMobManager.instance?.RequestBanner();
    }
}
