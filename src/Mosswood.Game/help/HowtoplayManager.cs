using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The how-to-play panel: its text is chosen in the language of the moment it opens. On the desktop
/// it speaks of clicking; the keys are listed in the panel's template beside it, or the gamepad's buttons when
/// a pad was the last thing the player used.</summary>
public sealed class HowtoplayManager : Component
{
    public SceneObject? howtoplay;
    public Label? comment;
    public SceneObject? howto_keys;
    public SceneObject? howto_pad;

    // The rings are followed by a space in both languages.
    public const string TextJa =
        "気になる所や物をクリックで調べてください。\n左右下の「>>」マークで移動ができます。\nアイテム欄に入ったアイテムは、\n〇 1回クリックで選択した状態になります。（アイテムの使用が可能です。）\n〇 選択した状態をもう一度クリックすると拡大表示されます。\n〇 アイテムからアイテムが取得できたり、アイテムにアイテムを使用することもあります。\nこのゲームはオートセーブですので、LoadGameからお入りいただきますと、続きからプレイできます。";

    public const string TextEn =
        "Click any areas or objects to search.\nYou can move using the “>>” mark on the bottom left or right.\nItems on the inventory:\n〇 Click once to select. (items can now be used.)\n〇 Click once more to enlarge.\n〇 A new item can be spawned from an item, or an item can be used on another item.\nThis game has auto-save feature. \nResume from LoadGame to continue playing from your last autosave location.";

    public void Howtobutton()
    {
        howtoplay?.Show();
        if (comment != null) comment.Text = Global.instance?.jpn == true ? TextJa : TextEn;
        var pad = Engine.Input.PadInUse;
        if (pad) howto_keys?.Hide(); else howto_keys?.Show();
        if (pad) howto_pad?.Show(); else howto_pad?.Hide();
    }

    public void Howto_close() => howtoplay?.Hide();
}
