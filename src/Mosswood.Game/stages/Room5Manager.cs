using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>Room 5, behind the fence: its wall shows its colours once the pencil has been used on it.</summary>
public sealed class Room5Manager : Component
{
    public SceneObject? paint1;

    public override void Start()
    {
        if (G.IsUsed(Items.Pencil)) paint1?.Show();
        else paint1?.Hide();
    }
}
