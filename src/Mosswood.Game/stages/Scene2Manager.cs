/*
 * Chooses between before and after pictures in Start and handles no taps itself. The door opens
 * here because Scene2_upManager spends the invitation at the slot.
 */
using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The entrance: the door, closed or open, and the window beside it.</summary>
public sealed class Scene2Manager : Component
{
    public SceneObject? closedoor;
    public SceneObject? opendoor;
    public SceneObject? doorbutton;
    public SceneObject? after_window2;
    public SceneObject? rbutton;

    public override void Start()
    {
        var g = G;
        // The door follows the invitation's status: holding it is not enough, it must have been
        // spent.
        if (g.IsUsed(Items.Invitation))
        {
            closedoor?.Destroy();
            doorbutton?.Destroy();
            opendoor?.Show();
        }
        else
        {
            closedoor?.Show();
            doorbutton?.Show();
            opendoor?.Hide();
        }

        if (g.IsUsed(Items.Padlock)) after_window2?.Show();
        else after_window2?.Hide();

        if (g.room6button_ok) rbutton?.Destroy();
        else rbutton?.Show();
    }
}
