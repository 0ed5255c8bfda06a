using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>Room 6, the special room: the panel on the wall goes once its pencil has been found.</summary>
public sealed class Room6Manager : Component
{
    public SceneObject? bButton;

    public override void Start()
    {
        if (G.WasTaken(Items.Pencil)) bButton?.Destroy();
        else bButton?.Show();
    }
}
