using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The how-to-play panel: its text is chosen in the language of the moment it opens. On the desktop
/// it speaks of clicking; the keys are listed in the panel's template beside it, or the gamepad's buttons when
/// a pad was the last thing the player used, named as that pad prints them ({press} and the like in the template). At a larger
/// text size it opens in the reading view too.</summary>
public sealed class HowtoplayManager : Component
{
    public SceneObject? howtoplay;
    public Label? comment;
    public SceneObject? howto_keys;
    public SceneObject? howto_pad;
    // The pad list as the template gives it, with the buttons' places to fill in.
    private IReadOnlyDictionary<string, string>? padTexts;

    public void Howtobutton()
    {
        howtoplay?.Show();
        // The design's text, then how one item is used on another, which players did not find alone.
        if (comment != null) comment.Text = Engine.Text(GameTexts.HowToPlay) + "\n" + Engine.Text(GameTexts.HowToCombine);
        var pad = Engine.Input.PadInUse;
        if (howto_pad?.Label is { } list)
        {
            padTexts ??= list.Texts;
            var names = Engine.Input.PadNames;
            if (padTexts != null) list.Texts = padTexts.ToDictionary(t => t.Key, t => names.Fill(t.Value));
        }
        if (pad) howto_keys?.Hide(); else howto_keys?.Show();
        if (pad) howto_pad?.Show(); else howto_pad?.Hide();
        // At a larger text size the panel's texts are read in the reading view, reflowed at the size chosen there.
        if (Engine.TextScale > 1.001f && howtoplay != null) ReadingView.Open(Engine, ReadingView.TextsOf(howtoplay));
    }

    public void Howto_close() => howtoplay?.Hide();
}
