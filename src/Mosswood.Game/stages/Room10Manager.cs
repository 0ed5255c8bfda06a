using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>Room 10, the top of the ladder: the big leaf beside it, before and after its lock is solved.</summary>
public sealed class Room10Manager : Component
{
    public SceneObject? leaf4;
    public SceneObject? leaf5;

    public override void Start()
    {
        if (G.room10leaf_ok)
        {
            leaf4?.Destroy();
            leaf5?.Show();
        }
        else
        {
            leaf4?.Show();
            leaf5?.Hide();
        }
    }
}
