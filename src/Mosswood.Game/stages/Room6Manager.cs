using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>Room 6, the special room: the panel on the wall goes once its pencil has been found.</summary>
public sealed class Room6Manager : Component
{
    public SceneObject? bButton;

    public override void Start()
    {
        if (Global.instance!.status[10] != "") bButton?.Destroy();
        else bButton?.Show();
    }
}
