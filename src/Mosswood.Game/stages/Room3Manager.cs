/*
 * Sets up room 3 from G at Start and keeps no state of its own. The lamps need the knob to be used
 * and then follow its position, while the fence follows the iron key and the curtain the padlock.
 */
using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>Room 3: the lamps the knob lights, the fence to room 5 and the roller shade.</summary>
public sealed class Room3Manager : Component
{
    public SceneObject? red;
    public SceneObject? ye;
    public SceneObject? fence;
    public SceneObject? curtain;

    public override void Start()
    {
        if (G.IsUsed(Items.Knob))
        {
            switch (G.knob_status)
            {
                // Left lights neither lamp here; Room2Manager shows its green object for that
                // position.
                case "off":
                case "left":
                    red?.Hide();
                    ye?.Hide();
                    break;
                case "right":
                    red?.Show();
                    ye?.Hide();
                    break;
                case "up":
                    red?.Hide();
                    ye?.Show();
                    break;
            }
        }
        else
        {
            red?.Hide();
            ye?.Hide();
        }
        if (G.IsUsed(Items.IronKey)) fence?.Destroy();
        else fence?.Show();
        if (G.IsUsed(Items.Padlock)) curtain?.Show();
        else curtain?.Hide();
    }
}
