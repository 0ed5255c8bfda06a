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

    public void Howtobutton()
    {
        howtoplay?.Show();
        // The design's text, then how one item is used on another, which players did not find alone.
        if (comment != null) comment.Text = Engine.Text(GameTexts.HowToPlay) + "\n" + Engine.Text(GameTexts.HowToCombine);
        var pad = Engine.Input.PadInUse;
        if (pad) howto_keys?.Hide(); else howto_keys?.Show();
        if (pad) howto_pad?.Show(); else howto_pad?.Hide();
    }

    public void Howto_close() => howtoplay?.Hide();
}
