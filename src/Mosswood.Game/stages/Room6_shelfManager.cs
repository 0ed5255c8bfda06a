using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The shelf of room 6, with its six plates of snacks seen close up.</summary>
public sealed class Room6_shelfManager : Component
{
    public SceneObject? up_shelf;

    public override void Start() => up_shelf?.Hide();

    public void Up_shelfbutton() => up_shelf?.Show();

    public void Upshelf_closebutton() => up_shelf?.Hide();
}
