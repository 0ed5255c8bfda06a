using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The question a player build asks before the wipe shortcut empties the saved game: the NewGame panel's
/// look, over every screen, with No (and Esc) the safe way out.</summary>
public sealed class WipeConfirm : Component
{
    public const string Template = "ui/ConfirmWipe";

    /// <summary>Shows the question unless it is already open; without its template the wipe is refused, not done.</summary>
    public static void Ask(Engine engine)
    {
        if (engine.Overlay.Children.Any(c => !c.IsDestroyed && c.GetComponent<WipeConfirm>() != null)) return;
        var t = engine.LoadTemplate(Template);
        if (t == null)
        {
            engine.LogError($"The wipe shortcut needs its question ({Template}); nothing was wiped.");
            return;
        }
        engine.Instantiate(t, engine.Overlay);
    }

    public void Yes()
    {
        Owner.Destroy();
        Global.instance?.Wipe();
    }

    public void No()
    {
        Owner.Destroy();
        Log("Wipe cancelled; the saved game stays.");
    }
}
