using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The opening story; its start button leads into the game.</summary>
public sealed class OpeningManager : Component
{
    public Label? comment;
    public SceneObject? obj;

    public const string StoryJa = "森の中にひっそり建つ1軒のレストラン。\n一度その料理を味わってみませんか？\n\n謎を秘めたレストランへようこそ！";
    public const string StoryEn = "There is a restaurant in the forest.\nWhy don't you try the food at the restaurant?\n\nWelcome to a mysterious restaurant!";

    public override void Awake()
    {
        if (comment != null) comment.Text = Global.instance?.jpn == true ? StoryJa : StoryEn;
    }

    public override void Start() => AudioManager.instance?.PlayBGM(0);

    public void Startbutton()
    {
        LoadScreen("GameScene");
        AdMobManager.instance?.RequestBanner();
    }
}
